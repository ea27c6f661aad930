using Relicfall.Engine;
using Relicfall.Engine.Input;
using Relicfall.Engine.UI;

namespace Relicfall.Game.Diagnostics;

/// <summary>
/// The gamepad tester: samples a fixed list of keys and named axes every frame and shows their
/// states in two columns. Texts are rebuilt only when a value changes, so the screen costs
/// nothing while the pad rests.
/// </summary>
public sealed class PadController : Behaviour
{
    private Dictionary<KeyCode, bool> m_JoystickButtons = new();
    private Dictionary<string, float> m_JoystickAxes = new();

    // Shown in the order added; the dictionaries alone don't promise an order.
    [NotCloned] private readonly List<KeyCode> keyOrder = new();
    [NotCloned] private readonly List<(string Label, string? Axis)> axisOrder = new();
    [NotCloned] private string[] keyTexts = [];
    [NotCloned] private string[] axisTexts = [];

    private static readonly (string Label, string? Axis)[] Axes =
    [
        ("Joystick Axis X", "Horizontal"), ("Joystick Axis X1", null), ("Joystick Axis Y", "Vertical"),
        ("Joystick Axis Y1", null), ("Joystick Axis 3", "3rd_axis"), ("Joystick Axis 4", "4th_axis"),
        ("Joystick Axis 5", "5th_axis"), ("Joystick Axis 6", "6th_axis"), ("Joystick Axis 7", "7th_axis"),
        ("Joystick Axis 8", "8th_axis"), ("Joystick Axis 12", "9th_axis"), ("Joystick Axis 13", "10th_axis"),
    ];

    private const float Top = 24f;

    public IReadOnlyDictionary<KeyCode, bool> Buttons => m_JoystickButtons;
    public IReadOnlyDictionary<string, float> AxesRead => m_JoystickAxes;
    public IReadOnlyList<string> KeyLines => keyTexts;
    public IReadOnlyList<string> AxisLines => axisTexts;

    protected override void OnStart()
    {
        void AddKey(KeyCode k) { m_JoystickButtons[k] = false; keyOrder.Add(k); }
        AddKey(KeyCode.UpArrow); AddKey(KeyCode.DownArrow); AddKey(KeyCode.LeftArrow); AddKey(KeyCode.RightArrow);
        for (int b = 0; b <= 5; b++) AddKey(KeyCodes.JoystickButton(b));
        for (int b = 8; b <= 19; b++) AddKey(KeyCodes.JoystickButton(b));
        foreach (var a in Axes) { m_JoystickAxes[a.Label] = 0f; axisOrder.Add(a); }
        keyTexts = new string[keyOrder.Count];
        for (int i = 0; i < keyOrder.Count; i++) keyTexts[i] = KeyText(keyOrder[i], false);
        axisTexts = new string[axisOrder.Count];
        for (int i = 0; i < axisOrder.Count; i++) axisTexts[i] = AxisText(axisOrder[i].Label, 0f);
    }

    protected override void OnFrame()
    {
        var input = Runtime!.Input;
        for (int i = 0; i < keyOrder.Count; i++)
        {
            var k = keyOrder[i];
            bool held = input.GetKey(k);
            if (held == m_JoystickButtons[k]) continue;
            m_JoystickButtons[k] = held;
            keyTexts[i] = KeyText(k, held);
        }
        for (int i = 0; i < axisOrder.Count; i++)
        {
            var (label, axis) = axisOrder[i];
            if (axis == null) continue;
            float v = input.GetAxis(axis);
            if (v == m_JoystickAxes[label]) continue;
            m_JoystickAxes[label] = v;
            axisTexts[i] = AxisText(label, v);
        }
    }

    protected override void OnGui()
    {
        var gui = Gui.Of(Runtime!);
        // 22 lines of the pixel font need 242 px: the area starts higher than 50 px so all of them
        // fit the 270-px screen.
        gui.BeginArea(new ScreenRect(50, Top, gui.ScreenWidth - 50, gui.ScreenHeight - Top));
        gui.BeginHorizontal();
        gui.BeginVertical(200);
        for (int i = 0; i < keyTexts.Length; i++) gui.Label(keyTexts[i]);
        gui.EndVertical();
        gui.BeginVertical(200);
        for (int i = 0; i < axisTexts.Length; i++) gui.Label(axisTexts[i]);
        gui.EndVertical();
        gui.EndHorizontal();
        gui.EndArea();
    }

    private static string KeyText(KeyCode k, bool held) => k + ": " + (held ? "True" : "False");

    private static string AxisText(string label, float v) => label + ": " + v;
}
