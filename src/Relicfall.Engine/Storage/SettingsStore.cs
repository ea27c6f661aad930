using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Relicfall.Engine.Diagnostics;

namespace Relicfall.Engine.Storage;

/// <summary>
/// The persistent key-value store of 32-bit integers and floats. A key never written reads as the
/// fallback (0 unless given). A key holds one typed value: setting it as the other type replaces
/// it, and reading it as the other type gives the fallback.
/// <para>
/// Writes stay in memory until <see cref="Flush"/>; the engine flushes at the end of every frame in
/// which something changed and at exit. Setting a key to the value it already holds changes
/// nothing, so steady play writes no file. Main thread only.
/// </para>
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Name of the store's file in the data directory.</summary>
    public const string FileName = "settings.txt";

    /// <summary>A settings file is a few kilobytes; anything past this is not one, and is not read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    internal readonly struct Slot : IEquatable<Slot>
    {
        private Slot(bool isFloat, int bits) { IsFloat = isFloat; Bits = bits; }
        public bool IsFloat { get; }
        /// <summary>The int, or the float's bit pattern (so -0 and NaN compare exactly).</summary>
        public int Bits { get; }
        public static Slot Int(int value) => new(false, value);
        public static Slot Float(float value) => new(true, BitConverter.SingleToInt32Bits(value));
        public bool Equals(Slot other) => IsFloat == other.IsFloat && Bits == other.Bits;
        public override bool Equals(object? obj) => obj is Slot s && Equals(s);
        public override int GetHashCode() => HashCode.Combine(IsFloat, Bits);
    }

    // Room for every key the game writes (progress, each level's statistics, key bindings), so a
    // key first written in play (a level's first finish) does not grow the table mid-level.
    private const int Room = 256;
    private readonly Dictionary<string, Slot> values = new(Room, StringComparer.Ordinal);
    private readonly string? path;
    private AtomicFile.Target? target;   // the names a save needs, worked out at the first
    private readonly DevLog? log;
    private readonly List<string> sortedKeys = new(Room);
    // Room for the whole file (a few thousand characters after a whole campaign), so a save in play (each
    // checkpoint, a level's exit) never grows it.
    private readonly StringBuilder text = new(8 * 1024);
    private bool keysChanged = true; // the key order is built on the first flush, after loading
    private bool saveRefused;
    private bool lastFlushFailed;

    private SettingsStore(string? path, DevLog? log)
    {
        this.path = path;
        this.log = log;
    }

    /// <summary>Unsaved changes are waiting for <see cref="Flush"/>.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The file behind this store; null for an in-memory store.</summary>
    public string? FilePath => path;

    /// <summary>A store that lives only in memory (tests, tools); <see cref="Flush"/> just clears <see cref="IsDirty"/>.</summary>
    public static SettingsStore InMemory() => new(null, null);

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/>. A missing file is a fresh start. A broken
    /// or unreadable one is moved aside as <c>settings.txt.corrupt-yyyyMMdd-HHmmss</c>, reported in
    /// the log with the line and the fault, and the store starts from defaults.
    /// </summary>
    /// <param name="droppable">Keys whose broken lines are left out with an error line instead
    /// (the game's key bindings): losing one of those must not cost the player his progress.</param>
    public static SettingsStore Open(string filePath, DevLog log, Func<string, bool>? droppable = null)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(log);
        var store = new SettingsStore(Path.GetFullPath(filePath), log);
        store.Load(droppable);
        return store;
    }

    public int GetInt(string key, int fallback = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var slot) && !slot.IsFloat ? slot.Bits : fallback;
    }

    public float GetFloat(string key, float fallback = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var slot) && slot.IsFloat ? BitConverter.Int32BitsToSingle(slot.Bits) : fallback;
    }

    public void SetInt(string key, int value) => Set(key, Slot.Int(value));

    /// <summary>Stores a float. Not-a-number and the infinities are refused (logged, the old value
    /// kept): the file could not be read back with them in it.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            ArgumentNullException.ThrowIfNull(key);
            log?.Error($"Refused to store {value.ToString(CultureInfo.InvariantCulture)} under the settings key {SettingsFile.Quote(key)}; it keeps its old value.");
            return;
        }
        Set(key, Slot.Float(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    private void Set(string key, Slot slot)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var stored = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out bool existed);
        if (existed && stored.Equals(slot)) return;
        stored = slot;
        if (!existed) keysChanged = true;
        IsDirty = true;
    }

    /// <summary>
    /// Writes the store to its file if anything changed. The write is atomic: a kill at any moment
    /// leaves the old file or the new one. A failed write is logged (once until a write succeeds)
    /// and the changes stay dirty, so the next flush tries again.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty) return;
        if (path == null) { IsDirty = false; return; }
        if (saveRefused) return; // an unreadable file is in the way; keep it rather than overwrite it

        if (keysChanged)
        {
            sortedKeys.Clear();
            sortedKeys.AddRange(values.Keys);
            sortedKeys.Sort(StringComparer.Ordinal);
            keysChanged = false;
        }
        text.Clear();
        SettingsFile.Write(text, sortedKeys, values);

        byte[] buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            int length = 0;
            foreach (var chunk in text.GetChunks())
                length += Encoding.UTF8.GetBytes(chunk.Span, buffer.AsSpan(length));
            target ??= new AtomicFile.Target(path);
            try
            {
                AtomicFile.Replace(target, buffer.AsSpan(0, length));
            }
            catch (DirectoryNotFoundException)
            {
                // The data folder is gone (or was never made): make it and try once more.
                Directory.CreateDirectory(target.Directory);
                AtomicFile.Replace(target, buffer.AsSpan(0, length));
            }
            IsDirty = false;
            lastFlushFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!lastFlushFailed) log?.Error($"Can't save settings to \"{path}\": {e.Message}");
            lastFlushFailed = true;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void Load(Func<string, bool>? droppable)
    {
        string file = path!;
        AtomicFile.CleanTemps(file);
        switch (FileProbe.Of(file, out long size))
        {
            case FileProbe.Kind.Missing:
                CheckReachable(file);
                return;
            case FileProbe.Kind.Directory:
                // Saves fail until it is gone; say so now, and not again at every save.
                log!.Error($"Settings file \"{file}\" is a directory, not a file: settings start from defaults and can't be saved until it is removed.");
                lastFlushFailed = true;
                return;
            case FileProbe.Kind.Other:
                // A device or a pipe: never read (it may never end), never replaced.
                saveRefused = true;
                log!.Error($"Settings file \"{file}\" is not a regular file (a device, pipe or socket), so it was left alone: " +
                           "settings start from defaults and this session's changes will not be saved over it.");
                return;
        }

        string fault;
        if (size > MaxFileBytes)
        {
            fault = $"is {size.ToString(CultureInfo.InvariantCulture)} bytes long, more than a settings file can be ({MaxFileBytes.ToString(CultureInfo.InvariantCulture)})";
        }
        else
        {
            try
            {
                byte[]? bytes = ReadAtMost(file, MaxFileBytes);
                if (bytes == null) fault = $"grew past {MaxFileBytes.ToString(CultureInfo.InvariantCulture)} bytes while being read";
                else
                {
                    var dropped = new List<SettingsFile.Problem>();
                    var problem = SettingsFile.Read(bytes, values, droppable, dropped);
                    if (problem == null)
                    {
                        foreach (var d in dropped)
                            log!.Error($"Settings file \"{file}\" line {d.Line.ToString(CultureInfo.InvariantCulture)}: {d.What}. Dropped that line; the rest loaded.");
                        return;
                    }
                    fault = $"line {problem.Value.Line.ToString(CultureInfo.InvariantCulture)}: {problem.Value.What}";
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                fault = $"can't be read: {e.Message}";
            }
        }
        values.Clear();

        string? aside = MoveAside(file, out string? moveError);
        if (aside != null)
        {
            log!.Error($"Settings file \"{file}\" {fault}. Kept it as \"{aside}\" and started from defaults.");
        }
        else
        {
            saveRefused = true;
            log!.Error($"Settings file \"{file}\" {fault}. Could not move it aside ({moveError}), so settings " +
                       "start from defaults and this session's changes will not be saved over it.");
        }
    }

    /// <summary>The file's bytes, or null when it holds more than <paramref name="limit"/>.</summary>
    private static byte[]? ReadAtMost(string file, long limit)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>A missing file is a fresh start, unless the folder it would go in can't be reached:
    /// then every save would fail, so that is said once, now.</summary>
    private void CheckReachable(string file)
    {
        string? problem = null;
        try
        {
            using var _ = new FileStream(file, FileMode.Open, FileAccess.Read);
        }
        catch (FileNotFoundException) { }
        catch (DirectoryNotFoundException)
        {
            // Fine if the folders are just not made yet; not if a file stands where one should be.
            for (var dir = Path.GetDirectoryName(file); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            {
                if (Directory.Exists(dir)) break;
                if (File.Exists(dir)) { problem = $"\"{dir}\" is a file, not a folder"; break; }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem == null) return;
        log!.Error($"Settings file \"{file}\" can't be reached ({problem}): settings start from defaults and can't be saved until that is mended.");
        lastFlushFailed = true;
    }

    /// <summary>Renames a broken file to a free <c>.corrupt-yyyyMMdd-HHmmss</c> name beside it.</summary>
    private static string? MoveAside(string file, out string? error)
    {
        string stem = file + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 1000; n++)
        {
            string candidate = n == 0 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                File.Move(file, candidate, overwrite: false);
                error = null;
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate)) { } // taken meanwhile: try the next name
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return null;
            }
        }
        error = "no free name";
        return null;
    }

    // ---- ambient store for the static game state ----

    private static SettingsStore? process;
    private static readonly AsyncLocal<SettingsStore?> scoped = new();

    /// <summary>
    /// The store the game state reads and writes: the one of <see cref="UseScoped"/> in this async
    /// flow if any, else the process-wide one the host sets at start. Setting null clears it.
    /// </summary>
    [AllowNull]
    public static SettingsStore Current
    {
        get => scoped.Value ?? process ?? throw new InvalidOperationException(
            "No settings store is set: the host sets SettingsStore.Current at start (tests use SettingsStore.UseScoped).");
        set => process = value;
    }

    /// <summary>Makes <paramref name="store"/> <see cref="Current"/> for this async flow until the result is disposed (parallel tests each get their own).</summary>
    public static IDisposable UseScoped(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var scope = new Scope(scoped.Value);
        scoped.Value = store;
        return scope;
    }

    private sealed class Scope : IDisposable
    {
        private readonly SettingsStore? previous;
        private bool disposed;
        public Scope(SettingsStore? previous) => this.previous = previous;
        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            scoped.Value = previous;
        }
    }
}
