/*
 * Checks audio sources and the engine's list of playing voices by running frames by hand, with no
 * sound device. A source's Play starts a voice, frames move it along by unscaled time, and it ends
 * when its clip runs out or its source is silenced. Tests observe this through IsPlaying, through
 * PlayingVoices and through the event queue meant for a host, which fills only while EventsEnabled
 * is set. Drain empties that queue, so successive calls show only what happened in between.
 */
using Quiver.Engine.Audio;
using Quiver.Engine.Input;
using Quiver.Engine.Logging;
using Quiver.Engine.Objects;

namespace Quiver.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const double Frame = HeadlessRunner.FrameSeconds;
    /// <summary>
    /// A low rate keeps the sample arrays small: a clip of 0.1 s has 60 samples.
    /// </summary>
    private const int Rate = 600;

    /// <summary>
    /// The samples are all zero, as only the timing matters. Rounding is needed because seconds
    /// times rate can land just below a whole number, and the cast alone would then drop a sample.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)Math.Round(seconds * Rate)], Rate);

    private static GameEngine NewEngine() => new(new EngineOptions { Seed = 1 });

    private static AudioSource SourceOn(GameEngine engine, string name = "archer") => engine.CreateObject(name).AddComponent<AudioSource>();

    private static List<AudioEvent> Drain(GameEngine engine)
    {
        var events = new List<AudioEvent>();
        while (engine.Audio.TryTakeEvent(out var e)) events.Add(e);
        return events;
    }

    /// <summary>Plays its clips the way the game's components do: assign the clip, start it only if nothing plays.</summary>
    private sealed class Shooter : Component
    {
        public AudioClip Shot = null!;
        public AudioClip Hit = null!;
        private AudioSource _audio = null!;

        /// <summary>
        /// Looks the source up on the same object, so a source must be there when this hook runs;
        /// the tests add it before the shooter.
        /// </summary>
        protected override void OnCreated() => _audio = GetComponent<AudioSource>()!;

        protected override void OnFrame()
        {
            if (Engine.Input.IsKeyDown(Key.Space)) PlaySfx(Shot);
            if (Engine.Input.IsKeyDown(Key.H)) PlaySfx(Hit);
        }

        private void PlaySfx(AudioClip clip)
        {
            // The clip is replaced even while another one plays. The voice under way keeps the old
            // clip, and the new one is heard only from the next Play.
            _audio.Clip = clip;
            if (!_audio.IsPlaying) _audio.Play();
        }
    }

    /// <summary>
    /// Half a second takes 30 frames at any time scale, even 0. A clip of 0.51 s needs 30.6 frames
    /// and so ends in the 31st, and one shorter than a frame still plays until the next frame has
    /// run.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(0f, 0.5f, 30)]
    [InlineData(0.25f, 0.5f, 30)]
    [InlineData(1f, 0.51f, 31)]
    [InlineData(0f, 0.01f, 1)]
    public void A_clip_plays_for_its_length_of_unscaled_time_whatever_the_time_scale(float timeScale, float seconds, int frames)
    {
        using var engine = NewEngine();
        var source = SourceOn(engine);
        engine.Time.TimeScale = timeScale;
        source.Clip = Clip("note", seconds);
        engine.RunFrame(Frame);

        source.Play();
        // Checking one frame before the end and again right after pins the exact frame in which
        // the clip stops.
        for (int i = 0; i < frames - 1; i++) engine.RunFrame(Frame);
        Assert.True(source.IsPlaying);
        engine.RunFrame(Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_sound_started_inside_a_frame_counts_from_the_next_frame_on()
    {
        using var engine = NewEngine();
        var obj = engine.CreateObject("archer");
        var source = obj.AddComponent<AudioSource>();
        var shooter = obj.AddComponent<Shooter>();
        shooter.Shot = Clip("shot", 0.1f);
        shooter.Hit = Clip("hit", 0.1f);
        engine.RunFrame(Frame);

        engine.Input.QueueKeyDown(Key.Space);
        engine.RunFrame(Frame);
        Assert.True(source.IsPlaying);
        // The frame in which the sound starts adds nothing to its position. The 0.1 s clip then
        // lasts six further frames: still playing after five, ended by the sixth.
        Assert.Equal(0.0, engine.Audio.PlayingVoices[0].Position);
        for (int i = 0; i < 5; i++) engine.RunFrame(Frame);
        Assert.True(source.IsPlaying);
        engine.RunFrame(Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_only_when_not_playing_keeps_the_sound_under_way_and_takes_the_new_clip_for_next_time()
    {
        using var engine = NewEngine();
        engine.Audio.EventsEnabled = true;
        var obj = engine.CreateObject("archer");
        var source = obj.AddComponent<AudioSource>();
        var shooter = obj.AddComponent<Shooter>();
        shooter.Shot = Clip("shot", 0.5f);
        shooter.Hit = Clip("hit", 0.2f);
        engine.RunFrame(Frame);

        engine.Input.QueueKeyDown(Key.Space);
        engine.RunFrame(Frame);
        // Space is released before H goes down, so in the frame of the H press only the second
        // clip is asked for.
        engine.Input.QueueKeyUp(Key.Space);
        engine.RunFrame(Frame);
        engine.Input.QueueKeyDown(Key.H);
        engine.RunFrame(Frame);

        Assert.Same(shooter.Hit, source.Clip);
        // The source already holds the new clip while the only voice still plays the old one.
        Assert.Same(shooter.Shot, Assert.Single(engine.Audio.PlayingVoices.ToArray()).Clip);
        // A single start shows that the second request did not call Play. Draining here also
        // leaves the queue empty for the comparison further down.
        Assert.Equal(new[] { AudioEventKind.Started }, Drain(engine).Select(e => e.Kind));

        // The shot lasts 30 frames and some have passed, so the bound is enough. It also makes a
        // sound that never ends fail the next check instead of looping for ever.
        for (int i = 0; i < 30 && source.IsPlaying; i++) engine.RunFrame(Frame);
        Assert.False(source.IsPlaying);
        engine.Input.QueueKeyUp(Key.H);
        engine.RunFrame(Frame);
        engine.Input.QueueKeyDown(Key.H);
        engine.RunFrame(Frame);

        Assert.Same(shooter.Hit, Assert.Single(engine.Audio.PlayingVoices.ToArray()).Clip);
        var events = Drain(engine);
        // The stop belongs to the first clip running out, the start to the second press of H.
        Assert.Equal(new[] { AudioEventKind.Stopped, AudioEventKind.Started }, events.Select(e => e.Kind));
        Assert.Same(shooter.Hit, events[1].Clip);
    }

    [Fact]
    public void Play_restarts_from_the_beginning_as_a_new_voice()
    {
        using var engine = NewEngine();
        var source = SourceOn(engine);
        engine.Audio.EventsEnabled = true;
        source.Clip = Clip("shot", 0.5f);
        source.Play();
        // Twenty of the clip's 30 frames pass before it is played again.
        for (int i = 0; i < 20; i++) engine.RunFrame(Frame);

        source.Play();

        var voice = Assert.Single(engine.Audio.PlayingVoices.ToArray());
        Assert.Equal(0.0, voice.Position);
        var events = Drain(engine);
        Assert.Equal(new[] { AudioEventKind.Started, AudioEventKind.Stopped, AudioEventKind.Started }, events.Select(e => e.Kind));
        // Restarting stops the first voice under its own id and starts another under a new id, so
        // a host can tell the two apart.
        Assert.Equal(events[0].Voice, events[1].Voice);
        Assert.NotEqual(events[0].Voice, events[2].Voice);
        // Altogether 49 frames after the first start, beyond the clip's 30, the sound still plays,
        // because only the 29 since the restart count.
        for (int i = 0; i < 29; i++) engine.RunFrame(Frame);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The flag tells when silence comes: true if IsPlaying is false as soon as the action returns,
    /// false if the action takes effect only in the next frame, as destroying the object and
    /// loading a scene do.
    /// </summary>
    public static TheoryData<string, bool, Action<GameEngine, SceneObject, AudioSource>> Silencers => new()
    {
        { "object destroyed", false, (engine, obj, _) => engine.Destroy(obj) },
        { "scene replaced", false, (engine, _, _) => engine.Scenes.Load("next") },
        { "object switched off", true, (_, obj, _) => obj.SetActive(false) },
        { "parent switched off", true, (_, obj, _) => obj.Transform.Parent!.Object.SetActive(false) },
        { "source disabled", true, (_, _, source) => source.Enabled = false },
        { "stopped", true, (_, _, source) => source.Stop() },
    };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void A_source_that_is_stopped_switched_off_or_destroyed_goes_quiet(string how, bool atOnce, Action<GameEngine, SceneObject, AudioSource> silence)
    {
        using var engine = NewEngine();
        engine.Scenes.Register(new Scenes.SceneDefinition("next", static _ => { }));
        engine.Audio.EventsEnabled = true;
        // The parent is there for the case that switches it off; the source must go quiet although
        // its own object was not touched.
        var parent = engine.CreateObject("rig");
        var obj = engine.CreateObject("archer", parent.Transform);
        var source = obj.AddComponent<AudioSource>();
        // At 5 s the clip cannot run out within the two frames of this test, so any silence comes
        // from the action.
        source.Clip = Clip("long", 5f);
        source.Play();
        engine.RunFrame(Frame);

        silence(engine, obj, source);
        Assert.Equal(!atOnce, source.IsPlaying);
        engine.RunFrame(Frame);

        Assert.False(source.IsPlaying, how);
        Assert.Equal(0, engine.Audio.PlayingVoices.Length);
        // One stop only: the frame that follows an immediate silencing must not report it again.
        Assert.Equal(new[] { AudioEventKind.Started, AudioEventKind.Stopped }, Drain(engine).Select(e => e.Kind));
    }

    /// <summary>Plays its object's sound from its creation hook and removes the object straight away.</summary>
    private sealed class Flash : Component
    {
        public AudioClip Sound = null!;

        /// <summary>
        /// Destroy only marks the object for removal, so the sound is still playing when the hook
        /// returns and the next frame has to end it.
        /// </summary>
        protected override void OnCreated()
        {
            var audio = GetComponent<AudioSource>()!;
            audio.Clip = Sound;
            audio.Play();
            Destroy(Object);
        }
    }

    [Fact]
    public void A_sound_started_before_its_source_was_created_ends_with_the_object()
    {
        using var engine = NewEngine();
        var template = SceneObject.CreateTemplate("flash");
        // The order of these two adds matters: Flash comes first so that its hook plays the source
        // before the source has had its own creation hook.
        template.AddComponent<Flash>().Sound = Clip("bang", 5f);
        template.AddComponent<AudioSource>();

        // Creation hooks run inside Copy, which is why the sound is already playing before any
        // frame has run.
        var source = engine.Copy(template).GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        engine.RunFrame(Frame);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, engine.Audio.PlayingVoices.Length);
    }

    [Fact]
    public void A_source_that_cannot_sound_or_has_no_clip_plays_nothing_and_says_why()
    {
        using var engine = NewEngine();
        var source = SourceOn(engine);
        // Two different reasons at two levels: a missing clip is logged as an error, a
        // switched-off source only as a trace. The clip is assigned before the second attempt, so
        // that being switched off is the only reason left.
        var lines = new List<(LogLevel Level, string Line)>();
        engine.Log.LineWritten += (level, line) => lines.Add((level, line));

        source.Play();
        source.Clip = Clip("shot", 0.5f);
        source.Object.SetActive(false);
        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, engine.Audio.PlayingVoices.Length);
        Assert.Equal(new[]
        {
            (LogLevel.Error, "The audio source on 'archer' has no clip to play."),
            (LogLevel.Trace, "The audio source on 'archer' is switched off and plays nothing."),
        }, lines);
    }

    [Fact]
    public void The_host_queue_reports_a_start_once_with_the_effective_volume_then_one_stop()
    {
        using var engine = NewEngine();
        var source = SourceOn(engine);
        engine.Audio.EventsEnabled = true;
        engine.Audio.ListenerVolume = 0.8f;
        var clip = Clip("shot", 0.25f);
        source.Clip = clip;
        source.Volume = 0.5f;

        source.Play();
        var started = Assert.Single(Drain(engine));
        // The event carries the volume a host should use, the source's times the listener's: 0.5 ×
        // 0.8 = 0.4.
        Assert.Equal(new AudioEvent(AudioEventKind.Started, started.Voice, clip, 0.5f * 0.8f), started);

        // A clip of 0.25 s lasts 15 frames. The first 14 must queue nothing, the 15th queues the
        // stop, and the frames after it stay quiet.
        for (int i = 0; i < 14; i++)
        {
            engine.RunFrame(Frame);
            Assert.Empty(Drain(engine));
        }
        engine.RunFrame(Frame);
        Assert.Equal(new AudioEvent(AudioEventKind.Stopped, started.Voice, clip, 0.5f * 0.8f), Assert.Single(Drain(engine)));
        for (int i = 0; i < 5; i++) engine.RunFrame(Frame);
        Assert.Empty(Drain(engine));
    }

    [Fact]
    public void Volume_changes_reach_playing_voices_and_muting_leaves_the_listener_volume_alone()
    {
        using var engine = NewEngine();
        var source = SourceOn(engine);
        var other = SourceOn(engine, "bird");
        engine.Audio.EventsEnabled = true;
        source.Clip = other.Clip = Clip("long", 5f);
        other.Volume = 0.5f;
        source.Play();
        other.Play();
        // Throws away the two start events, so that the checks below see volume changes only.
        Drain(engine);

        engine.Audio.ListenerVolume = 0f;
        // Setting the same value again must queue nothing; otherwise the next check would find
        // four events instead of two.
        engine.Audio.ListenerVolume = 0f;
        Assert.Equal(new[] { 0f, 0f }, Drain(engine).Select(e => e.Volume));
        engine.Audio.ListenerVolume = 0.8f;
        // Events come in the order the voices were started: 1 × 0.8, then 0.5 × 0.8.
        Assert.Equal(new[] { 0.8f, 0.4f }, Drain(engine).Select(e => e.Volume));
        engine.Audio.Muted = true;
        Assert.Equal(0.8f, engine.Audio.ListenerVolume);
        Assert.Equal(new[] { 0f, 0f }, Drain(engine).Select(e => e.Volume));
        // While muted the effective volume stays 0, so this change queues nothing. It is still
        // remembered and appears after unmuting as 0.3 × 0.8.
        source.Volume = 0.3f;
        Assert.Empty(Drain(engine));
        engine.Audio.Muted = false;
        var restored = Drain(engine);
        Assert.All(restored, e => Assert.Equal(AudioEventKind.VolumeChanged, e.Kind));
        Assert.Equal(new[] { 0.3f * 0.8f, 0.4f }, restored.Select(e => e.Volume));
        Assert.Equal(new[] { 0.3f * 0.8f, 0.4f }, engine.Audio.PlayingVoices.ToArray().Select(v => v.Volume));
        Assert.True(source.IsPlaying && other.IsPlaying);
    }

    [Fact]
    public void Without_a_host_nothing_is_queued_but_the_playing_voices_are_known_to_a_host_that_comes_late()
    {
        using var engine = NewEngine();
        var source = SourceOn(engine);
        source.Clip = Clip("long", 5f);
        source.Play();
        for (int i = 0; i < 6; i++) engine.RunFrame(Frame);

        // Switching events on does not replay earlier starts. A host that connects late has to
        // read PlayingVoices, which gives it both the clip and the position reached.
        engine.Audio.EventsEnabled = true;

        Assert.False(engine.Audio.TryTakeEvent(out _));
        var voice = Assert.Single(engine.Audio.PlayingVoices.ToArray());
        Assert.Same(source.Clip, voice.Clip);
        // The frame length is rounded to float before it is multiplied, since at nine decimal
        // places the difference from the double can show.
        Assert.Equal(6 * (double)(float)Frame, voice.Position, 9);
    }

    [Fact]
    public void A_copy_of_a_playing_object_starts_silent_and_leaves_the_original_playing()
    {
        using var engine = NewEngine();
        var source = SourceOn(engine);
        source.Clip = Clip("long", 5f);
        source.Play();

        var copy = engine.Copy(source.Object).GetComponent<AudioSource>()!;
        // Stopping the copy must not reach the original's voice: the two share the clip but not
        // the playback.
        copy.Stop();

        Assert.False(copy.IsPlaying);
        Assert.True(source.IsPlaying);
        Assert.Same(source.Clip, copy.Clip);
    }

    /// <summary>
    /// NaN is neither below 0 nor above 1, so a check for those two alone would let it through.
    /// After a refusal both volumes still have their starting value of 1.
    /// </summary>
    [Theory]
    [InlineData(-0.01f)]
    [InlineData(1.01f)]
    [InlineData(float.NaN)]
    public void Volumes_outside_0_to_1_are_refused(float volume)
    {
        using var engine = NewEngine();
        var source = SourceOn(engine);

        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Audio.ListenerVolume = volume);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Volume = volume);
        Assert.Equal(1f, engine.Audio.ListenerVolume);
        Assert.Equal(1f, source.Volume);
    }
}
