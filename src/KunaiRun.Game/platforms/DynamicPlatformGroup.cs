/*
 * Moves a column of child bodies endlessly in one vertical direction by recycling them. Start
 * collects the bodies and derives their spacing and the two edge heights from where they stand.
 * Each physics step then gives every body the same velocity and checks only the leading one, at
 * the top when rising and at the bottom when sinking. When it reaches its edge, it is placed one
 * spacing beyond the trailing body, and the two indices move on around the array.
 */
namespace KunaiRun.Game;

/// <summary>
/// An endless lift: a column of evenly spaced platforms that all rise or all sink; the one that passes the
/// far edge is moved to the other end of the column. The level data lists the top platform first.
/// </summary>
public class DynamicPlatformGroup : Behaviour, IDesignerDataCheck
{
    public enum Direction
    {
        Up = 0,
        Down = 1,
    }

    /// <summary>Times the physics step length, the speed in units a second.</summary>
    public float platformSpeed;
    public Direction direction = Direction.Up;
    public float EdgeDistance;
    private Rigidbody2D[] platforms = Array.Empty<Rigidbody2D>();
    private int topIndex, bottomIndex;
    private float offsetPlatforms;
    private float topEdgeY, bottomEdgeY;
    private int directionint;

    public int TopIndex => topIndex;
    public int BottomIndex => bottomIndex;
    public float TopEdgeY => topEdgeY;
    public float BottomEdgeY => bottomEdgeY;
    public float OffsetPlatforms => offsetPlatforms;

    protected override void Start()
    {
        platforms = GetComponentsInChildren<Rigidbody2D>();
        topIndex = 0;
        bottomIndex = platforms.Length - 1;
        if (platforms.Length >= 2)
        {
            // The first pair sets the spacing for the whole column. With fewer than two platforms,
            // the spacing and edges stay 0.
            offsetPlatforms = MathF.Abs(platforms[0].Position.Y - platforms[1].Position.Y);
            topEdgeY = platforms[0].Position.Y + EdgeDistance;
            bottomEdgeY = platforms[^1].Position.Y - EdgeDistance;
        }
        // Read once here, while FixedUpdate picks the wrap from direction itself, so direction
        // must be set before Start.
        directionint = direction == Direction.Down ? -1 : 1;
    }

    public void CheckDesignerData(DesignerDataProblems problems)
    {
        if (GetComponentsInChildren<Rigidbody2D>(includeInactive: true).Length == 0) problems.Component("has no platform: it moves every Rigidbody2D on its object and below it, and there is none");
    }

    protected override void FixedUpdate()
    {
        if (platforms.Length == 0) return;
        var velocity = new Vector2(0, directionint * platformSpeed * Time.FixedDeltaTime);
        foreach (var platform in platforms) platform.Velocity = velocity;
        if (direction == Direction.Up) WrapTop();
        else WrapBottom();
    }

    private void WrapTop()
    {
        var top = platforms[topIndex];
        if (top.Position.Y < topEdgeY) return;
        top.Position = platforms[bottomIndex].Position - new Vector2(0, offsetPlatforms);
        // The moved platform is now the lowest and the next in the array the highest. With three
        // platforms, top and bottom go 0,2 then 1,0 then 2,1 and back to 0,2.
        bottomIndex = topIndex;
        topIndex += 1;
        if (topIndex < platforms.Length) return;
        topIndex = 0;
        bottomIndex = platforms.Length - 1;
    }

    private void WrapBottom()
    {
        var bottom = platforms[bottomIndex];
        if (bottom.Position.Y > bottomEdgeY) return;
        bottom.Position = platforms[topIndex].Position + new Vector2(0, offsetPlatforms);
        topIndex = bottomIndex;
        // The indices run backwards here: with three platforms, top and bottom go 0,2 then 2,1
        // then 1,0, and at -1 return to 0,2.
        bottomIndex -= 1;
        if (bottomIndex >= 0) return;
        topIndex = 0;
        bottomIndex = platforms.Length - 1;
    }
}
