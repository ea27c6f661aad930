using Microsoft.Xna.Framework.Audio;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Diagnostics;

namespace Relicfall.Desktop;

/// <summary>
/// The engine's voices played through MonoGame's SoundEffect. Clips become sound effects once and
/// are kept on the clip; each voice owns one reusable instance. Without a sound device (OpenAL
/// throws on every call) one line goes to the log and the rest of the run is silent. A music
/// track still being rendered (<see cref="MusicPrerender"/>) is played as soon as its samples are
/// ready: <see cref="Update"/> starts it. With a device, a music track is not rendered whole but
/// made as it plays (<see cref="MusicFeeds"/>), and <see cref="Update"/> feeds it.
/// </summary>
public sealed class DesktopAudio : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public SoundEffectInstance? Instance;
        public SoundEffect? Effect;   // what Instance plays
        public MusicFeeds.Feed? Feed; // or the music it is fed, made as it plays
        public bool Loop;
        public float Volume = 1f;
        public float Pitch = 1f;
        public bool Waiting;          // played before its samples were ready
        public bool WaitingPaused;    // ... and paused before they were
    }

    private readonly DevLog log;
    private readonly List<Voice?> voices = new() { null };   // handle 0 is never handed out
    private readonly Stack<int> free = new();
    // Voices and stopped instances kept for the next sound of the same effect: a pooled shot or drop
    // plays its sound again and again, and steady play should make nothing new for it.
    private readonly Stack<Voice> spareVoices = new();
    private readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> spareInstances = new(ReferenceEqualityComparer.Instance);
    private const int SparesPerEffect = 8;
    private bool limitLogged;
    private int waiting;
    private readonly HashSet<string> failedTracks = new(StringComparer.Ordinal);
    private MusicFeeds? music;

    public DesktopAudio(DevLog log)
    {
        this.log = log;
        // Touch the device once now, so a machine without one is known before the first sound.
        Guard(() =>
        {
            using var probe = new SoundEffect(new byte[2], 22050, AudioChannels.Mono);
        });
        if (!IsSilent)
        {
            log.Line("Sound device ready");
            music = new MusicFeeds();
        }
        StartupMarks.Mark("sound device ready");
    }

    /// <summary>No sound device: every call does nothing.</summary>
    public bool IsSilent { get; private set; }

    public int CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = spareVoices.Count > 0 ? spareVoices.Pop() : new Voice();
        v.Clip = clip;
        v.Instance = null;
        v.Effect = null;
        v.Feed = null;
        v.Loop = false;
        v.Volume = 1f;
        v.Pitch = 1f;
        v.Waiting = false;
        v.WaitingPaused = false;
        if (free.Count > 0)
        {
            int h = free.Pop();
            voices[h] = v;
            return h;
        }
        voices.Add(v);
        return voices.Count - 1;
    }

    public void DestroyVoice(int voice)
    {
        if (Get(voice) is not { } v) return;
        SetWaiting(v, false);
        v.WaitingPaused = false;
        var instance = v.Instance;
        var effect = v.Effect;
        v.Instance = null;
        v.Effect = null;
        if (v.Feed != null)
        {
            music?.Remove(v.Feed);
            v.Feed = null;
        }
        if (instance != null) Release(instance, effect);
        voices[voice] = null;
        free.Push(voice);
        v.Clip = null!;
        spareVoices.Push(v);
    }

    public void Play(int voice, float volume, float pitch, bool loop)
    {
        if (Get(voice) is not { } v) return;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Loop = loop;
        v.WaitingPaused = false;
        if (IsSilent) return;
        Start(v);
    }

    private void Start(Voice v)
    {
        try
        {
            var i = Instance(v);
            // A track still rendering plays when it is done; a failed one stays quiet (logged once).
            SetWaiting(v, i == null && v.Clip.Payload is MusicPrerender.Track { IsRendered: false });
            if (i == null) return;
            if (i.State != SoundState.Stopped) i.Stop();
            // Looping can only change on a stopped instance; fed music loops by what it is fed.
            if (v.Feed != null) music!.Restart(v.Feed, v.Loop);
            else i.IsLooped = v.Loop;
            i.Volume = Math.Clamp(v.Volume, 0f, 1f);
            i.Pitch = ToOctaves(v.Pitch);
            i.Play();
        }
        catch (InstancePlayLimitException)
        {
            if (!limitLogged) { limitLogged = true; log.Line("Too many sounds at once: some are skipped"); }
        }
        catch (Exception e) when (IsDeviceFailure(e))
        {
            GoSilent(e);
        }
    }

    public void Stop(int voice)
    {
        if (Get(voice) is { } v)
        {
            SetWaiting(v, false);
            v.WaitingPaused = false;
        }
        if (Get(voice)?.Instance is { } i) Guard(i, static x => x.Stop());
    }

    public void Pause(int voice)
    {
        if (Get(voice) is { Waiting: true } v)
        {
            SetWaiting(v, false);
            v.WaitingPaused = true;
        }
        if (Get(voice)?.Instance is { } i) Guard(i, static x => { if (x.State == SoundState.Playing) x.Pause(); });
    }

    public void Resume(int voice)
    {
        if (Get(voice) is { WaitingPaused: true } v)
        {
            v.WaitingPaused = false;
            SetWaiting(v, true);
        }
        if (Get(voice)?.Instance is { } i) Guard(i, static x => { if (x.State == SoundState.Paused) x.Resume(); });
    }

    /// <summary>Once a frame: starts the voices whose music has finished rendering since they were played.</summary>
    public void Update()
    {
        if (IsSilent) return;
        if (music != null) Feed();
        if (waiting == 0) return;
        for (int h = 1; h < voices.Count; h++)
        {
            if (voices[h] is { Waiting: true } v && v.Clip.Payload is MusicPrerender.Track { IsRendered: true })
                Start(v);
        }
    }

    private void Feed()
    {
        try
        {
            if (music!.Update() is { } failed)
            {
                if (failedTracks.Add(failed.Name)) log.Error($"The music track \"{failed.Name}\" could not be made: {failed.Error}");
                Guard(failed.Instance, static i => i.Stop());
            }
        }
        catch (Exception e) when (IsDeviceFailure(e))
        {
            GoSilent(e);
        }
    }

    private void SetWaiting(Voice v, bool on)
    {
        if (v.Waiting == on) return;
        v.Waiting = on;
        waiting += on ? 1 : -1;
    }


    public void SetVolume(int voice, float volume)
    {
        if (Get(voice) is not { } v) return;
        v.Volume = volume;
        if (v.Instance is not { } i || IsSilent) return;
        try { i.Volume = Math.Clamp(volume, 0f, 1f); }
        catch (Exception e) when (IsDeviceFailure(e)) { GoSilent(e); }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Get(voice) is not { } v) return;
        v.Pitch = pitch;
        if (v.Instance is not { } i || IsSilent) return;
        try { i.Pitch = ToOctaves(pitch); }
        catch (Exception e) when (IsDeviceFailure(e)) { GoSilent(e); }
    }

    /// <summary>Takes effect at the next play: a sound effect can't change looping while it plays.</summary>
    public void SetLoop(int voice, bool loop)
    {
        if (Get(voice) is { } v) v.Loop = loop;
    }

    /// <summary>Makes the clip's sound effect as its scene loads (samples copied into the device's
    /// format, tens of kilobytes a sound), not at its first play in the level; a music track gets
    /// its feed ready.</summary>
    public void Prepare(AudioClip clip)
    {
        if (IsSilent || clip.BackendData is SoundEffect) return;
        if (clip.Payload is MusicPrerender.Track track)
        {
            if (music != null && track.Params is { } played)
                try { music.Prepare(played); }
                catch (Exception e) when (IsDeviceFailure(e)) { GoSilent(e); }
            return;
        }
        if (clip.Samples is not { Length: > 0 } samples) return;
        try { clip.BackendData = ToEffect(samples, clip.SampleRate); }
        catch (Exception e) when (IsDeviceFailure(e)) { GoSilent(e); }
    }

    /// <summary>Sound effects can't seek; the engine keeps the position itself.</summary>
    public void SetPosition(int voice, float seconds) { }

    /// <summary>The engine's pitch is a rate factor; MonoGame's is in octaves, -1..1.</summary>
    internal static float ToOctaves(float rate) =>
        rate > 0 && float.IsFinite(rate) ? Math.Clamp(MathF.Log2(rate), -1f, 1f) : 0f;

    /// <summary>Samples of music handed to the device since the voice last started; -1 for a voice not fed.</summary>
    internal long MusicFed(int voice) => Get(voice)?.Feed?.Submitted ?? -1;

    private Voice? Get(int voice) => (uint)voice < (uint)voices.Count ? voices[voice] : null;

    private SoundEffectInstance? Instance(Voice v)
    {
        if (v.Instance != null) return v.Instance;
        if (music != null && v.Clip.Payload is MusicPrerender.Track { Params: { } played })
        {
            v.Feed = music.Add(played);
            return v.Instance = v.Feed.Instance;
        }
        if (v.Clip.BackendData is not SoundEffect effect)
        {
            var source = v.Clip.Payload is MusicPrerender.Track track ? Rendered(track) : v.Clip;
            if (source?.BackendData is SoundEffect made) effect = made;
            else
            {
                if (source?.Samples is not { Length: > 0 } samples) return null;
                effect = ToEffect(samples, source.SampleRate);
            }
            v.Clip.BackendData = effect;
        }
        v.Instance = spareInstances.TryGetValue(effect, out var spare) && spare.Count > 0 ? spare.Pop() : effect.CreateInstance();
        v.Effect = effect;
        return v.Instance;
    }

    /// <summary>A voice's instance, stopped, kept for its effect's next sound (a few per effect).</summary>
    private void Release(SoundEffectInstance instance, SoundEffect? effect)
    {
        if (IsSilent || effect == null || instance.IsDisposed)
        {
            Guard(instance, static i => i.Dispose());
            return;
        }
        try
        {
            instance.Stop();
            if (!spareInstances.TryGetValue(effect, out var spare)) spareInstances[effect] = spare = new Stack<SoundEffectInstance>();
            if (spare.Count < SparesPerEffect) spare.Push(instance);
            else instance.Dispose();
        }
        catch (Exception e) when (IsDeviceFailure(e)) { GoSilent(e); }
    }

    private static SoundEffect ToEffect(short[] samples, int sampleRate)
    {
        var pcm = new byte[samples.Length * 2];
        Buffer.BlockCopy(samples, 0, pcm, 0, pcm.Length);   // little-endian 16-bit, as OpenAL wants
        return new SoundEffect(pcm, sampleRate, AudioChannels.Mono);
    }

    /// <summary>The rendered track once its render is done; null while it runs or when it failed.</summary>
    private AudioClip? Rendered(MusicPrerender.Track track)
    {
        try
        {
            return track.Finished();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (failedTracks.Add(track.Name)) log.Error($"The music track \"{track.Name}\" could not be made: {e.Message}");
            return null;
        }
    }

    private static bool IsDeviceFailure(Exception e) =>
        e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException or EntryPointNotFoundException
        || (e is InvalidOperationException && e.Message.Contains("OpenAL", StringComparison.OrdinalIgnoreCase));

    private void GoSilent(Exception e)
    {
        if (IsSilent) return;
        IsSilent = true;
        log.Line($"No sound device ({e.GetType().Name}): the game goes on without sound");
    }

    private void Guard(Action action)
    {
        if (IsSilent) return;
        try { action(); }
        catch (Exception e) when (IsDeviceFailure(e)) { GoSilent(e); }
    }

    private void Guard(SoundEffectInstance i, Action<SoundEffectInstance> action)
    {
        if (IsSilent) return;
        try { action(i); }
        catch (Exception e) when (IsDeviceFailure(e)) { GoSilent(e); }
    }

    public void Dispose()
    {
        music?.Dispose();
        for (int h = 1; h < voices.Count; h++) if (voices[h] != null) DestroyVoice(h);
        foreach (var spare in spareInstances.Values)
            while (spare.Count > 0) Guard(spare.Pop(), static i => i.Dispose());
        spareInstances.Clear();
    }
}
