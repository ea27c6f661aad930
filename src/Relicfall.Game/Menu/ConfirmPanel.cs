using Relicfall.Engine;
using Relicfall.Engine.UI;

namespace Relicfall.Game.Menu;

/// <summary>A reusable OK / Cancel dialog: the caller gives the message, the two captions and what
/// each answer runs. The panel's own object is the whole dialog.</summary>
public sealed class ConfirmPanel : Behaviour
{
    public UiText? messageText;
    public UiText? okText;
    public UiText? cancelText;
    public Action? okAction;
    public Action? cancelAction;

    protected override void OnCreate() => Hide();

    public void Show(string message, string okButt, string cancelButt, Action? okResult, Action? cancelResult)
    {
        if (messageText != null) messageText.Text = message;
        if (okText != null) okText.Text = okButt;
        if (cancelText != null) cancelText.Text = cancelButt;
        okAction = okResult;
        cancelAction = cancelResult;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    public void PressOk()
    {
        UiSystem.Of(Runtime!).Select(null);
        Hide();
        // After hiding, so the answer may open the dialog again with something new.
        okAction?.Invoke();
    }

    public void PressCancel()
    {
        UiSystem.Of(Runtime!).Select(null);
        Hide();
        cancelAction?.Invoke();
    }
}
