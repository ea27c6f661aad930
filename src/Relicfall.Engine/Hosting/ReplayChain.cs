using Relicfall.Engine.Input;

namespace Relicfall.Engine.Hosting;

/// <summary>
/// Plays replays one after another in one run, so the level replays of a campaign play the whole
/// road: each replay starts on the first frame of its own scene once the run has loaded it (by an
/// exit, a fade, the menu), and the one before it gives way there. As the scene of the next
/// replay loads, the random source is reset to that replay's seed and every key is let go, as it
/// was when that replay was recorded from a fresh start.
/// </summary>
public sealed class ReplayChain : IInputBackend, IDisposable
{
    /// <summary>Frames the run goes on after the last replay before it counts as settled anyway.</summary>
    public const int MostFramesAfter = 60 * 40;
    /// <summary>Frames of the scene the road ends in (menu, end screen) before the run is settled.</summary>
    public const int FramesInLastScene = 60;

    private readonly Runtime runtime;
    private readonly IReadOnlyList<Replay> replays;
    private int index = -1;
    private bool nextLoading;
    private ReplayPlayer? player;
    private int framesAfter, framesInOtherScene;

    public ReplayChain(Runtime runtime, IReadOnlyList<Replay> replays, IInputBackend? after = null)
    {
        if (replays.Count == 0) throw new ArgumentException("A replay chain needs a replay.", nameof(replays));
        this.runtime = runtime;
        this.replays = replays;
        After = after;
        runtime.SceneLoading += OnSceneLoading;
    }

    public IReadOnlyList<Replay> Replays => replays;
    public IInputBackend? After { get; set; }

    /// <summary>The replay playing now (-1 before the first one's scene has loaded).</summary>
    public int Index => index;

    /// <summary>The player of the replay playing now.</summary>
    public ReplayPlayer? Current => player;

    /// <summary>Frames polled so far over the whole chain.</summary>
    public int Frame { get; private set; }

    /// <summary>No more input to play: the last replay has run out, or one ran out before the
    /// scene of the next had loaded (the road broke there).</summary>
    public bool Finished => player != null && player.Finished && !nextLoading;

    /// <summary>Played every replay of the chain to its end.</summary>
    public bool PlayedAll => Finished && index == replays.Count - 1;

    /// <summary>Finished, and the run has since left the last replay's scene for a while (the
    /// menu or the end screen the road leads to), or waited long enough.</summary>
    public bool Settled => Finished && (framesInOtherScene >= FramesInLastScene || framesAfter >= MostFramesAfter);

    private void OnSceneLoading(string name)
    {
        if (index + 1 >= replays.Count || name != replays[index + 1].Scene) return;
        runtime.Random.Reset(replays[index + 1].Seed);
        nextLoading = true;
    }

    public void DeliverPauses(Action<bool> pause)
    {
        if (player != null && !player.Finished && !nextLoading) player.DeliverPauses(pause);
    }

    public void Poll(InputState state)
    {
        if (nextLoading)
        {
            // The load was tried at the end of the last frame: loaded, or refused (the road broke).
            nextLoading = false;
            if (runtime.SceneName == replays[index + 1].Scene)
            {
                state.ReleaseAll();
                player = new ReplayPlayer(replays[++index]);
            }
        }
        Frame++;
        if (player != null && !player.Finished)
        {
            player.Poll(state);
            return;
        }
        if (Finished)
        {
            framesAfter++;
            if (runtime.SceneName != replays[index].Scene) framesInOtherScene++;
        }
        After?.Poll(state);
    }

    public void Dispose() => runtime.SceneLoading -= OnSceneLoading;
}
