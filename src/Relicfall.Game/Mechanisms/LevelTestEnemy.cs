using Relicfall.Engine;

namespace Relicfall.Game.Mechanisms;

/// <summary>A stand-in switch target for trying out wiring: it only logs the switch names it is sent.</summary>
public sealed class LevelTestEnemy : Behaviour
{
    public void SwitchGateOn(string switchName) => Log.Line("On:  " + switchName);

    public void SwitchGateOff(string switchName) => Log.Line("Off: " + switchName);
}
