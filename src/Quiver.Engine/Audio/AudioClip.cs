using System.Globalization;

namespace Quiver.Engine.Audio;

/// <summary>
/// A sound as mono PCM samples from −1 to 1 at a sample rate. Clips never change once made, so a host can upload
/// one once and keep it by reference.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <param name="samples">Copied, so the caller's buffer can be reused.</param>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"The clip \"{name}\" needs a sample rate above 0.");
        if (samples.IsEmpty) throw new ArgumentException($"The clip \"{name}\" has no samples.", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (!(s >= -1f && s <= 1f))
                throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"Sample {i} of the clip \"{name}\" is {s}; samples run from -1 to 1."), nameof(samples));
        }
        Name = name;
        SampleRate = sampleRate;
        _samples = samples.ToArray();
        Length = (float)((double)_samples.Length / sampleRate);
    }

    public string Name { get; }

    public int SampleRate { get; }

    public ReadOnlyMemory<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    /// <summary>Seconds of sound.</summary>
    public float Length { get; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({Length:0.###} s)");
}
