/*
 * Steps a headless TestWorld frame by frame and checks where the follow camera, the screen shake,
 * the letterboxed view and the backdrop tiles end up. xUnit builds a new instance for each test
 * case, so each gets its own world and disposes it afterwards. The follow tests either start the
 * run through the manager or place ninja and camera by hand, then measure with the world's frame
 * clock, so results depend on stepped frames and not on real time.
 */
using KunaiRun.Game;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.CameraFollow;

public sealed class CameraTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    private PlayerController P => w.Player!;

    [Fact]
    public void TheCameraFollowsOnlyHorizontallyAndRestoresItsOffsetWhenTheNinjaStops()
    {
        // The offset is the ninja's X minus the camera's, so it grows as the camera falls behind
        // and must shrink back to this value after the stop.
        var startOffset = P.Transform.Position.X - w.Camera.Transform.Position.X;
        var height = w.Camera.Transform.Position.Y;
        w.Manager.GameStart = true;
        w.StepSeconds(2f);
        Assert.True(P.Transform.Position.X - w.Camera.Transform.Position.X > startOffset + 0.5f, "lags behind the runner");
        P.Jump();
        w.StepSeconds(0.4f);
        Assert.Equal(height, w.Camera.Transform.Position.Y, 3);
        w.StepUntil(() => P.IsGrounded, 2f);
        w.StepSeconds(0.3f);
        P.IsCharacterMoving(false);
        w.StepSeconds(3f);
        Assert.Equal(startOffset, P.Transform.Position.X - w.Camera.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(40f)]
    public void TheTravelBackTakesAboutTheSameTimeNearOrFar(float runSeconds)
    {
        var settled = false;
        w.CameraManager.CameraSettled += () => settled = true;
        w.Manager.GameStart = true;
        w.Ground(55f, 400f, 0f);
        w.StepSeconds(Math.Min(runSeconds, 40f));
        P.PlayerDie();
        // One second and two frames at 60 a second pass before the clock is read, so the 1.9 to
        // 2.1 s below covers the travel alone and not the wait after the death.
        w.StepSeconds(1f + 2f / 60f);
        var started = w.Clock.FrameTime;
        Assert.True(w.StepUntil(() => settled, 5f));
        Assert.InRange(w.Clock.FrameTime - started, 1.9f, 2.1f);
        Assert.Equal(P.Transform.Position.X - w.CameraManager.CameraOffset, w.Camera.Transform.Position.X, 2);
    }

    // A death while standing at the respawn point leaves the camera on its target or a hair beside it;
    // far along a level a hair is below what one frame's step at travel speed can move.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1000f, 0f)]
    [InlineData(1000f, 0.0001f)]
    [InlineData(100000f, 0.01f)]
    [InlineData(20f, 3f)]
    [InlineData(20f, -0.4f)] // a respawn point just right of the camera
    public void TheTravelBackEndsInItsTimeForEveryDistance(float ninjaX, float distance)
    {
        var settled = false;
        w.CameraManager.CameraSettled += () => settled = true;
        // Setting DeathCam by hand leaves out the death itself; only the GoCheckpoint coroutine is
        // timed, and the flag must be false again shortly after the camera settles.
        w.CameraManager.DeathCam = true;
        P.Transform.Position = new Vector3(ninjaX, 1f, 0f);
        var targetX = ninjaX - w.CameraManager.CameraOffset;
        var camera = w.Camera.Transform.Position;
        // Near 100000 neighbouring floats lie 0.0078 apart, so a distance of 0.01 survives as a
        // single step of that size. Travel that adds small amounts to X could stall there.
        w.Camera.Transform.Position = new Vector3(targetX + distance, camera.Y, camera.Z);
        var started = w.Clock.FrameTime;
        w.Manager.StartCoroutine(w.CameraManager.GoCheckpoint());
        var limit = w.CameraManager.secondCamGoingCheckpoint + 0.1f;
        Assert.True(w.StepUntil(() => settled, limit), $"settled within {limit} s");
        // The lower bound matters as well: even with a distance of 0 the camera may not settle
        // early.
        Assert.InRange(w.Clock.FrameTime - started, w.CameraManager.secondCamGoingCheckpoint - 0.1f, limit);
        // Compared without a tolerance, so the travel has to finish by landing on the target
        // itself.
        Assert.Equal(targetX, w.Camera.Transform.Position.X);
        Assert.True(w.StepUntil(() => !w.CameraManager.DeathCam, w.CameraManager.delayOnCheckpoint + 0.1f), "the follow resumes");
    }

    [Fact]
    public void AShakeIsIgnoredWhileAnotherRunsAndEndsAtTheOrigin()
    {
        w.Shake.StartShaking(0.2f, 0.5f);
        Assert.NotEqual(Vector3.Zero, w.Shake.Transform.Position);
        w.StepSeconds(0.1f);
        // If this call replaced the running shake, Triggered would still be set when the 0.3 s
        // below run out.
        w.Shake.StartShaking(5f, 5f);
        Assert.True(w.StepUntil(() => !w.Shake.Triggered, 0.3f));
        Assert.Equal(Vector3.Zero, w.Shake.Transform.Position);
    }

    [Theory]
    [InlineData(1440, 1080, 0.75f, 0.125f)]
    [InlineData(1920, 1080, 1f, 0f)]
    [InlineData(2520, 1080, 1f, 0f)]
    public void TheViewIsLetterboxedBelowSixteenByNine(int width, int height, float viewportHeight, float viewportY)
    {
        // 1440 by 1080 is 1.333, which is 0.75 of 16:9 (1.778); the 0.25 left over is split into
        // bars of 0.125 above and below. 2520 by 1080 is wider than 16:9 and keeps the full
        // height.
        w.Harness.Runtime.Rendering.HeadlessScreenSize = (width, height);
        var fitterObject = new GameObject("fitter");
        var fitter = fitterObject.AddComponent<AspectRatioFitter>();
        var handler = w.Camera.GameObject.AddComponent<CameraAspectRatiorHandler>();
        handler.uıFitter = fitter;
        w.Step();
        Assert.Equal(viewportHeight, w.Camera.Rect.Height, 3);
        Assert.Equal(viewportY, w.Camera.Rect.Y, 3);
        if (viewportHeight == 1f) Assert.Equal(width / (float)height, fitter.AspectRatio, 3);
    }

    [Fact]
    public void BackdropTilesAreRecycledOneAFrame()
    {
        var layer = new GameObject("layer");
        for (var i = 0; i < 3; i++)
        {
            var tile = new GameObject("tile" + i);
            tile.Transform.SetParent(layer.Transform);
            tile.Transform.Position = new Vector3(i * 10f, 0, 0);
        }
        var scrolling = layer.AddComponent<ScrollingAndParallax>();
        scrolling.scrolling = true;
        scrolling.oneSpriteRepeat = true;
        // Tiles at 0, 10 and 20 now have the scales 1, -1, 1. A recycled tile has to keep this
        // alternation.
        layer.Transform.GetChild(1).LocalScale = new Vector3(-1, 1, 1);
        // With the manager off, nothing pulls the camera away from the positions set here.
        w.CameraManager.Enabled = false;
        w.Camera.Transform.Position = new Vector3(5, 0, -10);
        w.Step();
        w.Camera.Transform.Position = new Vector3(20, 0, -10);
        w.Step();
        // Tile 0 moves from 0 to 30, one spacing past the last tile at 20, and is mirrored because
        // that neighbour has scale 1.
        Assert.Equal(30f, layer.Transform.GetChild(0).Position.X, 3);
        Assert.Equal(-1f, layer.Transform.GetChild(0).LocalScale.X);
        w.Camera.Transform.Position = new Vector3(45, 0, -10); // more than a spacing in one frame
        w.Step();
        Assert.Equal(40f, layer.Transform.GetChild(1).Position.X, 3);
        Assert.Equal(20f, layer.Transform.GetChild(2).Position.X, 3); // only one tile a frame
        w.Step();
        Assert.Equal(50f, layer.Transform.GetChild(2).Position.X, 3);
        // Sorted by X the order is tile 0 at 30, tile 1 at 40 and tile 2 at 50, so tiles 1 and 2
        // must have flipped too.
        var scales = Enumerable.Range(0, 3).Select(i => layer.Transform.GetChild(i)).OrderBy(t => t.Position.X).Select(t => t.LocalScale.X).ToArray();
        Assert.Equal(new[] { -1f, 1f, -1f }, scales);
    }
}
