/*
 * Checks that a copied effect with QuickDestroy lives for its delay, counted from its first frame
 * at 60 frames to a second.
 */
using Quiver.Engine.Objects;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Scenery.Effects;

public class QuickDestroyTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(null, 90)]
    [InlineData(0.25f, 15)]
    [InlineData(2f, 120)]
    public void An_effect_goes_its_delay_after_its_first_frame(float? delay, int framesAfterFirst)
    {
        var template = SceneObject.CreateTemplate("Puff");
        var quick = template.AddComponent<QuickDestroy>();
        if (delay is float d) quick.destroyDelay = d;
        var puff = _game.Engine.Copy(template);

        // A delay of 0.25 s is 15 frames: still there after 15, gone on the 16th. Null keeps the
        // default, 90 frames or 1.5 s.
        _game.RunFrames(1 + framesAfterFirst - 1);
        Assert.True(puff.Exists);
        _game.RunFrames(1);
        Assert.False(puff.Exists);
    }
}
