/*
 * Sends SwitchGateOn and SwitchGateOff by name to an object carrying LevelTestEnemy and checks the
 * captured log, including the double space that lines "On:" up with "Off:".
 */
using Relicfall.Game.Mechanisms;

namespace Relicfall.Game.Tests.Mechanisms;

public class LevelTestEnemyTests
{
    [Fact]
    public void It_logs_the_switch_names_it_is_sent()
    {
        using var rig = new MechanismRig(b => b.Object("Target").AddComponent<LevelTestEnemy>());
        var target = rig.Runtime.Find("Target")!;
        using var log = rig.Runtime.Log.StartCapture();
        target.SendMessage("SwitchGateOn", "west");
        target.SendMessage("SwitchGateOff", "west");
        Assert.Equal(["On:  west", "Off: west"], log.Lines);
    }
}
