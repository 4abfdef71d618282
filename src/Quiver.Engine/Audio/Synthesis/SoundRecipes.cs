// Sound is heard, never part of a match's outcome: the platform's maths library may shape it.
#pragma warning disable RS0030
namespace Quiver.Engine.Audio.Synthesis;

/// <summary>
/// General-purpose sounds made from tones, each tunable by pitch or length. Every recipe has its own fixed noise
/// seed, so the same arguments always give the same clip.
/// </summary>
public static class SoundRecipes
{
    /// <summary>Air rushing past: filtered noise that swells brighter and fades darker, as a thing flies by.</summary>
    public static AudioClip Whoosh(string name, float length = 0.35f)
    {
        float approach = length * 0.6f;
        float leave = length * 0.5f;
        return new SoundBuilder(length, seed: 23)
            .Add(new Tone { Wave = Waveform.Noise, Length = approach, Envelope = new Envelope(approach - 0.05f * length, 0f, 1f, 0.05f * length), LowPass = 350f, LowPassEnd = 2400f, HighPass = 250f })
            .Add(new Tone { Wave = Waveform.Noise, Start = length - leave, Length = leave, Envelope = new Envelope(0.05f * length, 0f, 1f, leave - 0.05f * length) { Curve = 1.5f }, LowPass = 2400f, LowPassEnd = 500f, HighPass = 250f })
            .Build(name, 0.8f);
    }

    /// <summary>
    /// Something heavy striking: a falling low tone and a burst of noise. <paramref name="hardness"/> from 0 (soft
    /// earth, dull and short) to 1 (wood, bright with a knock).
    /// </summary>
    public static AudioClip Thud(string name, float frequency = 80f, float hardness = 0.5f)
    {
        if (!(hardness >= 0f && hardness <= 1f)) throw new ArgumentOutOfRangeException(nameof(hardness), hardness, "The hardness runs from 0 to 1.");
        const float length = 0.2f;
        float burst = 0.05f + 0.05f * (1f - hardness);
        var builder = new SoundBuilder(length, seed: 37)
            .Add(new Tone { Frequency = frequency * 2f, EndFrequency = frequency, Length = 0.18f, Envelope = Envelope.Strike(0.001f, 0.18f, 2.5f) })
            .Add(new Tone { Wave = Waveform.Noise, Length = burst, Volume = 0.4f + 0.4f * hardness, Envelope = Envelope.Strike(0.0005f, burst), LowPass = 400f + 3000f * hardness, LowPassEnd = 200f });
        if (hardness > 0f)
            builder.Add(new Tone { Wave = Waveform.Triangle, Frequency = frequency * 5f, EndFrequency = frequency * 4.5f, Length = 0.06f, Volume = 0.3f * hardness, Envelope = Envelope.Strike(0.0005f, 0.06f, 3f) });
        return builder.Build(name);
    }

    /// <summary>A blast: a roar of noise darkening as it dies, a falling boom beneath and a crackle on top.</summary>
    public static AudioClip Explosion(string name, float length = 1.2f) =>
        new SoundBuilder(length, seed: 53)
            .Add(new Tone { Wave = Waveform.Noise, Length = length, Envelope = Envelope.Strike(0.004f, length, 2.2f), LowPass = 2500f, LowPassEnd = 120f })
            .Add(new Tone { Frequency = 70f, EndFrequency = 28f, Length = length * 0.6f, Volume = 0.9f, Envelope = Envelope.Strike(0.002f, length * 0.6f, 1.8f) })
            .Add(new Tone { Wave = Waveform.Noise, Length = Math.Min(0.25f, length), Volume = 0.35f, Envelope = Envelope.Strike(0.001f, Math.Min(0.25f, length), 3f), HighPass = 2500f })
            .Saturate(2f)
            .Build(name);

    /// <summary>A crisp button tick.</summary>
    public static AudioClip Click(string name, float frequency = 1500f) =>
        new SoundBuilder(0.04f, seed: 71)
            .Add(new Tone { Frequency = frequency, EndFrequency = frequency * 0.6f, Length = 0.035f, Envelope = Envelope.Strike(0.0005f, 0.035f, 2.5f) })
            .Add(new Tone { Wave = Waveform.Noise, Length = 0.008f, Volume = 0.5f, Envelope = Envelope.Strike(0.0002f, 0.008f), HighPass = 3000f })
            .Build(name, 0.7f);

    /// <summary>
    /// A little tune of one note per step, in semitones from <paramref name="root"/> (for instance 0, 4, 7, 12 for
    /// a bright rising call, 7, 3, 0, −5 for a glum falling one); the last note rings three times as long.
    /// </summary>
    public static AudioClip Jingle(string name, ReadOnlySpan<int> steps, float root = 523.25f, float noteLength = 0.11f)
    {
        if (steps.IsEmpty) throw new ArgumentException("A jingle needs at least one note.", nameof(steps));
        if (!(noteLength > 0f) || float.IsInfinity(noteLength)) throw new ArgumentOutOfRangeException(nameof(noteLength), noteLength, "A note lasts a finite number of seconds above 0.");
        var builder = new SoundBuilder(noteLength * (steps.Length + 2), seed: 83);
        for (int i = 0; i < steps.Length; i++)
        {
            bool last = i == steps.Length - 1;
            float hz = root * MathF.Pow(2f, steps[i] / 12f);
            float start = i * noteLength;
            float length = last ? noteLength * 3f : noteLength;
            var shape = new Envelope(0.005f, 0.06f, 0.5f, Math.Min(0.04f, length * 0.4f) + (last ? length * 0.5f : 0f)) { Curve = 1.5f };
            builder
                .Add(new Tone { Wave = Waveform.Square, Frequency = hz, Start = start, Length = length, Volume = 0.45f, DutyCycle = 0.25f, Envelope = shape, LowPass = 4000f })
                .Add(new Tone { Wave = Waveform.Triangle, Frequency = hz, Start = start, Length = length, Volume = 0.7f, Envelope = shape });
            if (last) builder.Add(new Tone { Wave = Waveform.Triangle, Frequency = hz / 2f, Start = start, Length = length, Volume = 0.5f, Envelope = shape, VibratoRate = 5f, VibratoDepth = 0.15f });
        }
        return builder.Build(name, 0.8f);
    }
}
