using System.Diagnostics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Game;
using Relicfall.Game.Level;

namespace Relicfall.Bench;

/// <summary>
/// <c>--campaign [runs] [--list]</c>: plays the whole road headless as the campaign test does (New
/// game, then every level's clear replay in one run) and reports how much faster than real time
/// it runs and what it allocates per frame. Frames in the first <see cref="SettleFrames"/> after a
/// scene load are the load's (fresh scene, first plays); every later frame is steady play and
/// should allocate nothing. <c>--list</c> names each steady frame that did, with its log lines.
/// </summary>
public static class CampaignRun
{
    public const int SettleFrames = 150;

    public static void Run(int runs, bool list)
    {
        var content = GameSetup.OpenContent();
        var folder = LevelBench.ReplayFolder();
        var replays = new List<Replay> { Replay.Load(Path.Combine(folder, "menu_new_game.replay")) };
        foreach (int n in Campaign.Levels(content))
            replays.Add(Replay.Load(Path.Combine(folder, $"level{n}_clear.replay")));

        for (int run = 1; run <= runs; run++)
        {
            using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
            using var runner = new HeadlessRunner(content, replays[0].Seed, replays[0].FrameTime);
            GameSetup.Prepare(runner.Runtime, content);
            runner.Runtime.Log.EchoToStandardError = false;
            var said = new List<string>();
            runner.Runtime.Log.LineWritten += e => said.Add(e.Text);

            string? scene = null;
            int sinceLoad = 0, frames = 0, steady = 0, steadyAllocating = 0;
            long loadBytes = 0, steadyBytes = 0, last = 0, loadTicks = 0, lastTick = Stopwatch.GetTimestamp(), slowest = 0;
            string slowestAt = "";
            var perScene = new Dictionary<string, (int Frames, long Bytes, int Allocating)>();
            var timer = Stopwatch.StartNew();
            last = GC.GetAllocatedBytesForCurrentThread();
            var chain = runner.RunChain(replays, _ =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                long bytes = now - last;
                long tick = Stopwatch.GetTimestamp(), ticks = tick - lastTick;
                lastTick = tick;
                frames++;
                string current = runner.Runtime.SceneName ?? "";
                if (current != scene) { scene = current; sinceLoad = 0; }
                // A load happens inside the frame before the new scene's first: count it with them.
                if (sinceLoad++ < SettleFrames) { loadBytes += bytes; if (sinceLoad <= 2) loadTicks += ticks; }
                else
                {
                    if (ticks > slowest) { slowest = ticks; slowestAt = current + " frame " + sinceLoad; }
                    steady++;
                    steadyBytes += bytes;
                    perScene.TryGetValue(current, out var s);
                    perScene[current] = (s.Frames + 1, s.Bytes + bytes, s.Allocating + (bytes > 0 ? 1 : 0));
                    if (bytes > 0)
                    {
                        steadyAllocating++;
                        if (list) Console.WriteLine($"  {current} frame {sinceLoad}: {bytes} B{(said.Count > 0 ? " (log: " + string.Join(" | ", said) + ")" : "")}");
                    }
                }
                said.Clear();
                last = GC.GetAllocatedBytesForCurrentThread();
            });
            timer.Stop();
            double played = frames * (double)replays[0].FrameTime;
            Console.WriteLine($"run {run}: {(chain.PlayedAll ? "whole road played" : "ROAD BROKEN")}, ended in {runner.Runtime.SceneName}; "
                + $"{frames} frames = {played:0.0} s of play in {timer.Elapsed.TotalSeconds:0.000} s = {played / timer.Elapsed.TotalSeconds:0}x real time");
            Console.WriteLine($"  scene loads (the frame of each load and the first after it): {loadTicks * 1000.0 / Stopwatch.Frequency:0} ms; "
                + $"slowest steady frame {slowest * 1e6 / Stopwatch.Frequency:0} us ({slowestAt})");
            Console.WriteLine($"  steady frames: {steady}, allocating {steadyAllocating}, {steadyBytes} B in all ({(double)steadyBytes / Math.Max(1, steady):0.0} B/frame); "
                + $"first {SettleFrames} frames of each scene: {loadBytes / 1024.0:0} KB");
            foreach (var (name, s) in perScene)
                Console.WriteLine($"    {name,-8} {s.Frames,6} steady frames, {s.Allocating,4} allocating, {s.Bytes,8} B");
        }
    }
}
