using System.Numerics;
using Relicfall.Engine;
using Relicfall.Engine.UI;
using Relicfall.Game.State;

namespace Relicfall.Game.Menu;

/// <summary>
/// One button of the level-select strip: playable when its level is reached, and when the
/// keyboard or pad selects it, slides the strip so it is in view. The click itself is bound in
/// content to the menu's StartGameInLevel.
/// </summary>
public sealed class LevelButton : Behaviour, ISelectHandler
{
    private const int LastLevelAtStart = 3;
    private const int FirstLevelAtEnd = 17;
    /// <summary>Where along the strip's holder the selected button is brought, in UI units.</summary>
    public const float ViewX = 400f;
    private const float EndX = -3736f;

    public int level = -1;
    public UiRect? content;
    public UiRect? rectTransform;
    public UiButton? button;
    public Vector2 contentStartPosition;
    private bool startRecorded;

    protected override void OnCreate()
    {
        button = GameObject.GetComponent<UiButton>();
        rectTransform = GameObject.GetComponent<UiRect>();
        if (GameManager.GetMaxLevelUnlock() > level || level == 1) return;
        if (button != null) button.Interactable = false;
    }

    protected override void OnStart() => RecordStart();

    // The page may open and select a button in one click, before this button has started.
    private void RecordStart()
    {
        if (startRecorded || content == null) return;
        contentStartPosition = content.AnchoredPosition;
        startRecorded = true;
    }

    public void OnSelect()
    {
        if (Runtime!.Input.PrimaryPointerDown || content == null || UnderPointer()) return;
        RecordStart();
        if (level >= FirstLevelAtEnd)
            content.AnchoredPosition = new Vector2(EndX, content.AnchoredPosition.Y);
        else if (level <= LastLevelAtStart)
            content.AnchoredPosition = contentStartPosition;
        else
            content.AnchoredPosition = new Vector2(ViewX - (rectTransform?.AnchoredPosition.X ?? 0f), 0f);
    }

    // A mouse resting on the button selected it: it is in view already, and sliding the strip
    // from under the mouse would select the next button, and the next.
    private bool UnderPointer()
    {
        var hit = UiSystem.Of(Runtime!).HitTest(Runtime!.Input.PointerPosition);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject == GameObject) return true;
        return false;
    }
}
