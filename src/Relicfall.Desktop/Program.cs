using Relicfall.Engine.Content;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Storage;
using Relicfall.Game;

namespace Relicfall.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        Replay? replay = null;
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
                replay = Replay.Load(options.ReplayFile);
                if (options.Scene != null && options.Scene != replay.Scene)
                    throw new UsageException($"--scene {options.Scene} differs from the replay's scene {replay.Scene}.");
            }
        }
        catch (Exception e) when (e is UsageException or FormatException)
        {
            Console.Error.WriteLine($"Relicfall: {e.Message}");
            Console.Error.WriteLine("Try --help for the options.");
            return 2;
        }

        string dataDir;
        try
        {
            dataDir = DataDirectory.Resolve(options.DataDir);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Relicfall: {e.Message}");
            return 2;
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
        log.Line($"Relicfall starting; data directory {dataDir}");

        ContentSceneSource content;
        try
        {
            content = GameSetup.OpenContent();
        }
        catch (ContentException e)
        {
            log.Error($"Relicfall can't start: {e.Message}");
            return 1;
        }

        try
        {
            MusicPrerender.Start(content.Root, log);
            string? notice = null;
            var scene = replay?.Scene ?? options.Scene ?? GameContent.FirstScene(content, log, out notice);
            if (scene != null && (options.Scene != null || replay != null) && !content.Contains(scene))
            {
                Console.Error.WriteLine($"Relicfall: there is no scene named \"{scene}\" in {Path.Combine(content.Root, "scenes")}.");
                return 2;
            }
            var store = GameContent.OpenSettings(dataDir, log);
            var setup = new StartSetup(content, scene, notice, dataDir, replay, store, GameContent.Art(content.Root, log));
            using var game = new RelicfallGame(options, setup, new StoreSettings(store), log);
            game.Run();
            store.Flush();
            return 0;
        }
        catch (Exception e)
        {
            log.Error($"Relicfall stopped: {e}");
            return 1;
        }
    }
}
