using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using Relicfall.Game.Diagnostics;
using Relicfall.Game.Player;

namespace Relicfall.Game.Tests.Content;

/// <summary>The developer sandbox played by keyboard: through the low tunnel crouching, a shot at
/// the target, and the high drop that kills.</summary>
public class SandboxPlaythroughTests
{
    [Fact]
    public void Crouch_through_the_tunnel_shoot_the_target_and_die_from_the_drop()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var runner = ShippedGame.Start("Sandbox");
        runner.Step(30);
        var player = runner.Object("Player");
        var motor = player.GetComponent<PlatformerCharacter2D>()!;
        var input = runner.Input;

        // Standing, the tunnel roof (x 24..31) stops the explorer.
        input.Press(KeyCode.RightArrow);
        runner.StepSeconds(2.5f);
        Assert.InRange(player.Transform.Position.X, 20f, 24f);

        // Crouched, it fits under.
        input.Press(KeyCode.DownArrow);
        runner.StepSeconds(3.5f);
        Assert.True(player.Transform.Position.X > 32f, $"crouched explorer stuck at x = {player.Transform.Position.X}");
        input.Release(KeyCode.DownArrow).Release(KeyCode.RightArrow);
        runner.StepSeconds(0.5f);

        // G gives the gun; Control shoots the target ahead.
        input.Tap(KeyCode.G);
        runner.Step(2);
        input.Press(KeyCode.LeftControl);
        runner.StepSeconds(0.3f);
        input.Release(KeyCode.LeftControl);
        var target = runner.Object("Target").GetComponent<SandboxTarget>()!;
        Assert.Equal(80f, target.health);

        // Run right over the step and off the cliff: the landing kills.
        input.Press(KeyCode.RightArrow).Press(KeyCode.LeftShift).Press(KeyCode.Space);
        runner.StepSeconds(4f);
        Assert.True(motor.IsDeath);
        Assert.Equal("PlayerDie", player.Tag);
    }
}
