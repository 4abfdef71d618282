using System.Numerics;
using System.Text.Json;
using Quiver.Engine;
using Quiver.Engine.Audio;
using Quiver.Engine.Objects;
using Quiver.Engine.Scenes;
using Quiver.Engine.UI;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Props;
using Quiver.Gameplay.Content.Catalogs;
using Quiver.Gameplay.Content.Scenes;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Services.Analytics;
using Quiver.Gameplay.Tests.Harness;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.UI;

/// <summary>
/// The game's real menu scene with its kept screen manager and the real screen templates, plus two small match
/// scenes ("Game" and "BirdHunt") that carry only a camera, the two archers' places and the scene component that
/// opens the HUD. Buttons are pressed as a person (or an input script's button verb) presses them: down at the
/// centre of the button bound to an operation, up a frame later.
/// </summary>
internal sealed class ScreensRun : IFrameRunner, IDisposable
{
    /// <summary>Where the stand-in archers stand: 23.4 units apart, the opponent on the ground line at the right.</summary>
    public static readonly Vector3 PlayerPlace = new(0f, -3f, 0f);
    public static readonly Vector3 EnemyPlace = new(23.4f, -3f, 0f);

    public ScreensRun(string? dataDirectory = null, string? gameVersion = null)
    {
        Game = new GameHarness(dataDirectory, gameVersion: gameVersion);
        ArtCatalog.Register(Engine);
        SoundCatalog.Register(Engine);
        Engine.Scenes.Register(MenuSceneBuilder.Definition);
        Engine.Scenes.Register(new SceneDefinition("Game", engine => BuildMatch(engine, versus: true)));
        Engine.Scenes.Register(new SceneDefinition("BirdHunt", engine => BuildMatch(engine, versus: false)));
        Analysis.Instance.Init();
    }

    public GameHarness Game { get; }

    public GameEngine Engine => Game.Engine;

    public MenuManager Manager => MenuManager.Instance;

    public AudioSource ClickSource => Manager.audioSource!;

    public PropMgr Props => Gameplay.App.Game.Prop;

    /// <summary>Starts in the menu, as the launch scene hands over to it; its first frame opens the main screen.</summary>
    public void StartInMenu()
    {
        Engine.Scenes.LoadNow("Menu");
        this.RunFrames(2);
    }

    /// <summary>Starts in a match scene with the kept objects the menu would have brought; the HUD is open after this.</summary>
    public void StartInMatch(string scene)
    {
        SharedObjects.Add(Engine);
        Engine.Scenes.LoadNow(scene);
        this.RunFrames(2);
    }

    public void RunFrame() => Game.RunFrame();

    /// <summary>The open screens, bottom first.</summary>
    public Type[] Stack()
    {
        var screens = Manager.OpenScreens.Select(s => s.GetType()).ToArray();
        Array.Reverse(screens);
        return screens;
    }

    /// <summary>The screens' objects under the kept canvas that have not been destroyed.</summary>
    public string[] ScreensUnderCanvas() =>
        Manager.canvas!.Children.Where(c => c.Object.Exists).Select(c => c.Object.Name).ToArray();

    /// <summary>A match controller whose fields the tests set; its object stays switched off, so it never runs a step of its own.</summary>
    public GameController Controller(int reliveCount = 0)
    {
        var obj = Engine.CreateObject("GameController");
        obj.SetActive(false);
        var controller = obj.AddComponent<GameController>();
        controller.reliveCount = reliveCount;
        // Its creation hook never runs while it is off; the relive reaches it as that hook would have arranged.
        controller.Match.ReliveAsked += controller.Relive;
        return controller;
    }

    /// <summary>How many events are recorded so far by the first service (a mark for <see cref="DesignEventsSince"/>).</summary>
    public int DesignMark => AnalyticsClients.Design.KeptLines.Count;

    /// <summary>The first service's events after a mark, each as its name and value.</summary>
    public List<(string Event, double? Value)> DesignEventsSince(int mark)
    {
        var events = new List<(string, double?)>();
        var lines = AnalyticsClients.Design.KeptLines;
        for (int i = mark; i < lines.Count; i++)
        {
            using var json = JsonDocument.Parse(lines[i]);
            var root = json.RootElement;
            events.Add((root.GetProperty("event").GetString()!, root.TryGetProperty("value", out var v) ? v.GetDouble() : null));
        }
        return events;
    }

    public int NamedMark => AnalyticsClients.Named.KeptLines.Count;

    /// <summary>The second service's event names after a mark.</summary>
    public List<string> NamedEventsSince(int mark)
    {
        var events = new List<string>();
        var lines = AnalyticsClients.Named.KeptLines;
        for (int i = mark; i < lines.Count; i++)
        {
            using var json = JsonDocument.Parse(lines[i]);
            events.Add(json.RootElement.GetProperty("event").GetString()!);
        }
        return events;
    }

    /// <summary>What the UI draws for an image, in window pixels with y from the top.</summary>
    public UiDrawItem DrawnImage(Image image)
    {
        foreach (var item in Engine.Ui.BuildDrawList())
            if (item.Kind == UiItemKind.Image && ReferenceEquals(item.Texture, image.Texture) && item.Rect == DrawnRectOf(image)) return item;
        throw new Xunit.Sdk.XunitException($"the image on '{image.Object.Name}' is not drawn");
    }

    public void Dispose() => Game.Dispose();

    private UiRect DrawnRectOf(Image image)
    {
        var rect = image.Object.GetComponent<RectNode>()!.ScreenRect;
        return rect with { Y = Engine.Screen.Height - rect.YMax };
    }

    private static void BuildMatch(GameEngine engine, bool versus)
    {
        Backdrop.AddCamera(engine);
        engine.CreateObject("Player").Transform.Position = PlayerPlace;
        engine.CreateObject("Enemy").Transform.Position = EnemyPlace;
        if (versus) engine.CreateObject("GameVsScene").AddComponent<GameVsScene>();
        else engine.CreateObject("GameHuntScene").AddComponent<GameHuntScene>();
    }
}
