/*
 * Plays one side of an online duel in the real game while the test acts as the other machine. A
 * pair of in-memory links joins them: OnlineSession.Begin gets one end, and the test sends and
 * polls at the other. Host or Join brings the match to its first turn, Step runs a frame and then
 * reads what the game sent, and the assertions look at those messages, the game's log lines and
 * its static match state. Odd rounds belong to the left-hand archer, who is the host's, and even
 * rounds to the joiner's.
 */
using System.Numerics;
using Quiver.Engine.Input;
using Quiver.Engine.Networking;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Online;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.Services.Analytics;
using Quiver.Gameplay.Tests.Play;
using Quiver.Gameplay.UI;
using Quiver.Testing;

namespace Quiver.Gameplay.Tests.Online;

/// <summary>
/// One side of a duel over the network, the real game on the real loop, with the test as the other machine at the
/// far end of an in-memory pair of links: it reads what the game sends and sends what a peer (fair or not) would.
/// </summary>
public sealed class OnlineSessionTests : IDisposable
{
    /// <summary>
    /// The match seed that the test sends when it plays the host; the run below has a seed of its
    /// own.
    /// </summary>
    private const int Seed = 4242;
    private readonly PlayRun _run = new(seed: 5);
    /// <summary>
    /// This end is handed to the game. The tests also use it to inject raw bytes, to cut the link
    /// and to bring it back.
    /// </summary>
    private readonly MemoryPeer _ours;
    private readonly MemoryPeer _theirs;
    private readonly Peer _peer = new();

    public OnlineSessionTests()
    {
        (_ours, _theirs) = MemoryPeer.CreatePair();
        // A session is begun from the main screen, so each test starts with that screen up.
        _run.RunUntil(() => MainScreen.Instance is not null, 600, "the main screen");
    }

    public void Dispose() => _run.Dispose();

    /// <summary>The test's end of the link: what the game sent, read as messages.</summary>
    private sealed class Peer : IPeerHandler
    {
        /// <summary>
        /// Messages stay here in the order they came and are not cleared, so counts cover the whole
        /// test.
        /// </summary>
        public readonly List<OnlineMessage> Taken = [];
        public void Connected() { }
        public void Received(ReadOnlySpan<byte> message, Delivery delivery)
        {
            // The check runs inside Poll, so a faulty message from the game fails whichever test
            // is stepping.
            Assert.True(OnlineMessage.TryRead(message, out var m, out var fault), "the game sent a faulty message: " + fault);
            Taken.Add(m);
        }
        public void Lost(string reason) { }
        public void Refused(string ours, string theirs) { }
    }

    private void Send(OnlineMessage message)
    {
        var buffer = new byte[PeerLimits.MessageBytes];
        int length = message.Write(buffer);
        // Aims go as Latest, the other kinds as Reliable, since a shot, digest or start must not
        // get lost.
        _theirs.Send(buffer.AsSpan(0, length), message.Kind == OnlineKind.Aim ? Delivery.Latest : Delivery.Reliable);
    }

    /// <summary>
    /// The frame comes before the poll, so whatever the game sent in the last frame is already in
    /// Taken when this returns.
    /// </summary>
    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _run.RunFrame();
            _theirs.Poll(_peer);
        }
    }

    private void StepUntil(Func<bool> condition, int most, string what)
    {
        // The condition is tested before each frame: one that already holds costs no frame, and
        // the moment it turns true is kept to the frame.
        for (int i = 0; i < most && !condition(); i++) Step();
        Assert.True(condition(), what + " did not happen within " + most + " frames.");
    }

    /// <summary>
    /// A lazy query over Taken: enumerating it again later also shows messages that came in
    /// between.
    /// </summary>
    private IEnumerable<OnlineMessage> Sent(OnlineKind kind) => _peer.Taken.Where(m => m.Kind == kind);

    /// <summary>
    /// Holds only the lines for ignored messages; other online lines, such as those for shots, do
    /// not count here.
    /// </summary>
    private List<string> OnlineLines => _run.Game.Infos.Where(l => l.StartsWith("Online: ignored", StringComparison.Ordinal)).ToList();

    /// <summary>This machine hosts; the match starts on the left-hand archer's turn.</summary>
    private void Host()
    {
        OnlineSession.Begin(_run.Engine, _ours, host: true, autoplay: false, botSeed: 1);
        // Waiting for the arrow to be gone as well means that the archer can shoot at once when
        // this returns.
        StepUntil(() => GameController.gameIsStarted && GameController.playersTurn && !GameController.isArrowInScene, 900, "the host's first turn");
    }

    /// <summary>This machine hosts by the open rules, as its menu's switch or the command line would give them.</summary>
    private void HostOpen()
    {
        // Set before the session begins, because the host's start message carries the rules to the
        // joiner.
        Battle.rules = RuleSet.Open;
        Host();
        Assert.True(Battle.IsOpen);
    }

    /// <summary>This machine joins; the test as the host starts the match by its rules.</summary>
    private void Join(RuleSet rules = RuleSet.Classic)
    {
        OnlineSession.Begin(_run.Engine, _ours, host: false, autoplay: false, botSeed: 1);
        // The joining game gets two frames with its link before the start arrives; without a start
        // it has no match to play.
        Step(2);
        Send(OnlineMessage.Start(Seed, 0, 0, 0, rules));
        StepUntil(() => GameController.gameIsStarted && GameController.playersTurn, 900, "the match's first turn");
    }

    /// <summary>The left-hand archer shoots with the keys, as a person at this machine would.</summary>
    private void ShootWithKeys()
    {
        // Up is held for 20 frames, then Space goes down for one and is released in the next, 22
        // frames in all. When this machine may not shoot, the same keys send nothing, and several
        // tests rely on that.
        var input = _run.Engine.Input;
        input.QueueKeyDown(Key.Up);
        Step(20);
        input.QueueKeyUp(Key.Up);
        input.QueueKeyDown(Key.Space);
        Step(1);
        input.QueueKeyUp(Key.Space);
        Step(1);
    }

    /// <summary>
    /// Objects that were destroyed may still be listed, so Exists keeps them out of the count.
    /// </summary>
    private int Projectiles(string name) => _run.Engine.Objects.Count(o => o.Name == name && o.Exists);

    [Fact]
    public void The_hosts_shot_goes_out_as_its_exact_numbers_with_its_aim_before_it_and_the_joiners_shot_flies_exactly_as_sent()
    {
        Host();
        var start = Assert.Single(Sent(OnlineKind.Start));
        Assert.NotEqual(0, start.Seed);
        // Round 0 marks a new match; the start sent after a lost link carries the running round
        // instead.
        Assert.Equal(0, start.Round);
        Assert.True(OnlineMatch.isOn && FriendMatch.isOn);
        // A match counts as played when it starts, before it has a result.
        Assert.Equal(1, _run.Engine.Prefs.GetInt(OnlineMatch.MatchesKey));

        ShootWithKeys();
        var shot = Assert.Single(Sent(OnlineKind.Shot));
        // Read while the arrow still flies, as the object is looked up among those that exist.
        var launcher = _run.Engine.Objects.Single(o => o.Name == "PlayerProjectile" && o.Exists).GetComponent<MainLauncherController>()!;
        Assert.Equal(1, shot.Round);
        // The bits are compared, with no tolerance: both machines fly the shot from these numbers,
        // and a difference in the last place could part their flights.
        Assert.Equal(BitConverter.SingleToUInt32Bits(launcher.playerShootVector.X), BitConverter.SingleToUInt32Bits(shot.Vector.X));
        Assert.Equal(BitConverter.SingleToUInt32Bits(launcher.playerShootVector.Y), BitConverter.SingleToUInt32Bits(shot.Vector.Y));
        // The draw went out live, a few times a second: over its 22 frames at most one in six, not every frame.
        var aims = Sent(OnlineKind.Aim).ToList();
        // One aim in six frames gives 22 / 6, at most four aims; five leaves one to spare.
        Assert.InRange(aims.Count, 1, 5);
        Assert.All(aims, a => Assert.Equal(1, a.Round));

        StepUntil(() => GameController.enemysTurn && !GameController.isArrowInScene, 900, "the joiner's turn");
        var digest = Assert.Single(Sent(OnlineKind.Digest));
        // The digest is numbered by the round that begins: round 1 has ended, so it says 2.
        Assert.Equal(2, digest.Round);

        // Here nothing shoots for the right-hand archer until its shot comes over the link.
        Step(200);
        // Two hundred frames are over three seconds at 60 a second, and the right-hand archer
        // still waits for the link.
        Assert.Equal(0, Projectiles("EnemyProjectile"));
        var theirs = new Vector3(-1.05f, 1.1f, 0f);
        Send(OnlineMessage.ShotOf(2, theirs, 46f, 60f));
        Step(2);
        var flying = _run.Engine.Objects.Single(o => o.Name == "EnemyProjectile" && o.Exists).GetComponent<MainLauncherController>()!;
        Assert.Equal(theirs, flying.playerShootVector);
        // The brackets hold the bits of X and Y in hexadecimal. The decimals are rounded to two
        // places, so only the bits would show a small difference between two machines' logs.
        Assert.Contains(_run.Game.Infos, l => l.StartsWith("Online shot of round 2: (-1.05, 1.10, 0.00) [bf866666 3f8ccccd]", StringComparison.Ordinal));
        Assert.Empty(OnlineLines);
    }

    public static TheoryData<string, byte[]> Hostile => new()
    {
        { "a shot in the host's own round", Bytes(OnlineMessage.ShotOf(1, new Vector3(1f, 1f, 0f), 45f, 50f)) },
        { "a shot for a round far ahead", Bytes(OnlineMessage.ShotOf(8, new Vector3(-1f, 1f, 0f), 45f, 50f)) },
        { "a shot that is not a number", Bytes(OnlineMessage.ShotOf(2, new Vector3(float.NaN, 1f, 0f), 45f, 50f)) },
        { "a shot no drag can make", Bytes(OnlineMessage.ShotOf(2, new Vector3(-30f, 30f, 0f), 45f, 50f)) },
        { "a shot out of the field's plane", Bytes(OnlineMessage.ShotOf(2, new Vector3(-1f, 1f, 0.5f), 45f, 50f)) },
        { "a digest for a turn that did not happen", Bytes(OnlineMessage.DigestOf(40, 100, 100, 7)) },
        { "a start, which only the host sends", Bytes(OnlineMessage.Start(1, 0, 100, 100)) },
        { "an aim beyond 90°", Bytes(OnlineMessage.AimAt(1, 400f, 50f)) },
        { "an unknown kind", [99, 1, 2, 3] },
        { "a shot one byte short", Bytes(OnlineMessage.ShotOf(2, new Vector3(-1f, 1f, 0f), 45f, 50f))[..^1] },
        { "a weapon none of ours", Bytes(OnlineMessage.ShotOf(2, new Vector3(-1f, 1f, 0f), 45f, 50f, weapon: 3)) },
        { "an aim with a weapon none of ours", Bytes(OnlineMessage.AimAt(2, 45f, 50f, weapon: 200)) },
        { "an arrow pushed as only a bomb can be", Bytes(OnlineMessage.ShotOf(2, new Vector3(-2.4f, 2.4f, 0f), 45f, 100f, weapon: 0)) },
        { "a bomb pushed beyond a full drag", Bytes(OnlineMessage.ShotOf(2, new Vector3(-3f, 3f, 0f), 45f, 100f, weapon: 2)) },
        { "a bomb tapped after its flight's last step", Bytes(OnlineMessage.ShotOf(2, new Vector3(-1f, 1f, 0f), 45f, 50f, weapon: 2, tapStep: OnlineMessage.MaxTapStep + 1)) },
        { "a bomb tapped before its launch", Bytes(OnlineMessage.ShotOf(2, new Vector3(-1f, 1f, 0f), 45f, 50f, weapon: 2, tapStep: -1)) },
        { "an axe with a tap", Bytes(OnlineMessage.ShotOf(2, new Vector3(-1f, 1f, 0f), 45f, 50f, weapon: 1, tapStep: 30)) },
        { "an axe, which the classic rules do not hand out", Bytes(OnlineMessage.ShotOf(2, new Vector3(-1f, 1f, 0f), 45f, 50f, weapon: 1)) },
        { "a start by rules none of ours", Bytes(OnlineMessage.Start(1, 0, 100, 100, (RuleSet)7)) },
        { "an empty message", [] },
    };

    /// <summary>
    /// Returns a copy cut to the written length, because the unused rest of the buffer is not part
    /// of the message. Values are written as given, so the rows above can carry numbers that the
    /// reader must turn down.
    /// </summary>
    private static byte[] Bytes(OnlineMessage message)
    {
        var buffer = new byte[PeerLimits.MessageBytes];
        return buffer[..message.Write(buffer)];
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_message_that_does_not_fit_the_match_is_ignored_with_one_line_and_changes_nothing(string what, byte[] message)
    {
        Host();
        // Each message arrives in round 1, on the host's turn. Round 2 is the joiner's, so the
        // rows for that round carry their fault in the vector, the weapon or the tap.
        int round = GameController.round;
        // Inject puts the bytes straight on the game's end, so they need not be a message that
        // Send could write.
        _ours.Inject(message);
        Step(3);
        // Exactly one line: none would hide the fault, and more would let a peer fill the log.
        // Assert.True is used for its message, which names the row that failed.
        Assert.True(OnlineLines.Count == 1, $"{what}: {string.Join(" | ", OnlineLines)}");
        Assert.Equal(round, GameController.round);
        Assert.Equal(0, Projectiles("EnemyProjectile"));
        Assert.False(GameController.isArrowInScene);
        // An ignored message is logged as information, not as an error.
        Assert.Empty(_run.Game.Errors);

        // The match goes on: the host still shoots on its turn.
        ShootWithKeys();
        Assert.Single(Sent(OnlineKind.Shot));
    }

    [Theory]
    [InlineData(RuleSet.Classic, RuleSet.Open)]
    [InlineData(RuleSet.Open, RuleSet.Classic)]
    public void The_joiner_plays_by_the_hosts_rules_whatever_its_own_and_sees_the_hosts_weapon(RuleSet own, RuleSet hosts)
    {
        // The joiner's own rules are set to the opposite of the host's, so the asserts below can
        // hold only if the start message replaced them.
        Battle.rules = own;
        Join(hosts);
        Assert.Equal(hosts == RuleSet.Open, Battle.IsOpen);
        // Wind is logged under the open rules alone, which makes the line a sign of the rules the
        // match really runs by.
        Assert.Equal(hosts == RuleSet.Open, _run.Game.Infos.Any(l => l.StartsWith("Wind: ", StringComparison.Ordinal)));
        var axe = new Vector3(2.2f, 2.1f, 0f);
        // The aim goes first, as in a real draw. Under the classic rules the two messages together
        // must leave a single ignored line.
        Send(OnlineMessage.AimAt(1, 44f, 90f, weapon: 1));
        Step(2);
        Send(OnlineMessage.ShotOf(1, axe, 44f, 90f, weapon: 1));
        Step(2);
        if (hosts == RuleSet.Classic)
        {
            // An axe is not a classic weapon, and the push is beyond an arrow's.
            Assert.Single(OnlineLines);
            Assert.Equal(0, Projectiles("PlayerProjectile"));
            // The checks below are about an axe in flight, which exists only under the open rules.
            return;
        }
        // Weapons are compared by reference: the battle holds the shared Axe object itself.
        Assert.Same(Quiver.Gameplay.Battlefield.Weapons.Axe, Battle.playerWeapon);
        var flying = _run.Engine.Objects.Single(o => o.Name == "PlayerProjectile" && o.Exists).GetComponent<MainLauncherController>()!;
        Assert.Equal(MasterWeaponManager.arrowTypes.Axe, flying.arrowType);
        // The vector must equal the sent one exactly, as for an arrow.
        Assert.Equal(axe, flying.playerShootVector);
        Assert.Contains(_run.Game.Infos, l => l.StartsWith("Online shot of round 1: ", StringComparison.Ordinal) && l.EndsWith(" AXE", StringComparison.Ordinal));
        Assert.Empty(OnlineLines);
    }

    [Fact]
    public void A_bomb_goes_out_once_its_flight_is_over_with_the_step_it_was_tapped_at_and_theirs_bursts_at_that_step()
    {
        // Needs the open rules, since the classic ones hand out no bomb.
        HostOpen();
        var input = _run.Engine.Input;
        // The number keys count from one and the weapons in a message from zero: key 3 is weapon
        // 2.
        input.QueueKeyDown(Key.Digit3);
        Step(1);
        input.QueueKeyUp(Key.Digit3);
        ShootWithKeys();
        var ours = _run.Engine.Objects.Single(o => o.Name == "PlayerProjectile" && o.Exists).GetComponent<MainLauncherController>()!;
        Assert.Equal(MasterWeaponManager.arrowTypes.Bomb, ours.arrowType);
        // Its tap is not known yet: nothing goes out at the release.
        Step(12);
        Assert.Empty(Sent(OnlineKind.Shot));
        // The tap comes while the bomb is in the air, and it is what fixes the step to send.
        input.QueuePointerDown(new Vector2(640f, 360f));
        Step(1);
        input.QueuePointerUp();
        StepUntil(() => Sent(OnlineKind.Shot).Any(), 10, "the bomb's shot");
        var shot = Assert.Single(Sent(OnlineKind.Shot));
        Assert.Equal(2, shot.Weapon);
        Assert.InRange(shot.TapStep, 1, OnlineMessage.MaxTapStep);
        // The tap is counted in the body's physics steps, not in frames or seconds, so the other
        // machine can burst the bomb at the same point of the same flight.
        Assert.Equal(ours.GetComponent<Quiver.Engine.Physics.RigidBody>()!.StepsTaken, shot.TapStep);
        Assert.Equal(BitConverter.SingleToUInt32Bits(ours.playerShootVector.X), BitConverter.SingleToUInt32Bits(shot.Vector.X));
        StepUntil(() => GameController.enemysTurn && !GameController.isArrowInScene, 900, "the joiner's turn");
        // The other side hears of the shot before the hand-over's digest, so it flies it in the round it belongs to.
        Assert.True(_peer.Taken.FindIndex(m => m.Kind == OnlineKind.Shot) < _peer.Taken.FindIndex(m => m.Kind == OnlineKind.Digest));

        const int tap = 20;
        // The tap step is already known when this arrives, so the whole flight can be played from
        // the one message.
        Send(OnlineMessage.ShotOf(2, new Vector3(-1.3f, 1.4f, 0f), 47f, 40f, weapon: 2, tapStep: tap));
        Step(2);
        var theirs = _run.Engine.Objects.Single(o => o.Name == "EnemyProjectile" && o.Exists).GetComponent<MainLauncherController>()!;
        var body = theirs.GetComponent<Quiver.Engine.Physics.RigidBody>()!;
        Assert.Equal(MasterWeaponManager.arrowTypes.Bomb, theirs.arrowType);
        Assert.Same(Quiver.Gameplay.Battlefield.Weapons.Bomb, Battle.friendWeapon);
        // A tap on this machine does not set off the other side's bomb.
        input.QueuePointerDown(new Vector2(640f, 360f));
        // The frame lets the game take in this machine's tap; the bomb must still be flying after
        // it.
        Step(1);
        input.QueuePointerUp();
        Assert.False(theirs.shotEnded);
        StepUntil(() => theirs.shotEnded, 120, "their bomb's burst");
        // The burst falls on step 20 exactly: neither the local tap nor the frame it was noticed
        // in moves it.
        Assert.Equal(tap, body.StepsTaken);
        Assert.Contains(_run.Game.Infos, l => l.StartsWith("Online shot of round 2: ", StringComparison.Ordinal) && l.EndsWith(" BOMB tapped at step 20", StringComparison.Ordinal));
        Assert.Empty(OnlineLines);
    }

    [Fact]
    public void A_second_shot_in_a_round_and_a_thousand_random_messages_are_dropped_with_a_bounded_log()
    {
        Host();
        ShootWithKeys();
        StepUntil(() => GameController.enemysTurn && !GameController.isArrowInScene, 900, "the joiner's turn");
        // The same shot twice in a row, so the second can be dropped only because round 2 already
        // has one.
        Send(OnlineMessage.ShotOf(2, new Vector3(-1f, 1.1f, 0f), 46f, 60f));
        Send(OnlineMessage.ShotOf(2, new Vector3(-1f, 1.1f, 0f), 46f, 60f));
        Step(2);
        Assert.Equal(1, Projectiles("EnemyProjectile"));
        Assert.Contains("Online: ignored a second shot in round 2.", _run.Game.Infos);

        // A fixed seed gives the same thousand messages in every run, so a failure can be
        // repeated.
        var random = new Engine.Randomness.RandomSource(99);
        for (int i = 0; i < 1000; i++)
        {
            // Two bytes at least: a one-byte leave or rematch is a message a fair peer sends.
            var bytes = new byte[random.Range(2, PeerLimits.MessageBytes + 1)];
            for (int b = 0; b < bytes.Length; b++) bytes[b] = (byte)random.Range(0, 256);
            // Every other one starts as a real kind, so the checks past the kind byte are reached too.
            if (bytes.Length > 0 && i % 2 == 0) bytes[0] = (byte)random.Range(1, 7);
            _ours.Inject(bytes);
        }
        // Taken after the injecting. The lines counted below come from the next two frames, which
        // is when the game reads the messages.
        int linesBefore = _run.Game.Lines.Count;
        Step(2);
        // A thousand messages may cost FaultLineBound lines and one more at most, and at least one
        // line must say that something was dropped.
        Assert.InRange(_run.Game.Lines.Count - linesBefore, 1, OnlineSession.FaultLineBound + 1);
        Assert.Empty(_run.Game.Errors);
        StepUntil(() => GameController.playersTurn && !GameController.isArrowInScene, 900, "the host's next turn");
        // The shot of round 2 flew to its end and handed the turn back, so the flood disturbed
        // neither the flight nor the round count.
        Assert.Equal(3, GameController.round);
    }

    [Fact]
    public void A_lost_link_pauses_with_a_countdown_a_return_resumes_and_a_minute_without_one_ends_with_no_result()
    {
        Host();
        // Nothing tells the game in words that the other side is gone; the cut link is all it
        // gets.
        _ours.Cut();
        Step(2);
        Assert.Contains(OnlineSession.WaitingText, _run.Game.Infos);
        // A time scale of 0 stops the match itself, yet the countdown goes on, so it cannot hang
        // on scaled time.
        Assert.Equal(0f, _run.Engine.Time.TimeScale);
        var caption = _run.Engine.FindComponent<TurnBanner>()!.caption!;
        // Two frames have gone, which leaves about 59.97 s. The caption rounds up and still says
        // 60.
        Assert.Equal(OnlineSession.WaitingText + " 60", caption.Text);
        // Aiming is off while paused.
        ShootWithKeys();
        Assert.Empty(Sent(OnlineKind.Shot));

        _ours.Reconnect();
        Step(2);
        Assert.Equal(1f, _run.Engine.Time.TimeScale);
        // The joiner is told where the match stands.
        Assert.Equal(2, Sent(OnlineKind.Start).Count());
        // The first start had round 0. This one names round 1, the round the match was in when the
        // link went.
        Assert.Equal(1, Sent(OnlineKind.Start).Last().Round);
        ShootWithKeys();
        // The keys pressed during the pause were not kept for later: only the shot made after the
        // return is sent.
        Assert.Single(Sent(OnlineKind.Shot));

        _ours.Cut();
        // With 60 seconds this is 3600 - 10 = 3590 frames, just short of the end. The 20 frames
        // further down pass it.
        Step((int)(OnlineSession.ReconnectSeconds * 60) - 10);
        Assert.DoesNotContain(_run.Game.Infos, l => l.StartsWith(OnlineSession.NoResultText, StringComparison.Ordinal));
        Step(20);
        Assert.Contains(OnlineSession.NoResultText + ": the other player did not come back in time.", _run.Game.Infos);
        StepUntil(() => _run.Engine.Scenes.ActiveSceneName == SceneNames.Menu, 600, "the way back to the menu");
        Assert.False(OnlineMatch.isOn);
        // Counts are not negative, so a sum of 0 means that neither a win nor a loss was recorded.
        Assert.Equal(0, _run.Engine.Prefs.GetInt(OnlineMatch.WinsKey) + _run.Engine.Prefs.GetInt(OnlineMatch.LossesKey));
    }

    [Fact]
    public void A_joiner_whose_state_differs_at_a_hand_over_says_so_once_and_takes_the_hosts()
    {
        Join();
        Assert.False(OnlineMatch.isHost);
        // The joiner cannot aim for the host's archer.
        ShootWithKeys();
        Assert.Empty(Sent(OnlineKind.Shot));

        Send(OnlineMessage.ShotOf(1, new Vector3(1.1f, 1.05f, 0f), 44f, 50f));
        StepUntil(() => GameController.enemysTurn && !GameController.isArrowInScene, 900, "the joiner's turn");
        // The joiner works out a digest of its own at the hand-over, and the host's is compared
        // with it.
        var ours = Assert.Single(Sent(OnlineKind.Digest));
        // Flipping the lowest bit makes a digest that surely differs from the joiner's. The health
        // of 33 is a value to recognise afterwards.
        Send(OnlineMessage.DigestOf(2, 100, 33, ours.Digest ^ 1));
        Step(2);
        // A dispute is logged as an error, unlike an ignored message.
        var disputes = _run.Game.Errors.Where(l => l.Contains("disputed turn", StringComparison.Ordinal)).ToList();
        Assert.StartsWith("Online: disputed turn 2:", Assert.Single(disputes), StringComparison.Ordinal);
        var enemy = _run.Engine.FindWithTag(Tags.Enemy)!.GetComponent<EnemyController>()!;
        // The joiner has dropped its own figure for the host's, which is how the two sides agree
        // again after a dispute.
        Assert.Equal(33, enemy.enemyCurrentHealth);

        // An agreeing digest for the same round again is a turn that already was settled.
        Send(OnlineMessage.DigestOf(2, 100, 33, ours.Digest));
        Step(2);
        // Still one line in total, so the late digest for round 2 opened no second dispute.
        Assert.Single(_run.Game.Errors, l => l.Contains("disputed turn", StringComparison.Ordinal));
    }

    [Fact]
    public void The_other_player_leaving_ends_the_match_with_no_result_and_says_so()
    {
        Host();
        // The message is sent over a link that stays up, so the match ends at once instead of
        // pausing for a return.
        Send(OnlineMessage.Leave);
        Step(2);
        Assert.Contains("Online: the other player left the match.", _run.Game.Infos);
        Assert.Contains(OnlineSession.NoResultText + ": the other player left.", _run.Game.Infos);
        Assert.True(GameController.gameIsFinished);
        // Nothing is clicked here: the game finds its own way back to the menu.
        StepUntil(() => _run.Engine.Scenes.ActiveSceneName == SceneNames.Menu, 600, "the way back to the menu");
    }

    [Fact]
    public void The_other_player_leaving_after_the_result_leaves_the_result_standing_and_no_rematch()
    {
        Host();
        // Setting the health by hand ends the match in the host's favour without playing it out.
        _run.Engine.FindWithTag(Tags.Enemy)!.GetComponent<EnemyController>()!.enemyCurrentHealth = 0;
        StepUntil(() => GameOverVsScreen.Instance is not null, 600, "the result screen");
        Step(2);
        Send(OnlineMessage.Leave);
        Step(3);
        Assert.Contains("Online: the other player left the match.", _run.Game.Infos);
        // A leave ends a running match with no result, but one that has been decided keeps its
        // result.
        Assert.DoesNotContain(_run.Game.Infos, l => l.StartsWith(OnlineSession.NoResultText, StringComparison.Ordinal));
        Assert.Equal("You win!", GameOverVsScreen.Instance!.uiGameStateLabel!.Text);
        // The banner may be gone by now. The null that follows also differs from the text, so the
        // check holds either way.
        Assert.NotEqual(OnlineSession.NoResultText, _run.Engine.FindComponent<TurnBanner>()?.caption?.Text);
        _run.Click("ClickRestartBtn");
        Step(1);
        // With no one left to play, the button must not ask for a rematch over the link.
        Assert.Empty(Sent(OnlineKind.Rematch));
        Assert.Equal(1, _run.Engine.Prefs.GetInt(OnlineMatch.WinsKey));
    }

    [Fact]
    public void The_end_counts_in_the_online_records_only_and_a_rematch_starts_when_both_ask()
    {
        Host();
        // Coins and analytics lines are noted before the end, to show below that the duel moved
        // neither.
        int coins = Game.Prop.Coins!.Value;
        int design = AnalyticsClients.Design.KeptLines.Count;
        _run.Engine.FindWithTag(Tags.Enemy)!.GetComponent<EnemyController>()!.enemyCurrentHealth = 0;
        StepUntil(() => GameOverVsScreen.Instance is not null, 600, "the result screen");
        Step(2);
        Assert.Contains("You win!", _run.Game.Infos);
        Assert.Equal("You win!", GameOverVsScreen.Instance!.uiGameStateLabel!.Text);
        Assert.Equal(1, _run.Engine.Prefs.GetInt(OnlineMatch.WinsKey));
        Assert.Equal(0, _run.Engine.Prefs.GetInt(OnlineMatch.LossesKey));
        Assert.Equal(0, Game.Prop.PkWon!.Value + Game.Prop.PkLose!.Value);
        // An online match also switches FriendMatch on, as the first test shows, so the friend
        // match's own win count has to be checked for staying at 0.
        Assert.Equal(0, _run.Engine.Prefs.GetInt(FriendMatch.LeftWinsKey));
        Assert.Equal(coins, Game.Prop.Coins!.Value);
        Assert.Equal(design, AnalyticsClients.Design.KeptLines.Count);
        // No relive; the replay is offered, as the duel was recorded.
        Assert.True(_run.Engine.Ui.TryGetButtonCenter("ClickReplayBtn", out _));
        Assert.False(_run.Engine.Ui.TryGetButtonCenter("Relive", out _));

        // Read while there is just one start; after the rematch Single would throw.
        int seed = Sent(OnlineKind.Start).Single().Seed;
        _run.Click("ClickRestartBtn");
        Step(2);
        Assert.Single(Sent(OnlineKind.Rematch));
        // Only one side asked: the result stays.
        Assert.NotNull(GameOverVsScreen.Instance);
        // The other side's request completes the pair, and only now may the host send a new start.
        Send(new OnlineMessage(OnlineKind.Rematch));
        StepUntil(() => GameController.gameIsStarted && !GameController.gameIsFinished && GameController.playersTurn, 900, "the rematch");
        var second = Sent(OnlineKind.Start).Last();
        Assert.Equal(2, Sent(OnlineKind.Start).Count());
        // A new seed makes the rematch a different match, and round 0 below marks it as new, not
        // as a resumed one.
        Assert.NotEqual(seed, second.Seed);
        Assert.Equal(0, second.Round);
        Assert.Null(GameOverVsScreen.Instance);
        Assert.Equal(2, _run.Engine.Prefs.GetInt(OnlineMatch.MatchesKey));
    }

    [Fact]
    public void A_match_is_recorded_with_what_the_link_brought_and_plays_back_as_recorded_sending_nothing()
    {
        Host();
        ShootWithKeys();
        StepUntil(() => GameController.enemysTurn && !GameController.isArrowInScene, 900, "the joiner's turn");
        // Everything the link brings is in the recording: a faulty message, the other side's shot, a loss and a return.
        _ours.Inject([99, 1]);
        Send(OnlineMessage.ShotOf(2, new Vector3(-1.05f, 1.1f, 0f), 46f, 60f));
        // Round 3 means that the other side's shot has been flown and settled, so the cut falls on
        // the host's turn.
        StepUntil(() => GameController.round == 3 && !GameController.isArrowInScene, 900, "the third round");
        _ours.Cut();
        // Half a second at 60 frames a second, far inside the time allowed for a return.
        Step(30);
        _ours.Reconnect();
        Step(5);
        Send(OnlineMessage.Leave);
        StepUntil(() => _run.Engine.Scenes.ActiveSceneName == SceneNames.Menu, 600, "the way back to the menu");
        // Kept before the playback starts, as the playback adds its own lines to the same log.
        var played = MatchLines(_run.Game.Infos);
        Assert.Contains(OnlineSession.WaitingText, played);
        Assert.Contains("Online: ignored an unknown kind 99.", played);
        Assert.Equal(2, played.Count(l => l.StartsWith("Online shot of round ", StringComparison.Ordinal)));
        // The playback must leave this number as it is: a higher one would mean that it had sent
        // something over the link.
        int taken = _peer.Taken.Count;

        int before = _run.Game.Infos.Count;
        ReplayDirector.ReplayLast(_run.Engine, ReplayDirector.OnlineName);
        // Only lines after the playback's start count. The bound of 6000 frames is 100 seconds of
        // play.
        StepUntil(() => _run.Game.Infos.Skip(before).Any(l => l.StartsWith("Replay ended as recorded: ", StringComparison.Ordinal)), 6000, "the replay's end");
        // The lines must be the same in text and order, which covers the ignored message, both
        // shots, the pause and the ending.
        Assert.Equal(played, MatchLines(_run.Game.Infos.Skip(before)));
        Assert.Empty(_run.Game.Errors);
        StepUntil(() => _run.Engine.Scenes.ActiveSceneName == SceneNames.Menu, 600, "the way back to the menu");
        Step(2);
        // The playback's session spoke to no one, and ended with the playback.
        Assert.Equal(taken, _peer.Taken.Count);
        Assert.Null(OnlineSession.Current);
        Assert.False(OnlineMatch.isOn);
    }

    /// <summary>The match's own lines: from its scene's first round to its end with no result.</summary>
    private static List<string> MatchLines(IEnumerable<string> lines)
    {
        var all = lines.ToList();
        int first = all.IndexOf("Round: 1");
        // The search starts at the first round, so an ending logged before it is not taken for
        // this match's.
        int last = all.FindIndex(first, l => l.StartsWith(OnlineSession.NoResultText, StringComparison.Ordinal));
        Assert.True(first >= 0 && last > first, "The match's lines are not there:\n" + string.Join('\n', all));
        // The end of a range is left out, so the 1 brings in the line with the ending.
        return all[first..(last + 1)];
    }

    [Fact]
    public void Replay_on_the_result_screen_leaves_the_match_for_the_other_side_and_plays_it()
    {
        Host();
        _run.Engine.FindWithTag(Tags.Enemy)!.GetComponent<EnemyController>()!.enemyCurrentHealth = 0;
        StepUntil(() => GameOverVsScreen.Instance is not null, 600, "the result screen");
        Step(2);
        _run.Click("ClickReplayBtn");
        Step(1);
        // Starting the playback gives up the rematch, and the other side is told so once.
        Assert.Single(Sent(OnlineKind.Leave));
        Assert.Contains(_run.Game.Infos, l => l.StartsWith("Replaying " + ReplayDirector.OnlineName + ": ", StringComparison.Ordinal));
        Assert.True(_run.Engine.Replays.IsFeedingFrames);
        // The playback runs as the host's side again, so the match state is on although the duel
        // itself was left.
        Assert.True(OnlineMatch.isOn && OnlineMatch.isHost);
        // The health set by hand above is no part of the recording: the playback is stopped before it could differ.
        _run.Engine.Input.QueueKeyDown(Key.Escape);
        StepUntil(() => _run.Engine.Scenes.ActiveSceneName == SceneNames.Menu, 600, "the way back to the menu");
        Step(2);
        Assert.False(OnlineMatch.isOn);
        // Stopping the playback early must clear the session and the match state just as a
        // finished one does.
        Assert.Null(OnlineSession.Current);
    }

    [Theory]
    [InlineData(true, TurnBanner.PlayersTurnText, TurnBanner.OtherPlayersTurnText, "YOU", "THEM")]
    [InlineData(false, TurnBanner.OtherPlayersTurnText, TurnBanner.PlayersTurnText, "THEM", "YOU")]
    public void The_turn_banners_and_names_say_whose_turn_it_is_from_this_machines_side(bool host, string first, string second, string left, string right)
    {
        if (host) Host();
        else Join();
        Step(2);
        // Maps each child's name to its label's text, or to null where it has no label. Two
        // children of one name would make ToDictionary throw.
        var names = _run.Engine.FindComponent<GameVsScreen>()!.Transform.Children.ToDictionary(c => c.Object.Name, c => c.Object.GetComponent<Quiver.Engine.UI.Label>()?.Text);
        Assert.Equal((left, right), (names["PlayerName"], names["EnemyName"]));
        // The newcomer's hint over the left-hand archer is for the host, whose archer it is.
        Assert.Equal(host, _run.Engine.FindComponent<AimingHint>()!.text!.Enabled);
        var caption = _run.Engine.FindComponent<TurnBanner>()!.caption!;
        Assert.Equal(first, caption.Text);
        // Round 1 is the host's. As host this machine shoots it with the keys, as joiner it gets
        // the shot over the link.
        if (host) ShootWithKeys();
        else Send(OnlineMessage.ShotOf(1, new Vector3(1.1f, 1.05f, 0f), 44f, 50f));
        StepUntil(() => GameController.enemysTurn && !GameController.isArrowInScene, 900, "the right-hand archer's turn");
        Step(2);
        Assert.Equal(second, caption.Text);
    }

    [Theory]
    [InlineData(true, OnlineSession.ShootWithinText, "no shot came in time")]
    [InlineData(false, OnlineSession.TheirShotText, "the other player did not shoot in time")]
    public void A_turn_with_no_shot_counts_down_and_ends_the_match_with_no_result_on_both_sides(bool thisSideStalls, string countdown, string why)
    {
        Host();
        if (!thisSideStalls)
        {
            ShootWithKeys();
            StepUntil(() => GameController.enemysTurn && !GameController.isArrowInScene, 900, "the joiner's turn");
        }
        // A side waiting for the other allows the grace on top of the turn's time, so the side
        // that stalls runs out first.
        float bound = OnlineSession.TurnSeconds + (thisSideStalls ? 0f : OnlineSession.TurnGraceSeconds);
        var caption = _run.Engine.FindComponent<TurnBanner>()!.caption!;
        // The clock runs at the fixed frame's 1/60 s; the countdown shows over the last seconds only, from 15.
        long from = _run.Frame;
        StepUntil(() => caption.Text.StartsWith(countdown, StringComparison.Ordinal), (int)(bound * 60), "the countdown");
        // The countdown must appear when TurnCountdownSeconds are left. The lower limit allows a
        // second early, since a caption rounded up says 15 as soon as less than 15 s and more than
        // 14 s remain, and the upper one allows a frame late.
        Assert.InRange(_run.Frame - from, (long)((bound - OnlineSession.TurnCountdownSeconds - 1f) * 60), (long)((bound - OnlineSession.TurnCountdownSeconds) * 60) + 1);
        Assert.Equal(countdown + " 15 s", caption.Text);
        // The countdown only warns: the other side hears nothing until the time is up.
        Assert.Empty(Sent(OnlineKind.Leave));
        // 300 frames are five seconds, which takes the caption from 15 to 10.
        Step(5 * 60);
        Assert.Equal(countdown + " 10 s", caption.Text);

        from = _run.Frame;
        StepUntil(() => GameController.gameIsFinished, 11 * 60, "the end of the match");
        // Ten seconds were left, so the end is due after about 600 frames; 540 to 602 allows for
        // the rounding of the caption.
        Assert.InRange(_run.Frame - from, 9 * 60, 10 * 60 + 2);
        Step(1);
        // One ending only, though the match could be ended both by the clock and by the leave.
        Assert.Single(_run.Game.Infos, l => l.StartsWith(OnlineSession.NoResultText, StringComparison.Ordinal));
        Assert.Contains(OnlineSession.NoResultText + ": " + why + ".", _run.Game.Infos);
        // The other side hears of it at once, as of a player who leaves; neither side's records count it.
        Assert.Single(Sent(OnlineKind.Leave));
        Assert.Equal(0, _run.Engine.Prefs.GetInt(OnlineMatch.WinsKey) + _run.Engine.Prefs.GetInt(OnlineMatch.LossesKey));
    }

    [Fact]
    public void A_shot_just_inside_the_turns_time_and_a_pause_keep_the_match_going()
    {
        Host();
        // This side shoots a second before its time runs out.
        Step((int)((OnlineSession.TurnSeconds - 1f) * 60) - 22);
        // The draw takes 22 frames, which the wait before it left out, so the arrow goes about 60
        // frames before the time is up.
        ShootWithKeys();
        Assert.Single(Sent(OnlineKind.Shot));
        StepUntil(() => GameController.enemysTurn && !GameController.isArrowInScene, 900, "the joiner's turn");
        // A lost link stops the turn's clock: a minute's pause less a few seconds, then the joiner is back.
        Step(30 * 60);
        _ours.Cut();
        // With 60 seconds allowed, the joiner stays away for 55, so the match may still go on.
        Step((int)((OnlineSession.ReconnectSeconds - 5f) * 60));
        _ours.Reconnect();
        // On the turn's clock 30 s before the cut and 20 s after it make 50. The 55 s of the pause
        // must not be added.
        Step(20 * 60);
        Send(OnlineMessage.ShotOf(2, new Vector3(-1.05f, 1.1f, 0f), 46f, 60f));
        StepUntil(() => GameController.round == 3 && !GameController.isArrowInScene, 900, "the third round");
        Assert.DoesNotContain(_run.Game.Infos, l => l.StartsWith(OnlineSession.NoResultText, StringComparison.Ordinal));
        Assert.Empty(Sent(OnlineKind.Leave));
        // Neither the turn's clock nor the pause's has ended the match, and no leave was sent.
        Assert.False(GameController.gameIsFinished);
    }

    [Fact]
    public void The_test_keys_change_nothing_in_a_duel_over_the_network()
    {
        Host();
        // Switched on after the match has started, so the duel itself must be what holds the keys
        // back.
        GamePlay.devKeys = true;
        var enemy = _run.Engine.FindWithTag(Tags.Enemy)!.GetComponent<EnemyController>()!;
        _run.Engine.Input.QueueKeyDown(Key.E);
        Step(1);
        _run.Engine.Input.QueueKeyUp(Key.E);
        Step(2);
        // The same press and release of E costs the enemy 10 health in a local match with the test
        // keys on. Here the health stays full, as a change on one machine alone would part the two
        // sides.
        Assert.Equal(enemy.enemyHealth, enemy.enemyCurrentHealth);
    }
}
