using System.Runtime.ExceptionServices;

namespace Relicfall.Desktop;

/// <summary>
/// Work the program begins on a thread of its own before it opens the window, and that the window
/// waits for only when it needs the result. A failure is thrown where the result is asked for.
/// </summary>
public sealed class EarlyStart
{
    private readonly Thread thread;
    private readonly Func<StartSetup> make;
    private StartSetup? result;
    private ExceptionDispatchInfo? failure;

    private EarlyStart(Func<StartSetup> make)
    {
        this.make = make;
        // A plain thread: the pool is not up yet, and starting it is part of the work.
        thread = new Thread(Run) { IsBackground = true, Name = "Start-up" };
    }

    public static EarlyStart Begin(Func<StartSetup> make)
    {
        var early = new EarlyStart(make);
        early.thread.Start();
        return early;
    }

    private void Run()
    {
        try { result = make(); }
        catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
    }

    /// <summary>Waits for the work; its failure is thrown here, every time it is asked.</summary>
    public StartSetup Wait()
    {
        thread.Join();
        failure?.Throw();
        return result!;
    }
}
