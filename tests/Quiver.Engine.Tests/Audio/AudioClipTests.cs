/*
 * Checks what an audio clip guarantees once it is built: a private copy of its samples, a length
 * derived from their count and rate, and values within range. Bad input is refused by the
 * constructor with a message that says what was wrong.
 */
using Quiver.Engine.Audio;

namespace Quiver.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_clip_keeps_its_own_copy_of_the_samples_and_knows_its_length()
    {
        // Five samples at 10 a second last 0.5 s. The values include -1 and 1, the outermost ones
        // allowed.
        var samples = new[] { 0f, 0.5f, -1f, 1f, 0.25f };
        var clip = new AudioClip("blip", samples, 10);
        // Writes to the caller's array after construction; the clip must still return 0.5 for this
        // sample.
        samples[1] = 0f;

        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(5, clip.SampleCount);
        Assert.Equal(new[] { 0f, 0.5f, -1f, 1f, 0.25f }, clip.Samples.ToArray());
    }

    public static TheoryData<string, float[], int, string> BadClips => new()
    {
        { "blip", Array.Empty<float>(), 44100, "no samples" },
        { "blip", new[] { 0f }, 0, "sample rate" },
        { "blip", new[] { 0f, 1.5f }, 44100, "Sample 1 of the clip \"blip\" is 1.5" },
        { "blip", new[] { float.NaN }, 44100, "Sample 0" },
        { " ", new[] { 0f }, 44100, "name" },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void Bad_clips_are_refused_with_a_clear_reason(string name, float[] samples, int rate, string expected)
    {
        // ThrowsAny also accepts subclasses of ArgumentException, so the cases may differ in exact
        // type as long as the message fits.
        var error = Assert.ThrowsAny<ArgumentException>(() => new AudioClip(name, samples, rate));
        Assert.Contains(expected, error.Message);
    }
}
