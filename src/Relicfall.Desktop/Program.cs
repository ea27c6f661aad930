using Relicfall.Engine.Content;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;

namespace Relicfall.Desktop;

public static class Program
{
    /// <summary>Points the game at another content folder (the one holding layers.txt).</summary>
    public const string ContentVariable = "RELICFALL_CONTENT";

    public static int Main(string[] args)
    {
        StartupMarks.Mark("main");
        HostOptions options;
        Replay? replay = null;
        var chain = new List<Replay>();
        try
        {
            options = HostOptions.Parse(args);
            if (options.Help)
            {
                Console.WriteLine(HostOptions.Usage);
                return 0;
            }
            if (options.ReplayFile != null)
            {
                foreach (var file in options.ReplayFiles) chain.Add(Replay.Load(file));
                replay = chain[0];
                if (options.Scene != null && options.Scene != replay.Scene)
                    throw new UsageException($"--scene {options.Scene} differs from the replay's scene {replay.Scene}.");
            }
        }
        catch (Exception e) when (e is UsageException or FormatException or ContentException)
        {
            Console.Error.WriteLine($"Relicfall: {e.Message}");
            Console.Error.WriteLine("Try --help for the options.");
            return 2;
        }

        string dataDir;
        try
        {
            dataDir = DataDirectory.Resolve(options.DataDir, Game.GameSetup.Identity);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Relicfall: {e.Message}");
            return 2;
        }
        // A scene that isn't there is a mistake on the command line: said first, before anything starts.
        string contentRoot;
        string? asked = replay?.Scene ?? options.Scene;
        try
        {
            contentRoot = ContentPaths.FindContentRoot(AppContext.BaseDirectory,
                Environment.GetEnvironmentVariable(ContentVariable), ContentVariable);
            if (asked != null && !ContentSceneSource.HasScene(contentRoot, asked))
            {
                Console.Error.WriteLine($"Relicfall: there is no scene named \"{asked}\" in {Path.Combine(contentRoot, ContentPaths.ScenesFolder)}.");
                return 2;
            }
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Relicfall can't start: {e.Message}");
            return 1;
        }

        using var log = new DevLog();
        try
        {
            log.AttachFile(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Relicfall: can't use the data directory {dataDir}: {e.Message}");
            return 2;
        }
        StartupMarks.Mark("options, log and content folder");

        try
        {
            // The rest of what the window needs (the settings it remembers) and the start-up work are
            // begun on a thread of their own while this one opens the window: MonoGame's constructor
            // spends its time in SDL, and the window waits for the settings only after that.
            var setup = EarlyStart.Begin(() =>
            {
                log.Line($"Relicfall starting; data directory {dataDir}");
                var work = StartupWork.Begin(contentRoot, asked, log);
                var store = GameContent.OpenSettings(dataDir, log);
                // A level asked for by name starts as if chosen in the level select, so a death before its
                // first checkpoint restarts it, not the level of an old save.
                if (asked != null && Relicfall.Game.State.LevelChoice.TryLevelOf(asked, out int lvl))
                {
                    Relicfall.Game.State.LevelChoice.Begin(lvl);
                    log.Line($"Starting in level {lvl} from its beginning");
                }
                StartupMarks.Mark("settings open");
                return new StartSetup(work, dataDir, replay, store, chain);
            });
            var game = new RelicfallGame(options, setup, log);
            int code;
            try
            {
                StartupMarks.Mark("game object made");
                game.Run();
                setup.Wait().Settings.Flush();
                code = game.Failed ? 1 : 0;
            }
            catch
            {
                game.Dispose();
                throw;
            }
            if (QuickExit.IsSupported)
            {
                // Everything is saved and the log is complete: the window, the sound device and the
                // graphics driver go with the process, as the system takes them back anyway.
                log.Dispose();
                QuickExit.Now(code);
            }
            game.Dispose();
            return code;
        }
        catch (ContentException e)
        {
            log.Error($"Relicfall can't start: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            log.Error($"Relicfall stopped: {e}");
            return 1;
        }
    }
}
