using Relicfall.Engine.Input;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>New game from the main menu, as a first-time player starts the road.</summary>
public sealed class MenuRoutes : RouteBook
{
    public override IEnumerable<ReplayRoute> Routes() => [new("Menu", "menu_new_game", NewGame, 60 * 2)];

    public static RouteStep[] NewGame() =>
    [
        Frames(30),                                            // the menu opens with New game selected
        Press(KeyCode.Return), Frames(3), Release(KeyCode.Return),
        Frames(45),                                            // the help page takes keys after half a second
        Press(Jump), Frames(3), Release(Jump),                 // any key: the first level loads
    ];
}
