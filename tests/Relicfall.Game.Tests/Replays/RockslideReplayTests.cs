using Relicfall.Engine.Storage;
using Relicfall.Game.State;
using static Relicfall.Game.Tests.Replays.LevelRoutes;

namespace Relicfall.Game.Tests.Replays;

/// <summary>Rockslide's death replay: burnt by a vent's ball past the first checkpoint, the explorer
/// starts again there with the slab he let down bridging the gap behind him once more.</summary>
public class RockslideReplayTests
{
    [Fact]
    public void The_clear_replay_brings_relic_5_and_the_gun_out_of_the_rockslide()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var replay = Engine.Hosting.Replay.Load(Path.Combine(ReplayFolder(), "level6_clear.replay"));
        using var runner = Start(replay.Scene);
        runner.RunReplay(replay);

        Assert.Equal(7, GameManager.GetLevel());
        Assert.Equal(1, GameManager.GetLevelScore(6).finishCount);
        Assert.Equal(0, GameManager.Statistic_GetDieCount());
        Assert.True(GameManager.HasArtefact(5));
        Assert.True(GameManager.HasGan0());
        Assert.Equal(607, GameManager.GetCheckPoint());
    }

    [Fact]
    public void A_restart_at_the_first_checkpoint_lets_the_first_slab_down_again()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        var replay = Engine.Hosting.Replay.Load(Path.Combine(ReplayFolder(), "level6_death.replay"));
        using var runner = Start(replay.Scene);
        runner.RunReplay(replay);

        Assert.Equal(1, GameManager.Statistic_GetDieCount());
        Assert.Equal(601, GameManager.GetCheckPoint());
        Assert.Equal("Level6", runner.Runtime.SceneName);
        var player = runner.Runtime.FindWithTag(Tags.Player)!;
        Assert.InRange(player.Transform.Position.X, 40.4f, 40.6f);
        var slab = runner.Object("Bridge1");
        var rock = slab.Transform.Find("Rock")!.Position;
        var end = slab.Transform.Find("End")!.Position;
        Assert.Equal(end.X, rock.X, 2);
        Assert.Equal(end.Y, rock.Y, 2);
        var second = runner.Object("Bridge2");
        Assert.Equal(second.Transform.Find("Start")!.Position.Y, second.Transform.Find("Rock")!.Position.Y, 2);
    }

    /// <summary>A first-time player does not stop on a button: walking or running straight on, he
    /// must find the slab already down over the gap, not be crushed by it on the way.</summary>
    [Theory]
    [InlineData(0, false, 33.5f)]
    [InlineData(0, true, 33.5f)]
    [InlineData(603, false, 95.5f)]
    [InlineData(603, true, 95.5f)]
    [InlineData(606, false, 219f)]      // the second button is inside the overhang, between its gaps
    [InlineData(606, true, 219f)]
    public void An_explorer_who_walks_on_over_a_button_crosses_on_its_slab(int checkpoint, bool run, float past)
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        if (checkpoint > 0) GameManager.SetCheckPoint(checkpoint);
        using var runner = Start("Level6");
        var c = new RouteContext(runner);
        runner.Step(10);
        c.Input.Press(Right);
        if (run) c.Input.Press(Run);
        for (int f = 0; f < 60 * 4 && c.Position.X < past; f++)
        {
            runner.Step();
            Assert.True(Tags.Player == c.Player!.Tag, $"died at {c.Position}");
        }
        Assert.True(c.Position.X >= past, $"stopped at {c.Position}");
    }
}
