/*
 * Checks that QuickExit.RemoveRuntimeFiles deletes the debugger pipes and diagnostic socket of one
 * process id from a folder, leaves other files alone, and accepts a folder that does not exist.
 */
namespace Relicfall.Desktop.Tests;

public class QuickExitTests
{
    [Fact]
    public void A_quick_exit_takes_away_the_runtimes_files_of_its_own_process_only()
    {
        var folder = Directory.CreateTempSubdirectory("relicfall-quick-exit").FullName;
        try
        {
            string[] ours = ["clr-debug-pipe-4242-1580246-in", "clr-debug-pipe-4242-1580246-out", "dotnet-diagnostic-4242-1580246-socket"];
            // Near misses: 42420 and 424 share digits with 4242, so the id must match whole, and
            // the notes file has the right id but not the rest of the pattern.
            string[] kept = ["clr-debug-pipe-42420-77-in", "dotnet-diagnostic-424-9-socket", "clr-debug-pipe-4242-notes.txt", "settings.txt"];
            foreach (var name in ours.Concat(kept)) File.WriteAllText(Path.Combine(folder, name), "");

            QuickExit.RemoveRuntimeFiles(folder, 4242);

            Assert.Equal(kept.Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_missing_temporary_folder_is_no_error() =>
        QuickExit.RemoveRuntimeFiles(Path.Combine(Path.GetTempPath(), "relicfall-no-such-folder-" + Guid.NewGuid()), 4242);
}
