/*
 * Checks the game's synthesised sounds at two levels: the clips the catalog registers on an
 * engine, and the recipe functions called directly. The catalog tests each create their own engine
 * and must call Register before asking for a clip. The recipe tests need no engine and leave the
 * measuring to ClipMeasures.
 */
using Quiver.Engine;
using Quiver.Engine.Audio;
using Quiver.Engine.Audio.Synthesis;
using Quiver.Gameplay.Content.Catalogs;

namespace Quiver.Gameplay.Tests.Content;

public class SoundTests
{
    public static TheoryData<string> Sounds => new([SoundCatalog.Tap, .. SoundCatalog.MatchSounds]);

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_is_made_under_its_name_audible_and_short(string sound)
    {
        using var engine = new GameEngine(new EngineOptions());
        SoundCatalog.Register(engine);
        var clip = engine.Assets.GetClip(sound);

        Assert.Equal(sound, clip.Name);
        Assert.InRange(clip.Length, 0.03f, 2.5f);
        // Takes the largest absolute sample, so negative swings count too. A clip with no samples
        // leaves the peak at 0 and fails.
        float peak = 0f;
        foreach (float s in clip.Samples.Span) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.True(peak > 0.2f, $"\"{sound}\" peaks at {peak}");
    }

    [Fact]
    public void The_two_bow_shots_and_the_two_grunts_differ()
    {
        using var engine = new GameEngine(new EngineOptions());
        SoundCatalog.Register(engine);
        // Assert.NotEqual compares arrays element by element, so two separate clips with identical
        // samples would fail.
        Assert.NotEqual(engine.Assets.GetClip(SoundCatalog.BowShot).Samples.ToArray(), engine.Assets.GetClip(SoundCatalog.BowShotHigh).Samples.ToArray());
        Assert.NotEqual(engine.Assets.GetClip(SoundCatalog.GruntPlayer).Samples.ToArray(), engine.Assets.GetClip(SoundCatalog.GruntEnemy).Samples.ToArray());
    }

    /// <summary>
    /// Holds functions rather than finished clips, so the check can make a clip more than once and
    /// compare. The number is the expected length; the short twang passes 0.05 explicitly and the
    /// others rely on their defaults.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, float> Recipes => new()
    {
        { "twang", () => GameSoundRecipes.Twang("twang"), 0.45f },
        { "short twang", () => GameSoundRecipes.Twang("twang", 150f, 0.05f), 0.05f },
        { "grunt", () => GameSoundRecipes.Grunt("grunt"), 0.28f },
        { "squawk", () => GameSoundRecipes.Squawk("squawk"), 0.3f },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Every_game_recipe_gives_the_same_audible_clip_each_time_of_the_asked_length_ending_in_silence(string recipe, Func<AudioClip> make, float length) =>
        ClipMeasures.AssertSteadyAudibleClip(recipe, make, length, SoundBuilder.DefaultSampleRate);
}
