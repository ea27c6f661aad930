/*
 * Tests scene and template loading from text to live objects. Most tests write a TempContent
 * folder, build object trees through its ContentSceneSource, and inspect the fields of TestGadget
 * and its companions. Others hand the source to a HeadlessRunner, because cloning, layer names and
 * refused loads show up in a runtime. Together they pin down how values convert, how paths and
 * template references resolve, how instances override their template, and that one load shares no
 * state with the next.
 */
using System.Numerics;
using Relicfall.Engine.Content;
using Relicfall.Engine.Hosting;

namespace Relicfall.Engine.Tests.Content;

public class SceneLoadingTests
{
    /// <summary>
    /// One value of each kind for TestGadget. The awkward spots are deliberate: an escaped quote
    /// and a # inside a string, a list that runs over two lines, a trailing comma, and references
    /// to UI, which is declared further down.
    /// </summary>
    private const string EveryValue = """
        scene Values
        # every kind of value a field can take
        object _GM tag=GameController layer=Player
          position 1.5 -2 0.25
          rotation 90
          scale 2 3
          component TestGadget
            count = -12
            speed = 2              # a whole number reaches a float
            precise = 1e-3
            big = 9000000000
            small = 255
            optional = null
            flag = true
            label = "say \"hi\"\tnow # not a comment"
            note = null
            letter = "x"
            mode = Jump
            item = Loot.ItemType.GUN_0
            senses = [Sight, Smell]
            offset = (1.5, -2)
            target = (1, 2, 3)
            tint = #FF880080
            mask = [Default, Player, 13]
            other = @UI/Resume
            otherTransform = @UI
            probe = @UI/Resume
            prefab = template:bullet
            objects = [@UI, null, @UI/Resume,
                       @"UI/Loading Panel"]   # a list may go on over lines
            numbers = [1, 2.5, -3,]
            probes = [@UI/Resume]
            points = [(0, 0, 0), (1, 1, 0)]
            route = [{ At = (1, 2), Wait = 0.5, Loop = true }]
            onClick = { target = @UI, method = "ResumeGame" }
            secret = 4.5
            Speed = 6
            Enabled = false
        object UI layer=DeadEnemy active=false
          object Resume
            component TestProbe
              id = 3
          object "Loading Panel"
        """;

    /// <summary>
    /// Writes the EveryValue scene along with the bullet template it refers to, without which it
    /// could not load. The caller owns the returned folder and must dispose it.
    /// </summary>
    private static (TempContent, ContentSceneSource) Content(params (string Name, string Text)[] templates)
    {
        var content = new TempContent().Scene("Values", EveryValue)
            .Template("bullet", """
                template bullet
                object Bullet
                  component TestProbe
                """);
        foreach (var (name, text) in templates) content.Template(name, text);
        return (content, content.Source());
    }

    [Fact]
    public void A_scene_with_every_kind_of_value_loads_into_the_fields()
    {
        var (content, source) = Content();
        // Here the underscore is a real variable, so the folder is deleted when the test ends.
        using var _ = content;
        var roots = source.BuildScene("Values");

        // BuildScene returns roots alone; Resume and Loading Panel are reached through UI.
        Assert.Equal(["_GM", "UI"], roots.Select(r => r.Name));
        var gm = roots[0];
        var ui = roots[1];
        Assert.Equal("GameController", gm.Tag);
        // The numbers come from TempContent.DefaultLayers, where Player is 8 and DeadEnemy is 13.
        Assert.Equal(8, gm.Layer);
        Assert.Equal(13, ui.Layer);
        Assert.False(ui.ActiveSelf);
        Assert.Equal(new Vector3(1.5f, -2, 0.25f), gm.Transform.LocalPosition);
        Assert.Equal(90f, gm.Transform.LocalRotation);
        // The scene gives two numbers for scale, and z stays 1.
        Assert.Equal(new Vector3(2, 3, 1), gm.Transform.LocalScale);
        // Building a scene attaches its objects to no runtime.
        Assert.Null(gm.Runtime);

        var g = gm.GetComponent<TestGadget>()!;
        var resume = ui.Transform.Find("Resume")!.GameObject;
        var panel = ui.Transform.Find("Loading Panel")!.GameObject;
        Assert.Equal(-12, g.count);
        // The text is the whole number 2 followed by a comment, and a float field accepts it.
        Assert.Equal(2f, g.speed);
        Assert.Equal(0.001, g.precise);
        Assert.Equal(9_000_000_000L, g.big);
        Assert.Equal((byte)255, g.small);
        Assert.Null(g.optional);
        Assert.True(g.flag);
        Assert.Equal("say \"hi\"\tnow # not a comment", g.label);
        Assert.Null(g.note);
        Assert.Equal('x', g.letter);
        Assert.Equal(TestGadget.Mode.Jump, g.mode);
        Assert.Equal(Loot.ItemType.GUN_0, g.item);
        // A list of names is combined into flags: Sight (1) and Smell (4) give 5.
        Assert.Equal(TestGadget.Senses.Sight | TestGadget.Senses.Smell, g.senses);
        Assert.Equal(new Vector2(1.5f, -2), g.offset);
        Assert.Equal(new Vector3(1, 2, 3), g.target);
        // The digits are red, green, blue and alpha, each divided by 255, so 88 becomes 136/255
        // and the alpha 80 becomes 128/255.
        Assert.Equal(new Color(1, 0x88 / 255f, 0, 0x80 / 255f), g.tint);
        // A mask list may mix names with plain numbers. Default, Player and 13 set bits 0, 8 and
        // 13, which gives 1 + 256 + 8192 = 8449.
        Assert.Equal(1 | 1 << 8 | 1 << 13, g.mask.Value);
        Assert.Same(resume, g.other);
        Assert.Same(ui.Transform, g.otherTransform);
        Assert.Same(resume.GetComponent<TestProbe>(), g.probe);
        Assert.Equal(3, g.probe!.id);
        Assert.Equal("Bullet", g.prefab!.Name);
        Assert.Equal([ui, null, resume, panel], g.objects);
        // The trailing comma in the list adds no fourth element.
        Assert.Equal([1f, 2.5f, -3f], g.numbers);
        Assert.Equal([resume.GetComponent<TestProbe>()!], g.probes);
        Assert.Equal([Vector3.Zero, new Vector3(1, 1, 0)], g.points);
        // Record equality covers Loop too, so this fails if the extra field is dropped.
        Assert.Equal([new Waypoint(new Vector2(1, 2), 0.5f) { Loop = true }], g.route);
        Assert.Same(ui, g.onClick!.target);
        Assert.Equal("ResumeGame", g.onClick.method);
        Assert.Equal(4.5f, g.Secret);
        Assert.Equal(6f, g.Speed);
        // TestGadget does not declare Enabled, so content can also reach inherited members.
        Assert.False(g.Enabled);
        Assert.Equal(9f, g.Hidden);
    }

    [Fact]
    public void Template_references_are_held_outside_the_scene_and_cloned_at_run_time()
    {
        using var content = new TempContent()
            .Template("bullet", """
                template bullet
                object Bullet tag=Shot
                  component TestGadget
                    count = 42
                    other = @Bullet/Trail    # inside a template, paths start at its root
                  object Trail
                """)
            .Scene("Gun", """
                scene Gun
                object Gun
                  component TestSpawner
                    prefab = template:bullet
                  component TestGadget
                    prefab = template:bullet
                """);
        using var runner = new HeadlessRunner(content.Source());
        runner.Load("Gun");
        var gun = runner.Object("Gun");
        var template = gun.GetComponent<TestSpawner>()!.prefab!;
        Assert.Same(template, gun.GetComponent<TestGadget>()!.prefab);   // one template object per load
        Assert.Null(template.Runtime);
        // The template stays out of the runtime's object list and out of searches by name, or the
        // game would treat the mould itself as a live bullet.
        Assert.DoesNotContain(template, runner.Runtime.Objects);
        Assert.Null(runner.Runtime.Find("Bullet"));

        // The clone is made in TestSpawner.OnStart, so spawned is read after a step.
        runner.Step();
        var shot = gun.GetComponent<TestSpawner>()!.spawned!;
        Assert.NotSame(template, shot);
        Assert.Same(runner.Runtime, shot.Runtime);
        Assert.Equal("Shot", shot.Tag);
        Assert.Equal(new Vector3(4, 5, 0), shot.Transform.Position);
        var g = shot.GetComponent<TestGadget>()!;
        Assert.Equal(42, g.count);
        // Cloning redirects references that point inside the template: the copy's other is its own
        // Trail, while the template keeps pointing at its own.
        Assert.Same(shot.Transform.Find("Trail")!.GameObject, g.other);
        Assert.Same(template.Transform.Find("Trail")!.GameObject, template.GetComponent<TestGadget>()!.other);
    }

    [Fact]
    public void A_template_instance_takes_overrides_on_its_root_and_children_and_leaves_the_template_alone()
    {
        using var content = new TempContent()
            .Template("walker", """
                template walker
                object Walker tag=Enemy layer=Actors
                  position 0 0 -1
                  component TestGadget
                    count = 5
                    label = "walker"
                    other = @Walker/sprite
                  object sprite
                    position 0 0.5
                    component TestProbe
                      id = 1
                """)
            .Scene("Level", """
                scene Level
                object Left from walker layer=Player
                  position 3 2
                  set TestGadget.count = 9
                  set sprite/TestProbe.id = 7
                  edit sprite active=false
                    position 1 1
                  component TestProbe
                    id = 100
                  object Extra
                object Right from walker
                object Watcher
                  component TestGadget
                    other = @Left/sprite
                    probe = @Right/sprite
                    objects = [@Left/Extra]
                """);
        var source = content.Source();
        var roots = source.BuildScene("Level");
        var left = roots[0];
        var right = roots[1];

        Assert.Equal("Left", left.Name);
        // The instance line overrides the layer but not the tag, so Enemy still comes from the
        // template.
        Assert.Equal("Enemy", left.Tag);
        Assert.Equal(8, left.Layer);
        Assert.Equal(new Vector3(3, 2, -1), left.Transform.LocalPosition);   // z kept from the template
        var lg = left.GetComponent<TestGadget>()!;
        Assert.Equal(9, lg.count);
        Assert.Equal("walker", lg.label);
        var leftSprite = left.Transform.Find("sprite")!.GameObject;
        Assert.Same(leftSprite, lg.other);                    // the template's own reference, in this copy
        // The set line reaches a child's component by path, changing the template's 1 to 7 for
        // this copy.
        Assert.Equal(7, leftSprite.GetComponent<TestProbe>()!.id);
        Assert.False(leftSprite.ActiveSelf);
        // The edit block gives x and y, and z remains the 0 of the template's sprite.
        Assert.Equal(new Vector3(1, 1, 0), leftSprite.Transform.LocalPosition);
        // Walker's root has no TestProbe, so the component line adds one. Single fails if the
        // child's probe or a second one turned up here.
        Assert.Equal(100, left.Components.OfType<TestProbe>().Single().id);
        Assert.NotNull(left.Transform.Find("Extra"));

        Assert.Equal("Right", right.Name);
        // With no override, Right keeps the template's Actors layer, which is 9.
        Assert.Equal(9, right.Layer);
        var rg = right.GetComponent<TestGadget>()!;
        Assert.Equal(5, rg.count);
        var rightSprite = right.Transform.Find("sprite")!.GameObject;
        Assert.Same(rightSprite, rg.other);
        // Left's override of the same child must not reach this copy.
        Assert.Equal(1, rightSprite.GetComponent<TestProbe>()!.id);
        Assert.True(rightSprite.ActiveSelf);

        var watcher = roots[2].GetComponent<TestGadget>()!;
        // Paths from outside start at the instance's name, Left or Right, not at the template's
        // root name Walker. They also reach children that the instance added, such as Extra.
        Assert.Same(leftSprite, watcher.other);
        Assert.Same(rightSprite.GetComponent<TestProbe>(), watcher.probe);
        Assert.Same(left.Transform.Find("Extra")!.GameObject, watcher.objects[0]);

        // Built after Level from the same source, so any override written back into the stored
        // template would appear here.
        var fresh = source.BuildTemplate("walker");
        Assert.Equal("Walker", fresh.Name);
        Assert.Equal(5, fresh.GetComponent<TestGadget>()!.count);
        Assert.Equal(1, fresh.Transform.Find("sprite")!.GameObject.GetComponent<TestProbe>()!.id);
        // The one component is the template's TestGadget; the TestProbe added to Left has not
        // leaked in.
        Assert.Single(fresh.Components);
    }

    [Fact]
    public void Every_load_builds_fresh_objects_and_fresh_templates()
    {
        var (content, source) = Content();
        using var _ = content;
        var first = source.BuildScene("Values");
        var g1 = first[0].GetComponent<TestGadget>()!;
        // Changes a plain field, the held template and a list in turn. Each would show in the
        // second load if the source handed out cached objects.
        g1.count = 1000;
        g1.prefab!.Name = "changed by the game";
        g1.numbers.Add(99);

        var second = source.BuildScene("Values");
        var g2 = second[0].GetComponent<TestGadget>()!;
        Assert.NotSame(first[0], second[0]);
        Assert.Equal(-12, g2.count);
        Assert.NotSame(g1.prefab, g2.prefab);
        Assert.Equal("Bullet", g2.prefab!.Name);
        Assert.Equal([1f, 2.5f, -3f], g2.numbers);
    }

    [Fact]
    public void A_template_may_instance_others_and_refer_to_itself_but_not_contain_itself()
    {
        using var content = new TempContent()
            .Template("eye", """
                template eye
                object Eye
                  component TestProbe
                    id = 5
                """)
            .Template("skull", """
                template skull
                object Skull
                  component TestGadget
                    prefab = template:skull    # a skull can spawn skulls
                  object left from eye
                  object right from eye
                """)
            .Template("a", "template a\nobject A\n  object inner from b\n")
            .Template("b", "template b\nobject B\n  object inner from a\n")
            .Scene("Crypt", "scene Crypt\nobject Boss from skull\n")
            .Scene("Loop", "scene Loop\nobject Start from a\n");
        // Skull refers to itself through a field, which needs one shared template object. The
        // templates a and b contain each other as children, which could never finish building.
        var source = content.Source();
        var boss = source.BuildScene("Crypt")[0];
        // Children take the names given on the instance lines, not the template's own name Eye.
        Assert.Equal(["left", "right"], boss.Transform.Children.Select(c => c.GameObject.Name));
        var held = boss.GetComponent<TestGadget>()!.prefab!;
        // Boss is an instance, and held is the template it came from. That template's reference
        // leads back to itself, so a self-reference does not start another build.
        Assert.Same(held, held.GetComponent<TestGadget>()!.prefab);

        // The message lists the chain from the template the scene named to the point where it
        // repeats.
        var e = Assert.Throws<ContentException>(() => source.BuildScene("Loop"));
        Assert.Contains("template cycle: a → b → a", e.Message);
    }

    [Fact]
    public void A_refused_scene_never_reaches_the_runtime()
    {
        using var content = new TempContent()
            .Scene("Good", "scene Good\nobject Here\n")
            .Scene("Bad", """
                scene Bad
                object Fine
                  component TestSpawner
                object Broken
                  component TestGadget
                    other = @Nowhere
                """);
        using var runner = new HeadlessRunner(content.Source());
        using var capture = runner.Log.StartCapture();
        runner.Load("Good");
        // The first object in Bad is valid and the second has a broken reference. A load that
        // added objects as it went would leave Fine behind, so the scene must be refused as a
        // whole.
        Assert.False(runner.Runtime.LoadSceneNow("Bad"));
        Assert.Equal("Good", runner.Runtime.SceneName);
        // The earlier scene stays loaded and untouched, since nothing is cleared before the new
        // one has been built.
        Assert.Equal(["Here"], runner.Runtime.Objects.Select(o => o.Name));
        var error = Assert.Single(capture.Errors);
        Assert.Contains("content/scenes/Bad.scene line 6, object 'Broken', field 'TestGadget.other': no object at path 'Nowhere'", error);
    }

    [Fact]
    public void Loading_names_the_layers_in_the_runtime_table()
    {
        using var content = new TempContent().Scene("S", "scene S\nobject P layer=Player\n");
        using var runner = new HeadlessRunner(content.Source());
        runner.Load("S");
        Assert.Equal(8, runner.Runtime.Layers.NumberOf("Player"));
        // No object in the scene uses DeadEnemy, so loading applies the whole table from
        // layers.txt and not just the layers in use.
        Assert.Equal("DeadEnemy", runner.Runtime.Layers.NameOf(13));
        Assert.Equal(8, runner.Object("P").Layer);
    }

    [Fact]
    public void Assets_by_name_go_through_their_registered_reader()
    {
        // The return type ties the reader to TestClip. It accepts two names and throws for others,
        // so the test can provoke both outcomes.
        ContentTypes.RegisterValue(name => name is "boom" or "hiss" ? new TestClip(name) : throw new KeyNotFoundException($"no sound '{name}'"));
        using var content = new TempContent()
            .Scene("Good", "scene Good\nobject S\n  component TestSpeaker\n    clip = \"boom\"\n    clips = [\"hiss\", null]\n")
            .Scene("Bad", "scene Bad\nobject S\n  component TestSpeaker\n    clip = \"bang\"\n");
        var speaker = content.Source().BuildScene("Good")[0].GetComponent<TestSpeaker>()!;
        Assert.Equal(new TestClip("boom"), speaker.clip);
        Assert.Equal("hiss", speaker.clips[0]!.Name);
        // The reader throws for anything but its two names, so a null entry must bypass it.
        Assert.Null(speaker.clips[1]);
        var e = Assert.Throws<ContentException>(() => content.Source().BuildScene("Bad"));
        // The text of the reader's own exception is kept at the end, after the place and the value
        // that failed.
        Assert.Equal("content/scenes/Bad.scene line 4, object 'S', field 'TestSpeaker.clip': \"bang\" is not a TestClip: no sound 'bang'", e.Message);
    }
}
