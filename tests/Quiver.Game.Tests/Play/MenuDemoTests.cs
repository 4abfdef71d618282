/*
 * Lets the menu run untouched for 25 seconds and watches the archer that shoots there. The objects
 * are scanned after each frame, because a shot that has come to rest may be gone again by the end.
 */
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.Play;

/// <summary>The archer that tries out the weapons over the menu.</summary>
public sealed class MenuDemoTests : IDisposable
{
    private readonly PlayRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_menus_archer_keeps_shooting_and_its_shots_come_to_rest_on_its_ground()
    {
        _run.RunUntil(() => MainScreen.Instance is not null, 600, "the main screen");
        // A resting shot is met again frame after frame; the set counts it once.
        var stopped = new HashSet<MainLauncherController>();

        for (int frame = 0; frame < 25 * 60; frame++)
        {
            _run.RunFrames(1);
            foreach (var obj in _run.Engine.Objects)
            {
                var shot = obj.GetComponent<MainLauncherController>();
                if (shot is { stopUpdate: true } && obj.Exists) stopped.Add(shot);
            }
        }

        // Shots begin at about 0, 5, 8, 13, 16 and 21 s, each leaving about 2.95 s later.
        Assert.InRange(_run.Game.Infos.Count(static l => l == "Fire!"), 5, 7);
        // The shots that stopped must carry owner 2; Assert.All passes on an empty set, so the
        // count below is needed as well.
        Assert.All(stopped, static s => Assert.Equal(2, s.ownerID));
        Assert.True(stopped.Count >= 3, $"only {stopped.Count} shots came to rest on the ground");
        Assert.Empty(_run.Game.Errors);
    }
}
