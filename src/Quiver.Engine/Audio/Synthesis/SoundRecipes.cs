namespace Quiver.Engine.Audio.Synthesis;

/// <summary>
/// General-purpose sounds made from tones, each tunable by pitch or length. Every recipe has its own fixed noise
/// seed, so the same arguments always give the same clip.
/// </summary>
public static class SoundRecipes
{
    /// <summary>A plucked string with a snap at the start: a bowstring let go.</summary>
    public static AudioClip Twang(string name, float frequency = 120f, float length = 0.45f)
    {
        float snap = Math.Min(0.03f, length);
        float thump = Math.Min(0.08f, length);
        return new SoundBuilder(length, seed: 11)
            .Add(new Tone { Wave = Waveform.Triangle, Frequency = frequency * 1.25f, EndFrequency = frequency, Length = length, Envelope = Envelope.Strike(0.002f, length, 2.5f), LowPass = 3200f, LowPassEnd = 500f })
            .Add(new Tone { Wave = Waveform.Saw, Frequency = frequency * 2.5f, EndFrequency = frequency * 2f, Length = length * 0.5f, Volume = 0.35f, Envelope = Envelope.Strike(0.001f, length * 0.5f, 3f), LowPass = 2500f, LowPassEnd = 400f })
            .Add(new Tone { Wave = Waveform.Noise, Length = snap, Volume = 0.5f, Envelope = Envelope.Strike(0.0005f, snap), LowPass = 6000f, HighPass = 1500f })
            .Add(new Tone { Frequency = 90f, EndFrequency = 50f, Length = thump, Volume = 0.5f, Envelope = Envelope.Strike(0.001f, thump) })
            .Build(name);
    }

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

    /// <summary>A short pained voice: a buzzing tone that sags in pitch, with a little breath.</summary>
    public static AudioClip Grunt(string name, float frequency = 130f, float length = 0.28f)
    {
        var shape = new Envelope(0.02f, 0.08f, 0.6f, length * 0.4f) { Curve = 1.5f };
        return new SoundBuilder(length, seed: 41)
            .Add(new Tone { Wave = Waveform.Saw, Frequency = frequency * 1.15f, EndFrequency = frequency * 0.8f, Length = length, Envelope = shape, VibratoRate = 7f, VibratoDepth = 0.4f, LowPass = 1100f, LowPassEnd = 600f, HighPass = 80f })
            .Add(new Tone { Wave = Waveform.Square, Frequency = frequency * 0.575f, EndFrequency = frequency * 0.4f, Length = length, Volume = 0.3f, Envelope = shape, DutyCycle = 0.4f, LowPass = 500f })
            .Add(new Tone { Wave = Waveform.Noise, Length = length, Volume = 0.15f, Envelope = shape, LowPass = 1800f, HighPass = 300f })
            .Saturate(1.5f)
            .Build(name);
    }

    /// <summary>A blast: a roar of noise darkening as it dies, a falling boom beneath and a crackle on top.</summary>
    public static AudioClip Explosion(string name, float length = 1.2f) =>
        new SoundBuilder(length, seed: 53)
            .Add(new Tone { Wave = Waveform.Noise, Length = length, Envelope = Envelope.Strike(0.004f, length, 2.2f), LowPass = 2500f, LowPassEnd = 120f })
            .Add(new Tone { Frequency = 70f, EndFrequency = 28f, Length = length * 0.6f, Volume = 0.9f, Envelope = Envelope.Strike(0.002f, length * 0.6f, 1.8f) })
            .Add(new Tone { Wave = Waveform.Noise, Length = Math.Min(0.25f, length), Volume = 0.35f, Envelope = Envelope.Strike(0.001f, Math.Min(0.25f, length), 3f), HighPass = 2500f })
            .Saturate(2f)
            .Build(name);

    /// <summary>A harsh two-part bird call: a rising chirp, then a rasping fall.</summary>
    public static AudioClip Squawk(string name, float frequency = 850f)
    {
        const float length = 0.3f;
        return new SoundBuilder(length, seed: 67)
            .Add(new Tone { Wave = Waveform.Square, Frequency = frequency * 0.8f, EndFrequency = frequency * 1.5f, Length = 0.09f, Volume = 0.8f, DutyCycle = 0.35f, Envelope = new Envelope(0.005f, 0.03f, 0.7f, 0.02f), VibratoRate = 35f, VibratoDepth = 1.2f, LowPass = 3800f })
            .Add(new Tone { Wave = Waveform.Saw, Frequency = frequency * 1.5f, EndFrequency = frequency * 0.7f, Start = 0.08f, Length = 0.22f, Volume = 0.9f, Envelope = new Envelope(0.005f, 0.05f, 0.6f, 0.1f), VibratoRate = 28f, VibratoDepth = 1.5f, LowPass = 3200f, LowPassEnd = 1500f })
            .Add(new Tone { Wave = Waveform.Noise, Length = length, Volume = 0.12f, Envelope = Envelope.Strike(0.003f, length, 1.5f), LowPass = 6000f, HighPass = 2000f })
            .Build(name);
    }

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
