namespace Relicfall.Engine;

/// <summary>
/// Who the game is to the system it runs on: the name of its data folder, the environment
/// variable that moves that folder, and the class of the phone activity that hosts it. The host
/// gives it (the game's own lives in the game); the engine never names the game.
/// </summary>
public sealed record AppIdentity(string DataFolderName, string DataDirectoryVariable, string HostActivityClass)
{
    /// <summary>For runtimes whose host gave none (tools, engine tests).</summary>
    public static AppIdentity Unnamed { get; } = new("game", "GAME_DATA_DIR", "host.GameActivity");
}
