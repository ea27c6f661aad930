namespace Relicfall.Engine.UI;

// The draw list for the host, each graphic with its button's look applied.
public sealed partial class UiSystem
{
    // ---- Drawing ----------------------------------------------------------------------------

    /// <summary>Fills and returns the draw list of this moment (the list is reused; read it before
    /// the next call).</summary>
    public UiDrawList BuildDrawList()
    {
        var list = Layout;
        drawList.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var n = list[i];
            if (n.Object.IsDestroyed || !n.Rect.Overlaps(n.Clip)) continue;
            var comps = n.Object.Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is UiGraphic g) Emit(g, n.Rect, n.Clip, n.ScaleY);
        }
        return drawList;
    }

    private void Emit(UiGraphic g, ScreenRect rect, ScreenRect clip, float uiScale)
    {
        var color = g.Color;
        string? sprite = (g as UiImage)?.Sprite;
        var button = ButtonLooking(g);
        if (button != null)
        {
            var look = button.CurrentLook;
            if (button.Transition == UiButton.LookTransition.ColorTint)
            {
                var t = button.TintFor(look);
                color = new Color(color.R * t.R, color.G * t.G, color.B * t.B, color.A * t.A);
            }
            else if (button.Transition == UiButton.LookTransition.SpriteSwap && g is UiImage)
            {
                var s = button.SpriteFor(look);
                if (!string.IsNullOrEmpty(s)) sprite = s;
            }
        }
        if (color.A <= 0) return;
        if (g is UiText text)
        {
            if (string.IsNullOrEmpty(text.Text)) return;
            // A scaled canvas or element enlarges its text by the same whole factor.
            int scale = TextMeasurer.ScaleFor(text.FontSize) * Math.Max(1, (int)MathF.Round(uiScale));
            drawList.Add(new UiDrawItem
            {
                Kind = UiDrawItem.ItemKind.Text, Rect = rect, Clip = clip, Color = color, Text = text.Text,
                Scale = scale, Alignment = text.Alignment, WordWrap = text.WordWrap, Source = g.GameObject,
            });
        }
        else
        {
            drawList.Add(new UiDrawItem
            {
                Kind = UiDrawItem.ItemKind.Image, Rect = rect, Clip = clip, Color = color, Sprite = sprite, Source = g.GameObject,
            });
        }
    }

    /// <summary>The button whose look applies to a graphic: one on the graphic's own object aiming
    /// at it (or at nothing in particular), or an ancestor's button naming it as its target.</summary>
    private static UiButton? ButtonLooking(UiGraphic g)
    {
        var own = g.GameObject.GetComponent<UiButton>();
        if (own != null && (own.TargetGraphic ?? g.GameObject.GetComponent<UiGraphic>()) == g) return own;
        for (var t = g.Transform.Parent; t != null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<UiButton>();
            if (b != null && b.TargetGraphic == g) return b;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
