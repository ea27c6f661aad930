/*
 * Checks both sides of a checkpoint: restoring the explorer when a level loads with a saved id,
 * and saving the id when he walks in. The saved id lives in the static GameManager, so the
 * restoring tests set it after creating the rig and before Load, then step frames and look at the
 * explorer, the switches' journal and the log.
 */
using Relicfall.Game.Level;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Level;

public class CheckPointAreaTests
{
    [Fact]
    public void Restoring_moves_the_explorer_jumps_the_camera_turns_left_and_replays_the_lists_in_order()
    {
        using var rig = new LevelRig(new LevelRig.Options
        {
            Switches = ["A", "B", "C", "D"],
            CheckPoints =
            {
                new LevelRig.CheckPoint { Id = 2, X = 10 },
                new LevelRig.CheckPoint { Id = 4, X = 40, TurnLeft = true, TurnOn = ["A", "B"], TurnOff = ["C"], Destroy = ["D"] },
            },
        });
        GameManager.SetCheckPoint(4);
        using var log = rig.Runner.Log.StartCapture();
        rig.Load().Step(2);

        Assert.Equal(40f, rig.Player.Transform.Position.X, 3);
        Assert.InRange(rig.Camera.Transform.Position.X, 37f, 44f);     // jumped there, not smoothed from 0
        Assert.False(rig.Motor.facingRight);
        // The switched-on list comes first and in its own order, then the switched-off one; D is
        // destroyed and leaves no entry.
        Assert.Equal(["A:True", "B:True", "C:False"], rig.Journal);
        Assert.Null(rig.Runtime.Find("D"));
        Assert.NotNull(rig.Runtime.Find("A"));
        // "heck" matches both "Load CheckPoint" and "Set checkpoint", whose capitals differ, so a
        // save made while standing there would show up as a second line.
        Assert.Equal(["Load CheckPoint: 4"], log.Lines.Where(l => l.Contains("heck")));    // standing in it saves nothing

        // The scene's other checkpoints are armed again: walking back through one saves it.
        rig.MoveTo(10).Step(2);
        // Going from 4 back to 2 is allowed: the last checkpoint entered counts, not the highest
        // id.
        Assert.Equal(2, GameManager.GetCheckPoint());
    }

    /// <summary>
    /// With id 5 both matching checkpoints move the explorer, to 10 and then to 30, so he ends at
    /// 30. Only id 6 has "Door" in its destroy list.
    /// </summary>
    [Theory]
    [InlineData(5, 30f)]      // two with the same id: both act, the later one wins
    [InlineData(6, 50f)]
    [InlineData(-1, 0f)]      // after a new game: nothing matches, the scene position stays
    [InlineData(9, 0f)]
    public void Only_the_checkpoint_with_the_saved_id_acts(int saved, float x)
    {
        using var rig = new LevelRig(new LevelRig.Options
        {
            Switches = ["Door"],
            CheckPoints =
            {
                new LevelRig.CheckPoint { Id = 5, X = 10 },
                new LevelRig.CheckPoint { Id = 5, X = 30 },
                new LevelRig.CheckPoint { Id = 6, X = 50, Destroy = ["Door"] },
            },
        });
        GameManager.SetCheckPoint(saved);
        rig.Load().Step(2);
        Assert.Equal(x, rig.Player.Transform.Position.X, 3);
        Assert.Equal(saved != 6, rig.Runtime.Find("Door") != null);
        Assert.True(rig.Motor.facingRight);
    }

    [Fact]
    public void A_checkpoint_saves_once_and_walking_back_into_it_does_nothing()
    {
        using var rig = new LevelRig(new LevelRig.Options
        {
            CheckPoints = { new LevelRig.CheckPoint { Id = 1, X = 10 }, new LevelRig.CheckPoint { Id = 2, X = 20 } },
        });
        rig.Load().Step(2);
        using var log = rig.Runner.Log.StartCapture();
        rig.MoveTo(10).Step(2);
        rig.MoveTo(20).Step(2);
        rig.MoveTo(0).Step(2);
        // Enters the first checkpoint again; if it could save twice, the stored id would fall back
        // to 1.
        rig.MoveTo(10).Step(2);
        Assert.Equal(2, GameManager.GetCheckPoint());
        Assert.Equal(["Set checkpoint: 1", "Set checkpoint: 2"], log.Lines);
    }

    [Fact]
    public void A_dead_body_saves_nothing()
    {
        using var rig = new LevelRig(new LevelRig.Options { CheckPoints = { new LevelRig.CheckPoint { Id = 3, X = 10 } } });
        rig.Load().Step(2);
        rig.Player.SendMessage("Pein", 999);
        rig.Step(1);
        Assert.Equal("PlayerDie", rig.Player.Tag);
        rig.MoveTo(10).Step(2);
        Assert.Equal(0, GameManager.GetCheckPoint());
        // The dead body has not used the checkpoint up either, whereas a save would have spent it.
        Assert.True(rig.CheckPointObjects[0].GetComponent<CheckPointArea>()!.isEnabled);
    }
}
