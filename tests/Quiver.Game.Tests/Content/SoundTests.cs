/*
 * Checks the clips that SoundCatalog.Register puts into a fresh engine's assets: name, length and
 * loudness for the listed sounds, and different samples within two pairs. Both tests call Register
 * before GetClip.
 */
using Quiver.Engine;
using Quiver.Gameplay.Content;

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
        float peak = 0f;
        // Keeps the largest absolute sample, so a swing to -0.3 counts like one to 0.3. A clip of
        // zeros leaves peak at 0 and fails the check below.
        foreach (float s in clip.Samples.Span) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.True(peak > 0.2f, $"\"{sound}\" peaks at {peak}");
    }

    [Fact]
    public void The_two_bow_shots_and_the_two_grunts_differ()
    {
        using var engine = new GameEngine(new EngineOptions());
        SoundCatalog.Register(engine);
        Assert.NotEqual(engine.Assets.GetClip(SoundCatalog.BowShot).Samples.ToArray(), engine.Assets.GetClip(SoundCatalog.BowShotHigh).Samples.ToArray());
        Assert.NotEqual(engine.Assets.GetClip(SoundCatalog.GruntPlayer).Samples.ToArray(), engine.Assets.GetClip(SoundCatalog.GruntEnemy).Samples.ToArray());
    }
}
