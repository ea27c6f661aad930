using System.Globalization;
using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.UI;
using Relicfall.Game.Level;

namespace Relicfall.Game.Menu;

/// <summary>
/// The level select's strip of level buttons, one per level of the build, made from one button
/// template: each gets its number, its place along the strip and a click that starts its level.
/// Built on creation, before the buttons decide whether their level may be chosen.
/// </summary>
public sealed class LevelStrip : Behaviour
{
    public GameObject? buttonTemplate;
    /// <summary>Where the menu's StartGameInLevel runs.</summary>
    public GameObject? menu;
    /// <summary>Centre of the first button and the step to the next, in the strip's UI units.</summary>
    public Vector2 first = new(40f, 18f);
    public float spacing = 80f;
    /// <summary>Score rows of levels the build does not have are hidden, so the list matches the strip.</summary>
    public GameObject? scoreRows;
    /// <summary>The window the strip shows through: a drag starts inside it.</summary>
    public UiRect? viewport;
    /// <summary>Screen pixels a press moves before it becomes a drag (and no longer clicks).</summary>
    public float dragThreshold = 4f;

    private UiRect? strip;
    private float startX, minX;
    private bool held, onStrip, dragging;
    private Vector2 pressAt, lastAt;

    public IReadOnlyList<LevelButton> Buttons => buttons;
    private readonly List<LevelButton> buttons = [];

    protected override void OnCreate()
    {
        strip = GameObject.GetComponent<UiRect>();
        var levels = Campaign.Levels(Runtime!.Scenes);
        if (buttonTemplate == null)
        {
            Log.Error($"LevelStrip on '{GameObject.Name}' has no button template.");
            return;
        }
        var made = new List<GameObject>(levels.Count);
        foreach (int n in levels)
        {
            var copy = Cloner.Clone(buttonTemplate);
            copy.Name = Campaign.SceneOf(n);
            copy.Transform.SetParent(Transform, keepWorld: false);
            if (copy.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = first + new Vector2(spacing * (n - 1), 0f);
            if (copy.GetComponentInChildren<UiText>(includeInactive: true) is { } caption) caption.Text = n.ToString(CultureInfo.InvariantCulture);
            if (copy.GetComponent<UiButton>() is { } button)
                button.OnClick = [new UiBinding { Target = menu, Method = nameof(MenuManager.StartGameInLevel), Argument = n }];
            var lb = copy.GetComponent<LevelButton>();
            if (lb != null)
            {
                lb.level = n;
                lb.content = strip;
                buttons.Add(lb);
            }
            made.Add(copy);
        }
        if (strip != null && levels.Count > 0)
        {
            strip.Size = new Vector2(2f * first.X + spacing * (levels.Count - 1), strip.Size.Y);
            // The strip slides between its start and the last button in the middle of the view.
            startX = strip.AnchoredPosition.X;
            minX = Math.Min(startX, LevelButton.ViewX - (first.X + spacing * (levels.Count - 1)));
        }
        Runtime.Adopt(made);

        // The level select's page selects its first level for keys and pad.
        if (menu?.GetComponent<MenuManager>() is { } manager && made.Count > 0 && made[0].GetComponent<UiButton>() is { } firstButton)
            manager.buttonsToActive = [.. manager.buttonsToActive, firstButton];

        if (scoreRows != null)
            foreach (var row in scoreRows.Transform.Children)
                if (row.GameObject.GetComponent<ScoreItem>() is { } score && !levels.Contains(score.level))
                    row.GameObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (strip == null) return;
        var input = Runtime!.Input;
        bool touching = input.TouchCount > 0;
        var at = touching ? input.Touches[0].Position : input.PointerPosition;
        bool down = touching || input.PrimaryPointerHeld;

        if (input.ScrollWheel != 0f && InView(at)) SlideTo(strip.AnchoredPosition.X + input.ScrollWheel * spacing);

        bool wasDown = held;
        held = down;
        if (!down)
        {
            onStrip = dragging = false;
            return;
        }
        if (!wasDown)
        {
            // Only a press that starts on the strip may drag it.
            onStrip = InView(at);
            dragging = false;
            pressAt = lastAt = at;
            return;
        }
        if (!onStrip) return;
        if (!dragging && MathF.Abs(at.X - pressAt.X) >= dragThreshold)
        {
            dragging = true;
            UiSystem.Of(Runtime).CancelClicks();   // a drag is not a click on the button it started on
        }
        if (dragging)
        {
            float pixelsPerUnit = viewport != null && viewport.LocalRect.Width > 0f ? viewport.ScreenRect.Width / viewport.LocalRect.Width : 1f;
            SlideTo(strip.AnchoredPosition.X + (at.X - lastAt.X) / pixelsPerUnit);
        }
        lastAt = at;
    }

    private bool InView(Vector2 screenPoint) => viewport == null || viewport.ScreenRect.Contains(screenPoint);

    private void SlideTo(float x) => strip!.AnchoredPosition = new Vector2(Math.Clamp(x, minX, startX), strip.AnchoredPosition.Y);
}
