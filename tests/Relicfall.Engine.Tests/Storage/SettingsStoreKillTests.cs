/*
 * Checks that the settings file survives its writer being killed at any moment. The test runs the
 * stress program as a child process, kills it after a short random delay, then opens the file and
 * compares the keys with the generation number stored beside them. The same path is used
 * throughout, so each child starts from what the last one left and the generation may only stay or
 * grow.
 */
using System.Diagnostics;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Storage;
using Stress = Relicfall.StoreStress.Program;

namespace Relicfall.Engine.Tests.Storage;

public class SettingsStoreKillTests
{
    private const int Kills = 40;

    /// <summary>
    /// A child process writes whole generations of keys and flushes in a tight loop; it is killed at
    /// random moments. Every time, the file must open without error and hold one whole generation,
    /// never older than the last one seen.
    /// </summary>
    [Fact]
    public void AKillAtAnyMomentLeavesTheOldOrTheNewStateWhole()
    {
        using var dir = new TempDirectory();
        using var log = new DevLog { EchoToStandardError = false };
        string path = dir.File(SettingsStore.FileName);
        int seed = Environment.TickCount;
        var random = new Random(seed);
        // Generation 0 stands for nothing written yet, which is also what GetInt gives when no
        // file exists.
        int lastGen = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            string childErrors = RunAndKill(path, random.Next(0, 25));
            // Gathered before the store is opened, so a failure message shows the files just as
            // the kill left them, along with the seed that repeats the delays.
            string context = $"kill {kill}, seed {seed}; child stderr: {childErrors}; files: {string.Join(", ", dir.Files())}; " +
                (File.Exists(path) ? File.ReadAllText(path) : "no file");

            using var capture = log.StartCapture();
            var store = SettingsStore.Open(path, log);
            Assert.True(!capture.Errors.Any(), $"{string.Join("; ", capture.Errors)} ({context})");

            int gen = store.GetInt(Stress.GenerationKey);
            Assert.True(gen >= lastGen, $"generation went back from {lastGen} to {gen} ({context})");
            // A mix of old and new values would show here as a key that differs from the
            // generation.
            foreach (string key in Stress.IntKeys)
                Assert.True(store.GetInt(key) == gen, $"key {key} holds {store.GetInt(key)}, generation is {gen} ({context})");
            Assert.True(store.GetFloat(Stress.TimeKey) == Stress.TimeOf(gen), $"time of generation {gen} is {store.GetFloat(Stress.TimeKey)} ({context})");
            // After opening, the settings file must stand alone, with no leftovers from an
            // interrupted write; before the first complete generation the directory must be empty.
            Assert.True(dir.Files().SequenceEqual(gen > 0 ? new[] { SettingsStore.FileName } : Array.Empty<string>()),
                $"files left: {string.Join(", ", dir.Files())} ({context})");
            lastGen = gen;
        }
        // Without this the loop could pass on 40 kills that all came before the first write.
        Assert.True(lastGen > 0, "the child never completed a write");
    }

    /// <summary>Starts the child, lets it write for <paramref name="delayMs"/> after it is ready, kills it; returns its stderr.</summary>
    private static string RunAndKill(string path, int delayMs)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(Stress).Assembly.Location);
        start.ArgumentList.Add(path);

        using var child = Process.Start(start)!;
        // Starts draining stderr before waiting on stdout, so the child cannot block on a full
        // pipe.
        var errors = child.StandardError.ReadToEndAsync();
        try
        {
            string? ready = child.StandardOutput.ReadLine();
            // errors.Result waits for the stream to end, so it is read only if the child has
            // exited; otherwise building the message would hang.
            Assert.True(ready == "ready", $"child did not start: {ready}; {(child.HasExited ? errors.Result : "")}");
            if (delayMs > 0) Thread.Sleep(delayMs);
        }
        finally
        {
            if (!child.HasExited) child.Kill();
            // Waits until the process is really gone, so that it no longer writes to or holds the
            // file when the test opens it.
            child.WaitForExit();
        }
        return errors.Result;
    }

    private static string DotnetHost()
    {
        // Prefers the host named by the environment, if that file exists, then the current process
        // if it is dotnet itself, and last leaves the search to the PATH.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
