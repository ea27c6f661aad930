using Microsoft.Xna.Framework.Audio;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Diagnostics;

namespace Relicfall.Desktop;

/// <summary>
/// The engine's voices played through MonoGame's SoundEffect. Clips become sound effects once and
/// are kept on the clip; each voice owns one reusable instance. Without a sound device (OpenAL
/// throws on every call) one line goes to the log and the rest of the run is silent.
/// </summary>
public sealed class DesktopAudio : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public required AudioClip Clip;
        public SoundEffectInstance? Instance;
        public bool Loop;
        public float Volume = 1f;
        public float Pitch = 1f;
    }

    private readonly DevLog log;
    private readonly List<Voice?> voices = new() { null };   // handle 0 is never handed out
    private readonly Stack<int> free = new();
    private bool limitLogged;

    public DesktopAudio(DevLog log)
    {
        this.log = log;
        // Touch the device once now, so a machine without one is known before the first sound.
        Guard(() =>
        {
            using var probe = new SoundEffect(new byte[2], 22050, AudioChannels.Mono);
        });
        if (!IsSilent) log.Line("Sound device ready");
    }

    /// <summary>No sound device: every call does nothing.</summary>
    public bool IsSilent { get; private set; }

    public int CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = new Voice { Clip = clip };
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
        var instance = v.Instance;
        v.Instance = null;
        if (instance != null) Guard(instance, static i => { i.Stop(); i.Dispose(); });
        voices[voice] = null;
        free.Push(voice);
    }

    public void Play(int voice, float volume, float pitch, bool loop)
    {
        if (Get(voice) is not { } v) return;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Loop = loop;
        if (IsSilent) return;
        try
        {
            var i = Instance(v);
            if (i == null) return;
            if (i.State != SoundState.Stopped) i.Stop();
            // Looping can only change on a stopped instance.
            i.IsLooped = loop;
            i.Volume = Math.Clamp(volume, 0f, 1f);
            i.Pitch = ToOctaves(pitch);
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
        if (Get(voice)?.Instance is { } i) Guard(i, static x => x.Stop());
    }

    public void Pause(int voice)
    {
        if (Get(voice)?.Instance is { } i) Guard(i, static x => { if (x.State == SoundState.Playing) x.Pause(); });
    }

    public void Resume(int voice)
    {
        if (Get(voice)?.Instance is { } i) Guard(i, static x => { if (x.State == SoundState.Paused) x.Resume(); });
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

    /// <summary>Sound effects can't seek; the engine keeps the position itself.</summary>
    public void SetPosition(int voice, float seconds) { }

    /// <summary>The engine's pitch is a rate factor; MonoGame's is in octaves, -1..1.</summary>
    internal static float ToOctaves(float rate) =>
        rate > 0 && float.IsFinite(rate) ? Math.Clamp(MathF.Log2(rate), -1f, 1f) : 0f;

    private Voice? Get(int voice) => (uint)voice < (uint)voices.Count ? voices[voice] : null;

    private SoundEffectInstance? Instance(Voice v)
    {
        if (v.Instance != null) return v.Instance;
        if (v.Clip.BackendData is not SoundEffect effect)
        {
            if (v.Clip.Samples is not { Length: > 0 } samples) return null;
            var pcm = new byte[samples.Length * 2];
            Buffer.BlockCopy(samples, 0, pcm, 0, pcm.Length);   // little-endian 16-bit, as OpenAL wants
            effect = new SoundEffect(pcm, v.Clip.SampleRate, AudioChannels.Mono);
            v.Clip.BackendData = effect;
        }
        v.Instance = effect.CreateInstance();
        return v.Instance;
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
        for (int h = 1; h < voices.Count; h++) if (voices[h] != null) DestroyVoice(h);
    }
}
