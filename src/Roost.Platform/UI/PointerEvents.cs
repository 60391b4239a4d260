using System.Numerics;

namespace Roost.Platform.UI;

/// <summary>One pointer interaction, passed to every handler it reaches.</summary>
public sealed class PointerEventData
{
    /// <summary>Design pixels, y up.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The object under the pointer when it went down.</summary>
    public GameObject? PressedObject { get; internal set; }
    /// <summary>The world position of the pointer through the main camera.</summary>
    public Vector3 WorldPosition { get; internal set; }
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e, float delta); }
