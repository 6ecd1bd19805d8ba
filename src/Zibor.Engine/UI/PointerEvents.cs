using System.Numerics;
using Zibor.Engine.Core;

namespace Zibor.Engine.UI;

/// <summary>What a pointer handler is told. One object is reused for every event, so keep no reference to it.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is, in canvas pixels (y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost raycast target under the pointer, if any.</summary>
    public GameObject? Hit { get; internal set; }

    /// <summary>The object that took the press (it receives the up and may receive the click).</summary>
    public GameObject? PressTarget { get; internal set; }
}

/// <summary>
/// Pointer events reach components on the topmost raycast target under the pointer, or, if it has
/// none for that event, on its nearest parent that has one.
/// </summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Sent to the object that took the press, wherever the pointer is lifted.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Sent when the pointer is lifted over the same object that took the press.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
