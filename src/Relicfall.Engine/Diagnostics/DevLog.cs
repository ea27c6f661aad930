using System.Text;

namespace Relicfall.Engine.Diagnostics;

/// <summary>
/// The development log: plain lines and error lines for developers, never shown to the player.
/// Lines go to standard error, to log.txt in the data directory once one is attached, and to any
/// listeners (tests capture through <see cref="Capture"/>).
/// </summary>
public sealed class DevLog : IDisposable
{
    public enum Level { Info, Error }

    public readonly record struct Entry(Level Level, string Text);

    private readonly List<Action<Entry>> listeners = new();
    private TextWriter? file;
    private readonly object gate = new();

    /// <summary>Write to standard error as well (off in tests to keep their output readable).</summary>
    public bool EchoToStandardError { get; set; } = true;

    public event Action<Entry> LineWritten
    {
        add { lock (gate) listeners.Add(value); }
        remove { lock (gate) listeners.Remove(value); }
    }

    /// <summary>Appends every line to <c>log.txt</c> in <paramref name="dataDirectory"/>, starting a fresh
    /// file; the previous run's log is kept as <c>log.prev.txt</c>, so a crash can be read after a restart.</summary>
    public void AttachFile(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        var current = Path.Combine(dataDirectory, "log.txt");
        try
        {
            if (File.Exists(current)) File.Move(current, Path.Combine(dataDirectory, "log.prev.txt"), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keeping the old log is a convenience; the new one still starts.
        }
        var stream = new FileStream(Path.Combine(dataDirectory, "log.txt"), FileMode.Create, FileAccess.Write, FileShare.Read);
        lock (gate)
        {
            file?.Dispose();
            file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    public void Line(string text) => Write(Level.Info, text);

    public void Error(string text) => Write(Level.Error, text);

    private void Write(Level level, string text)
    {
        var entry = new Entry(level, text);
        lock (gate)
        {
            if (EchoToStandardError)
                Console.Error.WriteLine(level == Level.Error ? "ERROR " + text : text);
            file?.WriteLine(level == Level.Error ? "ERROR " + text : text);
            for (int i = 0; i < listeners.Count; i++) listeners[i](entry);
        }
    }

    /// <summary>Collects every line written from now until the returned capture is disposed.</summary>
    public Capture StartCapture() => new(this);

    public void Dispose()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }

    public sealed class Capture : IDisposable
    {
        private readonly DevLog log;
        private readonly List<Entry> entries = new();

        internal Capture(DevLog log)
        {
            this.log = log;
            log.LineWritten += OnLine;
        }

        public IReadOnlyList<Entry> Entries { get { lock (entries) return entries.ToArray(); } }
        public IEnumerable<string> Lines => Entries.Select(e => e.Text);
        public IEnumerable<string> Errors => Entries.Where(e => e.Level == Level.Error).Select(e => e.Text);

        private void OnLine(Entry e) { lock (entries) entries.Add(e); }

        public void Dispose() => log.LineWritten -= OnLine;
    }
}
