/*
 * Describes the launch scene as a definition with a name, a build method and a list of art to
 * prepare. Build creates the camera and landscape first, then the canvas with the logo, bar and
 * text. The Launch component comes last because it is handed the bar and text objects made before
 * it.
 */
using Quiver.Engine.Rendering;
using Quiver.Engine.Scenes;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Content.Catalogs;
using Quiver.Gameplay.Content.Screens;

namespace Quiver.Gameplay.Content.Scenes;

/// <summary>The launch scene: the landscape, the logo, the loading bar and its text, and <see cref="Launch"/>.</summary>
internal static class LaunchSceneBuilder
{

    /// <summary>
    /// The six pictures listed here are the ones Build uses, the first three through
    /// Backdrop.AddLayers; a picture added there belongs in this list too.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(SceneNames.Launch, Build, static engine => ArtCatalog.Prepare(engine,
        ArtCatalog.Sky, ArtCatalog.HillsFar, ArtCatalog.HillsNear, ArtCatalog.Logo, ArtCatalog.BarBack, ArtCatalog.BarFill));

    private static void Build(GameEngine engine)
    {
        Backdrop.AddCamera(engine);
        Backdrop.AddLayers(engine);

        var canvas = UiKit.AddCanvas(engine, "Canvas").Transform;
        UiKit.Image(engine, "Logo", canvas, UiKit.Center, new Vector2(0f, 120f), new Vector2(640f, 220f), ArtCatalog.Texture(engine, ArtCatalog.Logo));
        var barBack = UiKit.Image(engine, "ProgressBg", canvas, new Vector2(0.5f, 0.28f), Vector2.Zero, new Vector2(600f, 40f), ArtCatalog.Texture(engine, ArtCatalog.BarBack));
        // The fill is a child of the bar's back and starts at zero width, so the bar begins empty.
        var barFill = UiKit.Image(engine, "ProgressSp", barBack.Transform, UiKit.Center, Vector2.Zero, new Vector2(0f, 40f), ArtCatalog.Texture(engine, ArtCatalog.BarFill));
        // The art's rounded ends (20 of its 600 pixels each) keep their shape while the fill grows.
        barFill.CapShare = 20f / 600f;
        // Shares the bar's anchor, so moving one means moving the other.
        var text = UiKit.Label(engine, "LoadingText", canvas, new Vector2(0.5f, 0.28f), new Vector2(0f, -52f), new Vector2(400f, 40f), "loading", 30f, Color.FromHex("#fff4dc"));

        var launch = engine.CreateObject("Launch").AddComponent<Launch>();
        launch.progressBg = barBack;
        launch.progressSp = barFill;
        launch.loadingText = text;
    }
}
