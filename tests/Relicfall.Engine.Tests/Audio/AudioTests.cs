/*
 * Checks how sources, one-shots and clips behave over time, and which calls reach the audio
 * backend. Make builds a scene with one AudioSource holding a one-second clip, and the sound then
 * advances as the test steps the runner, by 0.25 s a frame unless told otherwise. Tests about
 * voices pass in a RecordingBackend, which turns each call into a line of text to compare in
 * order. Tests about state read the source itself or the counts kept by AudioSystem.
 */
using Relicfall.Engine.Audio;
using Relicfall.Engine.Hosting;

namespace Relicfall.Engine.Tests.Audio;

/// <summary>Writes down every call the engine makes.</summary>
public sealed class RecordingBackend : IAudioBackend
{
    /// <summary>
    /// One line per call, in call order. Numbers are written in their short form, so a volume of 1f
    /// reads "1", and the expected lists depend on that.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Raised before use, so the first voice is 1. Numbers aren't handed out again after a destroy,
    /// which lets a log tell a reused voice from a new one.
    /// </summary>
    private int next;
    /// <summary>
    /// Voices created and not yet destroyed; a test finds a leaked voice by expecting this to be
    /// empty.
    /// </summary>
    public readonly HashSet<int> Live = new();

    /// <summary>
    /// The line names the clip but not the voice; the number shows up in the "play" line that
    /// follows.
    /// </summary>
    public int CreateVoice(AudioClip clip) { Calls.Add($"create {clip.Name}"); Live.Add(++next); return next; }
    public void DestroyVoice(int voice) { Calls.Add($"destroy {voice}"); Live.Remove(voice); }
    public void Play(int voice, float volume, float pitch, bool loop) => Calls.Add($"play {voice} {volume} {pitch} {loop}");
    public void Stop(int voice) => Calls.Add($"stop {voice}");
    public void Pause(int voice) => Calls.Add($"pause {voice}");
    public void Resume(int voice) => Calls.Add($"resume {voice}");
    public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume}");
    public void SetPitch(int voice, float pitch) => Calls.Add($"pitch {voice} {pitch}");
    public void SetLoop(int voice, bool loop) => Calls.Add($"loop {voice} {loop}");
    public void SetPosition(int voice, float seconds) => Calls.Add($"seek {voice} {seconds}");
}

public class AudioTests
{
    // One second of silence at 8 kHz: the length is what matters.
    private static readonly AudioClip Second = new("second", new short[8000], 8000);

    /// <summary>
    /// The backend goes in before the scene loads, so it also hears sounds that start with the
    /// scene. The setup action runs while the scene is being built, which is why PlayOnAwake has to
    /// be set there and not on the returned source. The caller disposes the runner.
    /// </summary>
    private static (HeadlessRunner, AudioSource) Make(Action<AudioSource>? setup = null, float frame = 0.25f, IAudioBackend? backend = null)
    {
        var runner = new HeadlessRunner(new CodeSceneSource()
            .Add("S", b =>
            {
                var s = b.Object("sud").AddComponent<AudioSource>();
                s.Clip = Second;
                setup?.Invoke(s);
            })
            .Add("Empty", _ => { }), frameTime: frame);
        if (backend != null) AudioSystem.Of(runner.Runtime).Backend = backend;
        runner.Load("S");
        return (runner, runner.Get<AudioSource>("sud"));
    }

    /// <summary>
    /// The quarter-second frame and these pitches are exact in binary, so a clip's end falls
    /// exactly on a frame. With 0.1 s frames, rounding could move the end by one frame and the edge
    /// rows would fail.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 3, true)]       // 0.75 s of a 1 s clip
    [InlineData(1f, false, 4, false)]      // 1 s: over
    [InlineData(2f, false, 2, false)]      // twice as fast: over after 0.5 s
    [InlineData(0.5f, false, 7, true)]     // half as fast: 1.75 s of 2 s
    [InlineData(0.5f, false, 8, false)]
    [InlineData(1f, true, 40, true)]       // a loop never ends
    public void A_sound_plays_for_its_length_over_its_pitch(float pitch, bool loop, int frames, bool playing)
    {
        var (runner, s) = Make();
        using var run = runner;
        s.Pitch = pitch;
        s.Loop = loop;
        s.Play();
        Assert.True(s.IsPlaying);
        runner.Step(frames);
        Assert.Equal(playing, s.IsPlaying);
    }

    [Fact]
    public void Sounds_run_in_real_time_while_the_game_is_paused()
    {
        var (runner, s) = Make();
        using var run = runner;
        runner.Runtime.Time.TimeScale = 0;
        s.Play();
        runner.Step(2);
        Assert.Equal(0.5f, s.Time);
        runner.Step(2);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_keeps_the_place_play_resumes_there_and_stop_rewinds()
    {
        var (runner, s) = Make();
        using var run = runner;
        s.Play();
        runner.Step(2);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        // Eight frames are 2 s, twice the clip's length, so a pause that let time run on would
        // show.
        runner.Step(8);
        Assert.Equal(0.5f, s.Time);
        s.Play();                              // a paused source resumes rather than restarts
        runner.Step();
        Assert.Equal(0.75f, s.Time);
        s.Pause();
        s.UnPause();
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.Equal((false, 0f), (s.IsPlaying, s.Time));
        // After a stop, play begins at zero: one frame later the time is 0.25, not 0.75 plus a
        // frame.
        s.Play();
        runner.Step();
        Assert.Equal(0.25f, s.Time);
    }

    /// <summary>
    /// NaN needs its own care, because Math.Clamp hands it back unchanged; here it has to read as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_stays_within_zero_and_one(float set, float read)
    {
        var s = new GameObject().AddComponent<AudioSource>();
        s.Volume = set;
        Assert.Equal(read, s.Volume);
    }

    [Fact]
    public void An_inactive_or_destroyed_object_stops_its_sound_and_frees_the_voice()
    {
        var backend = new RecordingBackend();
        var (runner, s) = Make(backend: backend);
        using var run = runner;
        s.Play();
        // Takes effect at once: the next line checks it without a step.
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.Play();                              // not on an inactive object
        Assert.False(s.IsPlaying);
        s.GameObject.SetActive(true);
        s.Play();
        // Adds a second voice beside the source's own, so the check on Live covers both kinds.
        s.PlayOneShot(Second);
        runner.Runtime.Destroy(s.GameObject);
        // Only 0.25 s of the one-second clip passes here, so the one-shot is gone because of the
        // destroy and not because it ended.
        runner.Step();
        Assert.False(s.IsPlaying);
        Assert.Empty(backend.Live);
        Assert.Equal(0, AudioSystem.Of(runner.Runtime).OneShotCount);
    }

    [Fact]
    public void A_scene_load_silences_the_old_scene()
    {
        // Looping rules out a sound that simply ran out.
        var (runner, s) = Make(s => s.Loop = true);
        using var run = runner;
        s.Play();
        runner.Runtime.LoadSceneNow("Empty");
        Assert.False(s.IsPlaying);
        Assert.Equal(0, AudioSystem.Of(runner.Runtime).PlayingCount);
    }

    [Fact]
    public void The_backend_hears_each_change_on_one_reused_voice()
    {
        var backend = new RecordingBackend();
        var (runner, s) = Make(backend: backend);
        using var run = runner;
        s.Volume = 0.5f;                        // no voice yet: nothing to tell
        s.Play();
        s.Pitch = 2;
        s.Loop = true;
        s.Pause();
        s.UnPause();
        s.Time = 0.25f;
        s.Loop = false;
        // After the seek 0.75 s of clip is left, which takes 0.375 s at pitch 2, so the end falls
        // within the second frame. Loop had to be off first. This end gives the first "stop 1" in
        // the list.
        runner.Step(2);                         // ends at 0.75 s played at double speed
        s.Play();
        s.Stop();
        // The volume set before there was a voice arrives with the first "play", and the pitch of
        // 2 with the second. There is one "create" and no "destroy", since the voice outlives both
        // the natural end and Stop.
        Assert.Equal([
            "create second", "play 1 0.5 1 False", "pitch 1 2", "loop 1 True", "pause 1", "resume 1",
            "seek 1 0.25", "loop 1 False", "stop 1", "play 1 0.5 2 False", "stop 1",
        ], backend.Calls);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_end_by_themselves()
    {
        var backend = new RecordingBackend();
        var (runner, s) = Make(backend: backend);
        using var run = runner;
        var click = new AudioClip("click", 0.5f);
        s.Volume = 0.5f;
        s.PlayOneShot(click, 0.5f);
        s.PlayOneShot(click);
        // IsPlaying speaks for the source's own clip only; one-shots are counted by AudioSystem.
        Assert.False(s.IsPlaying);
        Assert.Equal(2, AudioSystem.Of(runner.Runtime).OneShotCount);
        runner.Step(2);
        Assert.Equal(0, AudioSystem.Of(runner.Runtime).OneShotCount);
        // A one-shot's volume is the source's times its own: 0.5 * 0.5 = 0.25, then 0.5 * 1 = 0.5.
        // Each gets a voice of its own, even for the same clip. Both end in the same frame and are
        // destroyed newest first, an order this list fixes.
        Assert.Equal(["create click", "play 1 0.25 1 False", "create click", "play 2 0.5 1 False", "destroy 2", "destroy 1"], backend.Calls);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_scene_and_with_each_activation()
    {
        var (runner, s) = Make(s => s.PlayOnAwake = true);
        using var run = runner;
        Assert.True(s.IsPlaying);
        s.GameObject.SetActive(false);
        s.GameObject.SetActive(true);
        Assert.True(s.IsPlaying);
        // The copy takes PlayOnAwake along with the other settings and starts without a step, so
        // two sources are playing.
        var copy = runner.Runtime.Instantiate(s.GameObject).GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying);
        Assert.Equal(2, AudioSystem.Of(runner.Runtime).PlayingCount);
    }

    [Fact]
    public void A_new_backend_takes_over_the_sounds_in_play()
    {
        var (runner, s) = Make(s => s.Loop = true);
        using var run = runner;
        s.Play();
        runner.Step();
        var backend = new RecordingBackend();
        AudioSystem.Of(runner.Runtime).Backend = backend;
        // The new backend has no past, so it is given the whole state: a voice, a play with the
        // current volume, pitch and loop, then a seek to the 0.25 s already played.
        Assert.Equal(["create second", "play 1 1 1 True", "seek 1 0.25"], backend.Calls);
    }

    [Fact]
    public void Clips_come_by_name_from_the_registry_or_its_loader()
    {
        var clips = new AudioClips();
        clips.Register(new AudioClip("test-registered", 1f));
        Assert.Equal(1f, clips.Get("test-registered").Length);
        int made = 0;
        // The counter rises only when the loader really makes a clip, so made == 1 after two Gets
        // proves the first result was kept. 100 samples at 100 Hz give the length of 1 s.
        clips.Loader = name => name == "test-made" ? new AudioClip(name, new short[100], 100) { BackendData = ++made } : null;
        var s = new GameObject().AddComponent<AudioSource>();
        s.Clip = clips.Get("test-made");
        Assert.Equal(1f, s.Clip!.Length);
        Assert.Same(s.Clip, clips.Get("test-made"));
        Assert.Equal(1, made);
        // The loader answers null for this name, which Get turns into an exception naming the
        // clip.
        var e = Assert.Throws<KeyNotFoundException>(() => clips.Get("test-missing"));
        Assert.Contains("'test-missing'", e.Message);
        // A name with a path in it is a bad argument, told apart from a clip that is merely
        // missing.
        Assert.Throws<ArgumentException>(() => clips.Get("../secret"));
    }

    [Fact]
    public void Steady_play_allocates_nothing()
    {
        var (runner, s) = Make(frame: 1f / 60f);
        using var run = runner;
        var click = new AudioClip("click", 0.05f);
        // Mixes restarts, one-shots, pauses and volume changes on a schedule that repeats every 90
        // frames. A click lasts 0.05 s, about three frames, so one-shots also end and free their
        // voices between the starts ten frames apart.
        void Frame(int i)
        {
            if (i % 30 == 0) { s.Pitch = 0.8f + (i % 7) * 0.03f; s.Play(); }
            if (i % 10 == 0) s.PlayOneShot(click, 0.7f);
            if (i % 45 == 0) s.Pause();
            if (i % 45 == 5) s.UnPause();
            s.Volume = (i % 10) / 10f;
            _ = s.IsPlaying;
            runner.Step();
        }
        // Two full rounds of the schedule come first, so that one-time costs such as JIT
        // compilation and growing lists are not measured.
        for (int i = 0; i < 200; i++) Frame(i);
        Assert.Equal(0, Garbage.Of(() => { for (int i = 0; i < 100; i++) Frame(i); }));
    }
}
