/*
 * Loads the shipped Level12 and checks its wiring and layout without playing it: one living heart,
 * one button whose gates include the closing trigger, and the order of start, heart and button
 * along X.
 */
using System.Numerics;
using Relicfall.Engine.Storage;
using Relicfall.Game.Enemies;
using Relicfall.Game.Level;
using Relicfall.Game.Mechanisms;

namespace Relicfall.Game.Tests.Content;

/// <summary>The campaign's last level as shipped: the heart bars the way to the one button that
/// ends the game, and nothing else leads out of it.</summary>
public class LastLevelTests
{
    [Fact]
    public void The_heart_stands_between_the_explorer_and_the_button_wired_to_the_closing_trigger()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var runner = ShippedGame.Start("Level12");
        runner.Step(2);
        var rt = runner.Runtime;

        var hearts = rt.FindAllWithTag("Enemy").Where(o => o.GetComponent<BossHeart>() != null).ToList();
        var heart = Assert.Single(hearts);
        var boss = heart.GetComponent<BossHeart>()!;
        // The living state: body at full scale, death visual shrunk to nothing, and the collider
        // on so the heart can block the way.
        Assert.Equal(Vector3.One, boss.body!.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, boss.die!.Transform.LocalScale);
        Assert.True(heart.GetComponent<Relicfall.Engine.Physics.Collider2D>()!.Enabled);

        // OfType drops the nulls from objects without a ButtonPlatform. The trigger may sit in any
        // of the four gate slots, and empty slots are skipped.
        var ends = rt.Objects.Select(o => o.GetComponent<ButtonPlatform>()).OfType<ButtonPlatform>()
            .Where(b => new[] { b.gate, b.gateB, b.gateC, b.gateD }.Any(g => g?.GetComponent<Boss2>() != null)).ToList();
        var end = Assert.Single(ends);
        float start = rt.FindWithTag("Player")!.Transform.Position.X;
        Assert.True(start < heart.Transform.Position.X && heart.Transform.Position.X < end.Transform.Position.X,
            $"explorer at {start}, heart at {heart.Transform.Position.X}, end button at {end.Transform.Position.X}");
        // With no ChangeLevel in the scene, no ordinary exit can bypass the button.
        Assert.DoesNotContain(rt.Objects, o => o.GetComponent<ChangeLevel>() != null);
    }
}
