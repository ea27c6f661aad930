namespace Relicfall.Engine.Audio;

/// <summary>
/// Plays one clip on its scene object. Play state and position are kept here in real time (a
/// paused game does not pause its sounds), so a source reports <see cref="IsPlaying"/> correctly
/// even when no sound device exists. Deactivating or destroying the object stops it.
/// </summary>
public sealed class AudioSource : Component, Content.IUsesContent
{
    internal enum PlayState { Stopped, Playing, Paused }

    [NotCloned] internal AudioSystem? system;
    [NotCloned] internal int sourceIndex = -1;
    [NotCloned] internal int playingIndex = -1;
    [NotCloned] internal PlayState state;
    [NotCloned] internal float time;
    [NotCloned] internal int voice = -1;
    [NotCloned] internal AudioClip? voiceClip;
    private AudioClip? clip;
    private string? pendingName;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;

    /// <summary>The clip played. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            pendingName = null;
            if (clip == value) return;
            Stop();
            clip = value;
        }
    }

    /// <summary>Sets <see cref="Clip"/> by sound name from the content's <see cref="AudioClips"/>
    /// (what scene files use): at once in a runtime with content, else from the content that
    /// builds the object or the runtime it joins.</summary>
    public string? ClipName
    {
        get => clip?.Name ?? pendingName;
        set
        {
            if (string.IsNullOrEmpty(value)) { Clip = null; return; }
            if (Runtime?.Content is { } content) Clip = content.Sounds.Get(value);
            else { Clip = null; pendingName = value; }
        }
    }

    void Content.IUsesContent.UseContent(Content.ContentSceneSource content)
    {
        if (pendingName != null) Clip = content.Sounds.Get(pendingName);
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            system?.VolumeChanged(this);
        }
    }

    /// <summary>Playback rate, 0..3: 0.5 plays half as fast (and lasts twice as long).</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0f, 3f);
            system?.PitchChanged(this);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice >= 0) system!.Backend.SetLoop(voice, value);
        }
    }

    /// <summary>Starts playing whenever the object becomes active (a loaded scene, a clone, SetActive).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Playing the clip (not paused, not ended).</summary>
    public bool IsPlaying => state == PlayState.Playing;

    public bool IsPaused => state == PlayState.Paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => time;
        set
        {
            time = clip == null || !float.IsFinite(value) ? 0 : Math.Clamp(value, 0f, clip.Length);
            if (voice >= 0 && state != PlayState.Stopped) system!.Backend.SetPosition(voice, time);
        }
    }

    /// <summary>Starts the clip from its beginning; a paused source resumes where it was paused instead.
    /// Nothing happens without a clip, outside a running scene or on an inactive object.</summary>
    public void Play()
    {
        if (state == PlayState.Paused)
        {
            UnPause();
            return;
        }
        if (clip == null || system == null || !GameObject.ActiveInHierarchy) return;
        system.Start(this);
    }

    /// <summary>Stops the clip and every one-shot of this source; the next play starts from the beginning.</summary>
    public void Stop() => system?.Stop(this);

    public void Pause()
    {
        if (state == PlayState.Playing) system!.Pause(this);
    }

    public void UnPause()
    {
        if (state == PlayState.Paused) system!.Resume(this);
    }

    public void Resume() => UnPause();

    /// <summary>Plays a clip over whatever this source plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>;
    /// it does not change <see cref="IsPlaying"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (system == null || !GameObject.ActiveInHierarchy) return;
        system.StartOneShot(this, oneShot, float.IsNaN(volumeScale) ? 0 : Math.Clamp(volumeScale, 0f, 1f));
    }

    internal override void OnRegistered()
    {
        if (pendingName != null)
        {
            if (Runtime!.Content is { } content) ((Content.IUsesContent)this).UseContent(content);
            else Runtime.Log.Error($"{GameObject.Name}: no content to take the sound '{pendingName}' from.");
        }
        AudioSystem.Of(Runtime!).Add(this);
        if (PlayOnAwake && GameObject.ActiveInHierarchy) Play();
    }

    internal override void OnUnregistered() => system?.Remove(this);

    internal override void OnActiveChanged(bool active)
    {
        if (!active) Stop();
        else if (PlayOnAwake) Play();
    }
}
