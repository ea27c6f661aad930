/*
 * Builds the gate, button, plate and one-way ledge from the game's own content templates and
 * drives them with a kinematic walker. The nested Scene spreads them along the x axis, wires both
 * button and plate to the one gate, and parks the walker at x = -20. Tests teleport the walker
 * onto a mechanism, step the runner, and read the result from the height of the gate's body or
 * from the bytes allocated.
 */
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Physics;
using Relicfall.Engine.Storage;
using Relicfall.Game.Mechanisms;

namespace Relicfall.Game.Tests.Mechanisms;

/// <summary>The shipped mechanism templates build, run, and work together: a button opens a gate,
/// and steady play around them allocates nothing.</summary>
public class MechanismTemplateTests
{
    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// As a field initializer this runs before the constructor body, so the in-memory settings
        /// are in place before the content is opened. Dispose releases it last, after the runner.
        /// </summary>
        private readonly IDisposable store = SettingsStore.UseScoped(SettingsStore.InMemory());
        public readonly HeadlessRunner Runner;
        public GameObject Gate = null!, Button = null!, Plate = null!, Ledge = null!, Walker = null!;

        public Scene()
        {
            var source = GameSetup.OpenContent();
            Runner = new HeadlessRunner(new CodeSceneSource().Add("Test", rt =>
            {
                var floor = new GameObject("Floor");
                // A box one unit high centred at y = -0.5 puts the floor's top at y = 0, the level
                // the mechanisms stand on.
                floor.Transform.Position = new Vector3(0, -0.5f, 0);
                floor.AddComponent<BoxCollider2D>().Size = new Vector2(200, 1);
                Gate = Place(source.BuildTemplate("gate"), 6);
                Button = Place(source.BuildTemplate("pressure_button"), 0);
                Plate = Place(source.BuildTemplate("switch_plate"), -6);
                Ledge = Place(source.BuildTemplate("oneway_platform"), 12, 2);
                var b = Button.GetComponent<ButtonPlatform>()!;
                b.gate = Gate;
                b.pressTurnOn = false;
                Plate.GetComponent<SwitchPlatform>()!.gate = Gate;
                Walker = new GameObject("Walker") { Layer = rt.Layers.NumberOf("Actors") };
                Walker.Transform.Position = new Vector3(-20, 0.02f, 0);
                Walker.AddComponent<Rigidbody2D>().BodyType = Rigidbody2D.BodyKind.Kinematic;
                Walker.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.8f);
                return [floor, Gate, Button, Plate, Ledge, Walker];
            }));
            // Loading runs the scene lambda above, which looks up the "Actors" layer in the
            // runtime, so the runtime is prepared first.
            GameSetup.Prepare(Runner.Runtime, source);
            Runner.Load("Test");
        }

        private static GameObject Place(GameObject go, float x, float y = 0)
        {
            go.Transform.Position = new Vector3(x, y, 0);
            return go;
        }

        /// <summary>
        /// The gate is placed at y = 0, so the world height of its body is also how far it has
        /// risen: 0 closed, 3 open.
        /// </summary>
        public float GateY => Gate.Transform.Find("Body")!.Position.Y;
        public void Dispose() { Runner.Dispose(); store.Dispose(); }
    }

    [Fact]
    public void The_templates_run_and_a_button_opens_the_gate_a_plate_closes_again()
    {
        using var s = new Scene();
        s.Runner.Step(10);
        Assert.Equal(0f, s.GateY, 3);                        // closed at level start
        s.Walker.Transform.Position = new Vector3(0, 0.02f, 0);
        s.Runner.Step(40);
        Assert.Equal(3f, s.GateY, 3);                        // the button opened it
        Assert.Equal(0f, s.Button.Transform.Find("Up")!.GameObject.GetComponent<Relicfall.Engine.Rendering.SpriteRenderer>()!.Color.A);

        // A brief visit to the plate: on (opens, already open), then off after its stay-on time (closes).
        s.Walker.Transform.Position = new Vector3(-6, 0.02f, 0);
        // Two frames are enough to register the visit; the rest of the plate's on and off sequence
        // plays out after the walker has gone.
        s.Runner.Step(2);
        s.Walker.Transform.Position = new Vector3(-20, 0.02f, 0);
        s.Runner.Step(30);
        Assert.Equal(0f, s.GateY, 3);
    }

    [Fact]
    public void Steady_play_around_the_mechanisms_allocates_nothing()
    {
        using var s = new Scene();
        var spots = new[] { new Vector3(0, 0.02f, 0), new Vector3(-20, 0.02f, 0), new Vector3(-6, 0.02f, 0), new Vector3(12, 1.0f, 0) };
        void Cycle()
        {
            foreach (var at in spots)
            {
                s.Walker.Transform.Position = at;
                s.Runner.Step(15);
                // Halfway through each 30-frame stay the gate also gets a direct order, so it is
                // exercised apart from the button and the plate.
                s.Gate.SendMessage("SetTurnOn", true);
                s.Runner.Step(15);
            }
        }
        // Three unmeasured cycles come first, so that one-time costs such as JIT compilation and
        // growing lists fall outside the count. The measured run is 3 cycles x 4 spots x 30 frames
        // = 360 frames.
        for (int i = 0; i < 3; i++) Cycle();
        long allocated = Garbage.Of(() => { for (int i = 0; i < 3; i++) Cycle(); });
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 360 frames of buttons, plates, the gate and the ledge.");
    }
}
