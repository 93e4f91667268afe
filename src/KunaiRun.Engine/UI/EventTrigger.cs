namespace KunaiRun.Engine;

/// <summary>
/// Maps the pointer events of its element to designer-wired events: a hold button wires
/// <c>onPointerDown</c> and <c>onPointerUp</c>, an aiming button also <c>onDrag</c>.
/// The operations read the pointer themselves (<see cref="Input.MousePosition"/>) when they need it.
/// </summary>
public sealed class EventTrigger : Behaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [SerializeField] private GameEvent onPointerDown = new();
    [SerializeField] private GameEvent onPointerUp = new();
    [SerializeField] private GameEvent onPointerClick = new();
    [SerializeField] private GameEvent onBeginDrag = new();
    [SerializeField] private GameEvent onDrag = new();
    [SerializeField] private GameEvent onEndDrag = new();

    public GameEvent PointerDown => onPointerDown ??= new GameEvent();
    public GameEvent PointerUp => onPointerUp ??= new GameEvent();
    public GameEvent PointerClick => onPointerClick ??= new GameEvent();
    public GameEvent BeginDrag => onBeginDrag ??= new GameEvent();
    public GameEvent Drag => onDrag ??= new GameEvent();
    public GameEvent EndDrag => onEndDrag ??= new GameEvent();

    public void OnPointerDown(PointerEventData eventData) => PointerDown.Invoke();
    public void OnPointerUp(PointerEventData eventData) => PointerUp.Invoke();
    public void OnPointerClick(PointerEventData eventData) => PointerClick.Invoke();
    public void OnBeginDrag(PointerEventData eventData) => BeginDrag.Invoke();
    public void OnDrag(PointerEventData eventData) => Drag.Invoke();
    public void OnEndDrag(PointerEventData eventData) => EndDrag.Invoke();
}
