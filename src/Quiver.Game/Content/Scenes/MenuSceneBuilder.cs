using Quiver.Engine.Rendering;
using Quiver.Engine.Scenes;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content.Catalogs;
using Quiver.Gameplay.Content.Screens;
using Quiver.Gameplay.Content.Templates;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Content.Scenes;

/// <summary>The menu scene: the kept objects (gameplay singleton, screen manager), the landscape with the logo and a
/// self-playing archer, and <see cref="MenuScene"/>.</summary>
internal static class MenuSceneBuilder
{

    public static SceneDefinition Definition { get; } = new(SceneNames.Menu, Build, static engine =>
    {
        var steps = new List<Action>(ArtCatalog.Prepare(engine,
            ArtCatalog.Sky, ArtCatalog.HillsFar, ArtCatalog.HillsNear, ArtCatalog.Logo, ArtCatalog.Panel, ArtCatalog.Button))
        {
            engine.Assets.PrepareClip(SoundCatalog.Tap),
        };
        steps.AddRange(UiArt.Prepare(engine));
        steps.AddRange(MatchField.LoadingSteps(engine));
        return steps;
    });

    private static void Build(GameEngine engine)
    {
        Battle.EndDuel();
        SharedObjects.Add(engine);
        var camera = Backdrop.AddCamera(engine);
        Backdrop.AddLayers(engine);

        var logo = engine.CreateObject("Logo");
        logo.Transform.Position = new Vector3(0f, 2.6f, 20f);
        logo.Transform.LocalScale = new Vector3(9.6f, 3.3f, 1f);
        logo.AddComponent<QuadRenderer>().Material.MainTexture = ArtCatalog.Texture(engine, ArtCatalog.Logo);

        // An archer in the corner of the landscape, trying out the weapons over the menu; a narrow window brings it in.
        var demo = MatchField.AddDemoArcher(engine, new MatchTemplates(engine), new Vector3(-9.2f, -5.6f, 0f));
        demo.Object.AddComponent<KeepInView>().cam = camera;
        demo.Object.AddComponent<WornLook>();

        engine.CreateObject("MenuScene").AddComponent<MenuScene>();
    }
}
