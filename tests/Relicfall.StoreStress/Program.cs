using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Storage;

namespace Relicfall.StoreStress;

/// <summary>
/// Opens the store at args[0] and, forever, sets every key to the next generation number and
/// flushes, so whoever kills it can check that the file always holds one whole generation.
/// </summary>
public static class Program
{
    /// <summary>Keys written each generation; odd ones check that quoted keys survive too.</summary>
    public static readonly string[] IntKeys = BuildKeys();

    public const string GenerationKey = "GEN";
    public const string TimeKey = "TIME";

    /// <summary>The float written for generation <paramref name="gen"/>.</summary>
    public static float TimeOf(int gen) => gen * 0.1f;

    private static string[] BuildKeys()
    {
        var keys = new string[40];
        for (int i = 0; i < keys.Length; i++)
            keys[i] = i % 10 == 9 ? $"key {i} with \"quotes\"\nand a line break" : $"KEY_{i}_PREFS";
        return keys;
    }

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Relicfall.StoreStress <settings file>");
            return 2;
        }
        using var log = new DevLog();
        var store = SettingsStore.Open(args[0], log);
        int gen = store.GetInt(GenerationKey);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        // Gives up on its own should the test that was to kill it be gone.
        long deadline = Environment.TickCount64 + 60_000;
        while (Environment.TickCount64 < deadline)
        {
            gen++;
            foreach (string key in IntKeys) store.SetInt(key, gen);
            store.SetFloat(TimeKey, TimeOf(gen));
            store.SetInt(GenerationKey, gen);
            store.Flush();
        }
        return 1;
    }
}
