using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Hosting;

namespace Relicfall.Game.Tests.Content;

/// <summary>The shipped game run headless, set up the way the window sets it up.</summary>
public static class ShippedGame
{
    public static HeadlessRunner Runner(float frameTime = 1f / 60f, DevLog? log = null)
    {
        var source = GameSetup.OpenContent();
        var runner = new HeadlessRunner(source, frameTime: frameTime, log: log);
        GameSetup.Prepare(runner.Runtime, source);
        return runner;
    }

    public static HeadlessRunner Start(string scene, float frameTime = 1f / 60f) => Runner(frameTime).Load(scene);
}
