/*
 * Opens the shipped menu's level select with twelve levels and moves through it by keys, pad,
 * wheel and drag. TwelveLevels makes the extra level names look available, and Page sets up the
 * store, the content and the runner, opens the level select and looks up the strip and its
 * viewport. The tests share no state: each makes its own Page and disposes it. They judge movement
 * by whether the centre of a level's button lies inside the viewport.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Level;
using Relicfall.Game.Menu;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Menu;

/// <summary>
/// The shipped level select with a campaign of twelve levels (the shipped content plus level
/// names it may not have yet; the strip never loads them): every button can be brought into view
/// and reached by keys, pad, mouse wheel and drag.
/// </summary>
public class LevelStripTests
{
    private const int Levels = 12;

    private sealed class TwelveLevels(ISceneSource shipped) : ISceneSource
    {
        /// <summary>
        /// The number is parsed from index 5, just past "Level": "Level12" gives 12 and is
        /// accepted, while "Level13" is left to the shipped source.
        /// </summary>
        public bool Contains(string name) => shipped.Contains(name)
            || (name.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), out int n) && n is >= 1 and <= Levels);
        /// <summary>
        /// Building is only passed on, so an added name can be asked about but gets no scene of its
        /// own here.
        /// </summary>
        public IReadOnlyList<GameObject> Build(string name, Runtime runtime) => shipped.Build(name, runtime);
    }

    private sealed class Page : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the unlock number set there
        /// already goes into this store.
        /// </summary>
        private readonly IDisposable store = SettingsStore.UseScoped(SettingsStore.InMemory());
        public HeadlessRunner Runner { get; }
        public Runtime Rt => Runner.Runtime;
        /// <summary>
        /// Filled at the end of the constructor, once the level select is open.
        /// </summary>
        public UiRect Strip = null!, Viewport = null!;

        public Page()
        {
            // Playable means below this number, so it takes 13 to open level 12.
            GameManager.SetMaxLevelUnlock(Levels + 1);
            var content = GameSetup.OpenContent();
            Runner = new HeadlessRunner(new TwelveLevels(content));
            GameSetup.Prepare(Runner.Runtime, content);
            Runner.Load("Menu").Step(2);
            // Clicks the button component directly, so no pointer is left resting on the page.
            Named("UI/Main/Levels").GetComponent<UiButton>()!.Click();
            Runner.Step(2);
            Strip = Named("UI/LevelSelect/Viewport/Holder/Strip").GetComponent<UiRect>()!;
            Viewport = Named("UI/LevelSelect/Viewport").GetComponent<UiRect>()!;
        }

        /// <summary>
        /// Looks for the first part among root objects only, then goes down child by child. A
        /// missing part throws.
        /// </summary>
        public GameObject Named(string path)
        {
            var parts = path.Split('/');
            var obj = Rt.Objects.First(o => o.Transform.Parent == null && o.Name == parts[0]);
            foreach (var p in parts.Skip(1)) obj = obj.Transform.Find(p)!.GameObject;
            return obj;
        }

        public GameObject Button(int level) => Strip.Transform.Find(Campaign.SceneOf(level))!.GameObject;

        /// <summary>
        /// Only the centre has to be inside; a button cut off at its edge still counts as in view.
        /// </summary>
        public bool InView(int level)
        {
            var c = Button(level).GetComponent<UiRect>()!.ScreenRect.Center;
            return Viewport.ScreenRect.Contains(c);
        }

        public void Dispose()
        {
            // The runner goes first, while the store its scene uses is still in place.
            Runner.Dispose();
            store.Dispose();
        }
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, KeyCode.LeftArrow)]
    [InlineData(KeyCodes.PadDpadRight, KeyCodes.PadDpadLeft)]
    public void Keys_and_pad_walk_the_strip_with_each_button_in_view(KeyCode next, KeyCode back)
    {
        using var page = new Page();
        var ui = UiSystem.Of(page.Rt);
        Assert.Equal("Level1", ui.Selected?.Name);
        for (int level = 2; level <= Levels; level++)
        {
            page.Runner.Input.Tap(next);
            // The strip is checked after two frames, with both the new selection and the slide in
            // effect.
            page.Runner.Step(2);
            Assert.Equal(Campaign.SceneOf(level), ui.Selected?.Name);
            Assert.True(page.InView(level), $"Level{level} selected but out of view");
        }
        // Starts at 11 because the way out ended on 12.
        for (int level = Levels - 1; level >= 1; level--)
        {
            page.Runner.Input.Tap(back);
            page.Runner.Step(2);
            Assert.True(page.InView(level), $"Level{level} selected but out of view");
        }
    }

    [Fact]
    public void The_mouse_wheel_over_the_strip_brings_the_last_level_into_view_and_back()
    {
        using var page = new Page();
        var inside = page.Viewport.ScreenRect.Center;
        // The pointer has to be over the viewport for the wheel to move the strip.
        page.Runner.Input.Pointer(inside);
        page.Runner.Step(1);
        float start = page.Strip.AnchoredPosition.X;
        // 24 notches, two for each level, reach the end with no need to know how far one notch
        // slides. The same number back must give exactly the starting position.
        for (int i = 0; i < 2 * Levels; i++) { page.Runner.Input.Scroll(-1f); page.Runner.Step(1); }
        Assert.True(page.InView(Levels));
        Assert.False(page.InView(1));
        for (int i = 0; i < 2 * Levels; i++) { page.Runner.Input.Scroll(1f); page.Runner.Step(1); }
        Assert.Equal(start, page.Strip.AnchoredPosition.X);
        Assert.True(page.InView(1));

        // Away from the strip the wheel leaves it alone.
        page.Runner.Input.Pointer(new Vector2(inside.X, 5f)).Scroll(-3f);
        page.Runner.Step(1);
        Assert.Equal(start, page.Strip.AnchoredPosition.X);
    }

    [Fact]
    public void A_drag_slides_the_strip_without_starting_the_level_it_began_on()
    {
        using var page = new Page();
        var input = page.Runner.Input;
        // A marker: starting any other level would overwrite the 5, which is checked after the
        // drags.
        GameManager.SetLevel(5);
        // Ten units inside the right edge, which leaves the width of the viewport to drag left
        // across.
        var from = new Vector2(page.Viewport.ScreenRect.Right - 10f, page.Viewport.ScreenRect.Center.Y);
        // Repeats until the last level shows, with a limit of eight so that a strip that will not
        // move fails the test instead of looping.
        for (int drag = 0; drag < 8 && !page.InView(Levels); drag++)
        {
            input.Pointer(from).Press(KeyCode.Mouse0);
            page.Runner.Step(1);
            // Ten moves of 30 units, one per frame, make a drag of 300 to the left instead of a
            // single jump.
            for (int i = 1; i <= 10; i++) { input.Pointer(from - new Vector2(30f * i, 0f)); page.Runner.Step(1); }
            input.Release(KeyCode.Mouse0);
            page.Runner.Step(2);
        }
        Assert.True(page.InView(Levels), "the last level never came into view");
        Assert.Equal(5, GameManager.GetLevel());
        Assert.False(page.Named("Help").ActiveSelf);

        // A plain click still starts its level.
        var on12 = page.Button(Levels).GetComponent<UiRect>()!.ScreenRect.Center;
        // Level 12 is in view after the drags, so its centre is a point the mouse can hit.
        input.Pointer(on12).Press(KeyCode.Mouse0);
        page.Runner.Step(1);
        input.Release(KeyCode.Mouse0);
        page.Runner.Step(1);
        Assert.Equal(Levels, GameManager.GetLevel());
    }
}
