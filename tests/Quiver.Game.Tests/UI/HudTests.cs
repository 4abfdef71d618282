/*
 * Drives the duel and bird-hunt HUDs inside a running engine and checks their health bars,
 * opponent marker, pause button and hunt counters. A test starts a scene through the run it owns,
 * calls the HUD's update methods directly, runs a frame or more where drawing or input has to
 * catch up, then reads nodes or the draw list. The duel HUD is reached through a static instance,
 * so it can be used once its scene has opened it. Marker tests place bare points in the world and
 * use the camera's 60 pixels per unit to turn screen heights into world heights.
 */
using System.Numerics;
using Quiver.Engine.Objects;
using Quiver.Engine.UI;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.UI;

public sealed class HudTests : IDisposable
{
    // The stand-in scenes' camera: at (0, 0, −10), half a view height of 6 units over 720 pixels.
    private const float PixelsPerUnit = 60f;

    private readonly ScreensRun _run = new();

    public void Dispose() => _run.Dispose();

    private static GameVsScreen Hud => GameVsScreen.Instance!;

    /// <summary>
    /// The point is created in whichever engine is current, so this needs a live run. The marker
    /// takes transforms, so a bare object is enough to stand for a player or an opponent.
    /// </summary>
    private static Transform At(float x, float y, float z = 0f)
    {
        var obj = Quiver.Engine.GameEngine.Current.CreateObject("point");
        obj.Transform.Position = new Vector3(x, y, z);
        return obj.Transform;
    }

    /// <summary>A world height at which the main camera shows a point at this many pixels from the bottom.</summary>
    private static float WorldYAtPixel(float pixels) => (pixels - 360f) / PixelsPerUnit;

    [Theory]
    [InlineData(100, 100, 100, 100, 1f, 1f)]
    [InlineData(35, 100, 70, 100, 0.35f, 0.7f)]
    [InlineData(0, 100, 1, 3, 0f, 1f / 3f)]
    public void The_health_bars_fill_by_the_share_of_health_left_the_players_from_the_left_the_opponents_from_the_right(
        int playerHp, int playerFull, int enemyHp, int enemyFull, float playerFill, float enemyFill)
    {
        _run.StartInMatch("Game");

        // Health is given as whole numbers but the fill is a fraction: 35 of 100 must give 0.35,
        // where an integer division would give 0.
        Hud.UpdateUiHealthBars(playerHp, playerFull, enemyHp, enemyFull);
        _run.RunFrames(1);

        Assert.Equal(playerFill, Hud.PlayerHealthBar!.FillAmount, 1e-6f);
        Assert.Equal(enemyFill, Hud.EnemyHealthBar!.FillAmount, 1e-6f);
        var player = _run.DrawnImage(Hud.PlayerHealthBar);
        var enemy = _run.DrawnImage(Hud.EnemyHealthBar);
        // The fill amount does not tell which side empties, so the drawn rectangles are compared:
        // the player's keeps its left edge and the opponent's its right edge, while each width
        // shrinks by its share.
        Assert.Equal(player.Rect.X, player.FilledRect.X, 0.01f);
        Assert.Equal(player.Rect.Width * playerFill, player.FilledRect.Width, 0.01f);
        Assert.Equal(enemy.Rect.XMax, enemy.FilledRect.XMax, 0.01f);
        Assert.Equal(enemy.Rect.Width * enemyFill, enemy.FilledRect.Width, 0.01f);
    }

    /// <summary>
    /// The distance is the straight line over all three axes, cut down to whole units: (2, 3, 6)
    /// gives √(4 + 9 + 36) = 7, and 12.9 gives 12, not 13.
    /// </summary>
    [Theory]
    [InlineData(23.4f, 0f, 0f, "23m")]
    [InlineData(12.9f, 0f, 0f, "12m")]
    [InlineData(2f, 3f, 6f, "7m")]
    [InlineData(0.5f, 0f, 0f, "0m")]
    public void On_the_players_turn_the_marker_shows_the_whole_units_to_the_opponent(float dx, float dy, float dz, string shown)
    {
        _run.StartInMatch("Game");
        // Both out of the view to the left, where the marker shows.
        var player = At(-50f, -3f, 0f);

        Hud.UpdateUiEnemyInfoPanel(true, player, At(-50f + dx, -3f + dy, dz));

        // No frame has run since the update, so the call itself must have switched the panel on
        // and written its text.
        Assert.True(Hud.uiEnemyInfoPanel!.ActiveSelf);
        Assert.Equal(shown, Hud.uiEnemyDistance!.Text);
    }

    [Fact]
    public void The_marker_hides_on_the_opponents_turn_and_shows_again_on_the_players()
    {
        _run.StartInMatch("Game");
        var player = At(0f, -3f);
        var enemy = At(23.4f, -3f);

        // Shown for a frame first, so that the hiding checked below is a change and not just the
        // panel's starting state. The opponent at 23.4 lies beyond the view's right edge, which
        // the marker needs in order to show.
        Hud.UpdateUiEnemyInfoPanel(true, player, enemy);
        _run.RunFrames(1);
        Hud.UpdateUiEnemyInfoPanel(false, player, enemy);
        _run.RunFrames(1);

        Assert.False(Hud.uiEnemyInfoPanel!.ActiveInHierarchy);
        Assert.DoesNotContain(_run.Engine.Ui.BuildDrawList().ToArray(), item => item.Text == "23m");

        Hud.UpdateUiEnemyInfoPanel(true, player, enemy);
        _run.RunFrames(1);
        Assert.Contains(_run.Engine.Ui.BuildDrawList().ToArray(), item => item.Text == "23m");
    }

    [Theory]
    // The view spans x from −10.67 to 10.67 around the camera at 0.
    [InlineData(5f, false)]
    [InlineData(-10f, false)]
    [InlineData(11f, true)]
    [InlineData(20f, true)]
    public void The_marker_shows_only_while_the_opponent_is_out_of_view(float enemyX, bool shows)
    {
        _run.StartInMatch("Game");

        // Half the view's width is 6 × 1280 / 720 = 10.67 units, so −10 lies just inside and 11
        // just outside. It is the player's turn in all rows, which leaves the opponent's place to
        // decide.
        Hud.UpdateUiEnemyInfoPanel(true, At(-5f, -3f), At(enemyX, -3f));
        _run.RunFrames(1);

        Assert.Equal(shows, Hud.uiEnemyInfoPanel!.ActiveInHierarchy);
    }

    [Fact]
    public void The_marker_sinks_to_the_lowest_height_the_opponent_was_seen_at_never_below_160_and_never_rises()
    {
        _run.StartInMatch("Game");
        var player = At(0f, -3f);
        var marker = Hud.uiEnemyInfoPanel!.Transform;
        var seen = new List<Vector3>();
        // The order of the heights matters, as each update builds on the lowest so far: 300 is
        // taken, 420 is higher and ignored, 100 is lower but held at 160, and 500 cannot lift it
        // again.
        foreach (float pixels in new[] { 300f, 420f, 100f, 500f })
        {
            Hud.UpdateUiEnemyInfoPanel(true, player, At(20f, WorldYAtPixel(pixels)));
            _run.RunFrames(1);
            seen.Add(marker.Position);
        }

        Assert.Equal([300f, 300f, 160f, 160f], seen.Select(p => MathF.Round(p.Y, 3)));
        // It stays on the right edge of the screen, where the template puts it.
        Assert.All(seen, p => Assert.Equal(1280f - 16f, p.X, 0.01f));
    }

    [Fact]
    public void Placed_in_the_frame_the_hud_opens_the_marker_sits_at_the_right_edge_at_the_opponents_height()
    {
        _run.StartInMenu();
        var player = At(0f, -3f);
        var enemy = At(20f, WorldYAtPixel(250f));
        _run.Click(nameof(MainScreen.OnVsComputer));

        // The match controller's first update comes in the frame of the scene component's first frame, before any
        // layout pass of the interface has seen the new HUD.
        _run.Engine.CreateObject("controller").AddComponent<UpdatesMarker>().Set(player, enemy);
        // Just one frame, so that the rectangle read below is the one from the frame in which the
        // HUD opened; more frames could hide a marker that starts in the wrong place.
        _run.RunFrames(1);

        var rect = Hud.uiEnemyInfoPanel!.GetComponent<RectNode>()!.ScreenRect;
        Assert.Equal(1280f - 16f, rect.XMax, 0.01f);
        Assert.Equal(250f, rect.Center.Y, 0.01f);
    }

    /// <summary>Stands in for the match controller: updates the marker every frame from its first frame on.</summary>
    private sealed class UpdatesMarker : Component
    {
        private Transform? _player;
        private Transform? _enemy;

        /// <summary>
        /// Must be called before the component's first frame, since OnFrame takes both transforms
        /// as set.
        /// </summary>
        public void Set(Transform player, Transform enemy) => (_player, _enemy) = (player, enemy);

        protected override void OnFrame()
        {
            // The HUD may not be open yet when this runs, so a missing instance is skipped and not
            // treated as an error.
            if (GameVsScreen.Instance is { } hud) hud.UpdateUiEnemyInfoPanel(true, _player!, _enemy!);
        }
    }

    [Fact]
    public void The_lowest_height_is_kept_while_the_hud_stays_open_across_a_restart()
    {
        _run.StartInMatch("Game");
        // Kept from before the reload, to prove below that the same HUD object lived through it
        // and carried its lowest height along.
        var hud = Hud;
        Hud.UpdateUiEnemyInfoPanel(true, At(0f, -3f), At(20f, WorldYAtPixel(200f)));

        _run.Engine.Scenes.Load("Game");
        _run.RunFrames(2);
        // 400 is above the 200 seen before the reload, so a HUD that had forgotten its lowest
        // height would move the marker up.
        Hud.UpdateUiEnemyInfoPanel(true, At(0f, -3f), At(20f, WorldYAtPixel(400f)));

        Assert.Same(hud, Hud);
        Assert.Equal(200f, Hud.uiEnemyInfoPanel!.Transform.Position.Y, 0.01f);
    }

    public static TheoryData<string, string, bool> Presses => new()
    {
        { "Game", "PlayerHealth", false },
        { "Game", "EnemyBadge", false },
        { "Game", "EnemyInfo", false },
        { "Game", "PauseBtn", true },
        { "BirdHunt", "Clock", false },
        { "BirdHunt", "Birds", false },
        { "BirdHunt", "PauseBtn", true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void On_the_huds_only_the_pause_button_keeps_a_press_from_the_game(string scene, string part, bool overUi)
    {
        _run.StartInMatch(scene);
        var hud = _run.Manager.OpenScreens.Single().Object;
        // The marker is hidden while the opponent is in view, so it is brought up with one at x
        // 20; otherwise the EnemyInfo row would press on a part that isn't showing.
        if (scene == "Game") Hud.UpdateUiEnemyInfoPanel(true, At(0f, -3f), At(20f, -3f));
        _run.RunFrames(1);
        var center = hud.FindChild(part)!.GetComponent<RectNode>()!.ScreenRect.Center;

        _run.Engine.Input.QueuePointerDown(center);
        _run.RunFrames(1);

        // False means the press is left to the game, so a touch on a health bar or counter can
        // still be used for play.
        Assert.Equal(overUi, _run.Engine.Input.PressBeganOverUi);
    }

    [Theory]
    [InlineData("Game", nameof(GameVsScreen.OnClickPause), typeof(GameVsScreen))]
    [InlineData("BirdHunt", nameof(GameHuntScreen.OnClickPause), typeof(GameHuntScreen))]
    public void The_huds_pause_button_opens_the_pause_screen_over_the_hud(string scene, string operation, Type hud)
    {
        _run.StartInMatch(scene);

        _run.Click(operation);

        // The stack lists the lower screen first: the HUD stays open beneath the pause screen.
        Assert.Equal([hud, typeof(PauseScreen)], _run.Stack());
        Assert.Empty(_run.Game.Errors);
    }

    [Fact]
    public void The_hunt_hud_shows_the_clock_text_and_the_birds_hit()
    {
        _run.StartInMatch("BirdHunt");
        var hud = GameHuntScreen.Instance!;

        hud.RefreshTime("00 : 42");
        hud.RefreshBirdsHit(7);
        Assert.Equal("00 : 42", hud.uiTimeText!.Text);
        Assert.Equal("7", hud.uiBirdsHitText!.Text);

        // Written by someone else in between, the same count is written again.
        hud.uiBirdsHitText.Text = "";
        hud.RefreshBirdsHit(7);
        Assert.Equal("7", hud.uiBirdsHitText.Text);
        hud.RefreshBirdsHit(8);
        Assert.Equal("8", hud.uiBirdsHitText.Text);
    }
}
