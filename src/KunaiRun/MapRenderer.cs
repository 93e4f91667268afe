/*
 * Draws a level as one wide picture with the path of a played solution over it. Run plays the
 * solution through PlayThrough, reloads the scene so that the views show it unplayed, and moves
 * the camera one view width at a time, pasting each screen into an image in memory. Marks are
 * added last, through one conversion from world to pixel positions. It needs the window open and
 * the scene active, and it leaves its own input backend and the camera changes in the runtime, so
 * the run is meant to end afterwards.
 */
using System.Globalization;
using System.Numerics;
using KunaiRun.Content;
using KunaiRun.Content.Autoplay;
using KunaiRun.Engine;
using KunaiRun.Game;
using R = Raylib_cs;

namespace KunaiRun;

/// <summary>
/// --map: a whole level in one wide picture at the window's scale. The solution is played first without
/// drawing, keeping the ninja's path and where each press fired; then the level is loaded afresh and the
/// camera carried along it view by view (its backdrop behind, the screen's buttons hidden), each view pasted
/// into the picture; the path, the presses, the checkpoints and the finish are drawn over it.
/// </summary>
internal static class MapRenderer
{
    private const float Frame = 1f / 60f;

    private static readonly R.Color PathColour = new(255, 244, 214, 230);
    private static readonly R.Color PathShadow = new(20, 10, 24, 160);
    private static readonly R.Color CheckpointColour = new(120, 230, 140, 255);
    private static readonly R.Color FinishColour = new(255, 206, 84, 255);
    private static readonly R.Color Ring = new(20, 10, 24, 255);

    /// <summary>The colour of a press's mark: jumps gold, slides blue, dashes red, throws white.</summary>
    public static R.Color MarkOf(string button) => button switch
    {
        "Jump" => new R.Color(255, 196, 40, 255),
        "Slide" => new R.Color(80, 190, 255, 255),
        "Dash" => new R.Color(240, 70, 60, 255),
        "Throw" => new R.Color(250, 250, 250, 255),
        _ => new R.Color(170, 170, 170, 255),
    };

    /// <summary>
    /// Returns 0 when the picture is written, even if the solution did not win, and 1 when the
    /// scene, camera, width or file stops it.
    /// </summary>
    public static int Run(EngineRuntime runtime, RaylibGraphics graphics, Solution solution, string file)
    {
        var scene = runtime.Scenes.ActiveScene.Name;
        var (path, presses, won) = PlayThrough(runtime, graphics, solution);
        if (!runtime.Scenes.LoadImmediately(scene))
        {
            Console.Error.WriteLine($"error: the scene '{scene}' could not be loaded again for its map.");
            return 1;
        }
        runtime.Input.Backend = new ScriptedInput(); // nothing presses anything while the views are taken
        StepWithoutDrawing(runtime, graphics); // every object wakes and starts
        var camera = Camera.Main;
        if (camera is null)
        {
            Console.Error.WriteLine($"error: the scene '{scene}' has no camera to draw its map with.");
            return 1;
        }
        // Both are switched off so that the camera stays where the loop below puts it.
        if (CameraManager.instance is { } follow) follow.Enabled = false;
        if (CameraShake.instance is { } shake) shake.Enabled = false;
        runtime.Find("HUD")?.SetActive(false);

        int w = graphics.ScreenWidth, h = graphics.ScreenHeight;
        var halfHeight = camera.OrthographicSize;
        // The orthographic size is half the view's height in world units. With a size of 5 and a
        // 1280 x 720 window, a pixel is 10 / 720 = 0.0139 units and a view is about 17.8 units
        // wide.
        var unitsPerPixel = halfHeight * 2f / h;
        var viewWidth = w * unitsPerPixel;
        var cameraY = camera.Transform.Position.Y;
        var cameraZ = camera.Transform.Position.Z;
        var finishes = EngineObject.FindObjectsOfType<WinCollider>(includeInactive: true).Select(f => f.Transform.Position.X).ToList();
        // The picture begins a quarter of a view left of the path's leftmost point, or of the
        // camera when no path was recorded, and ends a third of a view past the path or the
        // furthest finish.
        var start = (path.Count > 0 ? path.Min(p => p.X) : camera.Transform.Position.X) - viewWidth / 4f;
        var end = Math.Max(path.Count > 0 ? path.Max(p => p.X) : start, finishes.Count > 0 ? finishes.Max() : start) + viewWidth / 3f;
        // Rounded up to whole views: 100 units at 17.8 a view is 5.6, so 6 views and a picture
        // 7680 pixels wide, which runs a little beyond the end.
        var views = Math.Max(1, (int)MathF.Ceiling((end - start) / viewWidth));
        // Multiplied as long, so that a very long level cannot overflow and slip under the limit.
        if ((long)views * w > 32000)
        {
            Console.Error.WriteLine($"error: the map of '{scene}' would be {views * w} pixels wide; open a smaller window (--window).");
            return 1;
        }

        var map = R.Raylib.GenImageColor(views * w, h, R.Color.Black);
        try
        {
            for (var v = 0; v < views; v++)
            {
                // The camera looks at the middle of its view, hence the half: view 0 covers start
                // to start + viewWidth, and the next one joins on without a gap.
                var x = start + (v + 0.5f) * viewWidth;
                // A few frames at each view, so the backdrop's repeating layers catch up with the jump.
                for (var k = 0; k < 3; k++)
                {
                    camera.Transform.Position = new Vector3(x, cameraY, cameraZ);
                    R.Raylib.BeginDrawing();
                    R.Raylib.ClearBackground(R.Color.Black);
                    runtime.Rendering.Backend = graphics;
                    // Game time moves on the first of the three frames; the other two have zero
                    // length, so objects hardly change between views.
                    runtime.Frame(k == 0 ? Frame : 0f);
                    if (k == 2)
                    {
                        // Raylib gathers draw calls into batches. They must be sent out before the
                        // screen is read, or the last ones would be missing from the picture.
                        R.Rlgl.DrawRenderBatchActive();
                        var shot = R.Raylib.LoadImageFromScreen();
                        // Scaled to the window's size in case the captured image has another, so
                        // that each view fills exactly its own slot.
                        R.Raylib.ImageDraw(ref map, shot, new R.Rectangle(0, 0, shot.Width, shot.Height), new R.Rectangle(v * w, 0, w, h), R.Color.White);
                        R.Raylib.UnloadImage(shot);
                    }
                    R.Raylib.EndDrawing();
                }
            }

            // World Y grows upwards and image Y downwards, so Y is measured from the top of the
            // view: with the camera at 0 and a half height of 5, Y = 5 lands on row 0 and Y = -5
            // on the bottom edge.
            Vector2 Pixel(Vector2 p) => new((p.X - start) / unitsPerPixel, (cameraY + halfHeight - p.Y) / unitsPerPixel);
            foreach (var checkpoint in EngineObject.FindObjectsOfType<Checkpoint>(includeInactive: true))
                Post(ref map, Pixel(new Vector2(checkpoint.Transform.Position.X, 0)).X, h, CheckpointColour);
            foreach (var finish in finishes) Post(ref map, Pixel(new Vector2(finish, 0)).X, h, FinishColour);
            // The whole shadow is drawn before the whole path; in a single pass each segment's
            // shadow would cover the end of the line before it.
            for (var pass = 0; pass < 2; pass++)
            {
                for (var i = 1; i < path.Count; i++)
                {
                    // Points are two frames apart, so 2 units between them would mean a speed of
                    // 60 units a second.
                    if (Vector2.Distance(path[i - 1], path[i]) > 2f) continue; // a respawn, not a move
                    R.Raylib.ImageDrawLineEx(ref map, Pixel(path[i - 1]), Pixel(path[i]), pass == 0 ? 5 : 2, pass == 0 ? PathShadow : PathColour);
                }
            }
            foreach (var (at, button) in presses)
            {
                var p = Pixel(at);
                R.Raylib.ImageDrawCircleV(ref map, p, 7, Ring);
                R.Raylib.ImageDrawCircleV(ref map, p, 5, MarkOf(button));
            }

            var full = Path.GetFullPath(file);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!R.Raylib.ExportImage(map, full))
            {
                Console.Error.WriteLine($"error: could not write the map {full}.");
                return 1;
            }
            // The invariant culture keeps a point in the decimal number on every system. The units
            // are end - start, not the slightly wider span the whole views cover.
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"MAP scene={scene} width={map.Width} height={map.Height} units={end - start:0.0} presses={presses.Count} won={(won ? "true" : "false")} file={full}"));
            return 0;
        }
        finally
        {
            R.Raylib.UnloadImage(map);
        }
    }

    // A dashed upright line across the whole height of the picture.
    private static void Post(ref R.Image map, float x, int height, R.Color colour)
    {
        // Dashes of 8 pixels with gaps of 6, the last one cut at the bottom edge: for a height of
        // 20 they run 0 to 8 and 14 to 20.
        for (var y = 0; y < height; y += 14)
            R.Raylib.ImageDrawLineEx(ref map, new Vector2(x, y), new Vector2(x, Math.Min(height, y + 8)), 3, colour);
    }

    // The solution played through without drawing: the ninja's soles every other frame and each press's place.
    private static (List<Vector2> Path, List<(Vector2 At, string Button)> Presses, bool Won) PlayThrough(EngineRuntime runtime, RaylibGraphics graphics, Solution solution)
    {
        var path = new List<Vector2>();
        var presses = new List<(Vector2, string)>();
        var player = GameContent.StartAutoplay(runtime, solution, new ScriptedInput());
        player.Output = _ => { };
        player.Pressed += (action, at) => presses.Add((at, action.Button));
        // The solution's time limit and 10 seconds more, in frames: a limit of 50 s gives about
        // 3600. It ends the loop even if the player reports no exit code, and that counts as not
        // won.
        var limit = (int)((solution.TimeLimit + 10f) / Frame);
        for (var f = 0; f < limit && player.ExitCode is null; f++)
        {
            StepWithoutDrawing(runtime, graphics);
            // Skipped while there is no ninja, so the path may be empty; Run allows for that.
            if (f % 2 == 0 && PlayerController.instance is { } ninja)
            {
                var p = ninja.Transform.Position;
                path.Add(new Vector2(p.X, p.Y));
            }
        }
        return (path, presses, player.ExitCode == 0);
    }

    private static void StepWithoutDrawing(EngineRuntime runtime, RaylibGraphics graphics)
    {
        runtime.Rendering.HeadlessScreenSize = (graphics.ScreenWidth, graphics.ScreenHeight);
        runtime.Rendering.Backend = null;
        runtime.Frame(Frame);
        // No EndDrawing is reached here, so the window's events are polled by hand to keep it
        // responding during a long play-through.
        R.Raylib.PollInputEvents();
    }
}
