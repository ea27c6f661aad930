/*
 * Checks that attaching a DevLog to a directory keeps the previous run's log.txt as log.prev.txt
 * and starts a new log.txt.
 */
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Tests.Storage;

namespace Relicfall.Engine.Tests.Core;

public class DevLogFileTests
{
    [Fact]
    public void Each_run_keeps_the_log_of_the_run_before_as_log_prev()
    {
        using var dir = new TempDirectory();
        foreach (var run in new[] { "first", "second", "third" })
        {
            // Disposed at the end of each pass, so one run's log is finished before the next
            // attaches to the same directory.
            using var log = new DevLog { EchoToStandardError = false };
            log.AttachFile(dir.Path);
            log.Line(run + " run");
        }
        Assert.Equal("third run", File.ReadAllText(dir.File("log.txt")).Trim());
        Assert.Equal("second run", File.ReadAllText(dir.File("log.prev.txt")).Trim());
        Assert.Equal(["log.prev.txt", "log.txt"], dir.Files().Order());
    }
}
