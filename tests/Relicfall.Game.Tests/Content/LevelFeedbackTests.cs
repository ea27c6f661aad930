/*
 * Starts Level1 from a chosen saved checkpoint, moves the player onto checkpoints and relics, and
 * checks the flag sprites, sounds and saved progress that follow. Each test opens its own
 * in-memory store before calling the Level1 helper, because the helper writes progress through
 * GameManager.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Rendering;
using Relicfall.Engine.Storage;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Content;

/// <summary>What the player sees and hears at checkpoints and pickups of a shipped level.</summary>
public class LevelFeedbackTests
{
    private static HeadlessRunner Level1(int savedCheckpoint)
    {
        // Level and checkpoint are set before the scene starts, so the first frame already sees
        // them: with 101 saved, the flag of CheckPoint101 is up after a single step.
        GameManager.SetLevel(1);
        GameManager.SetCheckPoint(savedCheckpoint);
        var runner = ShippedGame.Start("Level1");
        runner.Step(1);
        return runner;
    }

    private static void Teleport(HeadlessRunner runner, Vector3 to)
    {
        var player = runner.Object("Player");
        player.Transform.Position = to;
        player.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
    }

    [Fact]
    public void A_restored_checkpoint_raises_its_flag_silently_and_a_reached_one_chimes()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var runner = Level1(101);
        var first = runner.Object("CheckPoint101");
        Assert.Equal("checkpoint_active", first.Transform.Find("Flag")!.GameObject.GetComponent<SpriteRenderer>()!.SpriteName);
        // Restoring raises the flag without sound; only the checkpoint reached below may chime.
        Assert.False(first.GetComponent<AudioSource>()!.IsPlaying);

        var second = runner.Object("CheckPoint102");
        Assert.Equal("checkpoint", second.Transform.Find("Flag")!.GameObject.GetComponent<SpriteRenderer>()!.SpriteName);
        Teleport(runner, second.Transform.Position + new Vector3(0, 0.1f, 0));
        runner.Step(3);
        Assert.Equal(102, GameManager.GetCheckPoint());
        Assert.Equal("checkpoint_active", second.Transform.Find("Flag")!.GameObject.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.True(second.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_taken_relic_leaves_a_sparkle_that_chimes_and_then_goes()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var runner = Level1(-1);
        var relic = runner.Object("Relic0");
        Teleport(runner, relic.Transform.Position - new Vector3(0, 0.8f, 0));
        runner.Step(3);
        Assert.True(GameManager.HasArtefact(0));
        // The relic itself is gone within three frames, so the chime has to play on the separate
        // Taken object.
        Assert.Null(runner.Runtime.Find("Relic0"));
        var taken = runner.Object("Taken");
        Assert.True(taken.GetComponent<AudioSource>()!.IsPlaying);
        // Taken may outlive the pickup only briefly: 5.2 seconds later it must have been removed,
        // or such objects would pile up.
        runner.StepSeconds(5.2f);
        Assert.Null(runner.Runtime.Find("Taken"));
    }
}
