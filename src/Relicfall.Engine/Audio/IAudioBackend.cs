namespace Relicfall.Engine.Audio;

/// <summary>
/// What the host's audio device does for the engine. A voice is one playing instance of a clip,
/// named by a handle the backend hands out. The engine tracks play state itself, so a backend may
/// do nothing at all (<see cref="SilentAudioBackend"/>). Pitch is a rate factor: 2 plays twice as
/// fast and an octave up, 0.5 half as fast.
/// </summary>
public interface IAudioBackend
{
    int CreateVoice(AudioClip clip);
    void DestroyVoice(int voice);

    /// <summary>Starts the voice from the beginning (restarting it if it plays).</summary>
    void Play(int voice, float volume, float pitch, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);

    /// <summary>Moves the voice to a position in seconds (a backend that can't seek may ignore it).</summary>
    void SetPosition(int voice, float seconds);

    /// <summary>A clip a scene's sound source holds, seen as the scene loads: a backend may get it
    /// ready for the device now rather than at its first play in the middle of the level.</summary>
    void Prepare(AudioClip clip) { }
}

/// <summary>No sound device: every call succeeds and nothing is heard.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int next;

    public int CreateVoice(AudioClip clip) => ++next;
    public void DestroyVoice(int voice) { }
    public void Play(int voice, float volume, float pitch, bool loop) { }
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetLoop(int voice, bool loop) { }
    public void SetPosition(int voice, float seconds) { }
}
