namespace Relicfall.Engine.UI;

/// <summary>Clips everything below this object to its rectangle, for drawing and for the pointer:
/// the viewport of a scrolled strip.</summary>
public sealed class UiMask : Component
{
    internal override void OnRegistered() => UiLayoutList.Changed();

    internal override void OnUnregistered() => UiLayoutList.Changed();
}
