/*
 * Checks the height StandOnGround gives an archer on a waving ground, on a flat ground, or on
 * neither. The constructor builds both grounds and copies an archer from a template whose
 * component already points at them. The tests then move the archer or switch grounds off, run a
 * frame and read its position. Curve recomputes the wave by hand, so the expected heights don't
 * come from the code under test.
 */
using System.Numerics;
using Quiver.Engine.Objects;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Scenery.Effects;

public class StandOnGroundTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly CurvedGround _curved;
    private readonly SceneObject _flat;
    private readonly SceneObject _archer;

    public StandOnGroundTests()
    {
        var engine = _game.Engine;
        var curvedObject = engine.CreateObject("Curved");
        _curved = curvedObject.AddComponent<CurvedGround>();
        _curved.bgHolder = curvedObject;
        _flat = engine.CreateObject("Flat");
        _flat.Transform.Position = new Vector3(0f, -0.6f, 0.5f);
        var template = SceneObject.CreateTemplate("Archer");
        var stand = template.AddComponent<StandOnGround>();
        stand.curvedGround = _curved;
        stand.flatGround = _flat;
        // The copy is asked for at height 5, well off the curve, so a correct height can only come
        // from the component.
        _archer = engine.Copy(template, new Vector3(30f, 5f, 0f), Quaternion.Identity);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A sine around -0.6 with a period of about 33.3 units; at x = 30 the sine is about -0.588,
    /// giving a height of about -1.276.
    /// </summary>
    private static float Curve(float x) => -0.6f + 1.15f * MathF.Sin(0.18849556f * x);

    [Fact]
    public void An_archer_is_on_the_curve_as_soon_as_it_is_made()
    {
        Assert.Equal(Curve(30f), _archer.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(41.7f)]
    [InlineData(59f)]
    [InlineData(-8.3f)]
    public void An_archer_that_moves_keeps_its_feet_on_the_curve(float x)
    {
        _game.RunFrames(1);
        // Only X changes here; Y still holds the height for the old X, so it must be worked out
        // again in the next frame.
        _archer.Transform.Position = new Vector3(x, _archer.Transform.Position.Y, 0f);
        _game.RunFrames(1);

        Assert.Equal(new Vector3(x, Curve(x), 0f), _archer.Transform.Position, new Vec(1e-4f));
    }

    [Fact]
    public void With_the_waving_ground_off_the_archer_stands_on_the_flat_one_and_with_both_off_it_stays()
    {
        _curved.Object.SetActive(false);
        _game.RunFrames(1);
        Assert.Equal(-0.6f, _archer.Transform.Position.Y);

        _flat.SetActive(false);
        _archer.Transform.Position = new Vector3(12f, 3f, 0f);
        _game.RunFrames(1);
        Assert.Equal(new Vector3(12f, 3f, 0f), _archer.Transform.Position);
    }

    private sealed class Vec(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
