using Quiver.Engine.Audio;
using Quiver.Engine.Audio.Synthesis;

namespace Quiver.Gameplay.Content.Catalogs;

/// <summary>
/// The game's own voices made with the engine's synthesizer: the bowstring, the archers' grunt and the bird's call,
/// each tunable by pitch or length. Each has its own fixed noise seed, so the same arguments always give the same clip.
/// </summary>
public static class GameSoundRecipes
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
}
