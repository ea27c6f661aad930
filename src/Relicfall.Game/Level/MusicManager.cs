using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Game.State;

namespace Relicfall.Game.Level;

/// <summary>
/// The music player on "MusicManager": five looping tracks, one current. It survives scene loads
/// (the first one made stays; later copies remove themselves), cross-fades to each requested
/// track and follows the music setting.
/// </summary>
public sealed class MusicManager : Behaviour
{
    private const float DefaultFade = 3f;
    private const float SwitchOffFade = 0.4f;
    private static readonly string[] TrackNames = Enum.GetNames<Dictionaries.Music>();

    // One game runs on one thread; per thread keeps parallel test runs apart.
    [ThreadStatic] private static MusicManager? instance;
    public bool isEnable = true;
    public bool stopAllMusic;
    public GameObject? aIntro;
    public GameObject? aBoss;
    public GameObject? aWind;
    public GameObject? aCave;
    public GameObject? aEnd;
    public Dictionaries.Music nowPlay = Dictionaries.Music.NONE;
    public float changeSpeed = DefaultFade;
    public bool isRefreshed;

    /// <summary>The surviving player, or null when there is none (yet, or any more).</summary>
    public static MusicManager? Instance =>
        instance != null && instance.IsAttached && !instance.GameObject.IsDestroyed ? instance : null;

    protected override void OnCreate()
    {
        var survivor = Instance;
        if (survivor != null && survivor != this && survivor.Runtime == Runtime)
        {
            // At once, so requests of this scene find the survivor by name.
            DestroyImmediate(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnStart()
    {
        for (var m = Dictionaries.Music.INTRO; m <= Dictionaries.Music.END; m++)
        {
            var s = Source(m);
            if (s != null) s.Volume = 0f;
        }
        CheckCanPlayMusic();
    }

    public void CheckCanPlayMusic()
    {
        isEnable = GameManager.CanPlayMusic();
        if (isEnable)
        {
            Play(nowPlay, DefaultFade);
        }
        else
        {
            stopAllMusic = true;
            changeSpeed = SwitchOffFade;
            isRefreshed = true;
        }
    }

    public void PlayMusic(Dictionaries.Music m)
    {
        Log.Line((uint)m < (uint)TrackNames.Length ? TrackNames[(int)m] : ((int)m).ToString());
        if (m == nowPlay) return;
        Play(m, DefaultFade);
    }

    public void PlayIntro(float changeSpeed) => PlayTrack(Dictionaries.Music.INTRO, changeSpeed);
    public void PlayBoss(float changeSpeed) => PlayTrack(Dictionaries.Music.BOSS, changeSpeed);
    public void PlayWind(float changeSpeed) => PlayTrack(Dictionaries.Music.WIND, changeSpeed);
    public void PlayCave(float changeSpeed) => PlayTrack(Dictionaries.Music.CAVE, changeSpeed);
    public void PlayEnd(float changeSpeed) => PlayTrack(Dictionaries.Music.END, changeSpeed);

    public void StopPlay(float changeSpeed)
    {
        stopAllMusic = true;
        this.changeSpeed = changeSpeed;
        isRefreshed = true;
    }

    private void Play(Dictionaries.Music m, float speed)
    {
        switch (m)
        {
            case Dictionaries.Music.INTRO: PlayIntro(speed); break;
            case Dictionaries.Music.BOSS: PlayBoss(speed); break;
            case Dictionaries.Music.WIND: PlayWind(speed); break;
            case Dictionaries.Music.CAVE: PlayCave(speed); break;
            case Dictionaries.Music.END: PlayEnd(speed); break;
        }
    }

    private void PlayTrack(Dictionaries.Music track, float speed)
    {
        nowPlay = track;
        changeSpeed = speed;
        if (!isEnable) return;
        var s = Source(track);
        if (s != null && !s.IsPlaying) s.Play();
        stopAllMusic = false;
        isRefreshed = true;
    }

    protected override void OnFrame()
    {
        if (!isRefreshed) return;
        var target = stopAllMusic ? Dictionaries.Music.NONE : nowPlay;
        float dt = Time.DeltaTime;
        // A fade time of nothing is a cut.
        float step = changeSpeed > 0f ? dt / changeSpeed : 1f;
        for (var m = Dictionaries.Music.INTRO; m <= Dictionaries.Music.END; m++)
        {
            var s = Source(m);
            if (s == null || !s.IsPlaying) continue;
            if (m == target)
            {
                float v = s.Volume + step;
                s.Volume = v >= 1f ? 1f : v;
            }
            else
            {
                float v = s.Volume - step;
                s.Volume = v;
                if (v > 0f) continue;
                // The intro starts over when it comes back; the others carry on where they were.
                if (m == Dictionaries.Music.INTRO) s.Stop();
                else s.Pause();
            }
        }
        if (target == Dictionaries.Music.NONE)
        {
            changeSpeed -= dt;
            if (changeSpeed <= 0f) isRefreshed = false;
        }
    }

    /// <summary>The audio source of a track's object, or null when the object or its source is missing.</summary>
    public AudioSource? Source(Dictionaries.Music track)
    {
        var obj = track switch
        {
            Dictionaries.Music.INTRO => aIntro,
            Dictionaries.Music.BOSS => aBoss,
            Dictionaries.Music.WIND => aWind,
            Dictionaries.Music.CAVE => aCave,
            Dictionaries.Music.END => aEnd,
            _ => null,
        };
        return obj == null || obj.IsDestroyed ? null : obj.GetComponent<AudioSource>();
    }
}
