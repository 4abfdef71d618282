using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Quiver.Engine.Networking;
using Quiver.Engine.UI;
using Quiver.Gameplay.Rules;

namespace Quiver.Gameplay.UI;

/// <summary>
/// VS ONLINE: HOST shows the addresses and port to give a friend and waits; JOIN takes an address and port typed or
/// pasted into its field, or one of the games the local network answers with. The match starts from here once the two
/// are connected; BACK leaves and closes the link.
/// </summary>
public sealed class OnlineScreen : SimpleMenu<OnlineScreen>, IDisposable
{
    private const float ProbeEvery = 1f;

    /// <summary>Where JOIN asks for games nearby: null for the local network's broadcast address, or one address
    /// (the tests ask the loopback address only).</summary>
    public static IPEndPoint? nearbyTarget { get => nearby; set => nearby = value; }

    [ThreadStatic] private static IPEndPoint? nearby;

    public SceneObject? hostPanel;
    public SceneObject? joinPanel;
    public Label? status;
    public Label? addresses;
    public TextEntry? address;
    public Button[] lanButtons = [];

    static OnlineScreen() => StaticResets.Track(static () => nearbyTarget = null);

    private LanFinder? _finder;
    private float _sinceProbe = ProbeEvery;

    protected override void OnFirstFrame() => Show(host: false, join: false, "Play a friend on another machine.");

    protected override void OnFrame()
    {
        base.OnFrame();
        if (OnlineMatch.session is not null) SceneField.Require(status, this).Text = OnlineMatch.status;
        if (_finder is null) return;
        _finder.Poll();
        _sinceProbe += Engine.Time.UnscaledFrameTime;
        if (_sinceProbe >= ProbeEvery)
        {
            _sinceProbe = 0f;
            _finder.Probe();
        }
        for (int i = 0; i < lanButtons.Length; i++)
        {
            bool found = i < _finder.Hosts.Count;
            var button = lanButtons[i];
            if (button.Object.ActiveSelf != found) button.Object.SetActive(found);
            if (found && button.Object.Transform.Children.Count > 0 && button.Object.Transform.Children[0].Object.GetComponent<Label>() is { } caption)
                caption.Text = "JOIN " + Describe(_finder.Hosts[i]);
        }
    }

    protected override void OnDestroyed()
    {
        Dispose();
        base.OnDestroyed();
    }

    /// <summary>Stops asking the local network for games.</summary>
    public void Dispose()
    {
        _finder?.Dispose();
        _finder = null;
    }

    public void OnHost()
    {
        if (OnlineMatch.session is not null) return;
        var options = new LinkOptions(OnlineMatch.Handshake(Engine.Replays.GameVersion));
        NetLink link;
        try
        {
            link = NetLink.Host(OnlineMatch.DefaultPort, options);
        }
        catch (SocketException)
        {
            // Another program has the usual port: any free one will do, the screen names it.
            link = NetLink.Host(0, options);
        }
        Begin(link, host: true);
        var port = link.LocalPort.ToString(CultureInfo.InvariantCulture);
        var lines = NetLink.LocalAddresses().Take(3).Select(a => a + " : " + port).ToList();
        SceneField.Require(addresses, this).Text = lines.Count > 0 ? string.Join("   ", lines) : "port " + port;
        Show(host: true, join: false, OnlineMatch.status);
    }

    public void OnShowJoin()
    {
        if (OnlineMatch.session is not null) return;
        Show(host: false, join: true, "Type the host's address and port, or pick a game nearby.");
        if (_finder is not null) return;
        try
        {
            _finder = new LanFinder(OnlineMatch.Handshake(Engine.Replays.GameVersion), OnlineMatch.DefaultPort, nearbyTarget);
        }
        catch (SocketException)
        {
            // No local network to ask; typing an address still works.
            _finder = null;
        }
    }

    /// <summary>The field gets the keys; a click on it or the gamepad's press only says so.</summary>
    public void OnFocusAddress() => SceneField.Require(status, this).Text = "Type or paste (Ctrl+V) the address.";

    public void OnPaste()
    {
        var text = Engine.Platform.ReadClipboard();
        if (text is not null) SceneField.Require(address, this).Add(text.Length > TextEntry.MaxLength ? text[..TextEntry.MaxLength] : text);
    }

    public void OnConnect()
    {
        if (OnlineMatch.session is not null) return;
        var text = SceneField.Require(address, this).text;
        if (!OnlineMatch.TryParseAddress(text, out var endPoint))
        {
            SceneField.Require(status, this).Text = "An address and port as numbers, like 192.168.1.20:" + OnlineMatch.DefaultPort.ToString(CultureInfo.InvariantCulture);
            return;
        }
        Join(endPoint);
    }

    public void OnLan0() => JoinFound(0);
    public void OnLan1() => JoinFound(1);
    public void OnLan2() => JoinFound(2);

    public void OnBack()
    {
        OnlineMatch.session?.Leave();
        Dismiss();
    }

    public override void OnBackPressed() => OnBack();

    private void JoinFound(int index)
    {
        if (_finder is null || index >= _finder.Hosts.Count || OnlineMatch.session is not null) return;
        Join(_finder.Hosts[index]);
    }

    private void Join(IPEndPoint endPoint)
    {
        NetLink link;
        try
        {
            link = NetLink.Join(endPoint, new LinkOptions(OnlineMatch.Handshake(Engine.Replays.GameVersion)));
        }
        catch (SocketException ex)
        {
            SceneField.Require(status, this).Text = "The network refused: " + Quiver.Engine.Logging.LogText.Excerpt(ex.Message, 60);
            return;
        }
        Begin(link, host: false);
        SceneField.Require(status, this).Text = "Joining " + Describe(endPoint) + "…";
    }

    private void Begin(NetLink link, bool host)
    {
        var begin = OnlineMatch.begin ?? throw new InvalidOperationException("The game's start-up did not install the online session.");
        begin(Engine, link, host);
    }

    private void Show(bool host, bool join, string text)
    {
        SceneField.Require(hostPanel, this).SetActive(host);
        SceneField.Require(joinPanel, this).SetActive(join);
        SceneField.Require(status, this).Text = text;
    }

    private static string Describe(IPEndPoint endPoint) => endPoint.Address + ":" + endPoint.Port.ToString(CultureInfo.InvariantCulture);
}
