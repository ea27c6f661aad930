/*
 * Covers LevelChoice from two sides: reading a level number out of a scene name, and beginning a
 * chosen level without leftovers of an earlier run. The second test plants stale progress in a
 * scoped store, calls Begin, then plays the shipped level and kills the player to see where he
 * returns.
 */
using Relicfall.Engine.Storage;
using Relicfall.Game.State;
using Relicfall.Game.Tests.Content;

namespace Relicfall.Game.Tests.State;

public class LevelChoiceTests
{
    /// <summary>
    /// A level name is "Level" in that exact case, then a positive number without sign or leading
    /// zero. Eleven nines overflow an int, which has to give false and not an exception.
    /// </summary>
    [Theory]
    [InlineData("Level1", 1)]
    [InlineData("Level2", 2)]
    [InlineData("Level12", 12)]
    [InlineData("Level0", null)]
    [InlineData("Level01", null)]
    [InlineData("Level", null)]
    [InlineData("Level-1", null)]
    [InlineData("Level+1", null)]
    [InlineData("Level1x", null)]
    [InlineData("level1", null)]
    [InlineData("Menu", null)]
    [InlineData("Level99999999999", null)]
    public void Only_level_scenes_name_a_level(string scene, int? level)
    {
        bool found = LevelChoice.TryLevelOf(scene, out int lvl);
        Assert.Equal(level != null, found);
        if (level != null) Assert.Equal(level, lvl);
    }

    [Fact]
    public void A_level_begun_by_name_restarts_at_its_start_after_an_early_death_despite_an_old_checkpoint()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        GameManager.SetLevel(1);
        GameManager.SetCheckPoint(202);         // an old save's checkpoint, from a run of the second level
        GameManager.SetHasGun0(true);
        LevelChoice.Begin(2);
        Assert.Equal(-1, GameManager.GetCheckPoint());
        Assert.False(GameManager.HasGan0());

        using var r = ShippedGame.Start("Level2");
        r.Step(30);
        // Taken after 30 steps, so the comparison uses a settled position.
        var start = r.Runtime.FindWithTag(Tags.Player)!.Transform.Position;
        r.Runtime.FindWithTag(Tags.Player)!.SendMessage("Pein", 999);
        // Leaves time for the death and the restart to finish before the position is read again.
        r.StepSeconds(6f);
        Assert.Equal(1, GameManager.GetLevelScore(2).dies);
        Assert.Equal("Level2", r.Runtime.SceneName);
        var again = r.Runtime.FindWithTag(Tags.Player)!.Transform.Position;
        Assert.InRange(again.X, start.X - 1f, start.X + 1f);
        Assert.Equal(Tags.Player, r.Runtime.FindWithTag(Tags.Player)!.Tag);
    }
}
