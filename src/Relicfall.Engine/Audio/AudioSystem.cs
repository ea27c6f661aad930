/*
 * Decides by its own clock when a sound has ended; the backend is only told what to make heard and
 * is never asked. Sources join through Add, and their later calls land in Start, Stop, Pause and
 * Resume, which keep a source's state, its place in the playing list and its backend voice in
 * step. BeginFrame advances only listed sources, so leaving the list freezes a source's time.
 * One-shots live apart in an array, each with a voice of its own. Voice handles belong to the
 * backend that made them, and -1 means none.
 */
namespace Relicfall.Engine.Audio;

/// <summary>
/// The runtime's sounds: owns the backend and its voices, moves every playing source on by the
/// real frame time × its pitch at the start of each frame, and ends sounds whose clip has run out.
/// The time scale does not touch sounds.
/// </summary>
public sealed class AudioSystem : IRuntimeSystem, IDisposable
{
    private struct OneShot
    {
        public AudioSource Source;
        public int Voice;
        /// <summary>
        /// Clip seconds, not real seconds: at pitch 0.5 a 1 s clip takes 2 s of frames to use this
        /// up.
        /// </summary>
        public float Remaining;
        /// <summary>
        /// Kept so that a later volume change can be mixed again: source 0.5 × scale 0.8 plays at
        /// 0.4.
        /// </summary>
        public float VolumeScale;
    }

    private readonly Runtime runtime;
    private readonly MemberList<AudioSource> sources = new(static s => ref s.sourceIndex);
    private readonly MemberList<AudioSource> playing = new(static s => ref s.playingIndex);

    void IRuntimeSystem.SceneLoaded()
    {
        sources.MakeRoom();
        playing.MakeRoom();
    }
    private OneShot[] shots = new OneShot[8];
    private int shotCount;
    private IAudioBackend backend = new SilentAudioBackend();

    private AudioSystem(Runtime runtime) => this.runtime = runtime;

    public static AudioSystem Of(Runtime runtime) =>
        runtime.GetSystem<AudioSystem>() ?? runtime.AddSystem(new AudioSystem(runtime));

    /// <summary>The device. Replacing it moves every live sound over to the new one.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == backend) return;
            // One-shots end here instead of moving; only the sources' own voices are carried over.
            for (int i = 0; i < shotCount; i++) backend.DestroyVoice(shots[i].Voice);
            shotCount = 0;
            var old = backend;
            backend = value;
            for (int i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                if (s.Clip is { } clip) backend.Prepare(clip);
                if (s.voice < 0) continue;
                old.DestroyVoice(s.voice);
                // Cleared so that EnsureVoice makes a new voice and does not hand the old
                // backend's handle to the new one.
                s.voice = -1;
                s.voiceClip = null;
                if (s.state == AudioSource.PlayState.Stopped) continue;
                EnsureVoice(s);
                // Play starts from the beginning, so the position can only be set after it, and a
                // paused source is paused again last.
                backend.Play(s.voice, s.Volume, s.Pitch, s.Loop);
                backend.SetPosition(s.voice, s.time);
                if (s.state == AudioSource.PlayState.Paused) backend.Pause(s.voice);
            }
        }
    }

    /// <summary>Sources playing their clip now (one-shots not counted).</summary>
    public int PlayingCount => playing.Count;

    public int OneShotCount => shotCount;

    public void BeginFrame()
    {
        float dt = runtime.Time.UnscaledDeltaTime;
        // Runs from the end because a source that runs out is taken off the list inside the loop.
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            float length = s.Clip!.Length;
            s.time += dt * s.Pitch;
            if (s.time < length) continue;
            // A loop keeps its overshoot: 1.9 s + 0.2 s in a 2 s clip gives 0.1 s. A clip of
            // length zero ends instead, as the remainder by zero would be NaN.
            if (s.Loop && length > 0)
            {
                s.time %= length;
                continue;
            }
            s.time = 0;
            s.state = AudioSource.PlayState.Stopped;
            Unlist(s);
            backend.Stop(s.voice);
        }
        for (int i = shotCount - 1; i >= 0; i--)
        {
            ref var shot = ref shots[i];
            // The pitch is read each frame, so a change midway counts from then on; at pitch 0 the
            // shot stays until its source is stopped.
            shot.Remaining -= dt * shot.Source.Pitch;
            if (shot.Remaining <= 0) EndShot(i);
        }
    }

    /// <summary>The sounds of copies made ahead, got ready with the scene's own (see <see cref="IAudioBackend.Prepare"/>).</summary>
    internal static void PrepareAhead(Runtime runtime, IReadOnlyList<(Component From, Component To)> components)
    {
        // Uses GetSystem, not Of, so that preparing copies does not create a sound system.
        if (runtime.GetSystem<AudioSystem>() is not { } audio) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i].To is AudioSource { Clip: { } clip }) audio.backend.Prepare(clip);
    }

    // ---- Called by the sources --------------------------------------------------------------

    internal void Add(AudioSource s)
    {
        if (s.system != null) return;
        s.system = this;
        sources.Add(s);
        if (s.Clip is { } clip) backend.Prepare(clip);
    }

    internal void Remove(AudioSource s)
    {
        if (s.system != this) return;
        // Must come before the voice is destroyed, since stopping still uses its handle.
        Stop(s);
        if (s.voice >= 0) backend.DestroyVoice(s.voice);
        s.voice = -1;
        s.voiceClip = null;
        sources.Remove(s);
        s.system = null;
    }

    internal void Start(AudioSource s)
    {
        EnsureVoice(s);
        backend.Play(s.voice, s.Volume, s.Pitch, s.Loop);
        s.time = 0;
        s.state = AudioSource.PlayState.Playing;
        List(s);
    }

    internal void Stop(AudioSource s)
    {
        // Done before the state check, because a stopped source may still have one-shots sounding.
        for (int i = shotCount - 1; i >= 0; i--)
            if (shots[i].Source == s) EndShot(i);
        if (s.state == AudioSource.PlayState.Stopped) return;
        s.state = AudioSource.PlayState.Stopped;
        s.time = 0;
        Unlist(s);
        backend.Stop(s.voice);
    }

    /// <summary>
    /// The time is left as it stands for Resume to go on from; one-shots of the source play on.
    /// </summary>
    internal void Pause(AudioSource s)
    {
        s.state = AudioSource.PlayState.Paused;
        Unlist(s);
        backend.Pause(s.voice);
    }

    internal void Resume(AudioSource s)
    {
        s.state = AudioSource.PlayState.Playing;
        List(s);
        backend.Resume(s.voice);
    }

    internal void StartOneShot(AudioSource s, AudioClip clip, float volumeScale)
    {
        int voice = backend.CreateVoice(clip);
        backend.Play(voice, s.Volume * volumeScale, s.Pitch, false);
        if (shotCount == shots.Length) Array.Resize(ref shots, shots.Length * 2);
        shots[shotCount++] = new OneShot { Source = s, Voice = voice, Remaining = clip.Length, VolumeScale = volumeScale };
    }

    internal void VolumeChanged(AudioSource s)
    {
        if (s.voice >= 0) backend.SetVolume(s.voice, s.Volume);
        for (int i = 0; i < shotCount; i++)
            if (shots[i].Source == s) backend.SetVolume(shots[i].Voice, s.Volume * shots[i].VolumeScale);
    }

    internal void PitchChanged(AudioSource s)
    {
        if (s.voice >= 0) backend.SetPitch(s.voice, s.Pitch);
        for (int i = 0; i < shotCount; i++)
            if (shots[i].Source == s) backend.SetPitch(shots[i].Voice, s.Pitch);
    }

    // ---- Bookkeeping ------------------------------------------------------------------------

    /// <summary>A source keeps one voice for its clip and reuses it for every play.</summary>
    private void EnsureVoice(AudioSource s)
    {
        // Comparing clips catches a Clip changed since the voice was made; the old voice lives
        // until this next play.
        if (s.voice >= 0 && s.voiceClip == s.Clip) return;
        if (s.voice >= 0) backend.DestroyVoice(s.voice);
        s.voice = backend.CreateVoice(s.Clip!);
        s.voiceClip = s.Clip;
    }

    private void List(AudioSource s) => playing.Add(s);

    private void Unlist(AudioSource s) => playing.Remove(s);

    private void EndShot(int i)
    {
        backend.DestroyVoice(shots[i].Voice);
        // The last shot fills the gap: ending 0 of 3 moves shot 2 to 0. Callers loop downwards, so
        // the moved shot has already been visited.
        shots[i] = shots[--shotCount];
        // Drops the array's reference to the source.
        shots[shotCount] = default;
    }

    public void Dispose()
    {
        for (int i = shotCount - 1; i >= 0; i--) EndShot(i);
        for (int i = sources.Count - 1; i >= 0; i--) Remove(sources[i]);
    }
}
