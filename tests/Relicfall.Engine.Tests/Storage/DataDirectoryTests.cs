/*
 * Checks how the data directory is chosen from the option, the app's own variable, XDG_DATA_HOME,
 * HOME and the user profile, in that order. The Resolve helper feeds DataDirectory.Resolve from a
 * dictionary, so results do not depend on the environment of the machine running the tests.
 */
using Relicfall.Engine.Storage;

namespace Relicfall.Engine.Tests.Storage;

public class DataDirectoryTests
{
    private static readonly AppIdentity App = new("relicfall", "RELICFALL_DATA_DIR", "host.Activity");

    private static string Resolve(string? option, string? envDir, string? xdg, string? home, string? profile = null)
    {
        var environment = new Dictionary<string, string?>
        {
            [App.DataDirectoryVariable] = envDir,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };
        // Passes the lookup as a function; a name missing from the dictionary gives null, the same
        // as an unset variable.
        return DataDirectory.Resolve(option, App, name => environment.GetValueOrDefault(name), profile);
    }

    /// <summary>
    /// Each row blanks one more source than the row before, up to HOME. The option and the app's
    /// variable name the directory itself, while the XDG and HOME bases get the app name appended.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string> Cases => new()
    {
        // option, RELICFALL_DATA_DIR, XDG_DATA_HOME, HOME → directory
        { "/opt/option", "/opt/env", "/opt/xdg", "/home/p", "/opt/option" },
        { null, "/opt/env", "/opt/xdg", "/home/p", "/opt/env" },
        { null, null, "/opt/xdg", "/home/p", "/opt/xdg/relicfall" },
        { null, null, null, "/home/p", "/home/p/.local/share/relicfall" },
        { "", " ", "", "/home/p", "/home/p/.local/share/relicfall" }, // empty means unset
        { null, null, "relative/xdg", "/home/p", "/home/p/.local/share/relicfall" }, // XDG ignores relative paths
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFirstSourceGivenWins(string? option, string? envDir, string? xdg, string? home, string expected)
    {
        // The expected path goes through GetFullPath as well, so that the comparison also holds
        // where a rooted path gains a drive letter.
        Assert.Equal(Path.GetFullPath(expected), Resolve(option, envDir, xdg, home));
    }

    [Fact]
    public void ARelativeOptionIsTakenFromTheWorkingDirectory()
    {
        Assert.Equal(Path.GetFullPath("saves"), Resolve("saves", null, null, "/home/p"));
    }

    [Fact]
    public void WithoutHomeTheUserProfileIsUsedOrTheErrorSaysWhatToSet()
    {
        Assert.Equal(Path.GetFullPath("/users/p/.local/share/relicfall"), Resolve(null, null, null, null, "/users/p"));
        // With no profile either, nothing is left to build a path from, and the message must name
        // both ways to supply one.
        var e = Assert.Throws<InvalidOperationException>(() => Resolve(null, null, null, null));
        Assert.Contains("--data-dir", e.Message);
        Assert.Contains(App.DataDirectoryVariable, e.Message);
    }
}
