/*
 * Start records the camera's x and three child tiles, Update recycles the outer tiles, and
 * LateUpdate shifts the whole layer; scrolling and parallax switch the last two separately.
 * leftIndex and rightIndex name the outermost tiles and step round 0 to 2 together, so the array
 * order stays fixed while tiles change places. Tile positions are read afresh in Update because
 * the layer's shift carries its children along.
 */
namespace KunaiRun.Game;

/// <summary>
/// A backdrop layer of three equally spaced tiles: follows the camera at a fraction of its speed, and
/// recycles the far tile to the other end so three tiles make an endless strip.
/// </summary>
public class ScrollingAndParallax : Behaviour
{
    public float parallaxSpeed = 0.5f;
    public bool parallax;
    public bool scrolling;
    public bool oneSpriteRepeat;
    private Camera? cam;
    private readonly Transform[] backgrounds = new Transform[3];
    private float lastCamPosx;
    private float currentRightPosx;
    private float currentLeftPosX;
    private float distanceBetweenBackgrounds;
    private int leftIndex;
    private int rightIndex;

    public int LeftIndex => leftIndex;
    public int RightIndex => rightIndex;

    protected override void Start()
    {
        cam = Camera.Main;
        lastCamPosx = cam?.Transform.Position.X ?? 0f;
        if (Transform.ChildCount < 3)
        {
            DevLog.Warning($"Backdrop layer '{GameObject.Name}' needs three tiles as children; it has {Transform.ChildCount}.");
            // Update would otherwise read unset tiles; parallax still works, as it needs only the
            // camera.
            scrolling = false;
            return;
        }
        for (var i = 0; i < 3; i++) backgrounds[i] = Transform.GetChild(i);
        leftIndex = 0;
        rightIndex = 2;
        // Measured from the first two children only, so they must stand left to right at equal
        // steps.
        distanceBetweenBackgrounds = backgrounds[1].Position.X - backgrounds[0].Position.X;
        currentRightPosx = backgrounds[2].Position.X;
        currentLeftPosX = backgrounds[0].Position.X;
    }

    protected override void Update()
    {
        if (!scrolling || cam is null) return;
        currentRightPosx = backgrounds[rightIndex].Position.X;
        currentLeftPosX = backgrounds[leftIndex].Position.X;
        var camX = cam.Transform.Position.X;
        // With tiles at 0, 20 and 40, a camera reaching 40 sends the first to 60, leaving the ends
        // at 20 and 60.
        if (camX >= currentRightPosx)
        {
            var left = backgrounds[leftIndex];
            if (oneSpriteRepeat)
            {
                var s = left.LocalScale;
                left.LocalScale = new Vector3(-s.X, s.Y, s.Z);
            }
            left.Position += new Vector3(3f * distanceBetweenBackgrounds, 0, 0);
            leftIndex = leftIndex + 1 > 2 ? 0 : leftIndex + 1;
            rightIndex = rightIndex + 1 > 2 ? 0 : rightIndex + 1;
        }
        if (camX <= currentLeftPosX)
        {
            var right = backgrounds[rightIndex];
            if (oneSpriteRepeat)
            {
                // The moved tile lands beside the leftmost one, so it takes the opposite of that
                // tile's facing.
                var s = backgrounds[leftIndex].LocalScale;
                right.LocalScale = new Vector3(-s.X, s.Y, s.Z);
            }
            right.Position += new Vector3(-3f * distanceBetweenBackgrounds, 0, 0);
            leftIndex = leftIndex - 1 < 0 ? 2 : leftIndex - 1;
            rightIndex = rightIndex - 1 < 0 ? 2 : rightIndex - 1;
        }
    }

    protected override void LateUpdate()
    {
        if (!parallax || cam is null) return;
        var camX = cam.Transform.Position.X;
        // At a parallaxSpeed of 0.5, a camera step of 2 moves the layer by 1.
        Transform.Position += new Vector3((camX - lastCamPosx) * parallaxSpeed, 0, 0);
        lastCamPosx = camX;
    }
}
