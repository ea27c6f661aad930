using Relicfall.Engine;

namespace Relicfall.Game.Level;

/// <summary>Holds the game's shared enumerations; the behaviour itself does nothing.</summary>
public sealed class Dictionaries : Behaviour
{
    public enum Music
    {
        NONE = 0,
        INTRO = 1,
        BOSS = 2,
        WIND = 3,
        CAVE = 4,
        END = 5,
    }
}
