using Relicfall.Engine;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Hosting;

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

        var dataDir = Path.GetFullPath(options.DataDir ?? DefaultDataDirectory());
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

        try
        {
            var content = Path.Combine(AppContext.BaseDirectory, "content");
            var scenes = GameContent.Scenes(content, log);
            var scene = replay?.Scene ?? options.Scene ?? GameContent.FirstScene(scenes);
            if (options.Scene != null && !scenes.Contains(options.Scene))
            {
                Console.Error.WriteLine($"Relicfall: there is no scene named \"{options.Scene}\".");
                return 2;
            }
            var settings = GameContent.Settings(dataDir, log);
            using var game = new RelicfallGame(options, new StartSetup(scenes, scene, dataDir, replay), settings, log);
            game.Run();
            return 0;
        }
        catch (Exception e)
        {
            log.Error($"Relicfall stopped: {e}");
            return 1;
        }
    }

    private static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "relicfall");
}
