using Quiver.Engine.Objects;

namespace Quiver.Engine.Audio;

/// <summary>
/// Plays one clip at a time on its object. <see cref="Play"/> starts the clip from the beginning (cutting off what
/// played before); <see cref="IsPlaying"/> stays true for the clip's length of unscaled time. Giving the source a
/// new <see cref="Clip"/> does not touch a sound already under way, so "play only if not playing" leaves the
/// sound in progress alone. A source stops when it is switched off or its object is switched off or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private int _voice;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1; a change reaches a sound under way at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A source's volume runs from 0 to 1.");
            _volume = value;
            if (_voice != 0) Engine.Audio.RefreshVolume(_voice);
        }
    }

    public bool IsPlaying => _voice != 0;

    /// <summary>Plays <see cref="Clip"/> from its start. A source that cannot sound (switched off, on a template or
    /// an object being destroyed) plays nothing and says so in a trace line; a missing clip is an error line.</summary>
    public void Play()
    {
        var obj = Object;
        if (!AudioSystem.CanSound(this))
        {
            Engine.Log.Trace($"The audio source on '{obj.Name}' is switched off and plays nothing.");
            return;
        }
        if (Clip is null)
        {
            Engine.Log.Error($"The audio source on '{obj.Name}' has no clip to play.");
            return;
        }
        Stop();
        _voice = Engine.Audio.Start(this, Clip);
    }

    public void Stop()
    {
        if (_voice != 0) Engine.Audio.Stop(_voice);
    }

    internal void VoiceEnded(int voice)
    {
        if (_voice == voice) _voice = 0;
    }

    protected override void OnDisabled() => Stop();

    // A copy of a playing source starts silent; the voice belongs to the original.
    protected override void OnCopied() => _voice = 0;
}
