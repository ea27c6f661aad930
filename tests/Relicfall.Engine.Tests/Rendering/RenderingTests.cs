/*
 * Checks the camera's coordinate conversion, the order and contents of the render list, and the
 * tile layer's cell arithmetic, without drawing anything. Run loads a scene built in code into a
 * HeadlessRunner, and tests then fetch components by object name or take the list with
 * RenderList.Of(runner.Runtime). Build returns the items to draw in order, each carrying either a
 * Sprite or a Tiles reference. The numbers assume the default screen of 480 by 270 at 16 pixels
 * per unit.
 */
using System.Numerics;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Rendering;

namespace Relicfall.Engine.Tests.Rendering;

public class RenderingTests
{
    private static HeadlessRunner Run(Action<SceneBuilder> build)
    {
        var runner = new HeadlessRunner(new CodeSceneSource().Add("S", build));
        runner.Load("S");
        return runner;
    }

    private static SpriteRenderer Sprite(SceneBuilder b, string name, float z, int order = 0, GameObject? parent = null)
    {
        // The object's name doubles as the sprite name. A sprite name must be set for the renderer
        // to be listed, as the "empty" case further down shows.
        var r = b.Object(name, new Vector3(0, 0, z), parent).AddComponent<SpriteRenderer>();
        r.Sheet = "s";
        r.SpriteName = name;
        r.SortingOrder = order;
        return r;
    }

    // Camera at (10, 5), default 480×270 screen at 16 px per unit.
    [Theory]
    [InlineData(240, 135, 10, 5)]          // centre of the screen
    [InlineData(0, 0, -5, 13.4375)]        // top left
    [InlineData(480, 270, 25, -3.4375)]    // bottom right
    [InlineData(256, 151, 11, 4)]          // one unit right, one unit down
    public void Screen_and_world_convert_both_ways(float sx, float sy, float wx, float wy)
    {
        // World x is 10 + (sx - 240) / 16 and world y is 5 - (sy - 135) / 16, because screen y
        // runs downwards: (0, 0) gives (-5, 13.4375).
        using var runner = Run(b => b.Object("cam", new Vector3(10, 5, -10)).AddComponent<Camera>());
        var cam = runner.Get<Camera>("cam");
        var world = cam.ScreenToWorld(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        // A screen point has no depth, so the result takes the camera's own z.
        Assert.Equal(-10, world.Z);
        var back = cam.WorldToScreen(new Vector3(wx, wy, 0));
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Fact]
    public void Orthographic_size_and_screen_size_set_the_scale_and_view()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        Assert.Equal(16f, cam.PixelsPerUnit);
        Assert.Equal(30f, cam.ViewWidth, 4);
        // The size is half the view's height in units, so the scale is 270 / (2 × 4.21875) = 32.
        // The wider screen set next shows more of the world and leaves the scale alone.
        cam.OrthographicSize = 4.21875f;           // zoomed in twice
        cam.ScreenWidth = 960; cam.ScreenHeight = 270;
        Assert.Equal(32f, cam.PixelsPerUnit);
        // The right edge is 480 pixels from the centre, and 480 / 32 = 15 units.
        Assert.Equal(new Vector3(15, 0, 0), cam.ScreenToWorld(new Vector2(960, 135)));
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.OrthographicSize = 0);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_first()
    {
        using var runner = Run(b =>
        {
            // The untagged camera is added first, so the first assertion can pass only by the tag
            // and not by order.
            b.Object("other").AddComponent<Camera>();
            var main = b.Object("MainCamera");
            main.Tag = "MainCamera";
            main.AddComponent<Camera>();
        });
        Assert.Same(runner.Get<Camera>("MainCamera"), Camera.Main(runner.Runtime));
        // An inactive object no longer counts, even with the tag, and the choice falls back to the
        // remaining camera.
        runner.Object("MainCamera").SetActive(false);
        Assert.Same(runner.Get<Camera>("other"), Camera.Main(runner.Runtime));
    }

    [Fact]
    public void Render_list_runs_far_to_near_then_by_sorting_order_then_by_age()
    {
        using var runner = Run(b =>
        {
            Sprite(b, "near", 0);
            Sprite(b, "far", 10);
            Sprite(b, "top", 0, order: 5);
            Sprite(b, "first", 0, order: 5);      // same keys as "top" but joined later
            var tiles = b.Object("tiles", new Vector3(0, 0, 1)).AddComponent<TileLayer>();
            tiles.SetSize(2, 2);
            tiles.SetTile(0, 0, "ground");
            var parent = b.Object("parent", new Vector3(0, 0, 20));
            // Local z is 0, but sorting uses world z, which the parent raises to 20; the child is
            // thus the farthest item and comes first.
            Sprite(b, "child", 0, parent: parent);  // world z 20
        });
        var names = new List<string>();
        // An item without a Sprite is a tile layer, so one list holds both kinds in a single
        // order.
        foreach (var item in RenderList.Of(runner.Runtime).Build())
            names.Add(item.Sprite?.GameObject.Name ?? item.Tiles!.GameObject.Name);
        Assert.Equal(["child", "far", "tiles", "near", "top", "first"], names);
    }

    [Fact]
    public void Hidden_things_are_left_out_and_destroyed_ones_leave_the_list()
    {
        using var runner = Run(b =>
        {
            Sprite(b, "shown", 0);
            Sprite(b, "disabled", 0).Enabled = false;
            Sprite(b, "clear", 0).Color = Color.White.WithAlpha(0);
            Sprite(b, "inactive", 0).GameObject.SetActive(false);
            Sprite(b, "gone", 0);
            b.Object("empty").AddComponent<SpriteRenderer>();  // no sprite set
        });
        runner.Runtime.Destroy(runner.Object("gone"));
        // One step runs after Destroy before the list is inspected, so the removal has taken
        // effect.
        runner.Step();
        var list = RenderList.Of(runner.Runtime);
        var items = list.Build();
        Assert.Equal(1, items.Length);
        Assert.Equal("shown", items[0].Sprite!.GameObject.Name);
        // Six renderers were made and one destroyed. The hidden ones stay registered and are
        // skipped by Build, so they can appear again without joining anew.
        Assert.Equal(5, list.RegisteredCount);
    }

    [Fact]
    public void Items_carry_the_world_pose_with_mirroring()
    {
        using var runner = Run(b =>
        {
            var body = b.Object("body", new Vector3(3, 4, 0));
            body.Transform.LocalScale = new Vector3(-1, 1, 1);
            Sprite(b, "look", 0, parent: body).Transform.LocalPosition = new Vector3(1, 0, 0);
        });
        var item = RenderList.Of(runner.Runtime).Build()[0];
        // The parent's scale of -1 turns the child's local x of 1 into -1, so world x is 3 - 1 =
        // 2, and the mirroring is handed on as a negative scale.
        Assert.Equal(new Vector3(2, 4, 0), item.Position);
        Assert.Equal(new Vector2(-1, 1), item.Scale);
    }

    [Fact]
    public void A_cloned_sprite_joins_the_list_once()
    {
        using var runner = Run(b => Sprite(b, "bullet", 0));
        var copy = runner.Runtime.Instantiate(runner.Object("bullet"), new Vector3(5, 0, 0), 0);
        var items = RenderList.Of(runner.Runtime).Build();
        Assert.Equal(2, items.Length);
        // The copy has the same z and sorting order as its source, so age decides and it comes
        // second.
        Assert.Same(copy.GetComponent<SpriteRenderer>(), items[1].Sprite);
    }

    [Fact]
    public void Tile_layer_cells_world_positions_and_visible_range()
    {
        using var runner = Run(b =>
        {
            var t = b.Object("tiles", new Vector3(-100, -2, 0)).AddComponent<TileLayer>();
            t.SetSize(300, 10);
            t.Origin = new Vector2(0.5f, 0);
            t.SetTile(3, 1, "wall");
            t.SetTile(4, 1, "wall");
            t.SetTile(4, 1, null);
            b.Object("cam").AddComponent<Camera>();
        });
        var tiles = runner.Get<TileLayer>("tiles");
        Assert.Equal("wall", tiles.GetTile(3, 1));
        Assert.Null(tiles.GetTile(4, 1));
        // A cell outside the grid reads as empty instead of throwing.
        Assert.Null(tiles.GetTile(-1, 0));
        Assert.Equal(["wall"], tiles.Palette);
        // Object position plus Origin plus cell: -100 + 0.5 + 3 = -96.5 and -2 + 0 + 1 = -1.
        Assert.Equal(new Vector2(-96.5f, -1), tiles.CellToWorld(3, 1));
        // The view spans x -15..15, y -8.4375..8.4375 around the origin.
        Assert.True(tiles.VisibleCells(runner.Get<Camera>("cam"), out int x0, out int y0, out int x1, out int y1));
        // In cells the view spans x 84.5..114.5, which rounds down to 84 and 114. Its y range of
        // about -6.4..10.4 is cut to the grid's rows 0..9, and both ends are inclusive.
        Assert.Equal((84, 0, 114, 9), (x0, y0, x1, y1));
    }

    [Fact]
    public void Building_the_list_in_steady_play_allocates_nothing()
    {
        using var runner = Run(b =>
        {
            for (int i = 0; i < 200; i++) Sprite(b, "s" + i, i % 7, order: i % 3);
        });
        var list = RenderList.Of(runner.Runtime);
        // The first build runs outside the measurement, so that buffers may grow once before the
        // hundred measured builds must allocate nothing.
        list.Build();
        Assert.Equal(0, Garbage.Of(() => { for (int i = 0; i < 100; i++) list.Build(); }));
    }
}
