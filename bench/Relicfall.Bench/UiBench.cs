using System.Numerics;
using BenchmarkDotNet.Attributes;
using Relicfall.Engine;
using Relicfall.Engine.Hosting;
using Relicfall.Engine.Input;
using Relicfall.Engine.UI;

namespace Relicfall.Bench;

/// <summary>
/// The retained UI of a busy menu: three canvases of framed panels with 120 captioned buttons in
/// all. One frame with a held stick (navigation, pointer, pressed looks) and its draw list; a
/// burst of hit tests; the first selectable button. The layout is computed once per frame and
/// shared, so the hit tests and the draw list cost a walk of a flat list, not of the tree.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    private HeadlessRunner runner = null!;
    private UiSystem ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        runner = new HeadlessRunner(new CodeSceneSource().Add("UI", b =>
        {
            for (int c = 0; c < 3; c++)
            {
                var canvas = b.Object("Canvas" + c);
                canvas.AddComponent<Canvas>().SortOrder = c;
                for (int p = 0; p < 4; p++)
                {
                    var panel = Element(b, canvas, "Panel" + p, 20 + 110 * p, 20 + 60 * c, 100, 56);
                    panel.AddComponent<UiImage>();
                    for (int i = 0; i < 10; i++)
                    {
                        var button = Element(b, panel, "B" + i, 5 + 45 * (i % 2), 4 + 10 * (i / 2), 44, 9);
                        button.AddComponent<UiImage>();
                        button.AddComponent<UiButton>();
                        Element(b, button, "Caption", 0, 0, 44, 9).AddComponent<UiText>().Text = "Level";
                    }
                }
            }
        }));
        runner.Load("UI");
        ui = UiSystem.Of(runner.Runtime);
        ui.Select(ui.FirstSelectable()?.GameObject);
        runner.Input.Axis(GamepadAxis.LeftY, -1).Pointer(new Vector2(300, 200));
        runner.Step(10);
    }

    private static GameObject Element(SceneBuilder b, GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = b.Object(name, parent: parent);
        var r = go.AddComponent<UiRect>();
        r.SetAnchors(Vector2.Zero);
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.Size = new Vector2(w, h);
        return go;
    }

    [Benchmark]
    public int FrameAndDrawList()
    {
        runner.Step();
        return ui.BuildDrawList().Count;
    }

    [Benchmark]
    public int TwentyHitTests()
    {
        int hits = 0;
        for (int i = 0; i < 20; i++) if (ui.HitTest(new Vector2(25 + 21 * i, 30 + 9 * i)) != null) hits++;
        return hits;
    }

    [Benchmark]
    public UiButton? FirstSelectable() => ui.FirstSelectable();

    [GlobalCleanup]
    public void Cleanup() => runner.Dispose();
}
