/*
 * Drives the player's bow with queued pointer presses, moves and releases, and checks the angle,
 * power, labels, projectile and sounds that result. The shot goes opposite to the pull: the
 * pointer is dragged back from the press point, and drag length gives 25 power per unit up to 100.
 * Queued input takes effect only when a frame runs, so the tests step frame by frame between
 * pointer events. Whether a press counts depends on static match flags and GamePlay.enableInput,
 * which the tests set after loading the field because Load overwrites them.
 */
using System.Numerics;
using Quiver.Engine.Mathematics;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;

namespace Quiver.Gameplay.Tests.Combat.Archers;

/// <summary>The player's aim by drag and its shot, driven through the pointer on the real loop.</summary>
public sealed class PlayerControllerTests : IDisposable
{
    // The opponent stands towards +x; the press point sits left of the archer, clear of (0, 0).
    private static readonly Vector2 PressPoint = new(-2f, 1f);

    private readonly ArcherField _field = new();

    public void Dispose() => _field.Dispose();

    private void StartPlayersTurn()
    {
        _field.Load();
        // Load leaves the turn with nobody, so it is given only afterwards. The frame then runs
        // with the turn open and no press yet.
        GameController.playersTurn = true;
        _field.RunFrames(1);
    }

    /// <summary>
    /// Tests subtract this from the press point to pull the pointer back, which gives an aim of
    /// +degrees. Along(30.5, 0.4) is about (0.345, 0.203).
    /// </summary>
    private static Vector2 Along(float degrees, float length) =>
        new(length * MathF.Cos(degrees * Angles.DegToRad), length * MathF.Sin(degrees * Angles.DegToRad));

    /// <summary>
    /// At 25 power per unit, 0.55 gives 13.75 and is too weak, while 0.7 gives 17.5 and shoots. A
    /// drag of 6 would give 150 but is capped at 100, the same as a drag of 4.
    /// </summary>
    [Theory]
    [InlineData(0.55f, 13.75f, false)]
    [InlineData(0.7f, 17.5f, true)]
    [InlineData(4f, 100f, true)]
    [InlineData(6f, 100f, true)]
    public void A_release_shoots_from_the_least_power_on_and_otherwise_leaves_the_turn_with_the_player(float dragLength, float power, bool shoots)
    {
        StartPlayersTurn();

        _field.Drag(PressPoint, PressPoint - Along(30.5f, dragLength));

        Assert.Equal(power, _field.Player.shootPower, 3);
        Assert.Equal(30.5f, _field.Player.shootDirection, 3);
        Assert.Equal(shoots ? 1 : 0, _field.Live("PlayerProjectile").Count);
        Assert.Equal(shoots, GameController.isArrowInScene);
        Assert.Equal(shoots ? 1 : 0, GameController.playerArrowShot);
        Assert.Equal(shoots ? 1 : 0, _field.Run.Infos.Count(static l => l.StartsWith("shootPower: ", StringComparison.Ordinal)));
        // Shooting does not itself end the player's turn; the arrow in the scene is what blocks
        // another aim meanwhile.
        Assert.True(GameController.playersTurn);
        // Shot or not, the bow eases back to level.
        _field.RunFrames(40);
        Assert.Equal(0f, _field.PivotAngle);
        Assert.Empty(_field.Run.Errors);
    }

    /// <summary>
    /// The angle is that of the reversed drag, held within 0..90. For (-3, -2) it is atan(2/3) =
    /// 33.690, shown as "33", and the impulse keeps the same 2:3 ratio. In the last row both parts
    /// of the vector are cut to zero, yet a drag of 2.83 units has power enough, so a projectile
    /// still appears.
    /// </summary>
    public static TheoryData<float, float, float, string, float, float> Quadrants => new()
    {
        // Pointer moved by (dx, dy) from the press point: angle, label, and the launch impulse of the shot.
        { -3f, -2f, 33.690f, "33", 1.99923f, 1.33282f },  // down and away: inside 0..90
        { -3f, 1f, 0f, "0", 2.06921f, 0f },               // up and away: level, the shorter vector
        { 1f, -3f, 90f, "90", 0f, 2.06921f },             // down and towards: straight up, the shorter vector
        { 2f, 2f, 0f, "0", 0f, 0f },                      // up and towards: no push at all
    };

    [Theory]
    [MemberData(nameof(Quadrants))]
    public void The_drag_quadrant_sets_the_angle_and_the_clamped_launch_vector(float dx, float dy, float angle, string label, float impulseX, float impulseY)
    {
        StartPlayersTurn();

        _field.QueuePress(PressPoint);
        _field.RunFrames(1);
        _field.QueueMove(PressPoint + new Vector2(dx, dy));
        _field.RunFrames(1);
        Assert.Equal(label, _field.DegreeLabel.Text);
        Assert.Equal(angle, _field.PivotAngle, 3);
        // Read while the aim is still held, because the muzzle hangs on the pivot and moves with
        // its angle. This is the spot the projectile must start from.
        var muzzle = _field.Muzzle.Transform.Position;
        _field.QueueRelease();
        _field.RunFrames(1);

        var projectile = Assert.Single(_field.Live("PlayerProjectile"));
        var launcher = projectile.GetComponent<MainLauncherController>()!;
        Assert.Equal(0, launcher.ownerID);
        AssertNear(new Vector3(impulseX, impulseY, 0f), launcher.playerShootVector, 1e-3f);
        AssertNear(muzzle, projectile.Transform.Position, 1e-4f);
        AssertSameTurn(Angles.FromEuler(0f, 180f, -angle), projectile.Transform.Rotation);
        Assert.Same(projectile, _field.Director.targetToFollow);
        Assert.Equal(1, GameController.playerArrowShot);
        Assert.True(GameController.isArrowInScene);
    }

    [Fact]
    public void A_press_held_for_one_frame_aims_from_the_origin_and_shoots_with_that_first_aim()
    {
        StartPlayersTurn();

        // With no move after the press, the aim is measured from (0, 0) to the pointer: atan(3/8)
        // is 20.556 degrees, and the length √73 = 8.544 gives far more than 100 power, so it is
        // capped. This is why the other tests run a move and a further frame before they check an
        // aim.
        _field.QueuePress(new Vector2(-8f, -3f));
        _field.RunFrames(1);
        _field.QueueRelease();
        _field.RunFrames(1);

        Assert.Equal(20.556f, _field.Player.shootDirection, 2);
        Assert.Equal(100f, _field.Player.shootPower);
        Assert.Equal("20", _field.DegreeLabel.Text);
        Assert.Equal("100%", _field.PowerLabel.Text);
        Assert.Contains("icp: (-8.00, -3.00)", _field.Run.Infos);
        Assert.Contains(_field.Run.Infos, static l => l.StartsWith("icp magnitude: 8.544", StringComparison.Ordinal));
        Assert.Contains("shootPower: 100 --- shootDirectionVector: (0.94, 0.35, 0.00)", _field.Run.Infos);
        var launcher = Assert.Single(_field.Live("PlayerProjectile")).GetComponent<MainLauncherController>()!;
        AssertNear(new Vector3(2.43446f, 0.91292f, 0f), launcher.playerShootVector, 1e-3f);
        // The stored press point is back at zero once the shot has gone.
        Assert.Equal(Vector2.Zero, _field.Player.icp);
    }

    [Theory]
    [InlineData("the opponent's turn")]
    [InlineData("a shot in flight")]
    [InlineData("the opening sweep")]
    [InlineData("a pause")]
    public void A_press_begun_outside_the_players_turn_and_held_into_it_does_not_aim(string outside)
    {
        StartPlayersTurn();
        // Each case closes the turn in one way and leaves the other conditions open. The pause is
        // the odd one, as it goes through enableInput and not through a match flag.
        ArcherField.SetMatch(started: outside != "the opening sweep", playersTurn: outside != "the opponent's turn", enemysTurn: false,
            arrowInScene: outside == "a shot in flight");
        GamePlay.enableInput = outside != "a pause";
        _field.QueuePress(PressPoint);
        _field.RunFrames(2);

        // The turn comes while the press is still held, and the pointer is dragged as for a full-power shot.
        ArcherField.SetMatch(started: true, playersTurn: true, enemysTurn: false);
        GamePlay.enableInput = true;
        _field.QueueMove(PressPoint - new Vector2(3f, 2f));
        // Thirty frames give a held press ample time to be wrongly taken up as an aim; no angle,
        // panel, dots or log line may appear.
        _field.RunFrames(30);

        Assert.Equal(0f, _field.PivotAngle);
        Assert.False(_field.InfoPanel.ActiveSelf);
        Assert.Empty(_field.Dots());
        Assert.DoesNotContain(_field.Run.Infos, static l => l.StartsWith("icp", StringComparison.Ordinal));
        _field.QueueRelease();
        _field.RunFrames(1);
        // No aim of this turn to shoot with: nothing leaves the bow, and the turn stays with the player.
        Assert.Empty(_field.Live("PlayerProjectile"));
        Assert.False(GameController.isArrowInScene);

        // The next press is the player's own and aims as usual.
        _field.Drag(PressPoint, PressPoint - new Vector2(3f, 2f));
        // The same drag as the first quadrant row must give the same impulse, so nothing of the
        // ignored press has leaked into this aim.
        var launcher = Assert.Single(_field.Live("PlayerProjectile")).GetComponent<MainLauncherController>()!;
        AssertNear(new Vector3(1.99923f, 1.33282f, 0f), launcher.playerShootVector, 1e-3f);
    }

    [Fact]
    public void A_press_begun_in_the_opponents_turn_and_released_in_the_players_shoots_with_the_last_aim()
    {
        StartPlayersTurn();
        _field.QueuePress(PressPoint);
        _field.RunFrames(1);
        _field.QueueMove(PressPoint - new Vector2(3f, 2f));
        _field.RunFrames(1);
        // The turn passes while the player still holds: that release and the next press are not seen.
        GameController.playersTurn = false;
        // Since this release goes unseen, the aim made before it stays stored. The press at (5, 4)
        // is not taken as a new one either, or the final shot would have another vector.
        _field.QueueRelease();
        _field.RunFrames(1);
        _field.QueuePress(new Vector2(5f, 4f));
        _field.RunFrames(3);
        Assert.Empty(_field.Live("PlayerProjectile"));

        GameController.playersTurn = true;
        // Unlike a press that never aimed in the player's turn, this one has a stored aim, so the
        // first release seen in the turn shoots with it.
        _field.QueueRelease();
        _field.RunFrames(1);

        var launcher = Assert.Single(_field.Live("PlayerProjectile")).GetComponent<MainLauncherController>()!;
        AssertNear(new Vector3(1.99923f, 1.33282f, 0f), launcher.playerShootVector, 1e-3f);
        // The prefix with its colon leaves out the "icp magnitude" line, so one match means that
        // only the first press was taken up.
        Assert.Single(_field.Run.Infos, static l => l.StartsWith("icp: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(57.9f, 99.6f, "57", "99%")]
    [InlineData(12.2f, 40.7f, "12", "40%")]
    public void The_labels_show_the_angle_and_the_power_cut_to_whole_numbers(float angle, float power, string degreeText, string powerText)
    {
        StartPlayersTurn();

        _field.QueuePress(PressPoint);
        _field.RunFrames(1);
        // Dividing by 25 turns the wanted power into a drag length: 99.6 needs 3.984 units. The
        // labels drop the fraction and do not round, so 99.6 shows as "99%" and 57.9 as "57".
        _field.QueueMove(PressPoint - Along(angle, power / 25f));
        _field.RunFrames(1);

        Assert.Equal(angle, _field.Player.shootDirection, 2);
        Assert.Equal(power, _field.Player.shootPower, 2);
        Assert.Equal(degreeText, _field.DegreeLabel.Text);
        Assert.Equal(powerText, _field.PowerLabel.Text);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_info_panel_shows_while_aiming_only_when_there_is_an_opponent(int gameMode, bool shows)
    {
        // Needs its own field because the mode is stored in the preferences before the scene is
        // built. For mode 0 ArcherField writes nothing, so that row tests the unset preference.
        using var field = new ArcherField(gameMode: gameMode);
        field.Load();
        Assert.False(field.InfoPanel.ActiveSelf);
        GameController.playersTurn = true;
        field.RunFrames(1);

        field.QueuePress(PressPoint);
        field.RunFrames(1);
        field.QueueMove(PressPoint - new Vector2(1f, 1f));
        field.RunFrames(2);
        Assert.Equal(shows, field.InfoPanel.ActiveSelf);

        field.QueueRelease();
        field.RunFrames(1);
        Assert.False(field.InfoPanel.ActiveSelf);
    }

    /// <summary>
    /// Only started, unfinished, player's turn, no arrow in the scene and input enabled lets the
    /// player aim. Each row breaks exactly one of these five.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, true)]
    [InlineData(true, true, true, false, true)]
    [InlineData(true, false, false, false, true)]
    [InlineData(true, false, true, true, true)]
    [InlineData(true, false, true, false, false)]
    public void Nothing_is_aimed_or_shot_unless_the_running_match_gives_the_free_turn_to_the_player(
        bool started, bool finished, bool playersTurn, bool arrowInScene, bool inputEnabled)
    {
        _field.Load();
        ArcherField.SetMatch(started, playersTurn, enemysTurn: false, finished, arrowInScene);
        GamePlay.enableInput = inputEnabled;
        _field.RunFrames(1);

        _field.QueuePress(PressPoint);
        _field.RunFrames(1);
        _field.QueueMove(PressPoint - new Vector2(3f, 2f));
        _field.RunFrames(20);
        Assert.Equal(0f, _field.PivotAngle);
        // An empty label shows that it was never written; an aim, even a level one, would have put
        // a number there.
        Assert.Equal("", _field.DegreeLabel.Text);
        Assert.Empty(_field.Dots());
        _field.QueueRelease();
        _field.RunFrames(1);

        Assert.Empty(_field.Live("PlayerProjectile"));
        Assert.Equal(0, GameController.playerArrowShot);
        Assert.Equal(0f, _field.Player.shootPower);
        Assert.DoesNotContain(_field.Run.Infos, static l => l.StartsWith("icp", StringComparison.Ordinal));
    }

    [Fact]
    public void The_bow_holds_for_a_quarter_second_after_a_release_then_eases_back_to_exactly_level()
    {
        StartPlayersTurn();
        _field.QueuePress(PressPoint);
        _field.RunFrames(1);
        // A drag of 0.4 gives 10 power, too little to shoot, so the bow's return is seen without a
        // projectile.
        _field.QueueMove(PressPoint - Along(30.5f, 0.4f));
        _field.RunFrames(1);
        _field.QueueRelease();
        _field.RunFrames(1);
        Assert.Empty(_field.Live("PlayerProjectile"));

        var angles = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            _field.RunFrames(1);
            // angles[i] is the angle i + 1 frames after the release frame.
            angles.Add(_field.PivotAngle);
        }

        // 0.25 s is 15 frames: the first 14 after the release frame keep the aim.
        for (int i = 0; i < 14; i++) Assert.Equal(30.5f, angles[i], 3);
        // Indices 14 to 31 must fall strictly, the first of them against the last held angle.
        // Indices 32 and 33 are left unchecked, which allows a little play in the frame where the
        // easing ends.
        for (int i = 14; i < 32; i++)
        {
            Assert.InRange(angles[i], 0.0001f, 30.5f);
            Assert.True(angles[i] < angles[i - 1], $"frame {i + 1}: {angles[i]} after {angles[i - 1]}");
        }
        // About a third of a second of easing, ending on an exact zero.
        for (int i = 34; i < 40; i++) Assert.Equal(0f, angles[i]);
    }

    [Fact]
    public void A_shot_plays_one_of_the_shot_sounds_on_the_archer()
    {
        StartPlayersTurn();

        _field.Drag(PressPoint, PressPoint - new Vector2(2f, 1f));

        var source = _field.Player.GetComponent<Quiver.Engine.Audio.AudioSource>()!;
        Assert.Contains(source.Clip!, _field.ShotClips);
        // Shot clips last 0.3 s, about 18 frames, so the sound is still going right after the
        // frame of the release.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Holding_a_steady_aim_allocates_nothing_per_frame()
    {
        _field.Load();
        // Set between the load, which creates the player, and the first frame of the turn; that is
        // why StartPlayersTurn is not used here. With the helper off, the measurement covers the
        // aim and its labels alone.
        _field.Player.useHelper = false;
        GameController.playersTurn = true;
        _field.RunFrames(1);
        _field.QueuePress(PressPoint);
        _field.RunFrames(1);
        _field.QueueMove(PressPoint - new Vector2(3f, 2f));
        // These frames let the first aim and its label text settle before anything is measured.
        _field.RunFrames(5);

        long allocated = _field.SettledAllocation(30);

        // Shows that the aim was still held; without it, zero allocation could just mean that
        // nothing was going on.
        Assert.Equal("33", _field.DegreeLabel.Text);
        Assert.Equal(0, allocated);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    private static void AssertSameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"Expected {expected}, got {actual}.");

    [Fact]
    public void A_press_on_an_interface_button_neither_aims_nor_shoots()
    {
        StartPlayersTurn();
        var canvas = _field.Engine.CreateObject("canvas").AddComponent<Quiver.Engine.UI.Canvas>();
        var node = _field.Engine.CreateObject("pause button", canvas.Transform).AddComponent<Quiver.Engine.UI.RectNode>();
        node.AnchorMin = node.AnchorMax = Vector2.Zero;
        node.Pivot = Vector2.Zero;
        node.SizeDelta = new Vector2(1280f, 720f);
        node.Object.AddComponent<Quiver.Engine.UI.Image>();
        node.Object.AddComponent<Quiver.Engine.UI.Button>();
        // Lets the new button go through a frame before it has to catch the press.
        _field.RunFrames(1);

        // Three units would give 75 power, so without the button under the pointer this drag would
        // shoot.
        _field.Drag(PressPoint, PressPoint - Along(30.5f, 3f));

        Assert.Empty(_field.Live("PlayerProjectile"));
        Assert.False(GameController.isArrowInScene);
        Assert.Equal(0f, _field.Player.shootPower);
        Assert.DoesNotContain(_field.Run.Infos, static l => l.StartsWith("icp: ", StringComparison.Ordinal));
    }
}
