/*
 * Tests the two sheet animations, which show one cell of a texture atlas at a time by moving the
 * material's offset: ExplosionAtlas plays through to its last cell and removes its object,
 * AnimatedAtlas loops. Sheet builds a template with the grid and the rate, and the tests copy it
 * into the engine and run the copy. The cell index is elapsed game time times the rate, cut to a
 * whole number and wrapped at the number of cells. Frames run at 60 to a second.
 */
using System.Numerics;
using Quiver.Engine.Audio;
using Quiver.Engine.Objects;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Scenery.Effects;

public class SheetAnimationTests : IDisposable
{
    private readonly GameHarness _game = new();
    /// <summary>
    /// Handed to the template, so that Assert.Same can show that the copy holds this very clip.
    /// </summary>
    private readonly AudioClip _boom = new("boom", new float[4410], 44100);

    public void Dispose() => _game.Dispose();

    private static SceneObject Sheet<T>(int tileX, int tileY, float framesPerSecond, bool withRenderer = true) where T : SheetAnimation, new()
    {
        var template = SceneObject.CreateTemplate("Sheet");
        if (withRenderer) template.AddComponent<QuadRenderer>();
        template.AddComponent<AudioSource>();
        var atlas = template.AddComponent<T>();
        atlas.tileX = tileX;
        atlas.tileY = tileY;
        atlas.framesPerSecond = framesPerSecond;
        return template;
    }

    private (SceneObject Obj, ExplosionAtlas Atlas, Material Material) Explosion(float framesPerSecond = 16f)
    {
        var template = Sheet<ExplosionAtlas>(4, 4, framesPerSecond);
        template.GetComponent<ExplosionAtlas>()!.explosionSfx = _boom;
        var obj = _game.Engine.Copy(template);
        return (obj, obj.GetComponent<ExplosionAtlas>()!, obj.GetComponent<QuadRenderer>()!.Material);
    }

    [Fact]
    public void An_explosion_sounds_when_created_shows_frame_0_then_ends_on_frame_15_after_about_0_94_s()
    {
        var (obj, atlas, material) = Explosion();
        var audio = obj.GetComponent<AudioSource>()!;
        Assert.Same(_boom, audio.Clip);
        // No frame has run yet, so the sound starts with the copying itself.
        Assert.True(audio.IsPlaying);

        _game.RunFrames(1);
        Assert.Equal(0, atlas.index);
        // Cell 0 is in the top row, but offsets count from the bottom: row v sits at 1 - (v + 1) /
        // 4, which is 0.75 for row 0 and 0 for row 3.
        Assert.Equal(new Vector2(0f, 0.75f), material.TextureOffset);
        Assert.Equal(new Vector2(0.25f, 0.25f), material.TextureScale);

        _game.RunFrames(55);
        Assert.True(obj.Exists);
        // After 56 frames 56 / 60 × 16 = 14.93 gives cell 14. The 57th makes 15.2, so cell 15
        // shows and the object goes in that same frame.
        Assert.Equal(14, atlas.index);

        _game.RunFrames(1);
        Assert.Equal(15, atlas.index);
        Assert.Equal((3, 3), (atlas.uIndex, atlas.vIndex));
        Assert.Equal(new Vector2(0.75f, 0f), material.TextureOffset);
        Assert.False(obj.Exists);
    }

    [Fact]
    public void An_explosion_whose_rate_skips_the_last_frame_plays_on_until_it_shows_it()
    {
        // At 110 frames a second and 60 steps a second the sheet advances 1.83 frames a step: 14, then 0.5 (wrapped).
        var (obj, atlas, _) = Explosion(framesPerSecond: 110f);
        var seen = new List<int>();
        while (obj.Exists)
        {
            Assert.True(seen.Count < 60, "the explosion never ended");
            _game.RunFrames(1);
            seen.Add(atlas.index);
        }

        // Searching from the second entry keeps an opening cell 0 from passing for the wrap.
        int wrap = seen.IndexOf(0, 1);
        Assert.Equal(14, seen[wrap - 1]);
        Assert.DoesNotContain(15, seen.Take(wrap));
        Assert.Equal(15, seen[^1]);
        Assert.Equal(1, seen.Count(i => i == 15));
        // Step 17 is the first to land on the last cell: 17 × 110 / 60 = 31.17, less 16 is 15.17.
        Assert.Equal(17, seen.Count);
    }

    [Fact]
    public void A_looping_sheet_runs_its_frames_over_and_over_and_never_ends()
    {
        var obj = _game.Engine.Copy(Sheet<AnimatedAtlas>(2, 1, 8f));
        var atlas = obj.GetComponent<AnimatedAtlas>()!;
        var material = obj.GetComponent<QuadRenderer>()!.Material;
        var offsets = new List<float>();
        for (int i = 0; i < 170; i++)
        {
            _game.RunFrames(1);
            // Only changes are recorded, so the list counts cells shown and not frames.
            if (offsets.Count == 0 || offsets[^1] != material.TextureOffset.X) offsets.Add(material.TextureOffset.X);
            Assert.Equal(new Vector2(0.5f, 1f), material.TextureScale);
            Assert.Equal(0f, material.TextureOffset.Y);
        }

        Assert.True(obj.Exists);
        // 2.83 s at 8 frames a second: the first cell and 22 changes, alternating between the two cells.
        Assert.Equal(23, offsets.Count);
        for (int i = 0; i < offsets.Count; i++) Assert.Equal(i % 2 == 0 ? 0f : 0.5f, offsets[i]);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Pausing_freezes_an_explosion_and_a_loop_until_time_runs_again()
    {
        var (explosion, blast, _) = Explosion();
        var loop = _game.Engine.Copy(Sheet<AnimatedAtlas>(2, 1, 8f)).GetComponent<AnimatedAtlas>()!;
        _game.RunFrames(20);
        int blastFrame = blast.index;
        int loopFrame = loop.index;

        _game.Engine.Time.TimeScale = 0f;
        // 240 frames are 4 s, far longer than the explosion lasts, so it would be gone if pausing
        // did not hold it.
        _game.RunFrames(240);
        Assert.True(explosion.Exists);
        Assert.Equal(blastFrame, blast.index);
        Assert.Equal(loopFrame, loop.index);

        _game.Engine.Time.TimeScale = 1f;
        // 20 + 37 makes the same 57 running frames after which an unpaused explosion ends.
        _game.RunFrames(37);
        Assert.False(explosion.Exists);
    }

    /// <summary>
    /// Builds new templates on each read. CreateTemplate needs no engine, which lets this static
    /// member make them without a test instance.
    /// </summary>
    public static TheoryData<string, SceneObject, string> BadSheets => new()
    {
        { "no columns", Sheet<AnimatedAtlas>(0, 1, 8f), "has a sheet of 0 × 1 frames" },
        { "no rows", Sheet<ExplosionAtlas>(4, -1, 16f), "has a sheet of 4 × -1 frames" },
        { "no renderer", Sheet<AnimatedAtlas>(2, 1, 8f, withRenderer: false), "has no renderer to show its sheet on" },
    };

    [Theory]
    [MemberData(nameof(BadSheets))]
    public void A_sheet_that_cannot_be_shown_says_why_once_and_stays_still(string why, SceneObject template, string error)
    {
        // The text only labels the case in the test's output; the discard marks the parameter as
        // used.
        _ = why;
        var obj = _game.Engine.Copy(template);
        _game.RunFrames(30);

        Assert.True(obj.Exists);
        Assert.Single(_game.Errors, e => e.Contains(error, StringComparison.Ordinal));
        Assert.DoesNotContain(_game.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }
}
