using System.Globalization;
using Relicfall.Engine;
using Relicfall.Engine.UI;
using Relicfall.Game.State;

namespace Relicfall.Game.Diagnostics;

/// <summary>
/// The level readout: the current level and the explorer's position, written into a label every
/// frame while the developer view is on (F3 or --debug). While it is off the label is hidden and
/// nothing is written, so play builds no text.
/// </summary>
public sealed class GameDebugScreen : Behaviour
{
    public UiText? txt;
    public GameObject? player;

    protected override void OnStart()
    {
        player = FindWithTag(Tags.Player);
        Show(false);
    }

    protected override void OnFrame()
    {
        bool shown = DebugView.Of(Runtime!).Shown;
        Show(shown);
        if (!shown || txt == null) return;
        // Tagged "PlayerDie" once dead, but still the same explorer: keep reading it.
        if (player == null || player.IsDestroyed) player = FindWithTag(Tags.Player);
        txt.Text = Readout(GameManager.GetLevel(), player?.Transform.Position, CultureInfo.CurrentCulture);
    }

    public static string Readout(int level, System.Numerics.Vector3? position, IFormatProvider numbers)
    {
        string where = position is { } p
            ? string.Format(numbers, "({0:F1}, {1:F1}, {2:F1})", p.X, p.Y, p.Z)
            : "none";
        return "Level: " + level.ToString(numbers) + "\nPlayer position:" + where;
    }

    private void Show(bool shown)
    {
        var label = txt?.GameObject;
        if (label != null && label != GameObject && label.ActiveSelf != shown) label.SetActive(shown);
    }
}
