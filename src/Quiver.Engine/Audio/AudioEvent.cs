namespace Quiver.Engine.Audio;

public enum AudioEventKind : byte
{
    /// <summary>A voice began: play its clip from the start at its volume.</summary>
    Started,

    /// <summary>A voice ended, stopped or ran out; silence it if it still sounds.</summary>
    Stopped,

    /// <summary>The effective volume of a playing voice changed (its source's volume, the listener volume or muting).</summary>
    VolumeChanged,
}

/// <summary>One change of what should be heard, for a host to carry out.</summary>
/// <param name="Voice">Names one playback; every start gets a new number, so a restart is a stop and a start.</param>
/// <param name="Volume">The effective volume: the source's volume × the listener volume, 0 while muted.</param>
public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, AudioClip Clip, float Volume);

/// <summary>A voice that is playing now: what a host that starts late needs to catch up.</summary>
public struct PlayingVoice
{
    internal PlayingVoice(int id, AudioClip clip, float volume, AudioSource source, long startFrame)
    {
        Id = id;
        Clip = clip;
        Volume = volume;
        Source = source;
        StartFrame = startFrame;
    }

    public int Id { get; }

    public AudioClip Clip { get; }

    /// <summary>The effective volume, as in <see cref="AudioEvent.Volume"/>.</summary>
    public float Volume { get; internal set; }

    /// <summary>Seconds of the clip already heard, counted in unscaled time.</summary>
    public double Position { get; internal set; }

    internal AudioSource Source { get; }

    internal long StartFrame { get; }
}
