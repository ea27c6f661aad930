using System.Numerics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Storage;
using Relicfall.Game.Player;

namespace Relicfall.Game.Tests.Content;

/// <summary>The fastest falls the levels allow must land on terrain, never pass through it.</summary>
public class FallThroughTests
{
    [Theory]
    [InlineData(11f)]
    [InlineData(20f)]
    [InlineData(40f)]
    public void A_long_fall_lands_on_the_terrain(float height)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var runner = ShippedGame.Start("Sandbox", frameTime: 0.02f);
        runner.Step(2);
        var player = runner.Object("Player");
        player.Transform.Position = new Vector3(68, 1 + height, 0);   // over the pit, whose floor is at y = 1
        player.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        runner.Step(150);
        Assert.InRange(player.Transform.Position.Y, 0.9f, 1.2f);
        Assert.True(player.GetComponent<PlatformerCharacter2D>()!.IsDeath);
    }
}
