namespace Quiver.Testing;

/// <summary>What a test measures of a sound's samples: its peak, its loudness, its zero crossings.</summary>
public static class ClipMeasures
{
    public static int Crossings(ReadOnlySpan<float> s)
    {
        int count = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0f) != (s[i] < 0f)) count++;
        return count;
    }

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return Math.Sqrt(sum / s.Length);
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float peak = 0f;
        foreach (float x in s) peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    /// <summary>The same clip each time it is made, of <paramref name="length"/> seconds at <paramref name="rate"/>, audible, ending in silence.</summary>
    public static void AssertSteadyAudibleClip(string recipe, Func<Quiver.Engine.Audio.AudioClip> make, float length, int rate)
    {
        ArgumentNullException.ThrowIfNull(make);
        var first = make();
        var again = make();

        Xunit.Assert.Equal(first.Samples.ToArray(), again.Samples.ToArray());
        Xunit.Assert.Equal((int)Math.Round(length * (double)rate), first.SampleCount);
        var samples = first.Samples.Span;
        Xunit.Assert.InRange(Peak(samples), 0.5f, 1f);
        Xunit.Assert.True(Rms(samples) > 0.05, $"{recipe} is nearly silent");
        Xunit.Assert.True(Peak(samples[^(samples.Length / 100)..]) < 0.05f, $"{recipe} ends with a click");
    }
}
