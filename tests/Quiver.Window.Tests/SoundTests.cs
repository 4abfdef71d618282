using System.Runtime.InteropServices;
using Quiver.Engine;
using Quiver.Engine.Audio;
using Quiver.Engine.Logging;
using Quiver.Hosting.Window;

namespace Quiver.Window.Tests;

/// <summary>
/// The sound model heard through a device. Test machines rarely have a sound card, so the tests point ALSA at a
/// device that discards what it is given (unless the environment already chose an ALSA configuration): the
/// device opens and takes sounds as a real one would, silently. It also plays them at no pace of its own, so the
/// tests count what the host gave the device rather than asking the device what it still plays.
/// </summary>
public partial class SoundTests
{
    private static readonly Lazy<bool> SilentDevice = new(UseSilentDevice);

    [WindowFact]
    public void Voices_of_one_clip_overlap_and_their_device_sounds_are_reused_once_they_end() => WindowSession.Run(() =>
    {
        _ = SilentDevice.Value;
        using var session = new WindowSession(new WindowSettings());
        var sound = session.Host.Sound;
        Assert.True(sound.DeviceOpen, "No sound device opened: " + string.Join(" | ", session.Lines.Select(l => l.Text).Where(t => t.Contains("AUDIO", StringComparison.Ordinal))));
        var clip = Tone(0.5f);
        var first = Source(session.Engine, "first", clip);
        var second = Source(session.Engine, "second", clip);

        first.Play();
        second.Play();
        session.RunFrames(1);
        Assert.Equal(2, sound.VoiceCount);
        // The clip became one device sound of its own length (the device converts it to its own rate).
        Assert.InRange(sound.DeviceSeconds(clip) ?? 0, clip.Length - 0.01, clip.Length + 0.01);

        first.Stop();
        session.RunFrames(1);
        Assert.Equal(1, sound.VoiceCount);

        // The other voice ends with its clip (the window's frames take real time).
        for (int i = 0; i < 100_000 && second.IsPlaying; i++) session.RunFrames(1);
        Assert.False(second.IsPlaying);
        session.RunFrames(1);
        Assert.Equal(0, sound.VoiceCount);

        first.Play();
        second.Play();
        session.RunFrames(1);
        Assert.Equal(2, sound.VoiceCount);
        Assert.Equal(2, sound.AliasesMade);
        Assert.Empty(session.Errors);
    });

    [WindowFact]
    public void A_sound_already_playing_when_the_window_opens_is_heard() => WindowSession.Run(() =>
    {
        _ = SilentDevice.Value;
        using var session = new WindowSession(new WindowSettings(), beforeOpen: s => Source(s.Engine, "early", Tone(5f)).Play());
        Assert.True(session.Host.Sound.DeviceOpen, "No sound device opened.");
        Assert.Equal(1, session.Host.Sound.VoiceCount);
    });

    [WindowFact]
    public void Muted_the_window_opens_no_device_and_the_model_is_silenced() => WindowSession.Run(() =>
    {
        using var session = new WindowSession(new WindowSettings { Mute = true });
        Source(session.Engine, "quiet", Tone(1f)).Play();
        session.RunFrames(2);

        Assert.False(session.Host.Sound.DeviceOpen);
        Assert.True(session.Engine.Audio.Muted);
        Assert.False(session.Engine.Audio.EventsEnabled);
        Assert.Equal(0f, session.Engine.Audio.PlayingVoices[0].Volume);
        Assert.DoesNotContain(session.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("silent", StringComparison.Ordinal));
    });

    private static AudioSource Source(GameEngine engine, string name, AudioClip clip)
    {
        var source = engine.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = 0.1f;
        return source;
    }

    private static AudioClip Tone(float seconds)
    {
        const int rate = 22050;
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / rate);
        return new AudioClip("tone", samples, rate);
    }

    private static bool UseSilentDevice()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is not null) return false;
        var path = Path.Combine(Path.GetTempPath(), "quiver-window-tests", "asound-discard.conf");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // ALSA reads the native environment, which Environment.SetEnvironmentVariable does not change on Linux.
        return setenv("ALSA_CONFIG_PATH", path, 0) == 0;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
