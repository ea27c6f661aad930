using Relicfall.Engine;

namespace Relicfall.Game.Enemies;

/// <summary>
/// The closing trigger behind the heart: whatever button or plate is wired to it ends the game,
/// whichever way it switches, through the camera's long fade into the end screen.
/// </summary>
public sealed class Boss2 : Behaviour
{
    public void SetTurnOn(bool turnOn) => Find("MainCamera")?.SendMessage("SetEndGame");
}
