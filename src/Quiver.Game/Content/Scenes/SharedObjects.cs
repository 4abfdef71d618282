using Quiver.Engine.Audio;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Content.Catalogs;
using Quiver.Gameplay.Content.Screens;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Content.Scenes;

/// <summary>
/// The objects the menu scene brings and that live on across scene loads: the gameplay singleton and the screen
/// manager with its canvas, the screen templates and the desktop's keys. Built in this order, so the manager's creation hook runs after
/// the gameplay one.
/// </summary>
internal static class SharedObjects
{
    public static void Add(GameEngine engine)
    {
        // A manager that is already kept makes the new one remove itself, so templates built for it would never be
        // used. Asked first: outside a scene build the new manager records itself as soon as it is added.
        bool managerKept = MenuManager.IsVaild;
        engine.CreateObject("GamePlay").AddComponent<GamePlay>();

        var managerObject = engine.CreateObject("MenuManager");
        var manager = managerObject.AddComponent<MenuManager>();
        manager.canvas = UiKit.AddCanvas(engine, "Canvas", managerObject.Transform).Transform;
        manager.audioSource = managerObject.AddComponent<AudioSource>();
        manager.tapSfx = engine.Assets.GetClip(SoundCatalog.Tap);
        managerObject.AddComponent<FocusNavigator>();
        managerObject.AddComponent<DesktopKeys>();
        ProgressScreens.AddNotice(engine, managerObject.Transform);
        if (!managerKept) ScreenTemplates.HandTo(manager, engine);
    }
}
