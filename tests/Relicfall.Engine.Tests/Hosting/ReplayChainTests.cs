/*
 * Checks that replays played one after another in a single runner behave as they do alone. Walk
 * builds the input, Scenes builds a level A whose Door leads to B, and RunChain moves to the next
 * replay when its scene comes up. The first test compares positions with a separate run of the
 * second replay; the other lets the wrong scene come up.
 */
using System.Numerics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;

namespace Relicfall.Engine.Tests.Hosting;

/// <summary>Replays chained in one run play each scene exactly as that replay did from a fresh start.</summary>
public class ReplayChainTests
{
    /// <summary>Asks for the next scene after a number of frames, as a level exit does.</summary>
    public sealed class Door : Behaviour
    {
        public int frames = 50;
        public string next = "B";
        protected override void OnFrame()
        {
            // The count drops before the test, so the load is asked for in the 50th frame. After
            // that it is negative and does not ask again.
            if (--frames == 0) Runtime!.LoadScene(next);
        }
    }

    private static CodeSceneSource Scenes() => new CodeSceneSource()
        .Add("A", b =>
        {
            b.Object("Walker").AddComponent<ReplayDeterminismTests.Walker>();
            b.Object("Door").AddComponent<Door>();
        })
        .Add("B", b => b.Object("Walker").AddComponent<ReplayDeterminismTests.Walker>());

    private static Replay Walk(string scene, int seed, int frames)
    {
        var r = new Replay(seed, 1f / 60f, scene);
        r.Add(ReplayEvent.Press(0, KeyCode.RightArrow));
        r.Add(ReplayEvent.Press(7, KeyCode.Space));
        r.Add(ReplayEvent.Release(9, KeyCode.Space));
        r.Add(ReplayEvent.Release(33, KeyCode.RightArrow));
        // The last event is at frame 33; extending adds frames without input, so the replay lasts
        // as long as asked.
        r.ExtendTo(frames);
        return r;
    }

    [Fact]
    public void The_next_scene_plays_as_its_replay_did_from_a_fresh_start()
    {
        var a = Walk("A", 3, 80);       // its door opens at frame 50, inside the replay
        var b = Walk("B", 5, 60);

        var fresh = new List<Vector3>();
        using (var runner = HeadlessRunner.ForReplay(Scenes(), b))
            runner.RunReplay(b, _ => fresh.Add(runner.Runtime.Find("Walker")!.Transform.Position));

        var chained = new List<Vector3>();
        // Seed 99 belongs to neither replay. The drift in Walker depends on random numbers, so the
        // paths agree only if the chain applies each replay's own seed.
        using var chainRunner = new HeadlessRunner(Scenes(), seed: 99);
        var chain = chainRunner.RunChain([a, b], c =>
        {
            // Index 1 is the second replay. The limit keeps any later callback out of the
            // comparison.
            if (c.Index == 1 && chained.Count < b.FrameCount)
                chained.Add(chainRunner.Runtime.Find("Walker")!.Transform.Position);
        });

        Assert.True(chain.PlayedAll);
        Assert.Equal(fresh.Count, chained.Count);
        // Exact comparison without tolerance, since one differing bit means the runs have parted.
        for (int i = 0; i < fresh.Count; i++) Assert.True(fresh[i] == chained[i], $"frame {i}: {fresh[i]} vs {chained[i]}");
    }

    [Fact]
    public void A_chain_whose_next_scene_never_loads_ends_broken_in_the_scene_the_road_took()
    {
        using var runner = new HeadlessRunner(Scenes());
        var chain = runner.RunChain([Walk("A", 3, 80), Walk("C", 5, 60)]);   // the door leads to B, not C
        Assert.True(chain.Finished && chain.Settled);
        Assert.False(chain.PlayedAll);
        // The chain is still at its first replay because the scene that came up, B, is not the C
        // that the second one needs.
        Assert.Equal((0, "B"), (chain.Index, runner.Runtime.SceneName));
    }
}
