namespace Quiver.Engine.Audio.Synthesis;

/// <summary>
/// One layer of a synthesized sound: an oscillator (or noise) placed at <see cref="Start"/> for
/// <see cref="Length"/> seconds, its pitch sliding from <see cref="Frequency"/> to <see cref="EndFrequency"/>,
/// shaped by an envelope and optional filters, mixed in at <see cref="Volume"/>.
/// </summary>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Pitch at the start, in hertz.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Pitch at the end, in hertz; the slide is even in musical terms. 0 keeps <see cref="Frequency"/>.</summary>
    public float EndFrequency { get; init; }

    /// <summary>Seconds from the start of the sound.</summary>
    public float Start { get; init; }

    public float Length { get; init; } = 0.25f;

    /// <summary>Level in the mix before the sound is normalised, 0 or more.</summary>
    public float Volume { get; init; } = 1f;

    public Envelope Envelope { get; init; } = Envelope.Flat;

    /// <summary>The part of a square wave's cycle spent high, between 0 and 1.</summary>
    public float DutyCycle { get; init; } = 0.5f;

    /// <summary>Wobbles per second of the pitch; 0 for none.</summary>
    public float VibratoRate { get; init; }

    /// <summary>How far the pitch wobbles either way, in semitones.</summary>
    public float VibratoDepth { get; init; }

    /// <summary>Low-pass cutoff in hertz at the start (0 leaves the tone unfiltered).</summary>
    public float LowPass { get; init; }

    /// <summary>Low-pass cutoff at the end; 0 keeps <see cref="LowPass"/>.</summary>
    public float LowPassEnd { get; init; }

    /// <summary>High-pass cutoff in hertz; 0 for none.</summary>
    public float HighPass { get; init; }
}
