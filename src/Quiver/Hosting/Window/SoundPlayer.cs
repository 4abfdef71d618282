using Quiver.Engine;
using Quiver.Engine.Audio;
using Raylib_cs;

namespace Quiver.Hosting.Window;

/// <summary>
/// Makes the sound model heard. Each clip becomes one device sound the first time it plays; each voice plays on an
/// alias of it, so one clip can sound several times at once, and aliases are kept for reuse when their voice
/// ends. Without a device (muted, or no sound card) nothing is loaded or played, and the log says so once.
/// </summary>
internal sealed class SoundPlayer : IDisposable
{
    private readonly GameEngine _engine;
    private readonly Dictionary<AudioClip, ClipSound> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private bool _deviceOpen;

    private SoundPlayer(GameEngine engine) => _engine = engine;

    /// <summary>Whether a sound device is open and plays the model's voices.</summary>
    public bool DeviceOpen => _deviceOpen;

    /// <summary>The voices given to the device and not yet stopped.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>How many device sounds were made to play voices on; a voice that ends leaves its sound for the next.</summary>
    public int AliasesMade { get; private set; }

    /// <summary>How long the device's sound of a clip lasts, in seconds; none while the clip has not played.</summary>
    public double? DeviceSeconds(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var sound)) return null;
        var stream = sound.Sound.Stream;
        return stream.SampleRate == 0 ? 0 : (double)sound.Sound.FrameCount / stream.SampleRate;
    }

    public static SoundPlayer Open(GameEngine engine, bool mute)
    {
        var player = new SoundPlayer(engine);
        if (mute)
        {
            engine.Audio.Muted = true;
            return player;
        }
        AlsaMessages.Capture();
        Raylib.InitAudioDevice();
        AlsaMessages.Report(engine.Log);
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Info("No sound device is ready; the game runs silent.");
            return player;
        }
        player._deviceOpen = true;
        engine.Audio.EventsEnabled = true;
        foreach (var voice in engine.Audio.PlayingVoices) player.Start(voice.Id, voice.Clip, voice.Volume);
        return player;
    }

    /// <summary>Carries out what the sound model changed since the last call.</summary>
    public void Update()
    {
        if (!_deviceOpen) return;
        var audio = _engine.Audio;
        while (audio.TryTakeEvent(out var change))
        {
            switch (change.Kind)
            {
                case AudioEventKind.Started: Start(change.Voice, change.Clip, change.Volume); break;
                case AudioEventKind.Stopped: Stop(change.Voice); break;
                case AudioEventKind.VolumeChanged:
                    if (_voices.TryGetValue(change.Voice, out var voice)) Raylib.SetSoundVolume(voice.Alias, change.Volume);
                    break;
            }
        }
    }

    public void Dispose()
    {
        if (!_deviceOpen) return;
        _engine.Audio.EventsEnabled = false;
        foreach (var voice in _voices.Values)
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
        _voices.Clear();
        foreach (var clip in _clips.Values)
        {
            while (clip.Spare.TryPop(out var alias)) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(clip.Sound);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }

    private void Start(int voiceId, AudioClip clip, float volume)
    {
        if (!_clips.TryGetValue(clip, out var sound))
        {
            sound = new ClipSound(Load(clip));
            _clips.Add(clip, sound);
        }
        if (!sound.Spare.TryPop(out var alias))
        {
            alias = Raylib.LoadSoundAlias(sound.Sound);
            AliasesMade++;
        }
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        _voices[voiceId] = new Voice(sound, alias);
    }

    private void Stop(int voiceId)
    {
        if (!_voices.Remove(voiceId, out var voice)) return;
        Raylib.StopSound(voice.Alias);
        voice.Clip.Spare.Push(voice.Alias);
    }

    private static unsafe Sound Load(AudioClip clip)
    {
        var samples = ToPcm16(clip.Samples.Span);
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The device copies the samples into its own buffer, so the array may go once this returns.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>Samples from −1 to 1 (a clip holds no others) as signed 16-bit, rounded to the nearest step.</summary>
    private static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(samples[i] * short.MaxValue);
        return pcm;
    }

    private sealed class ClipSound(Sound sound)
    {
        public Sound Sound { get; } = sound;

        /// <summary>Aliases whose voice has ended, ready to play again.</summary>
        public Stack<Sound> Spare { get; } = new();
    }

    private readonly record struct Voice(ClipSound Clip, Sound Alias);
}
