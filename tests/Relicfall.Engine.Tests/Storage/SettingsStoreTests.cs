/*
 * Exercises SettingsStore against real files: a test sets values, calls Flush to write them, then
 * opens a second store on the same path to see what reached the disk. The temp directory and the
 * log are made anew for each test case, because xUnit builds a new instance of the class each
 * time. Where log output matters, a capture is started before the Open or Set under test, so that
 * messages from loading are counted too. Faults in a file are expected as log errors and default
 * values, not as exceptions out of Open.
 */
using System.Text;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Storage;

namespace Relicfall.Engine.Tests.Storage;

public class SettingsStoreTests : IDisposable
{
    private readonly TempDirectory dir = new();
    private readonly DevLog log = new() { EchoToStandardError = false };

    private string SettingsPath => dir.File(SettingsStore.FileName);

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void NeverWrittenKeysReadTheFallback()
    {
        // No file exists at this path yet, so each read below has to come from the fallback
        // argument or the type's zero.
        var store = SettingsStore.Open(SettingsPath, log);
        Assert.Equal(0, store.GetInt("LEVEL_PREFS"));
        Assert.Equal(5, store.GetInt("LEVEL_PREFS", 5));
        Assert.Equal(0f, store.GetFloat("TIME"));
        Assert.Equal(2.5f, store.GetFloat("TIME", 2.5f));
        // A fallback is returned but not stored: after GetInt with 5 the key is still absent and
        // the store is clean, which is why the Flush below has nothing to write.
        Assert.False(store.HasKey("LEVEL_PREFS"));
        Assert.False(store.IsDirty);

        store.Flush();
        Assert.Empty(dir.Files()); // a fresh start writes nothing
    }

    private static readonly string[] OddKeys =
    {
        "a key with spaces", "line\nbreak", "carriage\rreturn", "tab\tkey", "quote\"d", "back\\slash",
        "", "\u0001control", "\u007Fdel", "ünïcødé", "emoji \U0001F600", "lone \uD800 surrogate", "\"", "end",
    };

    [Fact]
    public void EveryValueAndKeySurvivesANewStoreOnTheSameFile()
    {
        // (Not-a-number and the infinities are refused on the way in: see below.)
        var floats = new[] { 12.5f, 0.1f, -0f, float.Epsilon, float.MaxValue, float.MinValue, -float.Epsilon, 1e-40f, 1f / 3 };
        var ints = new[] { 0, 1, -1, int.MaxValue, int.MinValue };
        // Stays open across all three Opens below, so the final check on Errors covers every load
        // and save in the test.
        using var capture = log.StartCapture();

        var store = SettingsStore.Open(SettingsPath, log);
        for (int i = 0; i < floats.Length; i++) store.SetFloat("F" + i, floats[i]);
        for (int i = 0; i < ints.Length; i++) store.SetInt("I" + i, ints[i]);
        // Each odd key gets its own number, 100 upwards, so two keys that came back as one or
        // swapped would show as a wrong value.
        for (int i = 0; i < OddKeys.Length; i++) store.SetInt(OddKeys[i], i + 100);
        store.Flush();
        Assert.False(store.IsDirty);

        var reopened = SettingsStore.Open(SettingsPath, log);
        // Bits are compared because -0f equals 0f as a number; a lost sign would otherwise pass
        // unnoticed.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat("F" + i)));
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], reopened.GetInt("I" + i));
        for (int i = 0; i < OddKeys.Length; i++) Assert.Equal(i + 100, reopened.GetInt(OddKeys[i]));

        // Changing one loaded key must save all the others with it.
        reopened.SetInt("I0", 42);
        reopened.Flush();
        var third = SettingsStore.Open(SettingsPath, log);
        Assert.Equal(42, third.GetInt("I0"));
        // I4 is the fifth entry of ints. It was loaded from the file and not set again, so it is
        // there only if the reopened store wrote out everything it had read.
        Assert.Equal(int.MinValue, third.GetInt("I4"));
        Assert.Equal(12.5f, third.GetFloat("F0"));
        Assert.Empty(capture.Errors);
    }

    [Fact]
    public void TheFileIsSortedReadableText()
    {
        var store = SettingsStore.Open(SettingsPath, log);
        store.SetInt("LEVEL_PREFS", 3);
        store.SetFloat("STATISTIC_GAME_TIME_PREFS", 12.5f);
        store.SetInt("CHECK_POINT_PREFS", -1);
        store.SetInt("a b", 7);
        store.Flush();

        // Entries are ordered by key whatever their type, so the float sits between ints. Capitals
        // come before "a b", as in a comparison by character code; a dictionary-style sort would
        // put it first. The key with a space is quoted, the plain ones are not.
        Assert.Equal(
            "relicfall-settings 1\n" +
            "int CHECK_POINT_PREFS -1\n" +
            "int LEVEL_PREFS 3\n" +
            "float STATISTIC_GAME_TIME_PREFS 12.5\n" +
            "int \"a b\" 7\n" +
            "end\n",
            File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void AKeyHoldsOneTypedValue()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("K", 1);
        // The key holds an int, so a float read gives the fallback 9 and does not convert the 1.
        // The SetFloat that follows replaces the int, and then the int read falls back in the same
        // way.
        Assert.Equal(9f, store.GetFloat("K", 9f));
        store.SetFloat("K", 2.5f);
        Assert.Equal(7, store.GetInt("K", 7));
        Assert.Equal(2.5f, store.GetFloat("K"));
        Assert.True(store.HasKey("K"));
    }

    [Fact]
    public void OnlyARealChangeMakesTheStoreDirty()
    {
        var store = SettingsStore.Open(SettingsPath, log);
        store.SetInt("A", 1);
        store.SetFloat("B", 0.5f);
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(store.IsDirty);

        // Deleting the file turns it into a probe: the store still holds both values in memory, so
        // setting them again is no change, and a Flush that wrote anyway would bring the file
        // back.
        File.Delete(SettingsPath);
        store.SetInt("A", 1);
        store.SetFloat("B", 0.5f);
        Assert.False(store.IsDirty);
        store.Flush();
        Assert.False(File.Exists(SettingsPath));

        store.SetFloat("A", 1f); // same number, other type: a change
        Assert.True(store.IsDirty);
        store.SetFloat("B", -0.5f);
        store.Flush();
        Assert.True(File.Exists(SettingsPath));
    }

    [Fact]
    public void SteadyPlayReadsWritesAndFlushesWithoutAllocating()
    {
        var store = SettingsStore.Open(SettingsPath, log);
        // Both keys are set and flushed before measuring, so the allocations of adding entries and
        // writing the file stay outside the count.
        store.SetInt("LEVEL_PREFS", 3);
        store.SetFloat("TIME", 1.5f);
        store.Flush();
        using var scope = SettingsStore.UseScoped(store);

        Assert.Equal(0, Garbage.Of(() =>
        {
            for (int frame = 0; frame < 1000; frame++)
            {
                var current = SettingsStore.Current;
                current.SetInt("LEVEL_PREFS", current.GetInt("LEVEL_PREFS"));
                // Adding 0f leaves 1.5f as it is, so the store stays clean for all 1000 frames and
                // each Flush meets nothing to save. A value that really changed would bring file
                // writing into the measurement.
                current.SetFloat("TIME", current.GetFloat("TIME") + 0f);
                _ = current.HasKey("MISSING");
                current.Flush();
            }
        }));
    }

    [Fact]
    public void AnInMemoryStoreFlushesToNowhere()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("A", 1);
        store.Flush();
        // With no path to write to, Flush still clears the dirty flag, and the value stays
        // readable from memory.
        Assert.False(store.IsDirty);
        Assert.Equal(1, store.GetInt("A"));
        Assert.Null(store.FilePath);
    }

    [Fact]
    public void LeftoverTempFilesOfAKilledWriteAreIgnoredAndRemoved()
    {
        var store = SettingsStore.Open(SettingsPath, log);
        store.SetInt("A", 1);
        store.Flush();
        // This leftover says A is 2 while the real file says 1, so reading 2 below would mean that
        // the wrong file had been loaded.
        File.WriteAllText(SettingsPath + ".tmp-99999", "relicfall-settings 1\nint A 2\n");
        File.WriteAllText(SettingsPath + ".tmp-1", "half a wri");
        using var capture = log.StartCapture();

        var reopened = SettingsStore.Open(SettingsPath, log);

        Assert.Equal(1, reopened.GetInt("A"));
        // Open itself removes both leftovers, whatever number follows ".tmp-"; nothing has been
        // flushed since they were written.
        Assert.Equal(new[] { SettingsStore.FileName }, dir.Files());
        Assert.Empty(capture.Errors);
    }

    [Fact]
    public void AFailedWriteIsLoggedOnceAndRetriedLater()
    {
        // A plain file standing where the parent folder should be makes every write under it fail,
        // until the test deletes it.
        string blocked = dir.File("blocked");
        File.WriteAllText(blocked, "a file where the data directory should be");
        string path = Path.Combine(blocked, SettingsStore.FileName);
        using var capture = log.StartCapture();

        var store = SettingsStore.Open(path, log);
        store.SetInt("A", 1);
        store.Flush();
        store.SetInt("A", 2);
        store.Flush();

        // A failed Flush leaves the store dirty. That is what lets the later Flush write without
        // another Set.
        Assert.True(store.IsDirty);
        // One error is the total for the Open and both flushes; a store that complained at each
        // attempt would fail here.
        Assert.Contains(path, Assert.Single(capture.Errors));

        File.Delete(blocked);
        store.Flush();
        Assert.False(store.IsDirty);
        // The retry saves the newest value, 2, not the 1 that was current when the first write
        // failed.
        Assert.Equal(2, SettingsStore.Open(path, log).GetInt("A"));
    }

    public static TheoryData<string, string, int, string> BrokenFiles => new()
    {
        { "garbage", "hello world\nthis is no settings file\n", 1, "header" },
        { "empty file", "", 1, "empty" },
        { "newer format", "relicfall-settings 2\nend\n", 1, "version" },
        { "truncated line", "relicfall-settings 1\nint LEVEL_PREFS 3\nint MAX_LEV", 3, "cut short" },
        { "missing end line", "relicfall-settings 1\nint LEVEL_PREFS 3\n", 3, "end line" },
        { "bad int", "relicfall-settings 1\nint LEVEL_PREFS 3x\nend\n", 2, "bad int value" },
        { "int too big", "relicfall-settings 1\nint LEVEL_PREFS 2147483648\nend\n", 2, "bad int value" },
        { "bad float", "relicfall-settings 1\nfloat TIME 1,5\nend\n", 2, "bad float value" },
        { "float not a number", "relicfall-settings 1\nfloat TIME NaN\nend\n", 2, "bad float value \"NaN\"" },
        { "float infinite", "relicfall-settings 1\nfloat TIME Infinity\nend\n", 2, "bad float value" },
        { "float minus infinite", "relicfall-settings 1\nfloat TIME -Infinity\nend\n", 2, "bad float value" },
        { "float too big", "relicfall-settings 1\nfloat TIME 1e39\nend\n", 2, "bad float value \"1e39\"" },
        { "float too far below", "relicfall-settings 1\nfloat TIME -3.5e38\nend\n", 2, "bad float value" },
        { "no value", "relicfall-settings 1\nint LEVEL_PREFS\nend\n", 2, "no value" },
        { "unknown type", "relicfall-settings 1\nlong LEVEL_PREFS 3\nend\n", 2, "int|float" },
        { "duplicate key", "relicfall-settings 1\nint LEVEL_PREFS 3\nfloat LEVEL_PREFS 3\nend\n", 3, "duplicate key LEVEL_PREFS" },
        { "unclosed quote", "relicfall-settings 1\nint \"LEVEL_PREFS 3\nend\n", 2, "not closed" },
        { "bad escape", "relicfall-settings 1\nint \"A\\x\" 3\nend\n", 2, "bad escape" },
        { "not UTF-8", "relicfall-settings 1\nint LEVEL_PREFS 3\nint K\xFF\xFE 1\nend\n", 3, "UTF-8" },
        { "zero bytes", "relicfall-settings 1\n\0\0\0\0\nend\n", 2, "int|float" },
        { "text after end", "relicfall-settings 1\nend\nint LEVEL_PREFS 3\n", 3, "after the end" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsKeptAsideReportedAndDefaultsRead(string name, string content, int line, string fault)
    {
        // The name only labels the case in the test output.
        _ = name;
        // Latin-1 turns each character up to U+00FF into one byte, so \xFF\xFE become the bytes FF
        // FE, which UTF-8 does not allow. Encoding the rows as UTF-8 would make them valid text
        // and lose that case.
        byte[] original = Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(SettingsPath, original);
        using var capture = log.StartCapture();

        var store = SettingsStore.Open(SettingsPath, log);

        string error = Assert.Single(capture.Errors);
        Assert.Contains(SettingsPath, error);
        Assert.Contains($"line {line}:", error);
        Assert.Contains(fault, error);
        Assert.False(store.HasKey("LEVEL_PREFS"));
        Assert.Equal(0, store.GetInt("LEVEL_PREFS"));

        // The broken file is moved by Open, not copied: the settings path is empty and the
        // directory holds only the renamed file, byte for byte as it was.
        Assert.False(File.Exists(SettingsPath));
        string aside = Assert.Single(dir.Files());
        Assert.Matches(@"^settings\.txt\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Contains(aside, error);
        Assert.Equal(original, File.ReadAllBytes(dir.File(aside)));

        // Saving again starts a new file and leaves the broken one alone.
        store.SetInt("LEVEL_PREFS", 2);
        store.Flush();
        Assert.Equal(2, SettingsStore.Open(SettingsPath, log).GetInt("LEVEL_PREFS"));
        Assert.Equal(original, File.ReadAllBytes(dir.File(aside)));
    }

    /// <summary>
    /// Selects what the test below puts at the settings path, or above it. Public because it is a
    /// parameter type of a public test method.
    /// </summary>
    public enum Place { Oversized, LinkToDevZero, Fifo, Directory, FileInTheWay }

    /// <summary>Things at the settings path that are not a settings file: each reported once at the
    /// start, naming the path; the game starts from defaults. What was there is moved aside when it is
    /// a file, and otherwise left exactly as it was.</summary>
    [Theory]
    [InlineData(Place.Oversized, "more than a settings file can be")]
    [InlineData(Place.LinkToDevZero, "not a regular file")]
    [InlineData(Place.Fifo, "not a regular file")]
    [InlineData(Place.Directory, "is a directory")]
    [InlineData(Place.FileInTheWay, "is a file, not a folder")]
    public async Task A_bad_place_for_the_settings_is_reported_once_and_never_read_or_saved_over(Place place, string fault)
    {
        // The "or" joins the two patterns, not two conditions, so the Windows check applies to
        // both the link and the pipe; the other places run on every system.
        if (OperatingSystem.IsWindows() && place is Place.LinkToDevZero or Place.Fifo) return;
        string path = SettingsPath;
        switch (place)
        {
            case Place.Oversized:
                // Starts like a good file and is then stretched to one byte over MaxFileBytes, the
                // smallest size that must be refused. The using block closes it before the store
                // opens it.
                using (var f = File.Create(path))
                {
                    f.Write(Encoding.ASCII.GetBytes("relicfall-settings 1\nint LEVEL_PREFS 3\n"));
                    f.SetLength(SettingsStore.MaxFileBytes + 1);
                }
                break;
            case Place.LinkToDevZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Place.Fifo:
                // The pipe has to exist before Open runs, so the test waits for the command to
                // finish.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
                break;
            case Place.Directory: Directory.CreateDirectory(path); break;
            case Place.FileInTheWay:
                File.WriteAllText(dir.File("data"), "a file where the data folder should be");
                // The path now points below a plain file, so neither the settings file nor its
                // folder can be made.
                path = Path.Combine(dir.File("data"), SettingsStore.FileName);
                break;
        }
        // Taken before Open, so that a file added, renamed or left over by the store shows up as a
        // difference in names.
        var before = dir.Files();
        using var capture = log.StartCapture();

        // A pipe or a device must not hold the start up: opening them would wait or read for ever.
        var store = await Task.Run(() => SettingsStore.Open(path, log)).WaitAsync(TimeSpan.FromSeconds(10));
        // Two changes with two flushes give a repeated failure the chance to log a second time,
        // which the single error expected below rules out.
        store.SetInt("LEVEL_PREFS", 2);
        store.Flush();
        store.SetInt("LEVEL_PREFS", 4);
        store.Flush();

        string error = Assert.Single(capture.Errors);
        Assert.Contains(path, error);
        Assert.Contains(fault, error);
        // The store goes on working from memory where saving is impossible.
        Assert.Equal(4, store.GetInt("LEVEL_PREFS"));
        switch (place)
        {
            case Place.Oversized:
                // Moved aside like any broken file; saving goes on in a fresh one.
                Assert.Single(dir.Files(), f => f.StartsWith("settings.txt.corrupt-"));
                Assert.Equal(4, SettingsStore.Open(path, log).GetInt("LEVEL_PREFS"));
                break;
            case Place.LinkToDevZero:
                // The link must still be a link to the same target; a save that swapped a new file
                // into its place would leave no link here.
                Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget);
                Assert.Equal(before, dir.Files());
                break;
            case Place.Fifo:
            case Place.FileInTheWay:
                Assert.Equal(before, dir.Files());
                break;
            case Place.Directory:
                // Files() lists files and not folders, so the directory case needs a check of its
                // own.
                Assert.True(Directory.Exists(path));
                break;
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_the_file_could_not_hold_is_refused_and_the_old_value_kept(float value)
    {
        using var capture = log.StartCapture();
        var store = SettingsStore.Open(SettingsPath, log);
        store.SetFloat("TIME", 12.5f);
        store.SetFloat("TIME", value);
        store.Flush();
        // The refusal is logged under the key's name, and as the only error, so neither the good
        // SetFloat nor the Flush may add one.
        Assert.Contains("TIME", Assert.Single(capture.Errors));
        Assert.Equal(12.5f, SettingsStore.Open(SettingsPath, log).GetFloat("TIME"));
    }

    [Fact]
    public void EveryBrokenFileGetsItsOwnAsideName()
    {
        var contents = new[] { "first broken\n", "second broken\n", "third broken\n" };
        // Each round puts a new broken file at the path that the previous Open has just cleared.
        // If two aside names were equal, the three texts could not all be there at the end.
        foreach (string content in contents)
        {
            File.WriteAllText(SettingsPath, content);
            SettingsStore.Open(SettingsPath, log);
        }

        // The aside names are not predicted, so the files are compared by content. The three texts
        // are already in alphabetical order, so only the files found need sorting.
        var kept = dir.Files().Select(f => File.ReadAllText(dir.File(f))).OrderBy(t => t).ToArray();
        Assert.Equal(contents, kept);
    }

    [Fact]
    public void AMissingFileIsAFreshStartWithoutError()
    {
        using var capture = log.StartCapture();
        var store = SettingsStore.Open(dir.File("not/yet/there/settings.txt"), log);
        // Checks Lines and not just Errors: a missing file is to be passed over without any
        // message.
        Assert.Empty(capture.Lines);
        store.SetInt("A", 1);
        store.Flush(); // creates the missing directories
        Assert.Equal(1, SettingsStore.Open(dir.File("not/yet/there/settings.txt"), log).GetInt("A"));
    }

    [Fact]
    public void HandEditedFilesWithBlankLinesCrLfAndBomAreAccepted()
    {
        File.WriteAllText(SettingsPath, "\uFEFFrelicfall-settings 1\r\n\r\nint LEVEL_PREFS 4\r\nfloat T -2.5e3\r\nend\r\n\r\n");
        using var capture = log.StartCapture();
        var store = SettingsStore.Open(SettingsPath, log);
        Assert.Empty(capture.Errors);
        Assert.Equal(4, store.GetInt("LEVEL_PREFS"));
        Assert.Equal(-2500f, store.GetFloat("T"));
    }
}
