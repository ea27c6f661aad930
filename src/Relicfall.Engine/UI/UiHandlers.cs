using System.Numerics;

namespace Relicfall.Engine.UI;

/// <summary>One pointer press or release: the mouse (<see cref="MouseId"/>) or a finger.</summary>
public readonly record struct UiPointerEvent(int PointerId, Vector2 Position)
{
    public const int MouseId = -1;
    public bool IsTouch => PointerId != MouseId;
}

/// <summary>On a component of the object that became the UI selection.</summary>
public interface ISelectHandler
{
    void OnSelect();
}

/// <summary>On a component of the object that stopped being the UI selection.</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}

/// <summary>A pointer went down on this object: a UI element (or its nearest ancestor with a handler)
/// or, through <see cref="UiSystem.WorldHitTest"/>, a scene object with a collider.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(UiPointerEvent pointer);
}

/// <summary>A pointer that went down on this object was released, wherever it is now. Every press
/// gets its release, even when the object was hidden in between.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(UiPointerEvent pointer);
}
