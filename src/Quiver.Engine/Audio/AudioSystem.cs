using System.Runtime.InteropServices;

namespace Quiver.Engine.Audio;

/// <summary>
/// The sound model: which voices play, how loud, and for how long. A voice lasts its clip's length in unscaled
/// time (sound goes on while the time scale is 0), counted from the frame after the one that started it, so a
/// headless run and a window run agree on <see cref="AudioSource.IsPlaying"/>. A host that makes the sound heard
/// turns <see cref="EventsEnabled"/> on, catches up from <see cref="PlayingVoices"/> and then drains the events
/// once a frame; nothing here needs a device.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private const double EndTolerance = 1e-6;

    private readonly List<PlayingVoice> _voices = new();
    private readonly Queue<AudioEvent> _events = new();
    private float _listenerVolume = 1f;
    private float _masterVolume = 1f;
    private bool _muted;
    private bool _eventsEnabled;
    private int _lastVoiceId;

    internal AudioSystem(GameEngine engine) : base(engine) { }

    /// <summary>The global volume, 0 to 1, applied to every source (pausing sets it to 0).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The listener volume runs from 0 to 1.");
            if (_listenerVolume == value) return;
            _listenerVolume = value;
            RefreshAllVolumes();
        }
    }

    /// <summary>
    /// The player's own volume setting, 0 to 1, over <see cref="ListenerVolume"/>: the game's pausing sets and restores
    /// the listener volume without touching the player's choice.
    /// </summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The master volume runs from 0 to 1.");
            if (_masterVolume == value) return;
            _masterVolume = value;
            RefreshAllVolumes();
        }
    }

    /// <summary>Silences everything (the --mute option) while <see cref="ListenerVolume"/> keeps what the game set, so pausing and resuming read back their own values.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            RefreshAllVolumes();
        }
    }

    /// <summary>
    /// Whether changes are queued for a host to drain with <see cref="TryTakeEvent"/>. Off by default so that a run
    /// without a sound host keeps nothing; switching it off drops what is queued.
    /// </summary>
    public bool EventsEnabled
    {
        get => _eventsEnabled;
        set
        {
            _eventsEnabled = value;
            if (!value) _events.Clear();
        }
    }

    /// <summary>The voices playing now, oldest first.</summary>
    public ReadOnlySpan<PlayingVoice> PlayingVoices => CollectionsMarshal.AsSpan(_voices);

    /// <summary>Takes the oldest change not yet taken, if any.</summary>
    public bool TryTakeEvent(out AudioEvent change) => _events.TryDequeue(out change);

    internal int Start(AudioSource source, AudioClip clip)
    {
        int id = ++_lastVoiceId;
        var voice = new PlayingVoice(id, clip, EffectiveVolume(source), source, Engine.Time.FrameIndex);
        _voices.Add(voice);
        Emit(AudioEventKind.Started, voice);
        return id;
    }

    internal void Stop(int voiceId)
    {
        int i = IndexOf(voiceId);
        if (i >= 0) End(i);
    }

    internal void RefreshVolume(int voiceId)
    {
        int i = IndexOf(voiceId);
        if (i >= 0) RefreshVolumeAt(i);
    }

    /// <summary>After the frame's destructions and scene switch: voices of sources gone quiet end, the rest age.</summary>
    protected internal override void EndOfFrame()
    {
        var time = Engine.Time;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            ref var voice = ref CollectionsMarshal.AsSpan(_voices)[i];
            if (!CanSound(voice.Source))
            {
                End(i);
                continue;
            }
            if (voice.StartFrame < time.FrameIndex) voice.Position += time.UnscaledFrameTime;
            if (voice.Position + EndTolerance >= voice.Clip.Length) End(i);
        }
    }

    /// <summary>Whether a source may sound: on a live, switched-on object that is not going away, and enabled.</summary>
    internal static bool CanSound(AudioSource source)
    {
        var obj = source.Object;
        return !obj.IsTemplate && obj.Exists && obj.ActiveInHierarchy && !obj.IsDestroyRequested && source.Enabled;
    }

    private float EffectiveVolume(AudioSource source) => _muted ? 0f : source.Volume * _listenerVolume * _masterVolume;

    private void RefreshAllVolumes()
    {
        for (int i = 0; i < _voices.Count; i++) RefreshVolumeAt(i);
    }

    private void RefreshVolumeAt(int i)
    {
        ref var voice = ref CollectionsMarshal.AsSpan(_voices)[i];
        float volume = EffectiveVolume(voice.Source);
        if (voice.Volume == volume) return;
        voice.Volume = volume;
        Emit(AudioEventKind.VolumeChanged, voice);
    }

    private void End(int i)
    {
        var voice = _voices[i];
        _voices.RemoveAt(i);
        voice.Source.VoiceEnded(voice.Id);
        Emit(AudioEventKind.Stopped, voice);
    }

    private int IndexOf(int voiceId)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == voiceId) return i;
        return -1;
    }

    private void Emit(AudioEventKind kind, in PlayingVoice voice)
    {
        if (_eventsEnabled) _events.Enqueue(new AudioEvent(kind, voice.Id, voice.Clip, voice.Volume));
    }
}
