// Sound is heard, never part of a match's outcome: the platform's maths library may shape it.
#pragma warning disable RS0030
using System.Globalization;

namespace Quiver.Engine.Audio.Synthesis;

/// <summary>
/// Builds a clip by mixing tones into a buffer of a fixed length, then normalising it. The same tones and seed
/// give the same samples every time: noise comes from the builder's own generator, not the game's random source.
/// Square and saw waves are band-limited at their jumps so high notes do not alias into hiss.
/// </summary>
public sealed class SoundBuilder
{
    public const int DefaultSampleRate = 44100;

    /// <summary>
    /// Raw sum of the layers, one channel, with no limit on level while mixing; Saturate reshapes
    /// it in place and Build only reads it.
    /// </summary>
    private readonly double[] _mix;
    private readonly uint _seed;
    /// <summary>
    /// Counts the tones accepted so far and feeds the noise seed, so inserting or reordering tones,
    /// even pitched ones, changes the noise of those after them.
    /// </summary>
    private int _layers;

    public SoundBuilder(float length, int sampleRate = DefaultSampleRate, uint seed = 1)
    {
        // The comparison is negated so that NaN, which fails every comparison, is rejected as
        // well.
        if (!(length > 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "A sound lasts a finite number of seconds above 0.");
        if (sampleRate < 8000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate runs from 8000 to 192000 per second.");
        Length = length;
        SampleRate = sampleRate;
        _seed = seed;
        // A length under half a sample would round to an empty buffer, so at least one sample is
        // kept; 0.35 s at 44100 gives 15435.
        _mix = new double[Math.Max(1, (int)Math.Round(length * (double)sampleRate))];
    }

    public float Length { get; }

    public int SampleRate { get; }

    /// <summary>Renders a tone and adds it to the mix.</summary>
    public SoundBuilder Add(Tone tone)
    {
        ArgumentNullException.ThrowIfNull(tone);
        // Runs before any sample is written, so a rejected tone leaves the mix and the layer count
        // as they were.
        Validate(tone);
        // The first layer gets the builder's seed itself and each later one a further multiple of
        // the constant, wrapping on overflow, so two noise layers do not repeat each other.
        Render(tone, unchecked(_seed + (uint)_layers * 0x9E3779B9u));
        _layers++;
        return this;
    }

    /// <summary>Rounds off the peaks of the mix (a soft clip); <paramref name="drive"/> above 1 adds grit.</summary>
    public SoundBuilder Saturate(float drive)
    {
        if (!(drive > 0f) || float.IsInfinity(drive)) throw new ArgumentOutOfRangeException(nameof(drive), drive, "The drive is a finite number above 0.");
        double peak = Peak();
        // A silent mix has no peak to divide by; going on would fill it with NaN.
        if (peak == 0.0) return this;
        double norm = Math.Tanh(drive);
        // Dividing by the peak and by tanh(drive) keeps the loudest sample where it was while
        // quieter ones rise: with a drive of 2, a sample at half the peak moves to about 0.79 of
        // it. Tones added afterwards are not bent.
        for (int i = 0; i < _mix.Length; i++) _mix[i] = Math.Tanh(drive * _mix[i] / peak) / norm * peak;
        return this;
    }

    /// <summary>The clip of the mix so far, scaled so that its loudest sample reaches <paramref name="peak"/>.</summary>
    public AudioClip Build(string name, float peak = 0.9f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!(peak > 0f && peak <= 1f)) throw new ArgumentOutOfRangeException(nameof(peak), peak, "The peak runs above 0 up to 1.");
        double loudest = Peak();
        if (loudest == 0.0) throw new InvalidOperationException($"The sound \"{name}\" is silent: add at least one audible tone.");
        // A loudest sample of 1.8 with a peak of 0.9 gives a gain of 0.5. The gain goes only into
        // the new array, so the builder can take more tones or build again.
        double gain = peak / loudest;
        var samples = new float[_mix.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)Math.Clamp(_mix[i] * gain, -1.0, 1.0);
        return new AudioClip(name, samples, SampleRate);
    }

    private double Peak()
    {
        double peak = 0.0;
        foreach (double s in _mix) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    private void Validate(Tone tone)
    {
        float nyquist = SampleRate / 2f;
        // Noise skips the pitch checks because its samples never depend on the phase.
        if (tone.Wave != Waveform.Noise)
        {
            if (!(tone.Frequency > 0f && tone.Frequency < nyquist)) throw Bad(nameof(tone), nameof(tone.Frequency), tone.Frequency, $"lies between 0 and {nyquist} Hz");
            if (!(tone.EndFrequency == 0f || (tone.EndFrequency > 0f && tone.EndFrequency < nyquist)))
                throw Bad(nameof(tone), nameof(tone.EndFrequency), tone.EndFrequency, $"is 0 (no slide) or lies between 0 and {nyquist} Hz");
        }
        if (!(tone.Start >= 0f)) throw Bad(nameof(tone), nameof(tone.Start), tone.Start, "is 0 or more");
        if (!(tone.Length > 0f)) throw Bad(nameof(tone), nameof(tone.Length), tone.Length, "is above 0");
        double end = (double)tone.Start + tone.Length;
        // One sample of slack absorbs float rounding when a start and a length are meant to add up
        // to the end. An infinite start or length passes the two checks above and is caught here.
        if (end > Length + 1.0 / SampleRate)
            throw new ArgumentOutOfRangeException(nameof(tone), string.Create(CultureInfo.InvariantCulture, $"A tone must end by {Length} s, the end of the sound; this one ends at {end} s."));
        if (!(tone.Volume >= 0f) || float.IsInfinity(tone.Volume)) throw Bad(nameof(tone), nameof(tone.Volume), tone.Volume, "is a finite number, 0 or more");
        if (!(tone.DutyCycle > 0f && tone.DutyCycle < 1f)) throw Bad(nameof(tone), nameof(tone.DutyCycle), tone.DutyCycle, "lies between 0 and 1");
        if (!(tone.VibratoRate >= 0f) || float.IsInfinity(tone.VibratoRate)) throw Bad(nameof(tone), nameof(tone.VibratoRate), tone.VibratoRate, "is a finite number, 0 or more");
        if (!(tone.VibratoDepth >= 0f && tone.VibratoDepth <= 24f)) throw Bad(nameof(tone), nameof(tone.VibratoDepth), tone.VibratoDepth, "runs from 0 to 24 semitones");
        if (!IsCutoff(tone.LowPass)) throw Bad(nameof(tone), nameof(tone.LowPass), tone.LowPass, "is 0 (open) or a finite number of hertz");
        if (!IsCutoff(tone.LowPassEnd)) throw Bad(nameof(tone), nameof(tone.LowPassEnd), tone.LowPassEnd, "is 0 (no sweep) or a finite number of hertz");
        if (!IsCutoff(tone.HighPass)) throw Bad(nameof(tone), nameof(tone.HighPass), tone.HighPass, "is 0 (none) or a finite number of hertz");
        tone.Envelope.Validate();
    }

    private static bool IsCutoff(float hz) => hz >= 0f && !float.IsInfinity(hz);

    private static ArgumentOutOfRangeException Bad(string paramName, string what, float value, string rule) =>
        new(paramName, string.Create(CultureInfo.InvariantCulture, $"A tone's {what} {rule}; it is {value}."));

    private void Render(Tone tone, uint noiseSeed)
    {
        double rate = SampleRate;
        int first = (int)Math.Round(tone.Start * rate);
        // Start and length round separately and may overshoot by a sample, so the count is cut to
        // the buffer; zero or less renders nothing.
        int count = Math.Min((int)Math.Round(tone.Length * rate), _mix.Length - first);
        double length = tone.Length;
        double startHz = tone.Frequency;
        // The logarithm of the frequency ratio makes equal times cover equal intervals: from 160
        // to 80 Hz the halfway pitch is about 113 Hz, not 120.
        double slide = tone.EndFrequency > 0f ? Math.Log(tone.EndFrequency / (double)tone.Frequency) : 0.0;
        double vibratoDepth = tone.VibratoDepth / 12.0;
        double lowStart = tone.LowPass;
        double lowEnd = tone.LowPassEnd > 0f ? tone.LowPassEnd : tone.LowPass;
        var noise = new NoiseSource(noiseSeed);
        var low1 = new OnePole();
        var low2 = new OnePole();
        var high = new OnePole();
        double highCoefficient = tone.HighPass > 0f ? OnePole.Coefficient(tone.HighPass, rate) : 0.0;
        double phase = 0.0;

        for (int n = 0; n < count; n++)
        {
            double t = n / rate;
            double along = t / length;
            double hz = startHz * Math.Exp(slide * along);
            if (vibratoDepth > 0.0) hz *= Math.Pow(2.0, vibratoDepth * Math.Sin(2.0 * Math.PI * tone.VibratoRate * t));
            // Vibrato of up to 24 semitones can quadruple a valid pitch, so the step is held to
            // half a cycle per sample.
            double step = Math.Min(hz / rate, 0.5);

            double s = tone.Wave switch
            {
                Waveform.Sine => Math.Sin(2.0 * Math.PI * phase),
                Waveform.Triangle => 1.0 - 4.0 * Math.Abs(Fraction(phase + 0.25) - 0.5),
                Waveform.Saw => 2.0 * phase - 1.0 - PolyBlep(phase, step),
                Waveform.Square => Square(phase, step, tone.DutyCycle),
                _ => noise.Next(),
            };

            if (lowStart > 0.0)
            {
                // The cutoff sweeps evenly in hertz, unlike the pitch, so the coefficient is
                // worked out anew for each sample. Two poles in series cut more steeply than one.
                double a = OnePole.Coefficient(lowStart + (lowEnd - lowStart) * along, rate);
                s = low2.Run(low1.Run(s, a), a);
            }
            // What the low-pass lets through is subtracted, leaving the highs.
            if (highCoefficient > 0.0) s -= high.Run(s, highCoefficient);

            // The envelope comes after the filters, so their lingering state cannot sound past the
            // fade.
            _mix[first + n] += s * tone.Volume * tone.Envelope.Level(t, length);
            // Phase is accumulated rather than computed from the time, so the wave stays
            // continuous while the pitch moves; wrapping keeps it in the 0 to 1 range PolyBlep
            // needs.
            phase = Fraction(phase + step);
        }
    }

    private static double Fraction(double x) => x - Math.Floor(x);

    private static double Square(double phase, double step, double duty)
    {
        double s = phase < duty ? 1.0 : -1.0;
        s += PolyBlep(phase, step);
        // Shifts the phase so that the falling edge sits at 0: with a duty of 0.25, phase 0.25
        // maps to 0. The sign is opposite to the rising edge's.
        s -= PolyBlep(Fraction(phase + 1.0 - duty), step);
        return s;
    }

    // Smooths a jump of 2 at phase 0 over one sample either side (the polynomial band-limited step).
    private static double PolyBlep(double phase, double step)
    {
        // The correction runs from 0 up to 1 just before the jump and from -1 back to 0 after it,
        // so a saw passes through 0 at its wrap instead of leaping from 1 to -1.
        if (phase < step)
        {
            double x = phase / step;
            return x + x - x * x - 1.0;
        }
        if (phase > 1.0 - step)
        {
            double x = (phase - 1.0) / step;
            return x * x + x + x + 1.0;
        }
        return 0.0;
    }

    private struct OnePole
    {
        private double _state;

        /// <summary>
        /// The share of the gap to the input closed per sample, about 0.29 for 2400 Hz at 44100.
        /// Validation sets no upper limit on cutoffs, so they are capped here just below half the
        /// rate.
        /// </summary>
        public static double Coefficient(double cutoffHz, double rate) => 1.0 - Math.Exp(-2.0 * Math.PI * Math.Min(cutoffHz, rate * 0.49) / rate);

        /// <summary>
        /// Changes the struct itself, so each filter must stay in one mutable local for the whole
        /// tone; a copy would lose its state.
        /// </summary>
        public double Run(double input, double coefficient) => _state += coefficient * (input - _state);
    }

    // xorshift32: small, fast and the same everywhere.
    private struct NoiseSource(uint seed)
    {
        /// <summary>
        /// Xorshift never leaves a zero state, so a seed of 0, given or reached by wrapping, is
        /// replaced.
        /// </summary>
        private uint _state = seed == 0 ? 0x6D2B79F5u : seed;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            // The state is never 0, so the result lies just above -1 and up to 1.
            return _state / (double)uint.MaxValue * 2.0 - 1.0;
        }
    }
}
