/*
 * Checks the asset library of a headless engine: art and sounds registered by name, then made by a
 * loading step or by a first lookup. Every test starts from Rig, which registers one drawing and
 * one sound and hands back the log lines and a count of recipe runs. Those two records show
 * whether work was done, since a cached result and a remade one could look alike. The tests cover
 * steps spread over frames, repeated steps, lookups without preparation, refused arguments and
 * failing recipes.
 */
using Quiver.Engine.Assets;
using Quiver.Engine.Audio;
using Quiver.Engine.Audio.Synthesis;
using Quiver.Engine.Logging;
using Quiver.Engine.Scenes;

namespace Quiver.Engine.Tests.Assets;

public class AssetLibraryTests
{
    private const double Frame = HeadlessRunner.FrameSeconds;
    /// <summary>
    /// The circle has radius 1 in a 2 × 2 view box, so it touches all four edges and covers the
    /// middle, where one test reads a pixel.
    /// </summary>
    private const string Dot = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 2 2"><circle cx="1" cy="1" r="1" fill="#e0a030"/></svg>""";

    /// <summary>
    /// The listener is attached before anything is registered, so lines of any level are caught
    /// from the start. The count comes back as a function because the recipe raises the captured
    /// variable later; a plain int would stay at 0. The caller disposes the engine.
    /// </summary>
    private static (GameEngine Engine, List<string> Lines, Func<int> Recipes) Rig()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var lines = new List<string>();
        engine.Log.LineWritten += (_, line) => lines.Add(line);
        int made = 0;
        engine.Assets.AddArt("dot", Dot);
        engine.Assets.AddSound("click", () => { made++; return SoundRecipes.Click("click"); });
        return (engine, lines, () => made);
    }

    [Fact]
    public void Loading_steps_fill_the_library_one_a_frame_and_later_lookups_do_no_work()
    {
        var (engine, lines, recipes) = Rig();
        using var _ = engine;
        var assets = engine.Assets;
        // The third argument returns the loading steps without running them. Three steps need
        // three frames: after the first frame the 16 × 16 texture exists and the 64 × 64 one does
        // not.
        engine.Scenes.Register(new SceneDefinition("Field", static _ => { }, e => new[]
        {
            e.Assets.PrepareTexture("dot", 16, 16),
            e.Assets.PrepareTexture("dot", 64, 64),
            e.Assets.PrepareClip("click"),
        }));

        engine.Scenes.LoadInBackground("Field");
        engine.RunFrame(Frame);
        Assert.True(assets.IsPrepared("dot", 16, 16));
        Assert.False(assets.IsPrepared("dot", 64, 64));
        engine.RunFrame(Frame);
        engine.RunFrame(Frame);
        Assert.True(assets.IsPrepared("dot", 64, 64) && assets.IsPrepared("click"));
        Assert.Equal(new[]
        {
            "Rasterized the art \"dot\" at 16 × 16.",
            "Rasterized the art \"dot\" at 64 × 64.",
            "Made the sound \"click\".",
        }, lines);

        // Emptied so that the later check for no lines covers the lookups alone.
        lines.Clear();
        var small = assets.GetTexture("dot", 16, 16);
        var large = assets.GetTexture("dot", 64, 64);
        var clip = assets.GetClip("click");

        Assert.Empty(lines);
        Assert.Equal(1, recipes());
        Assert.Same(small, assets.GetTexture("dot", 16, 16));
        Assert.Same(clip, assets.GetClip("click"));
        Assert.Equal((64, 64), (large.Width, large.Height));
        // Pixel (32, 32) of 64 × 64 lies at the circle's centre, away from its smoothed edge, so
        // it has the exact fill colour e0a030.
        Assert.Equal(new Quiver.Engine.Rendering.Color(0xe0, 0xa0, 0x30), large.GetPixel(32, 32));
    }

    [Fact]
    public void A_step_run_twice_or_after_a_lookup_makes_nothing_again()
    {
        var (engine, lines, recipes) = Rig();
        using var _ = engine;
        // The lookup rasterizes the texture before its step exists. Clearing the lines afterwards
        // leaves the two clip steps as the sole source of a new line, and just the first of them
        // makes the sound.
        var texture = engine.Assets.GetTexture("dot", 8, 8);
        var prepare = engine.Assets.PrepareTexture("dot", 8, 8);
        var prepareClip = engine.Assets.PrepareClip("click");
        lines.Clear();

        prepare();
        prepareClip();
        prepareClip();

        Assert.Same(texture, engine.Assets.GetTexture("dot", 8, 8));
        Assert.Equal(1, recipes());
        Assert.Equal(new[] { "Made the sound \"click\"." }, lines);
    }

    [Fact]
    public void Asking_for_what_was_not_prepared_makes_it_at_once_and_leaves_a_trace_line()
    {
        var (engine, _, _) = Rig();
        using var __ = engine;
        var traces = new List<string>();
        // A second listener that keeps trace lines, because the list from Rig does not tell levels
        // apart.
        engine.Log.LineWritten += (level, line) => { if (level == LogLevel.Trace) traces.Add(line); };

        var texture = engine.Assets.GetTexture("dot", 32, 16);
        AudioClip clip = engine.Assets.GetClip("click");

        Assert.Equal((32, 16), (texture.Width, texture.Height));
        Assert.Equal("click", clip.Name);
        Assert.Equal(new[]
        {
            "The art \"dot\" at 32 × 16 was not prepared; rasterizing it now.",
            "Rasterized the art \"dot\" at 32 × 16.",
            "The sound \"click\" was not prepared; making it now.",
            "Made the sound \"click\".",
        }, traces);
    }

    [Fact]
    public void Unknown_names_duplicates_and_bad_sizes_are_clear_errors()
    {
        var (engine, _, _) = Rig();
        using var _ = engine;
        var assets = engine.Assets;

        Assert.Equal("The library has no art named \"sky\". Known art: dot.", Assert.Throws<KeyNotFoundException>(() => assets.GetTexture("sky", 8, 8)).Message);
        // PrepareClip itself throws for an unknown name, when the step is asked for and before
        // anything runs it.
        Assert.Equal("The library has no sound named \"boom\". Known sounds: click.", Assert.Throws<KeyNotFoundException>(() => assets.PrepareClip("boom")).Message);
        Assert.Throws<KeyNotFoundException>(() => assets.PrepareTexture("sky", 8, 8));
        Assert.Throws<InvalidOperationException>(() => assets.AddArt("dot", Dot));
        Assert.Throws<InvalidOperationException>(() => assets.AddSound("click", () => SoundRecipes.Click("again")));
        Assert.Throws<ArgumentOutOfRangeException>(() => assets.PrepareTexture("dot", 0, 8));
    }

    [Fact]
    public void A_recipe_that_fails_fails_its_loading_step_and_can_be_asked_again()
    {
        var (engine, _, _) = Rig();
        using var _ = engine;
        // The malformed drawing is accepted here; it is parsed when its step runs.
        engine.Assets.AddArt("broken", "<svg");
        engine.Assets.AddSound("nothing", () => new SoundBuilder(0.1f).Build("nothing"));

        // The step is created outside the assertion and passed in as the action, so the exception
        // has to come from running it. After the failure neither asset counts as prepared.
        Assert.Throws<FormatException>(engine.Assets.PrepareTexture("broken", 8, 8));
        Assert.Throws<InvalidOperationException>(engine.Assets.PrepareClip("nothing"));
        Assert.False(engine.Assets.IsPrepared("broken", 8, 8));
        Assert.False(engine.Assets.IsPrepared("nothing"));
    }
}
