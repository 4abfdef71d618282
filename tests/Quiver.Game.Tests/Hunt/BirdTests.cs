/*
 * Runs BirdsController in a headless engine at 60 frames a second and checks a bird's life: its
 * flight away from the starting side, its removal past the edge, and what die() does to the bird,
 * the score and the timer. Birds come from BirdKit rather than the game's own templates. The mode
 * is read from the engine's prefs, while the hit count and timer are static fields of
 * GameController, so the constructor sets them and Dispose clears them again.
 */
using System.Numerics;
using Quiver.Engine.Audio;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Hunt;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Hunt;

public class BirdTests : IDisposable
{
    private readonly GameHarness _game = new();

    public BirdTests()
    {
        _game.Engine.Prefs.SetInt(GameModes.Key, 2);
        GameController.birdsHit = 0;
        GameController.gameTimer = 60f;
    }

    public void Dispose()
    {
        // Static fields outlive this instance, so values left here would reach whichever test runs
        // next.
        GameController.birdsHit = 0;
        GameController.gameTimer = 0f;
        _game.Dispose();
    }

    [Theory]
    [InlineData(11f, -1f, false)]
    [InlineData(-11f, 1f, true)]
    [InlineData(0f, 1f, true)]
    public void A_bird_flies_away_from_the_side_it_started_on_mirrored_when_it_flies_right(float startX, float direction, bool mirrored)
    {
        var bird = BirdKit.Release(_game.Engine, BirdKit.Template("bird"), new Vector3(startX, 4f, 0.1f));
        // After this first frame the controller must hold its starting position and its random
        // speed factor, which the loop below relies on.
        _game.RunFrames(1);
        Assert.Equal(new Vector3(startX, 4f, 0.1f), bird.startingPosition);
        Assert.Contains(bird.speedRandomness, new[] { 1f, 2f, 3f });

        for (int frame = 0; frame < 30; frame++)
        {
            float before = bird.Transform.Position.X;
            _game.RunFrames(1);
            float step = bird.Transform.Position.X - before;
            // With a factor of 2, a bird flying right moves 5 * 2 / 60, about 0.1667, in a frame.
            // Starting at x = 0 counts as flying right.
            Assert.Equal(direction * 5f * bird.speedRandomness / 60f, step, 4);
        }

        var scale = bird.Transform.LocalScale;
        Assert.Equal(mirrored ? -1f : 1f, scale.X);
        Assert.Equal(4f, bird.Transform.Position.Y, 4);
        Assert.Equal(0.1f, bird.Transform.Position.Z, 4);
    }

    [Theory]
    [InlineData(12f, false)]
    [InlineData(-12f, false)]
    [InlineData(12.01f, true)]
    [InlineData(-12.01f, true)]
    public void A_bird_is_destroyed_beyond_12_from_the_middle_not_at_12(float x, bool destroyed)
    {
        var template = BirdKit.Template("bird");
        // Set on the template before the copy is made, so the bird stays exactly at x and only the
        // limit decides its fate.
        template.birdSpeed = 0f;
        var bird = BirdKit.Release(_game.Engine, template, new Vector3(x, 4f, 0.1f));

        _game.RunFrames(3);

        Assert.Equal(!destroyed, bird.Object.Exists);
    }

    [Fact]
    public void A_flying_bird_goes_on_the_first_frame_past_the_edge()
    {
        var bird = BirdKit.Release(_game.Engine, BirdKit.Template("bird"), new Vector3(-11f, 4f, 0.1f));
        float before = 0f;
        float at = 0f;
        // Each call moves the last position into before and reads the new one. When the bird is
        // gone, before and at are the positions on either side of the limit, which shows that it
        // was not removed a frame late.
        _game.RunUntil(() =>
        {
            before = at;
            at = bird.Transform.Position.X;
            return !bird.Object.Exists;
        }, 3600, "the bird's removal past the edge");

        Assert.True(before <= 12f);
        Assert.True(at > 12f);
    }

    [Theory]
    [InlineData(2, 1, 63f)]
    [InlineData(1, 0, 60f)]
    [InlineData(0, 0, 60f)]
    public void A_hit_bird_bursts_into_feathers_and_counts_only_in_the_hunt(int mode, int hits, float timer)
    {
        _game.Engine.Prefs.SetInt(GameModes.Key, mode);
        var bird = BirdKit.Release(_game.Engine, BirdKit.Template("bird"), new Vector3(-5f, 4f, 0.1f));
        // Lets the bird leave its starting point, so the feathers below are compared with where it
        // is now, not where it began.
        _game.RunFrames(2);
        var where = bird.Transform.Position;

        bird.die();

        Assert.Equal(hits, GameController.birdsHit);
        // A hit in mode 2 adds 3 s to the 60 set in the constructor, giving 63; modes 1 and 0
        // leave both score and timer alone.
        Assert.Equal(timer, GameController.gameTimer);
        var feathers = Assert.Single(_game.Engine.Objects, o => o.Exists && o.Name == "FeatherFX");
        Assert.Equal(where, feathers.Transform.Position);
        // The dot product of two unit quaternions is 1 when they are equal, so this compares
        // rotations while allowing for rounding.
        Assert.True(Quaternion.Dot(Angles.FromEuler(-90f, 0f, 0f), feathers.Transform.Rotation) > 0.99999f);
        var source = bird.Object.GetComponent<AudioSource>()!;
        Assert.Same(BirdKit.HitSound, source.Clip);
        Assert.True(source.IsPlaying);
        // The picture goes at once but the object stays, because the hit sound plays from a source
        // on the bird itself.
        Assert.False(bird.Object.GetComponent<QuadRenderer>()!.Enabled);

        // For one more second it flies on, unseen and no longer solid; a second hit counts nothing.
        bird.die();
        Assert.Equal(hits, GameController.birdsHit);
        Assert.Equal(timer, GameController.gameTimer);
        Assert.Single(_game.Engine.Objects, o => o.Exists && o.Name == "FeatherFX");
        // Frames 1 to 59 must find the bird still there and moving right; the 60th, run after the
        // loop, completes the second and removes it.
        for (int frame = 1; frame < 60; frame++)
        {
            float before = bird.Transform.Position.X;
            _game.RunFrames(1);
            Assert.True(bird.Object.Exists, $"gone after {frame} frames");
            Assert.True(bird.Transform.Position.X > before);
            Assert.False(bird.Object.GetComponent<BoxCollider>()!.Enabled);
        }
        _game.RunFrames(1);
        Assert.False(bird.Object.Exists);
    }
}
