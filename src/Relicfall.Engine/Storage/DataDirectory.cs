namespace Relicfall.Engine.Storage;

/// <summary>Where the game keeps its settings, log and pictures.</summary>
public static class DataDirectory
{
    public const string CommandLineOption = "--data-dir";

    /// <summary>
    /// The <c>--data-dir</c> value if given, else the app's data directory variable, else
    /// <c>$XDG_DATA_HOME/NAME</c>, else <c>~/.local/share/NAME</c> (NAME the app's data folder
    /// name); always a full path.
    /// </summary>
    public static string Resolve(string? commandLineOption, AppIdentity app) =>
        Resolve(commandLineOption, app, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Same, with the environment and the home directory supplied (for tests).</summary>
    public static string Resolve(string? commandLineOption, AppIdentity app, Func<string, string?> environment, string? homeDirectory)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(commandLineOption)) return Path.GetFullPath(commandLineOption);

        string? fromEnvironment = environment(app.DataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);

        // The XDG rules say a relative XDG_DATA_HOME is invalid and to be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(Path.Combine(xdg, app.DataFolderName));

        string? home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = homeDirectory;
        if (string.IsNullOrWhiteSpace(home))
            throw new InvalidOperationException(
                $"No data directory: there is no home directory; give {CommandLineOption} or set {app.DataDirectoryVariable}.");
        return Path.GetFullPath(Path.Combine(home, ".local", "share", app.DataFolderName));
    }
}
