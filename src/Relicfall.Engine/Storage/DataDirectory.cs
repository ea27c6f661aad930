namespace Relicfall.Engine.Storage;

/// <summary>Where the game keeps its settings, log and pictures.</summary>
public static class DataDirectory
{
    public const string CommandLineOption = "--data-dir";
    public const string EnvironmentVariable = "RELICFALL_DATA_DIR";
    public const string FolderName = "relicfall";

    /// <summary>
    /// The <c>--data-dir</c> value if given, else <c>RELICFALL_DATA_DIR</c>, else
    /// <c>$XDG_DATA_HOME/relicfall</c>, else <c>~/.local/share/relicfall</c>; always a full path.
    /// </summary>
    public static string Resolve(string? commandLineOption) =>
        Resolve(commandLineOption, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Same, with the environment and the home directory supplied (for tests).</summary>
    public static string Resolve(string? commandLineOption, Func<string, string?> environment, string? homeDirectory)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(commandLineOption)) return Path.GetFullPath(commandLineOption);

        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);

        // The XDG rules say a relative XDG_DATA_HOME is invalid and to be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(Path.Combine(xdg, FolderName));

        string? home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = homeDirectory;
        if (string.IsNullOrWhiteSpace(home))
            throw new InvalidOperationException(
                $"No data directory: there is no home directory; give {CommandLineOption} or set {EnvironmentVariable}.");
        return Path.GetFullPath(Path.Combine(home, ".local", "share", FolderName));
    }
}
