/*
 * Checks how SettingsStore.Current picks its store: a scoped store set by UseScoped wins over the
 * process-wide one, and reading with neither set throws. Scopes nest and belong to one
 * asynchronous flow, so parallel flows do not see each other's. Tests that assign the process-wide
 * store rely on running one at a time.
 */
using Relicfall.Engine.Storage;

namespace Relicfall.Engine.Tests.Storage;

// The only tests that touch the process-wide store; they run one after another within this class.
public class SettingsStoreCurrentTests
{
    [Fact]
    public void ReadingCurrentWithNothingSetIsAClearError()
    {
        // The setter accepts null to mean unset; it is the read that throws.
        SettingsStore.Current = null;
        var e = Assert.Throws<InvalidOperationException>(() => SettingsStore.Current);
        Assert.Contains("SettingsStore.Current", e.Message);
    }

    [Fact]
    public void AScopedStoreOverridesTheProcessStoreUntilDisposed()
    {
        var process = SettingsStore.InMemory();
        var outer = SettingsStore.InMemory();
        var inner = SettingsStore.InMemory();
        SettingsStore.Current = process;
        try
        {
            using (SettingsStore.UseScoped(outer))
            {
                Assert.Same(outer, SettingsStore.Current);
                var scope = SettingsStore.UseScoped(inner);
                Assert.Same(inner, SettingsStore.Current);
                scope.Dispose();
                scope.Dispose(); // a second dispose must not undo the outer scope
                Assert.Same(outer, SettingsStore.Current);
            }
            Assert.Same(process, SettingsStore.Current);
        }
        finally
        {
            // Clears the shared store even when an assertion fails, so that later tests do not
            // inherit it.
            SettingsStore.Current = null;
        }
    }

    [Fact]
    public async Task ParallelFlowsEachSeeTheirOwnScopedStore()
    {
        using var bothScoped = new Barrier(2);
        async Task<bool> Flow()
        {
            await Task.Yield();
            var mine = SettingsStore.InMemory();
            using var scope = SettingsStore.UseScoped(mine);
            // Holds each flow until both have set their scope. If the scope were shared, the later
            // one would replace the earlier, and one flow would return false. The wait blocks its
            // thread, so the flows run through Task.Run.
            bothScoped.SignalAndWait();
            // The await may resume on another thread, so the scope has to travel with the flow and
            // not with the thread.
            await Task.Delay(1);
            return ReferenceEquals(mine, SettingsStore.Current);
        }

        var results = await Task.WhenAll(Task.Run(Flow), Task.Run(Flow));
        Assert.Equal(new[] { true, true }, results);
    }
}
