using System.Numerics;
using Relicfall.Engine.UI;
using Relicfall.Game.Level;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Level;

/// <summary>One death, end to end: death zone, motor, level master, camera fade, reload, checkpoint.</summary>
public class DeathRoadTests
{
    [Fact]
    public void A_death_zone_kill_is_counted_faded_out_and_the_level_restarts_at_the_checkpoint()
    {
        using var rig = new LevelRig(new LevelRig.Options
        {
            CheckPoints = { new LevelRig.CheckPoint { Id = 7, X = 10 } },
            DieZoneX = 20,
        });
        rig.Load().Step(5);
        using var log = rig.Runner.Log.StartCapture();

        rig.MoveTo(10).Step(2);
        Assert.Equal(7, GameManager.GetCheckPoint());
        Assert.Contains("Set checkpoint: 7", log.Lines);

        rig.MoveTo(20).Step(3);
        var firstScene = rig.Camera;
        Assert.True(rig.Motor.IsDeath);
        Assert.Equal("PlayerDie", rig.Player.Tag);
        Assert.Equal(1, GameManager.Statistic_GetDieCount());
        Assert.Equal(1, GameManager.GetLevelScore(1).dies);
        Assert.False(firstScene.IsFalow);
        Assert.Equal(CameraFollowAndParallaxing.BlackStatus.END, firstScene.Status);
        // The scene's play time up to the death reaches the statistics (the camera counts on).
        float played = GameManager.Statistic_GetGameTime();
        Assert.InRange(played, firstScene.GameTime - 0.1f, firstScene.GameTime);
        Assert.True(played > 0.1f);
        Assert.Equal(["Die: 1", "GameTime: " + GameManager.Statistic_GetGameTime()],
            log.Lines.Where(l => l.StartsWith("Die: ") || l.StartsWith("GameTime: ")));

        // The closing fade takes 3 s of play and then reloads this level.
        int builds = rig.Builds;
        rig.Runner.StepSeconds(2.9f);
        Assert.Equal(builds, rig.Builds);
        Assert.True(rig.Cover.GameObject.ActiveSelf);
        rig.Runner.StepSeconds(0.2f);
        Assert.Equal(builds + 1, rig.Builds);
        Assert.Equal("Level1", rig.Scene);

        // The new scene: the explorer back at the checkpoint, alive, and one more play counted.
        rig.Step(1);
        Assert.NotSame(firstScene, rig.Camera);
        Assert.Equal(10f, rig.Player.Transform.Position.X, 3);
        Assert.Equal("Player", rig.Player.Tag);
        Assert.Equal(2, GameManager.GetLevelScore(1).playCount);
        Assert.Equal(1, GameManager.Statistic_GetDieCount());
        Assert.Equal(played, GameManager.Statistic_GetGameTime(), 4);
        Assert.Equal(CameraFollowAndParallaxing.BlackStatus.START, rig.Camera.Status);
        Assert.Contains("Load CheckPoint: 7", log.Lines);
    }
}
