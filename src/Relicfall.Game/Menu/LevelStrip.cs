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

    public IReadOnlyList<LevelButton> Buttons => buttons;
    private readonly List<LevelButton> buttons = [];

    protected override void OnCreate()
    {
        var strip = GameObject.GetComponent<UiRect>();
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
            strip.Size = new Vector2(2f * first.X + spacing * (levels.Count - 1), strip.Size.Y);
        Runtime.Adopt(made);

        // The level select's page selects its first level for keys and pad.
        if (menu?.GetComponent<MenuManager>() is { } manager && made.Count > 0 && made[0].GetComponent<UiButton>() is { } firstButton)
            manager.buttonsToActive = [.. manager.buttonsToActive, firstButton];

        if (scoreRows != null)
            foreach (var row in scoreRows.Transform.Children)
                if (row.GameObject.GetComponent<ScoreItem>() is { } score && !levels.Contains(score.level))
                    row.GameObject.SetActive(false);
    }
}
