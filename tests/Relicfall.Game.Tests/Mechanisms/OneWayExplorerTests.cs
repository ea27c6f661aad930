/*
 * Plays a jump from the floor under a one-way ledge with the explorer and ledge built from the
 * content templates, at four ledge heights. The scene is built in code, the space key is tapped
 * once the explorer has settled, and two simulated seconds later it must be grounded at one of the
 * two surfaces. Hanging partway through the ledge fails the test.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Storage;
using Relicfall.Game.Player;

namespace Relicfall.Game.Tests.Mechanisms;

/// <summary>The shipped explorer (a body collider and a separate head) and the shipped one-way ledge.</summary>
public class OneWayExplorerTests
{
    [Theory]
    [InlineData(1.2f)]
    [InlineData(1.6f)]
    [InlineData(2.0f)]
    [InlineData(2.4f)]
    public void A_jump_under_a_ledge_ends_standing_on_it_or_back_on_the_floor(float ledgeHeight)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var source = GameSetup.OpenContent();
        GameObject? player = null;
        using var runner = new HeadlessRunner(new CodeSceneSource().Add("Test", rt =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(200, 1);
            var gm = new GameObject("_GM");
            var ledge = source.BuildTemplate("oneway_platform");
            ledge.Transform.Position = new Vector3(0, ledgeHeight, 0);
            player = source.BuildTemplate("player");
            player.Transform.Position = new Vector3(0, 0.02f, 0);
            // The template comes without this scene's "_GM" object, so the reference is set by
            // hand before the scene starts.
            player.GetComponent<PlatformerCharacter2D>()!.gm = gm;
            return [floor, gm, ledge, player];
        }));
        GameSetup.Prepare(runner.Runtime, source);
        runner.Load("Test").Step(20);
        runner.Input.Tap(KeyCode.Space);
        runner.StepSeconds(2f);
        var motor = player!.GetComponent<PlatformerCharacter2D>()!;
        float y = player.Transform.Position.Y;
        Assert.True(motor.Grounded, $"explorer left hanging at y = {y} under a ledge at {ledgeHeight}");
        // The explorer's y is measured from its feet, so it should be near 0 on the floor or near
        // ledgeHeight on the ledge. With a ledge at 1.6, y = 1.58 passes and y = 0.9 fails.
        Assert.True(MathF.Abs(y) < 0.05f || MathF.Abs(y - ledgeHeight) < 0.05f, $"explorer at y = {y}, ledge at {ledgeHeight}");
    }
}
