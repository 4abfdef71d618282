/*
 * Drives CustomButton and CoinPanel inside a running engine and checks what they play, send and
 * show. xUnit builds a new instance of the class for each test case and disposes it afterwards, so
 * no case sees another's screens, coins or log. The button cases click a hand-built button through
 * the run and listen on the event bus, while the coin cases change the stored coins and watch a
 * label. Unless an error is the expected result, a test ends by checking that none was logged.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Engine.Audio;
using Quiver.Engine.Objects;
using Quiver.Engine.UI;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private static readonly AudioClip Ding = new("ding", new float[4410], 44100);

    private readonly ScreensRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>Hears the bus events the buttons send, and whether the click sound was playing at that moment.</summary>
    private sealed class Ears : Component
    {
        /// <summary>
        /// Each entry keeps the sound state at the moment of delivery, so a true value shows that
        /// the sound had started before the event was sent. Source must be set before the first
        /// event arrives, because the handlers read it without a null check.
        /// </summary>
        public readonly List<(string Name, bool SoundPlaying)> Heard = new();
        public AudioSource? Source;

        [GEventMethod("Reload")]
        private void OnReload() => Heard.Add(("Reload", Source!.IsPlaying));

        [GEventMethod(EventName.CoinChanged)]
        private void OnCoinChanged() => Heard.Add((EventName.CoinChanged, Source!.IsPlaying));
    }

    /// <summary>The operation a test button is bound to, so it can be pressed by name.</summary>
    private sealed class Target : Component
    {
        public int Taps;

        public void Tapped() => Taps++;
    }

    /// <summary>
    /// Builds the smallest thing a click can hit: a canvas, a 200 by 100 node with an image, and a
    /// Button bound to Target.Tapped, the name the tests click by. CustomButton goes on last, when
    /// the Button it needs is already on the object.
    /// </summary>
    private (CustomButton Button, Target Target) AddButton()
    {
        var canvas = _run.Engine.CreateObject("TestCanvas").AddComponent<Canvas>();
        var node = _run.Engine.CreateObject("TestBtn", canvas.Transform).AddComponent<RectNode>();
        node.SizeDelta = new Vector2(200f, 100f);
        node.Object.AddComponent<Image>();
        var target = node.Object.AddComponent<Target>();
        node.Object.AddComponent<Button>().Bind(target, nameof(Target.Tapped));
        return (node.Object.AddComponent<CustomButton>(), target);
    }

    /// <summary>
    /// The columns after the description are isPlayClickSound, useGlobalClickSound, whether the
    /// button has its own clip, its event list, the sound expected and the events expected. "tap"
    /// stands for the manager's sound, "ding" for the button's own and null for silence. A null
    /// event list and an empty one both send nothing.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string[]?, string?, string[]> Buttons => new()
    {
        { "the manager's sound, then two events in order", true, true, false, ["Reload", EventName.CoinChanged], "tap", ["Reload", EventName.CoinChanged] },
        { "its own sound, no events", true, false, true, null, "ding", [] },
        { "the manager's sound before its own", true, true, true, [], "tap", [] },
        { "no own sound to play", true, false, false, ["Reload"], null, ["Reload"] },
        { "sound switched off", false, true, true, ["Reload"], null, ["Reload"] },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_click_plays_the_chosen_sound_and_then_sends_the_listed_events(
        string what, bool isPlayClickSound, bool useGlobalClickSound, bool ownClip, string[]? events, string? played, string[] heard)
    {
        _run.StartInMenu();
        var (button, target) = AddButton();
        button.isPlayClickSound = isPlayClickSound;
        button.useGlobalClickSound = useGlobalClickSound;
        button.audioClip = ownClip ? Ding : null;
        button.eventName = events;
        var ears = _run.Engine.CreateObject("ears").AddComponent<Ears>();
        ears.Source = _run.ClickSource;
        Game.EventManager.Register(ears);
        // The new components need a frame to start before the button can be clicked.
        _run.RunFrames(1);

        // Two clicks show that the sound and the events belong to each click and not just to the
        // first.
        _run.Click(nameof(Target.Tapped));
        _run.Click(nameof(Target.Tapped));

        Assert.Equal(2, target.Taps);
        // In the silent cases the clip must still be null, so a click without sound may not even
        // assign one to the manager's source.
        Assert.Equal(played is null ? null : played == "tap" ? _run.Manager.tapSfx : Ding, _run.ClickSource.Clip);
        Assert.Equal(played is not null, _run.ClickSource.IsPlaying);
        // The list is expected once per click: Reload and CoinChanged become Reload, CoinChanged,
        // Reload, CoinChanged. Each is paired with true if a sound was due and with false if not,
        // so silent buttons must still send their events.
        var expected = heard.Concat(heard).Select(name => (name, played is not null)).ToArray();
        Assert.True(expected.SequenceEqual(ears.Heard), what);
        Assert.Empty(_run.Game.Errors);
    }

    /// <summary>
    /// The complaint comes when the component starts, so a frame has to run before the log is read.
    /// It is a logged error naming the object, not an exception that ends the run.
    /// </summary>
    [Fact]
    public void A_custom_button_without_a_button_says_so_when_it_starts()
    {
        _run.StartInMenu();
        _run.Engine.CreateObject("Lonely").AddComponent<CustomButton>();

        _run.RunFrames(1);

        Assert.Contains(_run.Game.Errors, e => e.Contains("CustomButton on 'Lonely' needs a Button on the same object"));
    }

    /// <summary>
    /// The preference is written before the menu starts, so the coins are loaded as 12. Setting the
    /// property to 30 leaves the label at 12 until CoinChanged is sent. The label is held in a
    /// local, so its text can still be read after the click has taken the main screen away, and it
    /// stays at 30 although the coins are 55 and the event is sent again.
    /// </summary>
    [Fact]
    public void The_coin_panel_follows_the_coin_event_not_the_coins_property_and_stops_when_its_screen_goes()
    {
        _run.Engine.Prefs.SetInt("KSEL_Coins", 12);
        _run.StartInMenu();
        var label = MainScreen.Instance!.Object.GetComponentInChildren<CoinPanel>()!.text!;
        Assert.Equal("12", label.Text);

        _run.Props.Coins!.Value = 30;
        Assert.Equal("12", label.Text);
        Game.EventManager.Send(EventName.CoinChanged);
        Assert.Equal("30", label.Text);

        _run.Click(nameof(MainScreen.OnHunting));
        _run.Props.Coins.Value = 55;
        Game.EventManager.Send(EventName.CoinChanged);
        Assert.Equal("30", label.Text);
        Assert.Empty(_run.Game.Errors);
    }

    /// <summary>
    /// Here the panel is enabled while the scene is still being built, before the property set can
    /// supply the coins. The "-" text tells an untouched label from a written one: it survives
    /// LoadNow, and the first frame replaces it with the stored 7.
    /// </summary>
    [Fact]
    public void A_coin_panel_enabled_before_the_property_set_is_up_keeps_its_label_until_its_first_frame()
    {
        _run.Engine.Prefs.SetInt("KSEL_Coins", 7);
        CoinPanel? panel = null;
        _run.Game.AddScene("Widgets", engine =>
        {
            engine.CreateObject("GamePlay").AddComponent<GamePlay>();
            var canvas = engine.CreateObject("Canvas").AddComponent<Canvas>();
            var obj = engine.CreateObject("Coins", canvas.Transform);
            obj.AddComponent<RectNode>();
            var label = obj.AddComponent<Label>();
            label.Text = "-";
            panel = obj.AddComponent<CoinPanel>();
            panel.text = label;
        });

        _run.Engine.Scenes.LoadNow("Widgets");
        Assert.Equal("-", panel!.text!.Text);

        _run.RunFrames(1);
        Assert.Equal("7", panel.text.Text);

        // Switched off and on again once the set is up, it reads the coins when enabled, without an event.
        panel.Object.SetActive(false);
        _run.Props.Coins!.Value = 9;
        panel.Object.SetActive(true);
        Assert.Equal("9", panel.text.Text);
        Assert.Empty(_run.Game.Errors);
    }
}
