/*
 * Renders short sounds with SoundBuilder and SoundRecipes and judges them by measurement, not by
 * stored samples. ClipMeasures supplies zero crossings for pitch and brightness, RMS for loudness
 * and the peak for normalisation. A test adds Tone values to a builder, calls Build, which mixes
 * and scales them, and reads the resulting samples. Envelopes are checked directly through Level,
 * and the last tests cover the settings that Add, Build, the constructor and the recipes refuse.
 */
using Quiver.Engine.Audio;
using Quiver.Engine.Audio.Synthesis;

namespace Quiver.Engine.Tests.Audio;

public class SynthesisTests
{
    private const int Rate = SoundBuilder.DefaultSampleRate;

    /// <summary>
    /// Each row holds a name, a function that makes the clip and the expected length in seconds.
    /// The function lets the check render the same recipe more than once. The four-note jingle is
    /// expected to last 0.11 × 6 = 0.66 s, longer than four steps of 0.11 s.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, float> Recipes => new()
    {
        { "whoosh", () => SoundRecipes.Whoosh("whoosh", 0.5f), 0.5f },
        { "thud into wood", () => SoundRecipes.Thud("wood", 90f, 1f), 0.2f },
        { "thud into ground", () => SoundRecipes.Thud("ground", 70f, 0f), 0.2f },
        { "explosion", () => SoundRecipes.Explosion("boom", 0.9f), 0.9f },
        { "click", () => SoundRecipes.Click("click"), 0.04f },
        { "jingle", () => SoundRecipes.Jingle("win", new[] { 0, 4, 7, 12 }), 0.11f * 6 },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Every_recipe_gives_the_same_audible_clip_each_time_of_the_asked_length_ending_in_silence(string recipe, Func<AudioClip> make, float length) =>
        ClipMeasures.AssertSteadyAudibleClip(recipe, make, length, Rate);

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void Each_oscillator_cycles_at_the_asked_frequency(Waveform wave)
    {
        // The same count is expected of all four shapes, so the range leaves a few crossings of
        // slack for how a wave starts and ends.
        var clip = new SoundBuilder(0.5f).Add(new Tone { Wave = wave, Frequency = 441f, Length = 0.5f }).Build("tone");

        // Two crossings a cycle: 441 Hz for half a second.
        Assert.InRange(ClipMeasures.Crossings(clip.Samples.Span), 438, 443);
    }

    [Fact]
    public void A_pitch_slide_is_even_in_musical_terms()
    {
        var clip = new SoundBuilder(1f).Add(new Tone { Frequency = 200f, EndFrequency = 800f, Length = 1f }).Build("slide");
        var s = clip.Samples.Span;

        // The integral of 200 × 4^t over a second is 600 / ln 4 cycles (a straight slide would give 500).
        Assert.InRange(ClipMeasures.Crossings(s), 2 * 600 / Math.Log(4) - 5, 2 * 600 / Math.Log(4) + 5);
        // Compares the last tenth of a second with the first. Pitch follows 200 × 4^t, so two
        // stretches 0.9 s apart differ by 4^0.9, about 3.48. The first tenth has only some 43
        // crossings, so one more or less shifts the ratio noticeably and the range is wide.
        double ratio = ClipMeasures.Crossings(s[^(Rate / 10)..]) / (double)ClipMeasures.Crossings(s[..(Rate / 10)]);
        Assert.InRange(ratio, 3.2, 3.8);
    }

    /// <summary>
    /// Columns are the envelope, the tone length, the time asked for and the expected level. With
    /// attack 0.1, decay 0.1, sustain 0.5 and release 0.2, time 0.15 is halfway from 1 down to 0.5,
    /// giving 0.75. The release takes the last 0.2 s of the length, so at 0.9 of 1.0 it is half
    /// done and gives 0.25. A strike falls along a curve: halfway through, its level is a quarter
    /// and not a half.
    /// </summary>
    public static TheoryData<Envelope, double, double, double> Levels => new()
    {
        { new Envelope(0.1f, 0.1f, 0.5f, 0.2f), 1.0, 0.05, 0.5 },
        { new Envelope(0.1f, 0.1f, 0.5f, 0.2f), 1.0, 0.1, 1.0 },
        { new Envelope(0.1f, 0.1f, 0.5f, 0.2f), 1.0, 0.15, 0.75 },
        { new Envelope(0.1f, 0.1f, 0.5f, 0.2f), 1.0, 0.5, 0.5 },
        { new Envelope(0.1f, 0.1f, 0.5f, 0.2f), 1.0, 0.9, 0.25 },
        { new Envelope(0.1f, 0.1f, 0.5f, 0.2f), 1.0, 1.0, 0.0 },
        { Envelope.Strike(0f, 0.4f), 0.4, 0.2, 0.25 },
        { Envelope.Swell(0.2f, 0.2f), 0.4, 0.3, 0.5 },
        { Envelope.Flat, 1.0, 0.5, 1.0 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Envelopes_rise_fall_hold_and_release(Envelope envelope, double length, double t, double expected)
    {
        Assert.Equal(expected, envelope.Level(t, length), 6);
    }

    [Fact]
    public void The_mix_is_normalised_to_the_asked_peak_and_a_strike_dies_away()
    {
        // The volumes 3 and 2 are far above full scale on purpose; Build has to bring the sum to
        // the asked peak of 0.5.
        var clip = new SoundBuilder(0.4f)
            .Add(new Tone { Frequency = 300f, Length = 0.4f, Volume = 3f, Envelope = Envelope.Strike(0.001f, 0.4f) })
            .Add(new Tone { Frequency = 450f, Length = 0.4f, Volume = 2f, Envelope = Envelope.Strike(0.001f, 0.4f) })
            .Build("strike", 0.5f);
        var s = clip.Samples.Span;

        Assert.Equal(0.5f, ClipMeasures.Peak(s), 5);
        Assert.True(ClipMeasures.Rms(s[..(s.Length / 10)]) > 10 * ClipMeasures.Rms(s[^(s.Length / 10)..]));
    }

    [Fact]
    public void Noise_comes_from_the_builder_seed()
    {
        // Copies the samples to an array so that two renderings can be compared value by value.
        static float[] Noise(uint seed) => new SoundBuilder(0.1f, seed: seed).Add(new Tone { Wave = Waveform.Noise, Length = 0.1f }).Build("hiss").Samples.ToArray();

        Assert.Equal(Noise(5), Noise(5));
        Assert.NotEqual(Noise(5), Noise(6));
    }

    [Fact]
    public void Filters_take_away_the_highs_or_the_lows()
    {
        var noise = new SoundBuilder(0.5f).Add(new Tone { Wave = Waveform.Noise, Length = 0.5f }).Build("open").Samples.Span;
        var dark = new SoundBuilder(0.5f).Add(new Tone { Wave = Waveform.Noise, Length = 0.5f, LowPass = 300f }).Build("dark").Samples.Span;
        // Noise with its highs removed changes sign less often, so the crossing count stands in
        // for brightness.
        Assert.True(ClipMeasures.Crossings(dark) * 10 < ClipMeasures.Crossings(noise));

        // Same hum twice, the second half through a high-pass far above it: after normalising, that half is near silence.
        var hum = new SoundBuilder(1f)
            .Add(new Tone { Frequency = 50f, Length = 0.5f })
            .Add(new Tone { Frequency = 50f, Start = 0.5f, Length = 0.5f, HighPass = 2000f })
            .Build("hum").Samples.Span;
        // Both tones share one mix and so one scale factor, which keeps the loudness of the halves
        // comparable.
        Assert.True(ClipMeasures.Rms(hum[(Rate / 2)..]) * 10 < ClipMeasures.Rms(hum[..(Rate / 2)]));
    }

    [Fact]
    public void Saturation_squares_off_the_peaks()
    {
        // RMS divided by peak does not depend on volume, so Build's normalisation cancels out. A
        // sine gives 1/√2, about 0.707, and a full square wave gives 1; saturation moves the value
        // from the first towards the second.
        static double Fullness(SoundBuilder b) { var s = b.Build("s").Samples.Span; return ClipMeasures.Rms(s) / ClipMeasures.Peak(s); }

        double clean = Fullness(new SoundBuilder(0.2f).Add(new Tone { Frequency = 100f, Length = 0.2f }));
        double driven = Fullness(new SoundBuilder(0.2f).Add(new Tone { Frequency = 100f, Length = 0.2f }).Saturate(5f));

        Assert.InRange(clean, 0.69, 0.72);
        Assert.True(driven > 0.9);
    }

    /// <summary>
    /// The text is a fragment the error message must contain. In the row with Start 0.2 and Length
    /// 0.2 the tone would end at 0.4 s, past the 0.25 s builder used by the test.
    /// </summary>
    public static TheoryData<Tone, string> BadTones => new()
    {
        { new Tone { Frequency = 0f }, "Frequency" },
        { new Tone { Frequency = 30000f }, "Frequency" },
        { new Tone { EndFrequency = -5f }, "EndFrequency" },
        { new Tone { Length = 0f }, "Length" },
        { new Tone { Start = 0.2f, Length = 0.2f }, "must end by 0.25 s" },
        { new Tone { Volume = -1f }, "Volume" },
        { new Tone { Wave = Waveform.Square, DutyCycle = 1f }, "DutyCycle" },
        { new Tone { VibratoDepth = 30f }, "VibratoDepth" },
        { new Tone { LowPass = float.PositiveInfinity }, "LowPass" },
        { new Tone { Envelope = new Envelope(0f, 0f, 2f, 0f) }, "sustain" },
        { new Tone { Envelope = new Envelope(-1f, 0f, 1f, 0f) }, "attack" },
    };

    [Theory]
    [MemberData(nameof(BadTones))]
    public void Bad_tones_are_refused_with_what_is_wrong(Tone tone, string expected)
    {
        // The tones were already constructed by the data rows, so the bad value is reported when
        // the tone is added to a builder.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new SoundBuilder(0.25f).Add(tone));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_silent_mix_and_bad_sound_settings_are_refused()
    {
        Assert.Contains("silent", Assert.Throws<InvalidOperationException>(() => new SoundBuilder(0.1f).Build("nothing")).Message);
        // A volume of 0 passes Add, unlike -1, and it is Build that finds nothing to scale.
        Assert.Contains("silent", Assert.Throws<InvalidOperationException>(() => new SoundBuilder(0.1f).Add(new Tone { Length = 0.1f, Volume = 0f }).Build("nothing")).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundBuilder(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundBuilder(1f, sampleRate: 1000));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundBuilder(0.1f).Add(new Tone { Length = 0.1f }).Build("loud", 1.5f));
        // Assert.Throws wants the exact type, so an empty tune has to give a plain
        // ArgumentException and not the out-of-range kind.
        Assert.Throws<ArgumentException>(() => SoundRecipes.Jingle("none", ReadOnlySpan<int>.Empty));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundRecipes.Thud("thud", hardness: 2f));
    }
}
