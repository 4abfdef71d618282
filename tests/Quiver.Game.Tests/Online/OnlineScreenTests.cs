/*
 * Clicks through the online screen in a running game while the test holds a real NetLink at the
 * other end. The constructor brings the game to the main screen and opens the online one, so every
 * test starts there. RunWith then alternates a game frame with a poll of the test's link, and Far
 * keeps what arrives for the assertions. The screen, the session and the match state are reached
 * through statics, and Dispose clears the one that the join test sets itself.
 */
using System.Globalization;
using System.Net;
using Quiver.Engine.Input;
using Quiver.Engine.Networking;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Online;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.Tests.Play;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.Online;

/// <summary>VS ONLINE as a player uses it, with the test's own link at the other end, on the loopback address only.</summary>
public sealed class OnlineScreenTests : IDisposable
{
    private readonly PlayRun _run = new(seed: 9);

    public OnlineScreenTests()
    {
        // The screen's instance alone is not enough: the click needs the button to have a place on
        // the screen.
        _run.RunUntil(() => MainScreen.Instance is not null && _run.Engine.Ui.TryGetButtonCenter("OnVsOnline", out _), 600, "the main screen");
        _run.Click("OnVsOnline");
        Assert.NotNull(OnlineScreen.Instance);
    }

    public void Dispose()
    {
        // The field is static and would otherwise point a later test's search at a port that is
        // closed by then.
        OnlineScreen.nearbyTarget = null;
        _run.Dispose();
    }

    private sealed class Far : IPeerHandler
    {
        public int Connects;
        public readonly List<OnlineMessage> Taken = [];
        public readonly List<(string Ours, string Theirs)> Refusals = [];
        public void Connected() => Connects++;
        public void Received(ReadOnlySpan<byte> message, Delivery delivery)
        {
            // A message that cannot be read is dropped here; a test waiting for it then fails in
            // RunWith when its rounds run out.
            if (OnlineMessage.TryRead(message, out var m, out _)) Taken.Add(m);
        }
        public void Lost(string reason) { }
        public void Refused(string ours, string theirs) => Refusals.Add((ours, theirs));
    }

    /// <summary>Runs the game's frames and polls the test's link, a millisecond apart, until <paramref name="done"/>.</summary>
    private void RunWith(NetLink link, Far far, Func<bool> done, string what)
    {
        // The bound counts rounds, not time: 5000 rounds with a sleep of at least a millisecond in
        // each.
        for (int i = 0; i < 5000 && !done(); i++)
        {
            _run.RunFrame();
            link.Poll(far);
            Thread.Sleep(1);
        }
        Assert.True(done(), what + " did not happen.");
    }


    [Fact]
    public void Host_shows_the_port_to_give_and_a_joiner_starts_the_match()
    {
        _run.Click("OnHost");
        var screen = OnlineScreen.Instance!;
        Assert.Equal("Waiting for the other player…", screen.status!.Text);
        Assert.True(screen.hostPanel!.ActiveSelf);
        var shown = screen.addresses!.Text;
        // The port is what follows the last space of the shown text, so a text ending in " 5000"
        // gives 5000.
        int port = int.Parse(shown[(shown.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);

        // The handshake is built from the game's own version, as a link with a different one would
        // be refused.
        using var joiner = NetLink.Join(new IPEndPoint(IPAddress.Loopback, port), new LinkOptions(OnlineMatch.Handshake(_run.Engine.Replays.GameVersion)));
        var far = new Far();
        RunWith(joiner, far, () => far.Taken.Any(m => m.Kind == OnlineKind.Start), "the host's start");
        _run.RunUntil(() => GameController.gameIsStarted, 900, "the match");
        Assert.True(OnlineMatch.isOn && OnlineMatch.isHost);
        Assert.Null(OnlineScreen.Instance);
    }

    public enum Entry { Typed, Pasted, Nearby }

    [Theory]
    [InlineData(Entry.Typed)]
    [InlineData(Entry.Pasted)]
    [InlineData(Entry.Nearby)]
    public void Join_connects_to_an_address_typed_pasted_or_found_nearby(Entry entry)
    {
        var version = _run.Engine.Replays.GameVersion;
        // Port 0 lets the system pick a free port, which LocalPort then tells.
        using var host = NetLink.Host(0, new LinkOptions(OnlineMatch.Handshake(version)));
        var far = new Far();
        string address = "127.0.0.1:" + host.LocalPort.ToString(CultureInfo.InvariantCulture);
        OnlineScreen.nearbyTarget = new IPEndPoint(IPAddress.Loopback, host.LocalPort);
        _run.Click("OnShowJoin");
        var field = OnlineScreen.Instance!.address!;
        switch (entry)
        {
            case Entry.Typed:
                // What is not part of an address is left out; Backspace takes the last character back.
                _run.Engine.Input.QueueText("12$ 7x");
                _run.RunFrame();
                // The $ and the space are gone, the rest stays in order.
                Assert.Equal("127x", field.text);
                _run.Engine.Input.QueueKeyDown(Key.Backspace);
                _run.RunFrame();
                _run.Engine.Input.QueueKeyUp(Key.Backspace);
                // Backspace has left "127", so this text completes the address.
                _run.Engine.Input.QueueText(".0.0.1:" + host.LocalPort.ToString(CultureInfo.InvariantCulture));
                _run.RunFrame();
                Assert.Equal(address, field.text);
                // The label shows a bar after the text, which is not part of the field's value.
                Assert.Equal(address + "|", field.label!.Text);
                _run.Click("OnConnect");
                break;
            case Entry.Pasted:
                // A hundred extra digits make the clipboard longer than the field may hold, so the
                // paste has to be cut at MaxLength.
                _run.Engine.Platform.ReadClipboard = () => address + new string('9', 100);
                _run.Click("OnPaste");
                Assert.Equal(TextEntry.MaxLength, field.text.Length);
                // Emptied by hand, so that the next paste gives the address alone.
                field.text = "";
                _run.Engine.Platform.ReadClipboard = () => address;
                _run.Click("OnPaste");
                _run.Click("OnConnect");
                break;
            case Entry.Nearby:
                RunWith(host, far, () => OnlineScreen.Instance!.lanButtons[0].Object.ActiveSelf, "the game nearby");
                // One host answers, so the second button stays hidden.
                Assert.False(OnlineScreen.Instance!.lanButtons[1].Object.ActiveSelf);
                _run.Click("OnLan0");
                break;
        }
        // The host can send its start only once the joiner is connected.
        RunWith(host, far, () => far.Connects == 1, "the connection");
        var buffer = new byte[PeerLimits.MessageBytes];
        // Write fills the buffer and returns the length before Send runs, so the span covers just
        // the message. Round 0 stands for a new match.
        host.Send(buffer.AsSpan(0, OnlineMessage.Start(77, 0, 0, 0).Write(buffer)), Delivery.Reliable);
        RunWith(host, far, () => GameController.gameIsStarted, "the match");
        Assert.True(OnlineMatch.isOn);
        Assert.False(OnlineMatch.isHost);
    }

    [Fact]
    public void A_bad_address_is_said_on_the_screen_and_connects_nowhere()
    {
        _run.Click("OnShowJoin");
        // Wrong twice over: a name where a number is asked for, and a port above 65535.
        OnlineScreen.Instance!.address!.text = "localhost:99999";
        _run.Click("OnConnect");
        Assert.StartsWith("An address and port as numbers", OnlineScreen.Instance!.status!.Text, StringComparison.Ordinal);
        // No session exists, so the text was turned down before a link was made.
        Assert.Null(OnlineSession.Current);
    }
}
