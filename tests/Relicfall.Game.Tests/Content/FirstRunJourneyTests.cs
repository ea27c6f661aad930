/*
 * Plays one headless session in which each step builds on the state left by the one before, so the
 * order of clicks, teleports and waits matters. Small helpers find objects by path, click buttons,
 * step frames until a scene is current and move the player. Progress goes to a settings file in a
 * temporary directory. Once the runner and its store are closed, the same file is opened again and
 * GameManager is asked for the saved values without starting a game.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Storage;
using Relicfall.Engine.UI;
using Relicfall.Game.Level;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Content;

/// <summary>
/// A new player's first session, through the shipped scenes: start page, menu with its music,
/// new game, help page, level 1 (a relic taken), the exit into level 2, pause and exit to the
/// menu, which now offers Continue and the unlocked levels, settings that survive a restart,
/// and the relic gallery.
/// </summary>
public class FirstRunJourneyTests
{
    /// <summary>
    /// Walks a slash-separated path: the first part must name a parentless object that isn't
    /// destroyed, and each later part is looked up under the one before. "UI/Main/Continue" starts
    /// at the root UI, then goes through Main to Continue. A missing part throws with its name and
    /// the path or scene, which is easier to trace than a null reference.
    /// </summary>
    private static GameObject At(HeadlessRunner r, string path)
    {
        var parts = path.Split('/');
        var t = (r.Runtime.Objects.FirstOrDefault(o => o.Transform.Parent == null && o.Name == parts[0] && !o.IsDestroyed)
                 ?? throw new InvalidOperationException($"no root '{parts[0]}' in {r.Runtime.SceneName}")).Transform;
        foreach (var p in parts.Skip(1)) t = t.Find(p) ?? throw new InvalidOperationException($"no '{p}' on the way to {path}");
        return t.GameObject;
    }

    private static void Click(HeadlessRunner r, string path)
    {
        // The assert comes before the click so that a button that can't be used fails here, with
        // its path, not at some later check.
        var button = At(r, path).GetComponent<UiButton>()!;
        Assert.True(button.IsClickable, $"{path} can't be clicked");
        button.Click();
    }

    /// <summary>
    /// Adds up frame time, so the limit counts simulated seconds, not wall time. No frame runs if
    /// the scene is already current; on a timeout the assert shows the scene the game was stuck in.
    /// </summary>
    private static void WaitForScene(HeadlessRunner r, string scene, float seconds = 8f)
    {
        for (float t = 0; t < seconds && r.Runtime.SceneName != scene; t += r.FrameTime) r.Step();
        Assert.Equal(scene, r.Runtime.SceneName);
    }

    private static void Teleport(HeadlessRunner r, Vector3 to)
    {
        var player = r.Object("Player");
        player.Transform.Position = to;
        // Speed left from a fall or a walk would otherwise carry the player off the chosen spot.
        player.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
    }

    [Fact]
    public void A_new_players_first_session()
    {
        var dir = Directory.CreateTempSubdirectory("relicfall-journey").FullName;
        try
        {
            var log = new Relicfall.Engine.Diagnostics.DevLog { EchoToStandardError = false };
            var file = Path.Combine(dir, SettingsStore.FileName);
            using (SettingsStore.UseScoped(SettingsStore.Open(file, log)))
            {
                // Declared inside the store's scope, so the runner is disposed before the scope
                // ends.
                using var r = ShippedGame.Runner(log: log);
                // Takes SettingsStore.Current, so it has to be created after UseScoped has put the
                // file-backed store in place.
                r.Runtime.AddSystem(new SettingsFlush(SettingsStore.Current));

                r.Load(GameSetup.FirstScene);
                WaitForScene(r, "Menu");
                r.Step(1);
                Assert.Equal(Dictionaries.Music.INTRO, MusicManager.Instance!.nowPlay);
                Assert.False(At(r, "UI/Main/Continue").ActiveSelf);

                Click(r, "UI/Main/NewGame");
                r.Step(2);
                Assert.True(At(r, "Help").ActiveSelf);
                r.StepSeconds(0.6f);
                r.Input.Press(KeyCode.Space);
                r.Step(2);
                r.Input.Release(KeyCode.Space);
                WaitForScene(r, "Level1");
                r.StepSeconds(0.5f);
                Assert.Equal(Dictionaries.Music.WIND, MusicManager.Instance!.nowPlay);

                Teleport(r, r.Object("Relic0").Transform.Position - new Vector3(0, 0.8f, 0));
                r.StepSeconds(0.5f);
                Assert.True(GameManager.HasArtefact(0));
                Teleport(r, r.Object("Exit").Transform.Position + new Vector3(0, 0.1f, 0));
                WaitForScene(r, "Level2");
                Assert.Equal(2, GameManager.GetLevel());
                Assert.Equal(1, GameManager.GetLevelScore(1).finishCount);

                r.StepSeconds(0.5f);
                r.Input.Tap(KeyCode.Escape);
                r.Step(2);
                Assert.Equal(0f, r.Runtime.Time.TimeScale);
                Click(r, "_GM/PauseMenu/Base/Exit");
                // Frames still run at time scale 0; this one gives the exit page a chance to open
                // before its button is clicked.
                r.Step(1);
                Click(r, "_GM/PauseMenu/ExitPage/Exit");
                WaitForScene(r, "Menu");
                r.Step(2);

                Assert.True(At(r, "UI/Main/Continue").ActiveSelf);
                Click(r, "UI/Main/Levels");
                r.Step(2);
                var strip = "UI/LevelSelect/Viewport/Holder/Strip/";
                Assert.True(At(r, strip + "Level2").GetComponent<UiButton>()!.Interactable);
                // Level n opens once the unlock bound (3 after the first exit) is above n.
                Assert.False(At(r, strip + "Level3").GetComponent<UiButton>()!.Interactable);

                Click(r, "UI/LevelSelect/Back");
                r.Step(1);
                Click(r, "UI/Main/Options");
                r.Step(1);
                Click(r, "UI/Settings/Music");
                r.Step(2);
                // One click has turned off the music heard earlier, and the reopened file must
                // still say so.
                Assert.False(GameManager.CanPlayMusic());
                Click(r, "UI/Settings/Back");
                r.Step(1);

                Click(r, "UI/Main/Gallery");
                WaitForScene(r, "TheEnd");
                r.Step(2);
                Assert.True(At(r, "UI/Relics/Relic0").ActiveInHierarchy);
            }

            // A restart of the game reads the same file.
            using (SettingsStore.UseScoped(SettingsStore.Open(file, new Relicfall.Engine.Diagnostics.DevLog { EchoToStandardError = false })))
            {
                Assert.False(GameManager.CanPlayMusic());
                Assert.True(GameManager.IsContinueButtonVisible());
                Assert.Equal(3, GameManager.GetMaxLevelUnlock());
                Assert.True(GameManager.HasArtefact(0));
            }
        }
        finally
        {
            // Runs after both store scopes have closed, even when an assert fails; recursive
            // because the directory holds the settings file.
            Directory.Delete(dir, recursive: true);
        }
    }
}
