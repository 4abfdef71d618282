using System.Globalization;
using Quiver.Engine.Rendering;
using Quiver.Engine.Replays;
using Quiver.Engine.UI;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content.Screens;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.Services.Analytics;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The game's side of replays. Every match is recorded from the moment its scene is built (the engine's deck keeps
/// the state and the frames) and saved when the match ends (its result screen's first frame) as "last-versus" or
/// "last-hunt" in DATA_DIR/replays; a match left before its end is saved when it is left. Playing one back sets up
/// what the game kept with it (the opponent's skill, the screens open at the start, the input gate), runs against
/// an in-memory copy of the preferences the match started from, and records no analytics: a replay never changes
/// saved coins, wins or counts. A replay started from a result screen goes back to the menu when it is over.
/// </summary>
public static class ReplayDirector
{
    public const string VersusName = "last-versus";
    public const string HuntName = "last-hunt";
    public const string OnlineName = "last-online";

    /// <summary>Seconds the last picture of a replay started in the game stays before the menu comes back.</summary>
    public const double HoldAfterReplay = 3.0;

    /// <summary>The replay badge's texts: how to leave, and the deck's keys for getting on faster.</summary>
    public const string StopHint = "REPLAY  ·  Esc or click to stop";
    public const string FasterHint = "Hold F or RB to play fast  ·  S or Y: last shot";

    private const string SkillLabel = "skill";
    private const string ScreensLabel = "screens";
    private const string InputLabel = "enableInput";
    private const string PausedLabel = "paused";
    private const string EntryLabel = "entry";
    private const string FriendLabel = "friend";
    private const string PlanLabel = "plan";
    private const string RulesLabel = "rules";
    private const string DevKeysLabel = "devKeys";
    private const string OnlineLabel = "online";
    private const string RunEntry = "run";

    // Per thread, as the engine whose deck they follow.
    [ThreadStatic] private static bool leavesToMenu;
    [ThreadStatic] private static GameSettings? settingsBefore;
    [ThreadStatic] private static bool sceneStartsRun;
    [ThreadStatic] private static bool friendBefore;
    [ThreadStatic] private static Progress.DuelPlan? planBefore;
    [ThreadStatic] private static bool devKeysBefore;
    [ThreadStatic] private static RuleSet rulesBefore;
    [ThreadStatic] private static SceneObject? badge;

    static ReplayDirector() => StaticResets.Track(static () =>
    {
        leavesToMenu = false;
        settingsBefore = null;
        sceneStartsRun = false;
        friendBefore = false;
        planBefore = null;
        rulesBefore = RuleSet.Classic;
        devKeysBefore = false;
        badge = null;
    });

    /// <summary>The next scene is the first of the run (started with --scene): the kept objects start with it, and a
    /// replay of it must start them the same way.</summary>
    internal static void SceneStartsRun() => sceneStartsRun = true;

    /// <summary>Whether a recording began with the run itself rather than after the kept objects had started.</summary>
    public static bool BeganWithRun(Replay replay) => replay.Label(EntryLabel) == RunEntry;

    /// <summary>Hooks the game into the engine's deck: which scenes are matches, what a playback needs.</summary>
    public static void Install(GameEngine engine)
    {
        var deck = engine.Replays;
        deck.RecordsScene = RecordingFor;
        deck.PlaybackStarted += OnPlaybackStarted;
        deck.PlaybackOver += OnPlaybackOver;
        deck.PlaybackLeft += OnPlaybackLeft;
    }

    /// <summary>A match has ended (its result screen shows): the recording so far is saved at the end of the frame.</summary>
    public static void MatchOver(GameEngine engine) => engine.Replays.SaveAtEndOfFrame();

    /// <summary>The replay button: plays the match saved under the name again, then goes back to the menu.</summary>
    public static void ReplayLast(GameEngine engine, string name)
    {
        var deck = engine.Replays;
        if (deck.IsPlaying) return;
        Replay? replay;
        try
        {
            replay = deck.Find(name);
            if (replay is not null) Validate(replay, name);
        }
        catch (ReplayFormatException ex)
        {
            engine.Log.Error(ex.Message);
            return;
        }
        if (replay is null)
        {
            engine.Log.Error($"There is no recorded match \"{name}\" to replay.");
            return;
        }
        engine.Log.Info($"Replaying {name}: {replay.FrameCount.ToString(CultureInfo.InvariantCulture)} frames.");
        CloseScreens();
        leavesToMenu = true;
        deck.Play(replay, HoldAfterReplay);
        engine.Scenes.Load(replay.Scene);
    }

    /// <summary>Refuses a recording whose game labels this game cannot set up (checked before anything runs).</summary>
    public static void Validate(Replay replay, string name)
    {
        if (replay.Scene is not (SceneNames.Game or SceneNames.BirdHunt))
            throw new ReplayFormatException($"{name} is of the scene \"{replay.Scene}\", which is not a match.");
        if (!GameSettings.Skills.Contains(replay.Label(SkillLabel)))
            throw new ReplayFormatException($"{name} names the opponent's skill \"{replay.Label(SkillLabel)}\", which this game does not have.");
        var plan = replay.Label(PlanLabel);
        if (plan.Length > 0 && Progress.DuelPlan.FromLabel(plan) is null)
            throw new ReplayFormatException($"{name} names the planned duel \"{plan}\", which this game does not have.");
        var screens = Screens(replay);
        if (!ReplayLimits.OpenScreens.Holds(screens.Length))
            throw new ReplayFormatException($"{name} is damaged: {ReplayLimits.OpenScreens.Refusal(screens.Length)}.");
        foreach (var screen in screens)
            if (!MenuManager.IsScreenName(screen))
                throw new ReplayFormatException($"{name} starts with the screen \"{screen}\" open, which this game does not have.");
        var online = replay.Label(OnlineLabel);
        if (online.Length == 0)
        {
            if (replay.PeerEvents is { Length: > 0 })
                throw new ReplayFormatException($"{name} is damaged: it holds another machine's messages but no match over the network.");
            return;
        }
        if (replay.Scene != SceneNames.Game)
            throw new ReplayFormatException($"{name} is damaged: a match over the network in the scene \"{replay.Scene}\".");
        if (OnlineRecordingStart.Parse(online, out var fault) is null)
            throw new ReplayFormatException($"{name} is damaged: {fault}.");
    }

    private static RecordingPlan? RecordingFor(string scene)
    {
        bool startsRun = sceneStartsRun;
        sceneStartsRun = false;
        string? name = scene switch
        {
            SceneNames.Game => VersusName,
            SceneNames.BirdHunt => HuntName,
            _ => null,
        };
        if (name is null) return null;
        // A duel over the network keeps where its session stood; the deck keeps what the link brings, frame by frame.
        var online = OnlineMatch.isOn && scene == SceneNames.Game ? OnlineMatch.session?.RecordingStart : null;
        if (online is not null) name = OnlineName;
        var open = new List<string>();
        if (MenuManager.IsVaild)
            foreach (var screen in MenuManager.Instance.OpenScreens) open.Insert(0, screen.GetType().Name);
        return new RecordingPlan(name, new Dictionary<string, string>
        {
            [SkillLabel] = GameSettings.Current.OpponentSkill,
            [ScreensLabel] = string.Join(',', open),
            [InputLabel] = GamePlay.enableInput ? "1" : "0",
            [PausedLabel] = GamePlay.isGamePaused ? "1" : "0",
            [EntryLabel] = startsRun ? RunEntry : "",
            [FriendLabel] = FriendMatch.isOn ? "1" : "0",
            [PlanLabel] = Progress.DuelPlan.Active?.Label ?? "",
            [RulesLabel] = Battle.rules.ToString(),
            [DevKeysLabel] = GamePlay.devKeys ? "1" : "0",
            [OnlineLabel] = online?.ToLabel() ?? "",
        });
    }

    private static void OnPlaybackStarted(Replay replay)
    {
        AnalyticsClients.Suspended = true;
        settingsBefore = GameSettings.Current;
        GameSettings.Current = settingsBefore with { OpponentSkill = replay.Label(SkillLabel) };
        GamePlay.enableInput = replay.Label(InputLabel) == "1";
        GamePlay.isGamePaused = replay.Label(PausedLabel) == "1";
        friendBefore = FriendMatch.isOn;
        FriendMatch.isOn = replay.Label(FriendLabel) == "1";
        planBefore = Progress.DuelPlan.Active;
        Progress.DuelPlan.Active = Progress.DuelPlan.FromLabel(replay.Label(PlanLabel));
        // A recording made before the open rules has no label: it was a classic match.
        rulesBefore = Battle.rules;
        Battle.rules = replay.Label(RulesLabel) == nameof(RuleSet.Open) ? RuleSet.Open : RuleSet.Classic;
        // The test keys pressed in the recording act again only if they acted then.
        devKeysBefore = GamePlay.devKeys;
        GamePlay.devKeys = replay.Label(DevKeysLabel) == "1";
        CloseScreens();
        foreach (var screen in Screens(replay)) MenuManager.Instance.OpenMenuNamed(screen);
        // Checked when the file was read: a session of the playback's own, fed by the recorded link.
        if (OnlineRecordingStart.Parse(replay.Label(OnlineLabel), out _) is { } online) OnlineMatch.replay?.Invoke(GameEngine.Current, replay, online);
        ShowBadge();
        // The properties follow the preferences the match started from.
        Game.Prop.Init();
    }

    private static void OnPlaybackOver(PlaybackOutcome outcome)
    {
        if (!leavesToMenu) return;
        var engine = GameEngine.Current;
        CloseScreens();
        engine.Time.TimeScale = 1f;
        engine.Scenes.Load(SceneNames.Menu);
    }

    private static void OnPlaybackLeft()
    {
        leavesToMenu = false;
        AnalyticsClients.Suspended = false;
        if (settingsBefore is not null)
        {
            GameSettings.Current = settingsBefore;
            PlayerSettings.ApplyVolume(GameEngine.Current, settingsBefore);
        }
        settingsBefore = null;
        GamePlay.enableInput = true;
        GamePlay.isGamePaused = false;
        // The playback's session ends with it; it sends nothing anywhere.
        if (OnlineMatch.isOn) OnlineMatch.session?.Leave();
        FriendMatch.isOn = friendBefore;
        Progress.DuelPlan.Active = planBefore;
        Battle.rules = rulesBefore;
        GamePlay.devKeys = devKeysBefore;
        if (badge.IsAlive()) GameEngine.Current.Destroy(badge);
        badge = null;
        Game.Prop.Init();
    }

    /// <summary>A chip at the bottom of the view while a replay plays, saying what it is, how to leave it and how to
    /// get on faster. It lets presses through, and the screens opened later lie over it.</summary>
    private static void ShowBadge()
    {
        if (!MenuManager.IsVaild || MenuManager.Instance.canvas is not { } canvas) return;
        var engine = GameEngine.Current;
        badge = engine.CreateObject("ReplayBadge", canvas);
        var node = badge.AddComponent<RectNode>();
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0f);
        node.Pivot = new Vector2(0.5f, 0f);
        node.SizeDelta = new Vector2(640f, 92f);
        node.AnchoredPosition = new Vector2(0f, 20f);
        var chip = badge.AddComponent<Image>();
        chip.Texture = UiArt.Texture(engine, UiArt.Chip);
        chip.RaycastTarget = false;
        BadgeLine(engine, "Text", StopHint, 28f, 0.52f, 0.96f);
        BadgeLine(engine, "Keys", FasterHint, 22f, 0.1f, 0.52f);
    }

    private static void BadgeLine(GameEngine engine, string name, string text, float size, float bottom, float top)
    {
        var line = engine.CreateObject(name, badge!.Transform);
        var node = line.AddComponent<RectNode>();
        node.AnchorMin = new Vector2(0f, bottom);
        node.AnchorMax = new Vector2(1f, top);
        node.SizeDelta = Vector2.Zero;
        var label = line.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.FromHex("#fff4dc");
    }

    private static void CloseScreens()
    {
        if (!MenuManager.IsVaild) return;
        var manager = MenuManager.Instance;
        while (manager.OpenScreens.Count > 0) manager.CloseMenu();
    }

    private static string[] Screens(Replay replay) => replay.Label(ScreensLabel).Split(',', StringSplitOptions.RemoveEmptyEntries);
}
