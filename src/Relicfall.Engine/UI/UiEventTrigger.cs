namespace Relicfall.Engine.UI;

/// <summary>Content bindings run when a pointer goes down on this object and when it is released
/// (the on-screen controls' press and release).</summary>
public sealed class UiEventTrigger : Component, IPointerDownHandler, IPointerUpHandler
{
    public UiBinding[] PointerDown { get; set; } = [];
    public UiBinding[] PointerUp { get; set; } = [];

    public void OnPointerDown(UiPointerEvent pointer) => UiBinding.InvokeAll(PointerDown, GameObject);
    public void OnPointerUp(UiPointerEvent pointer) => UiBinding.InvokeAll(PointerUp, GameObject);
}
