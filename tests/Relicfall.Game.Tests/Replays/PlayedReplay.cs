using System.Numerics;
using Relicfall.Engine.Hosting;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>A committed replay played headless the way the level select starts its level: the
/// explorer's path frame by frame, and the log's plain and error lines.</summary>
public sealed record PlayedReplay(HeadlessRunner Runner, List<Vector3> Trace, List<string> Lines, List<string> Errors) : IDisposable
{
    public void Dispose() => Runner.Dispose();

    public static PlayedReplay Play(string file)
    {
        var replay = Replay.Load(Path.Combine(ReplayFolder(), file));
        var runner = Start(replay.Scene);
        var lines = new List<string>();
        var errors = new List<string>();
        runner.Log.LineWritten += e => (e.Level == Engine.Diagnostics.DevLog.Level.Error ? errors : lines).Add(e.Text);
        var trace = new List<Vector3>();
        runner.RunReplay(replay, _ => trace.Add(runner.Runtime.FindWithTag(Tags.Player)?.Transform.Position
            ?? runner.Runtime.FindWithTag(Tags.PlayerDie)?.Transform.Position ?? new Vector3(float.NaN)));
        return new PlayedReplay(runner, trace, lines, errors);
    }
}
