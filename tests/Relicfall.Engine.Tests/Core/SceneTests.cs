/*
 * Checks how a running scene is searched, replaced and copied. Each test describes its scenes as
 * builder callbacks in a CodeSceneSource, gives that to a HeadlessRunner, loads one by name and
 * then works on the runner's Runtime. Lookups read the loaded scene, while a scene change needs a
 * further Step before it shows. The clone test builds its template outside the scene and uses
 * Holder to carry references that must be redirected, kept or copied.
 */
using System.Numerics;
using Relicfall.Engine.Hosting;

namespace Relicfall.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Lookups_find_active_objects_by_name_and_tag_in_scene_order()
    {
        // The inactive "x" comes first and shares its tag and its name with later objects. A
        // search that did not skip it would list it before "e1", and Find("x") would return an
        // object without a Recorder.
        var scenes = new CodeSceneSource().Add("S", b =>
        {
            var hidden = b.Object("x");
            hidden.Tag = "Enemy";
            hidden.SetActive(false);
            var e1 = b.Object("e1"); e1.Tag = "Enemy";
            var parent = b.Object("parent");
            var e2 = b.Object("e2", parent: parent); e2.Tag = "Enemy";
            b.Object("x").AddComponent<Recorder>();
        });
        using var runner = new HeadlessRunner(scenes);
        runner.Load("S");
        var rt = runner.Runtime;
        Assert.Equal("e1", rt.FindWithTag("Enemy")!.Name);
        Assert.Equal(["e1", "e2"], rt.FindAllWithTag("Enemy").Select(o => o.Name));
        Assert.NotNull(rt.Find("x")!.GetComponent<Recorder>());   // the active one
        Assert.Same(rt.Find("x"), rt.FindObjectOfType<Recorder>()!.GameObject);
        Assert.Equal("e2", rt.Find("parent")!.Transform.Find("e2")!.GameObject.Name);
        Assert.Null(rt.Find("nobody"));
    }

    [Fact]
    public void A_scene_load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var journal = new Journal();
        var scenes = new CodeSceneSource()
            .Add("A", b =>
            {
                b.Object("a").AddComponent<Recorder>().Journal = journal;
                b.Object("music").AddComponent<Recorder>().Journal = journal;
            })
            .Add("B", b => b.Object("b"));
        using var runner = new HeadlessRunner(scenes);
        runner.Load("A").Step();
        var rt = runner.Runtime;
        // Both objects belong to A. Only "music" is marked before the switch, so "a" shows what
        // happens to an unmarked object.
        rt.DontDestroyOnLoad(rt.Find("music")!);
        // True means the request was accepted, not that the scene has changed: A and its objects
        // stay in place until the next Step ends.
        Assert.True(rt.LoadScene("B"));
        Assert.Equal("A", rt.SceneName);
        Assert.NotNull(rt.Find("a"));
        runner.Step();
        Assert.Equal("B", rt.SceneName);
        Assert.Null(rt.Find("a"));
        Assert.NotNull(rt.Find("b"));
        Assert.NotNull(rt.Find("music"));
    }

    [Fact]
    public void An_unknown_or_broken_scene_is_refused_and_the_current_scene_stays()
    {
        var scenes = new CodeSceneSource()
            .Add("A", b => b.Object("a"))
            .Add("Broken", _ => throw new FormatException("Broken.scene line 3: no such field"));
        using var runner = new HeadlessRunner(scenes);
        using var capture = runner.Log.StartCapture();
        runner.Load("A");
        Assert.False(runner.Runtime.LoadScene("Level4"));
        // The result is not checked here. The Step gives an accepted load the chance to run, and A
        // must still be current after it.
        runner.Runtime.LoadScene("Broken");
        runner.Step();
        Assert.Equal("A", runner.Runtime.SceneName);
        Assert.NotNull(runner.Runtime.Find("a"));
        // Collection demands exactly two errors in this order, and the builder's own exception
        // text has to reach the log.
        Assert.Collection(capture.Errors,
            e => Assert.Contains("Level4", e),
            e => Assert.Contains("Broken.scene line 3", e));
    }

    [Fact]
    public void A_clone_copies_the_hierarchy_and_points_inner_references_at_the_copies()
    {
        var outside = new GameObject("camera");
        var template = new GameObject("enemy");
        var eye = new GameObject("eye");
        eye.Transform.SetParent(template.Transform, keepWorld: false);
        eye.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        var holder = template.AddComponent<Holder>();
        holder.Self = template; holder.Eye = eye; holder.Camera = outside; holder.Values = [1, 2];
        // One friend lies inside the template and one outside, so references within a list are
        // exercised as well as plain fields.
        holder.Friends = [eye, outside];
        var button = template.AddComponent<Relicfall.Engine.UI.UiButton>();
        button.OnClick = [new Relicfall.Engine.UI.UiBinding { Target = eye, Method = "Blink" }];

        using var runner = new HeadlessRunner(new CodeSceneSource().Add("S", _ => { }));
        runner.Load("S");
        var copy = runner.Runtime.Instantiate(template, new Vector3(10, 0, 0), 90);
        var h = copy.GetComponent<Holder>()!;
        Assert.Same(copy, h.Self);
        Assert.Same(copy.Transform.Find("eye")!.GameObject, h.Eye);
        Assert.Same(outside, h.Camera);
        Assert.NotSame(holder.Values, h.Values);
        Assert.Same(h.Eye, h.Friends[0]);
        var binding = copy.GetComponent<Relicfall.Engine.UI.UiButton>()!.OnClick[0];
        Assert.Same(h.Eye, binding.Target);      // bindings are copied, not shared
        Assert.Same(eye, button.OnClick[0].Target);
        Assert.Equal(10f, copy.Transform.Position.X, 4);
        var eyeWorld = h.Eye!.Transform.Position;   // rotated 90°: local x becomes world y
        // The eye's local (0.5, 1) turned by 90° is (-1, 0.5); adding the copy's position (10, 0)
        // gives (9, 0.5).
        Assert.Equal(9f, eyeWorld.X, 4);
        Assert.Equal(0.5f, eyeWorld.Y, 4);
    }

    /// <summary>
    /// Holds a reference to its own root, to a child and to an outsider, plus an array and a list,
    /// so that one clone meets each of these cases.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public GameObject? Self, Eye, Camera;
        public int[] Values = [];
        public List<GameObject> Friends = new();
    }
}
