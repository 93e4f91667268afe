/*
 * Every frame Shift moves the whole column, then the leading item is tested against its edge. An
 * item past the edge jumps offSet beyond the item at the other end, and its first child is shown
 * again. The array acts as a ring: topIndex and bottomIndex mark its current ends and move one
 * place per wrap.
 */
namespace KunaiRun.Game;

/// <summary>A column of pickups scrolling endlessly up or down; collected ones show again as they wrap.</summary>
public class PickupsGroup : Behaviour
{
    public enum Direction
    {
        Up = 0,
        Down = 1,
    }

    public float speed = 1f;
    public float offSet = 1f;
    public GameObject? pickupsParentObject;
    public GameObject? topEdge;
    public GameObject? bottomEdge;
    public Direction direction = Direction.Up;
    private Rigidbody2D[] pickups = Array.Empty<Rigidbody2D>();
    private int topIndex;
    private int bottomIndex;
    private bool movingUp;
    private bool movingDown;

    public int TopIndex => topIndex;
    public int BottomIndex => bottomIndex;

    protected override void Start()
    {
        // The wrapping takes index 0 as the highest item and the last index as the lowest, so the
        // children must be ordered from top to bottom.
        pickups = (pickupsParentObject ?? GameObject).GetComponentsInChildren<Rigidbody2D>();
        topIndex = 0;
        bottomIndex = pickups.Length - 1;
        // Read once here; changing direction later has no effect.
        movingUp = direction == Direction.Up;
        movingDown = direction == Direction.Down;
    }

    protected override void Update()
    {
        if (pickups.Length == 0) return;
        var step = speed * Time.DeltaTime;
        if (movingUp)
        {
            Shift(step);
            var top = pickups[topIndex];
            // Without a top edge the column scrolls on and never wraps.
            if (topEdge is not null && top.Transform.Position.Y >= topEdge.Transform.Position.Y)
            {
                ShowFirstChild(top);
                var bottom = pickups[bottomIndex].Transform.Position;
                top.Transform.Position = bottom - new Vector3(0, offSet, 0);
                var oldTop = topIndex;
                bottomIndex = oldTop;
                topIndex = oldTop + 1;
                // With four items, wrapping index 0 gives bottom 0 and top 1. Wrapping index 3
                // would give top 4, so the ends return to 0 and 3.
                if (topIndex > pickups.Length - 1)
                {
                    topIndex = 0;
                    bottomIndex = pickups.Length - 1;
                }
            }
        }
        else if (movingDown)
        {
            Shift(-step);
            var bottom = pickups[bottomIndex];
            if (bottomEdge is not null && bottom.Transform.Position.Y <= bottomEdge.Transform.Position.Y)
            {
                ShowFirstChild(bottom);
                var top = pickups[topIndex].Transform.Position;
                bottom.Transform.Position = top + new Vector3(0, offSet, 0);
                var oldBottom = bottomIndex;
                topIndex = oldBottom;
                bottomIndex = oldBottom - 1;
                // The mirror case: after index 0 wraps, bottom would be -1, so the ends return to
                // 0 and 3.
                if (bottomIndex < 0)
                {
                    topIndex = 0;
                    bottomIndex = pickups.Length - 1;
                }
            }
        }
    }

    private void Shift(float dy)
    {
        for (var i = 0; i < pickups.Length; i++)
            pickups[i].Transform.Position += new Vector3(0, dy, 0);
    }

    private static void ShowFirstChild(Rigidbody2D item)
    {
        if (item.Transform.ChildCount == 0) return;
        var child = item.Transform.GetChild(0).GameObject;
        if (!child.ActiveInHierarchy) child.SetActive(true);
    }

    public void ResetStats() { }
}
