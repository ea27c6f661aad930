/*
 * Places the templated player inside one trigger area at a time and checks what that area did to
 * him, the game state or the scene. The Areas table holds a builder and a check for each kind of
 * area, and Cases pairs each name with both reaches. The theory builds a Rig, whose constructor
 * already loads the scene and runs ten frames, so the check reads a finished result. Settings and
 * log belong to the rig and last until it is disposed. A final look at the captured log makes an
 * error during loading or stepping fail the case too.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Audio;
using Relicfall.Engine.Diagnostics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Storage;
using Relicfall.Game.Level;
using Relicfall.Game.Mechanisms;
using Relicfall.Game.Player;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.Level;

/// <summary>Counts the camera shakes it is asked for.</summary>
public sealed class QuakeProbe : Behaviour
{
    public int Quakes;
    public void SetQuake(float seconds) => Quakes++;
}

/// <summary>
/// The shipped explorer standing still under each kind of area the game has: an area at head
/// height is touched by his "Head" collider only, a tall one by head and body in the same step.
/// Either way the area sees the explorer, and acts once.
/// </summary>
public class ExplorerHeadTests
{
    /// <summary>
    /// Picks the position and size of the area's box in the Rig constructor, and so which of the
    /// player's colliders overlap it.
    /// </summary>
    public enum Reach { HeadOnly, HeadAndBody }

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the in-memory store is in place
        /// before the first GameManager call below.
        /// </summary>
        private readonly IDisposable store = SettingsStore.UseScoped(SettingsStore.InMemory());
        private readonly DevLog log = new() { EchoToStandardError = false };
        public readonly DevLog.Capture Lines;
        public HeadlessRunner Runner { get; }
        /// <summary>
        /// These fields stay null until Runner.Load runs the scene delegate that assigns them.
        /// </summary>
        public GameObject Player = null!, Area = null!;
        public PlatformerCharacter2D Motor = null!;
        public QuakeProbe Quakes = null!;
        public MusicProbe Music = null!;
        public CameraFollowAndParallaxing Camera = null!;

        public Rig(Reach reach, Action<GameObject> makeArea)
        {
            // The capture starts before the scene is built, so errors logged while loading count
            // as well.
            Lines = log.StartCapture();
            // The "level exit" check relies on this start: it expects level 2 next and one finish
            // booked on level 1.
            GameManager.SetLevel(1);
            GameManager.SetCanPlaySounds(true);
            var content = GameSetup.OpenContent();
            var scenes = new CodeSceneSource().Add("Test", rt =>
            {
                var floor = new GameObject("Floor");
                // Centre -0.5 with height 1 puts the top of the floor at y = 0, just under the
                // player's start at 0.02.
                floor.Transform.Position = new Vector3(0, -0.5f, 0);
                floor.AddComponent<BoxCollider2D>().Size = new Vector2(40, 1);
                var gm = new GameObject("_GM");
                Player = content.BuildTemplate("player");
                Player.Transform.Position = new Vector3(0, 0.02f, 0);
                Motor = Player.GetComponent<PlatformerCharacter2D>()!;
                Motor.gm = gm;
                var cam = new GameObject("MainCamera") { Tag = Tags.MainCamera };
                Quakes = cam.AddComponent<QuakeProbe>();
                Camera = new CameraFollowAndParallaxing { target = Player };
                cam.AddComponent(Camera);
                var music = new GameObject("MusicManager");
                Music = music.AddComponent<MusicProbe>();

                // The body collider reaches 0.92 up, the head from 0.895 to 1.745.
                bool headOnly = reach == Reach.HeadOnly;
                Area = new GameObject("Area");
                // Head only: centre 1.4 and height 0.5 span 1.15 to 1.65, above the body and
                // within the head. Tall: centre 0.9 and height 1.6 span 0.1 to 1.7 and overlap
                // both. Moving either box must keep clear of the 0.92 limit or the two cases
                // become the same.
                Area.Transform.Position = new Vector3(0, headOnly ? 1.4f : 0.9f, 0);
                var box = Area.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(1, headOnly ? 0.5f : 1.6f);
                box.IsTrigger = true;
                makeArea(Area);
                return [floor, gm, Player, cam, music, Area];
            });
            Runner = new HeadlessRunner(scenes, frameTime: 0.02f, log: log);
            GameSetup.Prepare(Runner.Runtime, content);
            // Ten frames of 0.02 s make 0.2 s with the player standing in the area throughout,
            // which leaves room for a repeated action to show up in the counts.
            Runner.Load("Test").Step(10);
        }

        public void Dispose()
        {
            // The runner was given the log, so it goes before the log does, and the scoped store
            // is released last, after everything that ran on it.
            Lines.Dispose();
            Runner.Dispose();
            log.Dispose();
            store.Dispose();
        }
    }

    /// <summary>
    /// Make runs while the scene is being built, after the trigger box is on the object; Check runs
    /// after the ten frames. The table is static and shared by the cases, so per-case state belongs
    /// in the Rig.
    /// </summary>
    private static readonly Dictionary<string, (Action<GameObject> Make, Action<Rig> Check)> Areas = new()
    {
        ["death zone"] = (a => a.AddComponent<DieArea>(), r =>
        {
            // The exact value is the point: one hit of 999 taken from 100 leaves -899.
            Assert.Equal(100f - 999f, r.Motor.health);
            Assert.Equal(Tags.PlayerDie, r.Player.Tag);
        }),
        ["checkpoint"] = (a => { a.Tag = Tags.CheckPoint; a.AddComponent(new CheckPointArea { id = 7 }); }, r =>
        {
            Assert.Equal(7, GameManager.GetCheckPoint());
            // The stored id would read 7 however often it was set, so the single log line is what
            // shows that it was set once.
            Assert.Single(r.Lines.Lines, l => l == "Set checkpoint: 7");
        }),
        ["level exit"] = (a => a.AddComponent<ChangeLevel>(), r =>
        {
            Assert.Equal(2, GameManager.GetLevel());
            // The finish count shows that the exit was taken once, even when two colliders touched
            // it.
            Assert.Equal(1, GameManager.GetLevelScore(1).finishCount);
        }),
        ["relic"] = (a => a.AddComponent(new Item { type = Item.ItemType.ARTEFACT_3 }), r =>
        {
            Assert.True(GameManager.HasArtefact(3));
            // HasArtefact cannot tell one pickup from two; the number of shakes can.
            Assert.Equal(1, r.Quakes.Quakes);
            Assert.True(r.Area.IsDestroyed);
        }),
        ["gun"] = (a => a.AddComponent(new Item { type = Item.ItemType.GUN_0 }), r =>
        {
            Assert.True(GameManager.HasGan0());
            Assert.True(r.Area.IsDestroyed);
        }),
        ["camera area"] = (a => AimOffset(a.AddComponent<AreaChangeCameraValues>(), new Vector3(0, 2, 0)), r =>
            Assert.Equal(new Vector3(0, 2, 0), r.Camera.addedDistanse)),
        ["music area"] = (a => a.AddComponent(new ChangeMusicArea { music = Dictionaries.Music.BOSS }), r =>
            Assert.Equal([Dictionaries.Music.BOSS], r.Music.Requests)),
        ["sound area"] = (a =>
        {
            var sound = a.AddComponent<AudioSource>();
            sound.Clip = GameSetup.OpenContent().Sounds.Get("step");
            sound.Loop = true;      // still playing when looked at
            a.AddComponent<SoundArea>();
        }, r =>
        {
            Assert.True(r.Area.GetComponent<AudioSource>()!.IsPlaying);
            Assert.False(r.Area.GetComponent<SoundArea>()!.isEnable);
        }),
        ["pressure button"] = (a => a.AddComponent(new ButtonPlatform { afterTimePress = 0.05f }), r =>
            Assert.Equal([r.Player], r.Area.GetComponent<ButtonPlatform>()!.contactList)),
        ["switch plate"] = (a => a.AddComponent<SwitchPlatform>(), r =>
        {
            var plate = r.Area.GetComponent<SwitchPlatform>()!;
            // One entry for the player, though in the tall case two of his colliders are inside.
            Assert.Equal([r.Player], plate.contactList);
            Assert.True(plate.turnOn);
        }),
        ["one-way ledge pass"] = (a => a.AddComponent<OneWayCollider>(), r =>
            Assert.Equal([r.Player], r.Area.GetComponent<OneWayCollider>()!.contactList)),
    };

    // The aim offset is set in content only.
    private static void AimOffset(AreaChangeCameraValues area, Vector3 offset) =>
        typeof(AreaChangeCameraValues).GetField("addedDistance", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(area, offset);

    /// <summary>
    /// Crosses 11 areas with 2 reaches into 22 cases. It hands over the name, not the delegates, so
    /// a case is identified by readable text and the test looks the pair up again.
    /// </summary>
    public static TheoryData<string, Reach> Cases()
    {
        var data = new TheoryData<string, Reach>();
        foreach (var name in Areas.Keys)
        {
            data.Add(name, Reach.HeadOnly);
            data.Add(name, Reach.HeadAndBody);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_area_sees_the_explorer_by_any_of_his_colliders_and_acts_once(string area, Reach reach)
    {
        var (make, check) = Areas[area];
        using var rig = new Rig(reach, make);
        check(rig);
        Assert.Empty(rig.Lines.Errors);
    }
}
