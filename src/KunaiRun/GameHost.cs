/*
 * Turns the command line into one run of the game and its exit code. Run answers the requests that
 * need no engine (version, icon, help), then builds the runtime and hands it to RunHeadless or
 * RunWindow. Both load the scene through LoadFirstScene before autoplay, soak or tour is started
 * on it, then advance the engine frame by frame until a player reports an exit code, a quit is
 * asked for or frames keep failing. The hold on the data folder sits in a static field: it is
 * taken while the runtime is built and released when the run ends, before the runtime is disposed.
 */
using KunaiRun.Content;
using KunaiRun.Content.Autoplay;
using KunaiRun.Content.Font;
using KunaiRun.Engine;
using R = Raylib_cs;

namespace KunaiRun;

/// <summary>Starts the game from the command line: in a window, or headless.</summary>
public static class GameHost
{
    public const string WindowTitle = "Kunai Run";
    public const string NoAudioDeviceMessage = "No audio device: the game runs silently.";

    /// <summary>Printed once the first scene's first frame is in the window: from then on the game reads its input.</summary>
    public const string ReadyMessage = "Ready: the first frame is on screen.";
    private const string MenuScene = "menu";

    /// <summary>Tells other copies of the game that this one uses the data folder, for as long as it runs.</summary>
    private static IDisposable? folderHold;

    /// <summary>
    /// Returns 2 when the arguments, or the scene, level or solution they name, cannot be used; 1
    /// when the project data is bad, no window opens or the game fails; 0 for a plain finish.
    /// Autoplay, soak, the tour and a game that quits supply their own codes.
    /// </summary>
    public static int Run(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Version)
        {
            Console.Out.WriteLine($"{WindowTitle} {KunaiRun.Game.GameVersion.Text}");
            return 0;
        }
        // Answered before the runtime exists, so writing the icon opens no log and takes no hold
        // on the data folder.
        if (options.IconPath is { } iconPath) return WindowIcon.Write(iconPath);
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            Console.Out.WriteLine(CommandLine.SceneList(ContentSources.SceneNames(content)));
            return 0;
        }

        // Declared outside the try so that the catch covers the building alone: a
        // SceneLoadException thrown later, during play, is not reported as bad project data.
        EngineRuntime runtime;
        try
        {
            runtime = CreateRuntime(options, content);
        }
        catch (SceneLoadException e)
        {
            Console.Error.WriteLine($"error: the project data is bad: {e.Message}");
            return 1;
        }

        using (runtime)
        {
            try
            {
                return options.Headless ? RunHeadless(runtime, options) : RunWindow(runtime, options);
            }
            finally
            {
                // Runs however the run ends, an exception included. The hold is null when another
                // copy had the folder, hence the null check.
                folderHold?.Dispose();
                folderHold = null;
            }
        }
    }

    /// <summary>
    /// Builds the engine in the order its parts depend on each other: settings, runtime, log,
    /// folder hold, saved progress, then content. A SceneLoadException on the way goes up to Run,
    /// which turns it into exit code 1.
    /// </summary>
    private static EngineRuntime CreateRuntime(GameOptions options, string content)
    {
        var projectFile = Path.Combine(content, "project.json");
        var project = File.Exists(projectFile) ? ProjectSettings.Load(projectFile) : null;
        var physicsFile = Path.Combine(content, "physics.json");
        // The physics settings are read against the project, so without a project file
        // physics.json is passed over even if it exists.
        var physics = project is not null && File.Exists(physicsFile) ? PhysicsSettings.Load(physicsFile, project) : null;
        var runtime = new EngineRuntime(new EngineOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            Project = project,
            Physics = physics,
        });
        var dataDir = DataFolder.Resolve(options.DataDir);
        // The log file is opened before the hold and the store, so that their warnings are written
        // to it as well.
        runtime.Log.OpenFile(Path.Combine(dataDir, "log.txt"));
        folderHold = DataFolder.TryHold(dataDir);
        if (folderHold is null)
            runtime.Log.Write(LogLevel.Warning, $"Another copy of Kunai Run is using the data folder {dataDir}: both save progress there, and the last to save wins.");
        runtime.Store = KeyValueStore.Open(Path.Combine(dataDir, "progress.json"), line => runtime.Log.Write(LogLevel.Warning, line), KunaiRun.Game.PlayerPrefsManager.ValidateStoredValue);
        runtime.Audio.MasterMute = options.Mute;
        ContentSources.Register(runtime, content, options);
        // A scene change that fails with no scene left to stay in goes back to the menu.
        if (runtime.Scenes.BuildIndexOf(MenuScene) >= 0) runtime.Scenes.FallbackScene = MenuScene;
        return runtime;
    }

    /// <summary>Loads the scene the options name; false (with the problem printed) when there is none.</summary>
    private static bool LoadFirstScene(EngineRuntime runtime, GameOptions options)
    {
        // The choice goes by rank: a level number replaces a scene name, the tour falls back to
        // the menu, then comes the first scene of the build list, and the demo scene when that
        // list is empty.
        string? name = options.Scene;
        if (options.Level is { } level)
        {
            // The build list is intro, menu, loading, then the levels: level N has build index N + 2
            // (compared without adding, so the largest numbers cannot wrap round).
            var levels = Math.Max(0, runtime.Scenes.BuildList.Count - 3);
            // With 8 scenes in the build list there are 5 levels: level 5 passes and takes index
            // 7, the last one, while level 6 stops here. A list of 3 or fewer has no levels, so
            // level 1 is refused too.
            if (level > levels)
            {
                Console.Error.WriteLine($"error: there is no level {level} (the game has {levels}).");
                return false;
            }
            name = runtime.Scenes.BuildList[level + 2];
        }
        // The tour sets a name only if neither a scene nor a level was given.
        if (options.TourFolder is not null) name ??= "menu";
        name ??= runtime.Scenes.BuildList.Count > 0 ? runtime.Scenes.BuildList[0] : Content.Demo.DemoScene.Name;
        if (runtime.Scenes.LoadImmediately(name)) return true;
        Console.Error.WriteLine($"error: cannot start in scene '{name}'; see the log above.");
        return false;
    }

    /// <summary>
    /// With --autoplay, the loaded scene's solution plays it through a scripted pointer on the on-screen
    /// buttons. False (with the problem printed) when the scene has no readable solution.
    /// </summary>
    private static bool StartAutoplay(EngineRuntime runtime, GameOptions options, out AutoplayTrials? player)
    {
        player = null;
        // No autoplay, or a random one (which StartSoak handles), is not a failure: the result is
        // true and the player stays null, which is why callers use it with a null check.
        if (!options.Autoplay || options.Random) return true;
        var solution = SolutionOf(runtime, options);
        if (solution is null) return false;
        // Without options this is a single run with seed 1. The seed is fixed here, unlike the
        // engine's own, which falls back to the tick count.
        var trial = new TrialOptions { Jitter = options.Jitter, Runs = options.Runs ?? 1, Seed = options.Seed ?? 1, DieOnce = options.DieOnce };
        player = new AutoplayTrials(runtime, runtime.Scenes.ActiveScene.Name, solution, trial, Console.Out.WriteLine);
        player.Begin();
        return true;
    }

    /// <summary>The loaded scene's solution (or the one --solution names); null, with the problem printed, when there is none to read.</summary>
    private static Solution? SolutionOf(EngineRuntime runtime, GameOptions options)
    {
        var scene = runtime.Scenes.ActiveScene.Name;
        Solution? solution;
        try
        {
            // A named file that is missing is thrown as a SceneLoadException, so the catch below
            // reports it the same way as a file that cannot be read. A null result is left for the
            // scene's own solution, and is reported after the catch.
            solution = options.SolutionFile is { } file
                ? File.Exists(file) ? Solution.Load(file) : throw new SceneLoadException(file, new[] { "no such solution file" })
                : GameContent.SolutionFor(scene, Path.Combine(AppContext.BaseDirectory, "content"));
        }
        catch (SceneLoadException e)
        {
            Console.Error.WriteLine($"error: the solution of '{scene}' is bad: {e.Message}");
            return null;
        }
        if (solution is null) Console.Error.WriteLine($"error: the scene '{scene}' has no solution to play (content/solutions/{scene}.json).");
        return solution;
    }

    /// <summary>With --autoplay --random, the soak of the loaded scene; null without.</summary>
    private static Content.Soak.SoakRun? StartSoak(EngineRuntime runtime, GameOptions options, bool inWindow) =>
        options is { Autoplay: true, Random: true }
            ? GameContent.StartSoak(runtime, options.Minutes, runtime.Options.Seed, new ScriptedInput(), inWindow)
            : null;

    /// <summary>With --tour, the walk through every screen; null without.</summary>
    private static ScreenTour? StartTour(EngineRuntime runtime, GameOptions options)
    {
        if (options.TourFolder is not { } folder) return null;
        // Does nothing when the folder is already there; otherwise it must be made before the
        // first screenshot is written into it.
        Directory.CreateDirectory(folder);
        return GameContent.StartTour(runtime, new ScriptedInput(), Path.Combine(AppContext.BaseDirectory, "content"));
    }

    /// <summary>
    /// Plays with no window and no wait between frames: game time moves 1/60 s a frame however long
    /// the frame took to compute, so 60 frames are one second of play.
    /// </summary>
    private static int RunHeadless(EngineRuntime runtime, GameOptions options)
    {
        // The order matters: StartAutoplay reads the active scene's name to find its solution, so
        // the scene has to be loaded by then.
        if (!LoadFirstScene(runtime, options)) return 2;
        if (options.LogScreens) GameContent.StartScreenLog();
        if (!StartAutoplay(runtime, options, out var autoplay)) return 2;
        var soak = StartSoak(runtime, options, inWindow: false);
        var tour = StartTour(runtime, options);
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Cancelling the key press keeps the process alive, so that the loop can end by itself
            // and the quit handling below still runs.
            e.Cancel = true;
            stop.Cancel();
        };
        const float frame = 1f / 60f;
        var guard = new FrameGuard(runtime);
        while (!runtime.IsQuitRequested && !stop.IsCancellationRequested)
        {
            // False means FrameGuard has a fatal reason; a single failed frame is logged and the
            // loop goes on.
            if (!guard.Frame(frame))
            {
                Console.Error.WriteLine($"error: {guard.Fatal}");
                guard.Quit();
                return 1;
            }
            autoplay?.AfterFrame();
            // At most one of the two is set, since random autoplay starts the soak and leaves the
            // player null. A null code means still playing.
            if ((autoplay?.ExitCode ?? soak?.ExitCode) is { } finished)
            {
                guard.Quit();
                return finished;
            }
            if (tour is not null)
            {
                // There is no window to photograph here, so the request is dropped and the tour
                // goes on as if the picture had been taken.
                tour.PendingShot = null;
                if (tour.ExitCode is { } toured)
                {
                    runtime.Quit();
                    return toured;
                }
            }
            // Measured in unscaled time, so a slowed or paused game still stops when due. Leaving
            // this way goes through the quit handling below.
            if (options.After is { } after && runtime.Time.UnscaledTime >= after) break;
        }
        guard.Quit();
        return runtime.IsQuitRequested ? runtime.ExitCode : 0;
    }

    /// <summary>
    /// The tour in the window: fixed 1/60 s frames as fast as the machine runs them, drawn only when a
    /// screen is to be photographed (the others run as headless frames do), so every run sees the same screens.
    /// </summary>
    private static int RunTour(EngineRuntime runtime, RaylibGraphics graphics, ScreenTour tour, string folder)
    {
        while (!R.Raylib.WindowShouldClose() && !runtime.IsQuitRequested)
        {
            // Read before the frame runs: a picture asked for during one frame is drawn and saved
            // in the next.
            var shot = tour.PendingShot;
            // Undrawn frames get the window's present size, so that they work with the same screen
            // as the drawn ones, even after a resize.
            runtime.Rendering.HeadlessScreenSize = (graphics.ScreenWidth, graphics.ScreenHeight);
            runtime.Rendering.Backend = shot is null ? null : graphics;
            if (shot is null)
            {
                runtime.Frame(1f / 60f);
                // EndDrawing normally polls the window's events. An undrawn frame does not reach
                // it, so without this call the loop would not notice the window being closed.
                R.Raylib.PollInputEvents();
            }
            else
            {
                R.Raylib.BeginDrawing();
                R.Raylib.ClearBackground(R.Color.Black);
                runtime.Frame(1f / 60f);
                var file = Path.Combine(folder, shot);
                // Saved before EndDrawing, which swaps the buffers, while the frame just drawn can
                // still be read back. A failed write is printed and the tour carries on.
                if (!graphics.SaveScreenshot(file)) Console.Error.WriteLine($"error: could not write the screenshot {file}.");
                R.Raylib.EndDrawing();
                tour.PendingShot = null;
            }
            runtime.Audio.Update();
            if (tour.ExitCode is { } code) return code;
        }
        // Closing the window before the tour has its own code counts as a failure.
        return runtime.IsQuitRequested ? runtime.ExitCode : 1;
    }

    /// <summary>
    /// A solution is played in frames no longer than a headless run's: a long window frame (a loaded machine)
    /// is cut into equal ones, all but the last run undrawn. <paramref name="delta"/> becomes the last one's length.
    /// False when a frame failed.
    /// </summary>
    private static bool PlayUndrawn(EngineRuntime runtime, RaylibGraphics graphics, FrameGuard guard, AutoplayTrials autoplay, ref float delta)
    {
        var frames = AutoplayTrials.FramesIn(delta);
        // A frame that needs no cutting is left to the caller whole, with its length and the
        // backend untouched.
        if (frames == 1) return true;
        // For a frame of 0.06 s that FramesIn cuts into 4, and a MaxFrameDelta no smaller than
        // that, delta becomes 0.015: three frames run here undrawn and the caller draws the
        // fourth. A longer delta is capped first, so time beyond the cap is not played.
        delta = Math.Min(delta, EngineTime.MaxFrameDelta) / frames;
        runtime.Rendering.HeadlessScreenSize = (graphics.ScreenWidth, graphics.ScreenHeight);
        runtime.Rendering.Backend = null;
        try
        {
            for (var i = 1; i < frames; i++)
            {
                if (!guard.Frame(delta)) return false;
                autoplay.AfterFrame();
                // Once the trials are over the remaining pieces are skipped; the caller still
                // draws its one frame and then reads the exit code.
                if (autoplay.ExitCode is not null) break;
            }
        }
        finally
        {
            // Put back on every way out, a failed frame included, so that the caller's next frame
            // is drawn again.
            runtime.Rendering.Backend = graphics;
        }
        return true;
    }

    /// <summary>
    /// Opens the window, attaches graphics, input and sound to the runtime, then runs the map, the
    /// tour or the ordinary play loop. Everything after the sound is opened sits in the try, so
    /// each early return still detaches the backends and closes the window.
    /// </summary>
    private static int RunWindow(EngineRuntime runtime, GameOptions options)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // The windowing library cannot start without a display server (and does not fail gracefully).
            Console.Error.WriteLine("error: no display (DISPLAY is not set), so no window can open. Run under a display, for example `xvfb-run -a`, or with --headless.");
            return 1;
        }
        R.Raylib.SetTraceLogLevel(R.TraceLogLevel.Error);
        // Raylib reads these flags when the window is created, so they have to be set before
        // InitWindow.
        R.Raylib.SetConfigFlags(R.ConfigFlags.ResizableWindow | R.ConfigFlags.VSyncHint | R.ConfigFlags.Msaa4xHint);
        R.Raylib.InitWindow(options.WindowWidth, options.WindowHeight, WindowTitle);
        if (!R.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: cannot open a window (is there a display?). Run with --headless to play without one.");
            return 1;
        }
        R.Raylib.SetExitKey(R.KeyboardKey.Null); // Escape belongs to the game (back)
        WindowIcon.Apply();
        R.Raylib.SetWindowMinSize(320, 180);
        var refresh = R.Raylib.GetMonitorRefreshRate(R.Raylib.GetCurrentMonitor());
        // The game's own frame rate goes first, then the monitor's, and 60 when the monitor
        // reports none. The loop applies the same rule whenever the game changes its rate.
        R.Raylib.SetTargetFPS(runtime.TargetFrameRate > 0 ? runtime.TargetFrameRate : refresh > 0 ? refresh : 60);
        var appliedFrameRate = runtime.TargetFrameRate;

        var platform = new DesktopPlatform(hasWindow: true);
        runtime.Platform = platform;
        if (options.FullScreen) platform.FullScreen = true;

        var graphics = new RaylibGraphics(GameFont.Shared, runtime.Log);
        runtime.Rendering.Backend = graphics;
        runtime.Input.Backend = new RaylibInput();

        RaylibAudio? audio = null;
        if (!options.Mute)
        {
            audio = RaylibAudio.TryOpen();
            // Without a device the runtime keeps the audio backend it already has, and the null is
            // what tells the clean-up to leave it alone.
            if (audio is null) runtime.Log.Write(LogLevel.Warning, NoAudioDeviceMessage);
            else runtime.Audio.Backend = audio;
        }

        var code = 0;
        try
        {
            if (!LoadFirstScene(runtime, options)) return 2;
            if (options.MapPath is { } mapFile)
            {
                var played = SolutionOf(runtime, options);
                // The map replaces ordinary play: MapRenderer runs its own frames in this window,
                // and its result is the exit code.
                code = played is null ? 2 : MapRenderer.Run(runtime, graphics, played, mapFile);
                runtime.Quit();
                return code;
            }
            if (options.LogScreens) GameContent.StartScreenLog();
            if (!StartAutoplay(runtime, options, out var autoplay)) return 2;
            var soak = StartSoak(runtime, options, inWindow: true);
            if (StartTour(runtime, options) is { } tour)
            {
                // The folder cannot be null here, since StartTour gives a tour only when one is
                // named.
                code = RunTour(runtime, graphics, tour, options.TourFolder!);
                runtime.Quit();
                return code;
            }
            var screenshotAt = options.After ?? GameOptions.DefaultScreenshotDelay;
            var guard = new FrameGuard(runtime);
            var reload = new DesignReload();
            var errorShownFor = 0f;
            var ready = false;
            while (!R.Raylib.WindowShouldClose() && !runtime.IsQuitRequested)
            {
                // Reached on the turn after a failure: the failing frame sets Fatal and continues,
                // and from then on no more game frames are run.
                if (guard.Fatal is { } fatal)
                {
                    // Nothing left to play: the reason stays on screen until the player closes the window.
                    if (R.Raylib.IsKeyPressed(R.KeyboardKey.Escape)) { code = 1; break; }
                    R.Raylib.BeginDrawing();
                    R.Raylib.ClearBackground(R.Color.Black);
                    ErrorScreen.Draw(graphics, fatal, runtime.Log.FilePath);
                    errorShownFor += R.Raylib.GetFrameTime();
                    // With a screenshot asked for, nobody may be there to press Escape, so after
                    // half a second (about 30 frames at 60 a second) the error screen is saved and
                    // the loop ends with code 1.
                    if (options.ScreenshotPath is { } errorShot && errorShownFor >= 0.5f)
                    {
                        graphics.SaveScreenshot(errorShot);
                        R.Raylib.EndDrawing();
                        code = 1;
                        break;
                    }
                    R.Raylib.EndDrawing();
                    continue;
                }
                if (R.Raylib.IsKeyPressed(R.KeyboardKey.F11)) platform.FullScreen = !platform.FullScreen;
                // A successful reload starts the scene afresh, so the solution has to begin again
                // with it. After a failed one both the old scene and its solution carry on.
                if (R.Raylib.IsKeyPressed(R.KeyboardKey.F5) && reload.Reload(runtime)) autoplay?.Begin();
                if (runtime.TargetFrameRate != appliedFrameRate)
                {
                    appliedFrameRate = runtime.TargetFrameRate;
                    R.Raylib.SetTargetFPS(appliedFrameRate > 0 ? appliedFrameRate : refresh > 0 ? refresh : 60);
                }
                if (soak?.PendingWindowSize is { } size)
                {
                    // Cleared before it is used, so that each request resizes the window once.
                    soak.PendingWindowSize = null;
                    R.Raylib.SetWindowSize(size.Width, size.Height);
                }
                // The soak chooses its own frame lengths; otherwise it is the real time the last
                // frame took.
                var delta = soak?.NextFrameLength() ?? R.Raylib.GetFrameTime();
                // May play part of the frame undrawn and shorten delta to what is left for the
                // drawn frame below.
                if (autoplay is not null && !PlayUndrawn(runtime, graphics, guard, autoplay, ref delta))
                {
                    Console.Error.WriteLine($"error: {guard.Fatal}");
                    continue;
                }
                R.Raylib.BeginDrawing();
                R.Raylib.ClearBackground(R.Color.Black);
                if (!guard.Frame(delta))
                {
                    Console.Error.WriteLine($"error: {guard.Fatal}");
                    // BeginDrawing has been called, so the drawing must be ended before the next
                    // turn starts it again for the error screen.
                    R.Raylib.EndDrawing();
                    continue;
                }
                // A reload that found problems shows them over the level until one succeeds.
                if (reload.Problems is { } problems)
                    ErrorScreen.Draw(graphics, "The level file has problems", problems, "Mend the file and press F5 to load it again.");
                // A game that quits before the time keeps the frame it quits on.
                if (options.ScreenshotPath is { } shot && (runtime.Time.UnscaledTime >= screenshotAt || runtime.IsQuitRequested))
                {
                    // Taken after the reload report is drawn, so that shows in the picture too,
                    // and before EndDrawing swaps the frame away.
                    var saved = graphics.SaveScreenshot(shot);
                    R.Raylib.EndDrawing();
                    if (!saved)
                    {
                        Console.Error.WriteLine($"error: could not write the screenshot {shot}.");
                        code = 1;
                    }
                    else runtime.Log.Write(LogLevel.Info, $"Screenshot saved to {Path.GetFullPath(shot)} ({graphics.ScreenWidth} x {graphics.ScreenHeight}).");
                    break;
                }
                R.Raylib.EndDrawing();
                if (!ready)
                {
                    ready = true;
                    runtime.Log.Write(LogLevel.Info, ReadyMessage);
                }
                // A screenshot still to take keeps the window open past the end of the run (the missions and win panels).
                autoplay?.AfterFrame();
                if ((autoplay?.ExitCode ?? soak?.ExitCode) is { } finished && options.ScreenshotPath is null)
                {
                    code = finished;
                    break;
                }
            }
            // A code already set, such as 1 for a failed screenshot, is kept; the game's own exit
            // code fills in only for 0.
            if (code == 0 && runtime.IsQuitRequested) code = runtime.ExitCode;
            guard.Quit();
        }
        finally
        {
            // The runtime outlives this method, so it must let go of the backends before they are
            // disposed. Graphics go before CloseWindow, which destroys the context their resources
            // belong to.
            runtime.Rendering.Backend = null;
            runtime.Input.Backend = null;
            graphics.Dispose();
            if (audio is not null)
            {
                // The silent backend takes the device's place before the device is disposed, so
                // the runtime is not left holding a closed one; its clock is the game's unscaled
                // time.
                runtime.Audio.Backend = new SilentAudioBackend(() => runtime.Time.UnscaledTime);
                audio.Dispose();
            }
            R.Raylib.CloseWindow();
        }
        return code;
    }
}
