using System.Numerics;

namespace KunaiRun.Engine;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// What a pointer event handler is told. One instance per pointer is reused from event to event:
/// read it inside the handler, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event of this pointer, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>The object that received the press (and receives the release).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag events.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The element the mouse hovers (the nearest enter handler above the topmost graphic under it).</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The topmost raycast target under the pointer when the event was made.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>A drag began (the pointer moved far enough while pressed).</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Made by a key or gamepad binding rather than the mouse.</summary>
    public bool IsVirtual { get; internal set; }

    /// <summary>The binding that made it, for virtual pointers.</summary>
    public string? BindingName { get; internal set; }

    internal GameObject? ClickTarget;
    internal bool EligibleForClick;

    internal void Reset()
    {
        PointerPress = null;
        PointerDrag = null;
        ClickTarget = null;
        Dragging = false;
        EligibleForClick = false;
        Delta = Vector2.Zero;
    }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
