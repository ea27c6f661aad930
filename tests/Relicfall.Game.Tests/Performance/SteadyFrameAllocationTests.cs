using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;

namespace Relicfall.Game.Tests.Performance;

/// <summary>Steady play allocates nothing: once the Sandbox has warmed up, running through it makes
/// no garbage, so the collector never interrupts a frame.</summary>
public class SteadyFrameAllocationTests
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 300;

    // By the end of the warm-up the explorer runs into the low tunnel's wall and keeps pushing:
    // physics contacts, the animator and the input every step, with nothing new to load.
    [Fact]
    public void Running_right_through_the_Sandbox_allocates_nothing_per_frame()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var runner = Content.ShippedGame.Start("Sandbox");
        runner.Input.Press(KeyCode.RightArrow).Press(KeyCode.LeftShift);
        runner.Step(WarmUpFrames);

        long allocated = Garbage.Of(() => runner.Step(MeasuredFrames));

        Assert.True(allocated == 0, $"{allocated} bytes allocated over {MeasuredFrames} steady frames ({allocated / (double)MeasuredFrames:0.#} per frame).");
    }

    // Turning round mirrors the explorer and every collider under it: the same boxes, nothing rebuilt.
    [Fact]
    public void Running_back_and_forth_allocates_nothing_per_frame()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        using var runner = Content.ShippedGame.Start("Sandbox");
        runner.Input.Press(KeyCode.LeftShift);
        void Turn(int i)
        {
            if (i % 2 == 0) runner.Input.Release(KeyCode.LeftArrow).Press(KeyCode.RightArrow);
            else runner.Input.Release(KeyCode.RightArrow).Press(KeyCode.LeftArrow);
        }
        for (int i = 0; i < 4; i++) { Turn(i); runner.Step(30); }

        long allocated = Garbage.Least(() =>
        {
            long sum = 0;
            for (int i = 0; i < 10; i++)
            {
                Turn(i);                          // the script's own bookkeeping is not the game's
                long before = GC.GetAllocatedBytesForCurrentThread();
                runner.Step(30);
                sum += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return sum;
        });

        Assert.True(allocated == 0, $"{allocated} bytes allocated over 300 frames of turning round.");
    }

    // Holding fire shoots every 0.7 s; each shot leaves a muzzle flash and an impact for 5 s.
    // Once the first have gone, every new one is an old one made over.
    [Fact]
    public void Shooting_all_the_while_allocates_nothing_per_frame()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        Game.State.GameManager.SetHasGun0(true);
        using var runner = Content.ShippedGame.Start("Sandbox");
        runner.Input.Press(KeyCode.RightArrow);
        runner.Step(20);
        runner.Input.Release(KeyCode.RightArrow).Press(KeyCode.LeftControl);
        runner.Step(60 * 7);

        long allocated = Garbage.Of(() => runner.Step(MeasuredFrames));

        Assert.True(runner.Runtime.Objects.Count(o => o.GetComponent<Game.Mechanisms.Efect>() != null) >= 8, "the explorer should be shooting");
        Assert.True(allocated == 0, $"{allocated} bytes allocated over {MeasuredFrames} frames of shooting ({allocated / (double)MeasuredFrames:0.#} per frame).");
    }

    // A level's HUD watches the pickups and the exit every frame without making garbage.
    [Fact]
    public void Standing_in_a_level_with_its_hud_allocates_nothing_per_frame()
    {
        using var store = SettingsStore.UseScoped(SettingsStore.InMemory());
        Game.State.GameManager.SetLevel(1);
        using var runner = Content.ShippedGame.Start("Level1");
        runner.Step(WarmUpFrames);

        long allocated = Garbage.Of(() => runner.Step(MeasuredFrames));

        Assert.True(allocated == 0, $"{allocated} bytes allocated over {MeasuredFrames} steady frames in Level1.");
    }
}
