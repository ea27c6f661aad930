/*
 * Checks two pieces of scenery: PlatformVisibility, which hides an object depending on the
 * platform, and NoiseImage, which jitters one at random. The first is configured by reflection and
 * read after one step. The second runs for 300 steps in a world and an interface version, with
 * bounds checked on each step and variety at the end.
 */
using System.Numerics;
using System.Reflection;
using Relicfall.Engine;
using Relicfall.Engine.UI;
using Relicfall.Game.Mechanisms;

namespace Relicfall.Game.Tests.Traps;

public class SceneryTests
{
    private static PlatformVisibility Visibility(bool mobile, bool pc)
    {
        var v = new PlatformVisibility();
        // The fields are private, so they are found by name; after a rename GetField returns null
        // and this line throws. They are set before the component joins an object, so its first
        // step already sees them.
        typeof(PlatformVisibility).GetField("hideOnMobile", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(v, mobile);
        typeof(PlatformVisibility).GetField("hideOnPC", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(v, pc);
        return v;
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]     // a phone-only hiding leaves the desktop game alone
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void The_desktop_game_removes_what_is_hidden_on_PC(bool mobile, bool pc, bool shown)
    {
        using var s = new TrapStage(st => st.Add(new GameObject("Hint"), Vector3.Zero).AddComponent(Visibility(mobile, pc)));
        s.Step();
        // Found by name among the runtime's objects, because a hidden one is still listed there
        // and only inactive.
        var hint = s.Runtime.Objects.First(o => o.Name == "Hint");
        Assert.Equal(shown, hint.ActiveSelf);
    }

    [Fact]
    public void Noise_jumps_by_whole_pixels_up_to_15_each_way_and_flips_at_random()
    {
        GameObject world = null!, ui = null!;
        using var s = new TrapStage(st =>
        {
            world = st.Add(new GameObject("Noise"), Vector3.Zero);
            world.AddComponent<NoiseImage>();
            ui = st.Add(new GameObject("UiNoise"), Vector3.Zero);
            ui.AddComponent<UiRect>();
            ui.AddComponent<NoiseImage>();
        });
        var scales = new HashSet<Vector3>();
        var xs = new HashSet<float>();
        for (int f = 0; f < 300; f++)
        {
            s.Step();
            // Turns world units back into pixels. Whole offsets from -15 to 14 give 30 possible
            // values on each axis.
            var p = world.Transform.LocalPosition * NoiseImage.PixelsPerUnit;
            Assert.InRange(p.X, -15f, 14f);
            Assert.InRange(p.Y, -15f, 14f);
            Assert.Equal(MathF.Round(p.X), p.X, 3);
            // The interface version is moved through its anchored position, which is already in
            // pixels and needs no conversion.
            var a = ui.GetComponent<UiRect>()!.AnchoredPosition;
            Assert.InRange(a.X, -15f, 14f);
            Assert.Equal(MathF.Round(a.Y), a.Y);
            scales.Add(world.Transform.LocalScale);
            xs.Add(p.X);
        }
        // Two independent flips give 2 x 2 = 4 scales, and 300 steps are ample to meet them all as
        // well as over 20 of the 30 offsets.
        Assert.Equal(4, scales.Count);
        Assert.True(xs.Count > 20);
    }
}
