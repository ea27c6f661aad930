using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.UI;
using Relicfall.Game.Level;

namespace Relicfall.Game.Menu;

/// <summary>
/// The level select's score list, one row per level of the build made from one row template: each
/// gets its level, its title, its place down the list and, on every other row, its band.
/// </summary>
public sealed class ScoreList : Behaviour
{
    public GameObject? rowTemplate;
    /// <summary>Height of a row in UI units; the first row sits at the list's top.</summary>
    public float rowHeight = 9f;

    private readonly List<ScoreItem> rows = [];
    public IReadOnlyList<ScoreItem> Rows => rows;

    protected override void OnCreate()
    {
        if (rowTemplate == null)
        {
            Log.Error($"ScoreList on '{GameObject.Name}' has no row template.");
            return;
        }
        var levels = Campaign.Levels(Runtime!.Scenes);
        var made = new List<GameObject>(levels.Count);
        for (int i = 0; i < levels.Count; i++)
        {
            int n = levels[i];
            var copy = Cloner.Clone(rowTemplate);
            copy.Name = "Row" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            copy.Transform.SetParent(Transform, keepWorld: false);
            if (copy.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = new Vector2(0f, rowHeight * i);
            if (copy.Transform.Find("Name")?.GameObject.GetComponent<UiText>() is { } name) name.Text = LevelHud.TitleOf(n);
            copy.Transform.Find("Band")?.GameObject.SetActive(i % 2 == 1);
            if (copy.GetComponent<ScoreItem>() is { } score)
            {
                score.level = n;
                rows.Add(score);
            }
            made.Add(copy);
        }
        if (GameObject.GetComponent<UiRect>() is { } list) list.Size = new Vector2(list.Size.X, rowHeight * levels.Count);
        Runtime.Adopt(made);
    }
}
