/*
 * Exercises the hunt's countdown: its text, its end at zero, the bird bonus and the T key. Hunt
 * builds a match in the bird scene with mode 2 and a chosen availableTime, and the tests then move
 * time on by running frames, 60 to the second. The static gameTimer holds the total time allowed,
 * not the time left, so bonuses and T change that total while the elapsed time goes on by itself.
 * The remaining text and the finished flag follow from the two at the next frame.
 */
using Quiver.Engine.Input;
using Quiver.Engine.UI;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.Match;

public class HuntClockTests
{
    private static MatchRun Hunt(int availableTime) =>
        new(SceneNames.BirdHunt, 2, (_, gc) => gc.availableTime = availableTime);

    /// <summary>
    /// Frame n is n/60 s after the load, and a second still running shows in full. With 60 s, frame
    /// 3599 is at 59.98 s and shows 00 : 01; frame 3600 is at 60 s, shows zero and ends the hunt.
    /// </summary>
    [Theory]
    [InlineData(60, 1, "01 : 00", false)]
    [InlineData(60, 60, "00 : 59", false)]
    [InlineData(60, 3599, "00 : 01", false)]
    [InlineData(60, 3600, "00 : 00", true)]
    [InlineData(125, 1, "02 : 05", false)]
    [InlineData(0, 1, "00 : 00", true)]
    public void The_clock_counts_down_whole_seconds_from_the_scene_load_and_ends_the_hunt_at_zero(int availableTime, int frames, string shown, bool ended)
    {
        using var run = Hunt(availableTime);

        run.RunFrames(frames);

        Assert.Equal(shown, run.Controller.remainingTime);
        Assert.Equal(ended, GameController.gameIsFinished);
        Assert.Equal(ended ? 1 : 0, run.Count("Game Is Finished"));
    }

    /// <summary>
    /// An availableTime of 0 would end a hunt in its first frame, so a match still open after two
    /// frames proves the clock was left alone.
    /// </summary>
    [Fact]
    public void The_clock_is_not_run_in_the_versus_mode()
    {
        using var run = new MatchRun(configure: static (_, gc) => gc.availableTime = 0);

        run.RunFrames(2);

        Assert.Equal("", run.Controller.remainingTime);
        Assert.False(GameController.gameIsFinished);
    }

    [Fact]
    public void Each_bird_bonus_lengthens_the_hunt_by_three_seconds()
    {
        using var run = Hunt(60);
        run.RunFrames(600);

        GameController.addBonusTime();
        GameController.addBonusTime();

        Assert.Equal(66f, GameController.gameTimer);
        // Two bonuses make 60 + 2 * 3 = 66 s, which is frame 3960; frame 3959 is the last one
        // before the end.
        run.RunFrames(3959 - 600);
        Assert.False(GameController.gameIsFinished);
        Assert.Equal("00 : 01", run.Controller.remainingTime);
        run.RunFrames(1);
        Assert.True(GameController.gameIsFinished);
    }

    [Theory]
    [InlineData(60f, 55f, false)]
    [InlineData(10f, 5f, false)]
    [InlineData(5f, 0f, true)]
    [InlineData(4f, 0f, true)]
    [InlineData(0.5f, 0f, true)]
    public void T_takes_five_seconds_off_the_clock_but_never_below_zero(float before, float after, bool endsNextFrame)
    {
        using var run = Hunt(60);
        // Set by hand after the load, so the subtraction is tested apart from the countdown: 4 - 5
        // has to stop at 0.
        GameController.gameTimer = before;

        run.Key(Key.T, 0);

        Assert.Equal(after, GameController.gameTimer);
        Assert.False(GameController.gameIsFinished);
        run.RunFrames(1);
        Assert.Equal(endsNextFrame, GameController.gameIsFinished);
    }

    [Fact]
    public void T_pressed_while_the_clock_shows_five_seconds_ends_the_hunt_in_the_next_frame()
    {
        using var run = Hunt(60);
        // 3300 frames are 55 s. T then lowers the total from 60 to 55, which has already passed,
        // so the next frame finds nothing left.
        run.RunFrames(3300);
        Assert.Equal("00 : 05", run.Controller.remainingTime);

        run.Key(Key.T, 0);
        Assert.False(GameController.gameIsFinished);
        run.RunFrames(1);

        Assert.True(GameController.gameIsFinished);
        Assert.Equal(0, run.Controller.minutes);
        Assert.True(run.Controller.seconds <= 0);
    }

    [Fact]
    public void The_hunt_screen_shows_the_clock_text_each_frame_while_it_is_open()
    {
        using var run = Hunt(60);
        var hud = run.Engine.CreateObject("GameHuntScreen").AddComponent<GameHuntScreen>();
        hud.uiTimeText = hud.Object.AddComponent<Label>();
        hud.uiBirdsHitText = run.Engine.CreateObject("birds").AddComponent<Label>();

        run.RunFrames(1);
        Assert.Equal("01 : 00", hud.uiTimeText.Text);
        // 61 frames in total are 1.02 s, just past the first change of the text.
        run.RunFrames(60);
        Assert.Equal("00 : 59", hud.uiTimeText.Text);
    }
}
