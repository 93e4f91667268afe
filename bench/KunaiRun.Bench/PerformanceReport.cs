/*
 * Run picks a mode from its arguments: a few diagnostic modes print and return, and without one
 * the full report is measured from whole processes down to synthetic levels. Two modes, play-alone
 * and paint-all, are also the child side of the report: Run starts this program again with them
 * and parses the key=value line they print, so both ends must change together. Scenes played in
 * this process go through Start, which builds the runtime and its autoplay, and mostly through
 * Measure, which times the frames. Figures reach the console through two local functions that also
 * collect the lines for the closing tally.
 */
using System.Diagnostics;
using System.Globalization;
using KunaiRun.Content;
using KunaiRun.Content.Autoplay;
using KunaiRun.Content.Gallery;
using KunaiRun.Engine;

namespace KunaiRun.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/KunaiRun.Bench -- report`: the game's performance figures, one line
/// each (`name value goal ok|short`). Whole-process figures come from fresh child processes (the game and this
/// program, both published ReadyToRun as a release is, see <see cref="ReleaseBuilds"/>); the rest are measured
/// here, in one process, on every played scene and the gallery, with a fixed 1/60 s clock and a backend that counts what a
/// window would draw. Figures are measured, never asserted.
/// </summary>
public static partial class PerformanceReport
{
    private const float Frame = 1f / 60f;
    private const string FirstLevel = "level01";

    /// <summary>
    /// The word "report" is already gone from args here: the children are started with "report
    /// play-alone ...", and this method looks for "play-alone" at index 0.
    /// </summary>
    public static void Run(string[] args)
    {
        if (args.Length >= 1 && args[0] == "alloc-types") { AllocationTypes(); return; }
        if (args.Length >= 2 && args[0] == "batch-trace") { BatchTrace(args[1]); return; }
        // Scenes named after the mode limit the search; without names, all playable scenes are
        // played.
        if (args.Length >= 1 && args[0] == "alloc-sources") { AllocationSources(args.Length > 1 ? args[1..] : GameContent.PlayableScenes().ToArray()); return; }
        if (args.Length >= 1 && args[0] == "paint-all") { PaintAll(); return; }
        // The game build is asked for last in the condition, so the other modes don't wait for it.
        if (args.Length >= 1 && args[0] == "menu-to-level" && ReleaseBuilds.Game() is { } drivenGame)
        {
            // the way from the menu to level 1 in the window alone, a few times: to look into its frames
            var folder = Path.Combine(Path.GetTempPath(), $"kunai-run-report-{Environment.ProcessId}-way");
            // Three ways unless a count is given. Each is a launch of its own, but they share one
            // data folder, which is removed after the last.
            for (var i = 0; i < (args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3); i++)
                Console.WriteLine(MenuToFirstLevel(drivenGame, folder) is { } way ? string.Create(CultureInfo.InvariantCulture, $"usable {way.UsableSeconds:0.00} s, way {way.WayMs} ms, longest frame {way.LongestMs} ms") : "stopped short");
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            return;
        }
        if (args.Length >= 2 && args[0] == "play-alone")
        {
            // A count after the scene plays it that many times more first: a warm process to profile.
            for (var i = 0; args.Length > 2 && i < int.Parse(args[2], CultureInfo.InvariantCulture); i++) Play(args[1], drawn: true);
            PlayAlone(args[1]);
            return;
        }
        // Holds the text of each figure for the tally at the end; messages about skipped
        // measurements go straight to the console and aren't counted.
        var lines = new List<string>();
        // For figures without a verdict. Names and notes given here or to Line must not contain
        // the word "short" after a space, because the tally finds missed goals by that text.
        void Info(string name, double value, string unit, string note)
        {
            var text = string.Create(CultureInfo.InvariantCulture, $"{name,-44} {value,10:0.###} {unit,-6} (no goal of its own)  {note}");
            Console.WriteLine(text);
            lines.Add(text);
        }
        void Line(string name, double value, string unit, double goal, bool lowerIsBetter, string note = "")
        {
            // Meeting the goal exactly counts as ok. NaN fails both comparisons, so a figure that
            // could not be measured is shown as short.
            var ok = lowerIsBetter ? value <= goal : value >= goal;
            var text = string.Create(CultureInfo.InvariantCulture,
                $"{name,-44} {value,10:0.###} {unit,-6} goal {(lowerIsBetter ? "<=" : ">=")} {goal:0.###} {(ok ? "ok" : "short")}{(note.Length > 0 ? "  " + note : "")}");
            Console.WriteLine(text);
            lines.Add(text);
        }

        // ---- whole processes -------------------------------------------------------------------
        if (ReleaseBuilds.Game() is { } game)
        {
            var walls = new List<double>();
            // The process id in the folder name keeps two reports running at once apart.
            var data = Path.Combine(Path.GetTempPath(), $"kunai-run-report-{Environment.ProcessId}");
            // The five runs share the data folder, so the later ones find whatever the first one
            // left in it.
            for (var i = 0; i < 5; i++) walls.Add(TimeProcess(game, $"--level 1 --headless --autoplay --data-dir \"{data}\"", out _));
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            Line("process.level1.headless.wall", Median(walls), "s", 0.6, true, "the game published as a release is (ReadyToRun), median of 5");
        }
        else Console.WriteLine("process.level1.headless.wall: the game could not be published (above)");

        // ---- the window (under a display: a desktop, or xvfb-run) ------------------------------
        if (ReleaseBuilds.Game() is { } windowed && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            var data = Path.Combine(Path.GetTempPath(), $"kunai-run-report-{Environment.ProcessId}-window");
            var menu = new List<double>();
            var level = new List<double>();
            var peaks = new List<double>();
            var galleryPeaks = new List<double>();
            // Menu, level and gallery take turns within each round, so a slow spell of the machine
            // is spread over them and doesn't fall on one figure alone.
            for (var i = 0; i < 3; i++)
            {
                menu.Add(TimeToFirstFrame(windowed, $"--scene menu --mute --data-dir \"{data}\"", out _));
                level.Add(TimeToFirstFrame(windowed, $"--level 1 --mute --data-dir \"{data}\"", out var peak));
                peaks.Add(peak);
                // Only the peak is wanted from the gallery; its time to the first frame is
                // dropped.
                TimeToFirstFrame(windowed, $"--scene gallery --mute --data-dir \"{data}\"", out var galleryPeak);
                galleryPeaks.Add(galleryPeak);
            }
            var ways = new List<MenuToLevel>();
            // A way that stops short adds nothing, so the medians below come from the ways that
            // arrived, which may be fewer than three.
            for (var i = 0; WindowDrive.HasXdotool && i < 3; i++)
                if (MenuToFirstLevel(windowed, data) is { } way) ways.Add(way);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            Line("window.menu.first.frame", Median(menu), "s", 0.4, true, "launch with --scene menu to its first frame on screen, median of 3");
            Line("window.level1.first.frame", Median(level), "s", 0.4, true, "launch with --level 1 to its first frame on screen (the level read, built and drawn)");
            Line("window.level1.peak.memory", Median(peaks), "MiB", 200, true, "peak working set when level 1's first frame is on screen");
            Line("window.gallery.peak.memory", Median(galleryPeaks), "MiB", 200, true, "peak working set when the gallery's first frame is on screen (every state of the ninja over both themes)");
            if (ways.Count > 0)
            {
                Line("window.menu.usable", Median(ways.Select(w => w.UsableSeconds).ToList()), "s", 1.0, true, "launch with --scene menu until its buttons have come to rest");
                Line("window.menu.to.level1", Median(ways.Select(w => w.WayMs).ToList()), "ms", 100, true, "the missions panel's Play let go to level 1's first frame shown, the loading screen between; keys through xdotool");
                Line("window.menu.to.level1.longest.frame", Median(ways.Select(w => w.LongestMs).ToList()), "ms", 20, true, "the longest frame on that way");
            }
            else Console.WriteLine(WindowDrive.HasXdotool ? "window.menu.to.level1: the game could not be driven to level 1 with keys" : "window.menu.to.level1: xdotool is not installed (it presses the keys)");
        }
        else Console.WriteLine("window.*: no display (run the report under xvfb-run -a for the window's figures)");

        // If the program can't be published, the running executable stands in, and the children
        // then start from that build.
        var self = ReleaseBuilds.Bench() ?? Environment.ProcessPath!;
        var alone = new List<string[]>();
        for (var i = 0; i < 3; i++)
        {
            TimeProcess(self, "report play-alone " + FirstLevel, out var output);
            // Each child answers with one line of key=value parts separated by single spaces,
            // which become the array entries.
            alone.Add(output.Split(' '));
        }
        // Takes the median for each key separately, so two figures of one printed line may come
        // from different children. The "=" belongs to the search, so a key can't match a longer
        // one; for "realtime=250.0" the cut at 8 + 1 leaves "250.0". A key missing from the output
        // throws.
        double Field(string key) => Median(alone.Select(o => double.Parse(o.First(p => p.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture)).ToList());
        Line("loop.level1.fresh.realtime", Field("realtime"), "x", 200, false, $"the simulation loop in a fresh process ({Field("loop_ms"):0} ms for {Field("game_s"):0.0} s of game)");
        Line("memory.level1.headless.peak", Field("peak_mib"), "MiB", 150, true, "peak working set of a process that plays level 1 alone");
        Info("start.level1.to.main", Field("entered_ms"), "ms", "process start to the first line of the program: the runtime starting");
        var painted = new List<double>();
        for (var i = 0; i < 3; i++)
        {
            TimeProcess(self, "report paint-all", out var output);
            // The 9 is the length of "peak_mib=".
            painted.Add(double.Parse(output.Split(' ').First(p => p.StartsWith("peak_mib=", StringComparison.Ordinal))[9..], CultureInfo.InvariantCulture));
        }
        Info("memory.warmup.peak", Median(painted), "MiB", "peak working set of a process that paints every sprite and makes every sound as the window's warm-up does, without the window");
        // The three parts add up to a little less than loaded_ms, because starting the autoplay
        // comes after the last part is read but before the total is.
        Info("start.level1.parts", Field("scene_ms"), "ms", $"of the cold start below, the level read, built and live; before it the runtime was made in {Field("runtime_ms"):0} ms and the content installed in {Field("install_ms"):0} ms");
        Line("start.level1.content.and.scene", Field("loaded_ms"), "ms", 250, true, "cold: project, content installed, level 1 read, built and live in a fresh process (its sprites painted as drawn, its one-shot sounds begun on workers)");

        // ---- in this process ------------------------------------------------------------------
        // The first play compiles the code quickly, and the runtime recompiles the hot parts optimised over the
        // next few (level 1's second play runs at a quarter of the speed of its eighth): eight before the three measured.
        for (var i = 0; i < 8; i++) Play(FirstLevel, drawn: false);
        var warmPlays = Enumerable.Range(0, 3).Select(_ => Play(FirstLevel, drawn: false)).OrderBy(p => p.LoopSeconds).ToList();
        // Picks the middle play whole, so the game time and the loop time divided below belong to
        // the same run.
        var warm = warmPlays[1];
        Line("loop.level1.warm.realtime", warm.GameSeconds / warm.LoopSeconds, "x", 600, false, $"{warm.LoopSeconds * 1000:0} ms for {warm.GameSeconds:0.0} s of game, the median of three plays after eight");

        var (engineUs, bareUs) = PhysicsStepCost(FirstLevel);
        Info("physics.level1.step.engine", engineUs, "us", "one fixed step with sync, write-back and contacts, over level 1 played through in this warm process");
        Info("physics.level1.step.bare", bareUs, "us", "the solver's own part of those same steps");
        // Both costs are averages over the same steps, so the ratio says how much the engine adds
        // around its solver: 1.5 means half as much again.
        Line("physics.level1.step.ratio", engineUs / bareUs, "x", 1.5, true);

        var scenes = GameContent.PlayableScenes().ToList();
        // The starting values are the best possible ones, so the first scene replaces them unless
        // it is just as good.
        var worstP99 = 0.0;
        var worstCalls = 0.0;
        var worstQuiet = 100.0;
        var gen2 = 0;
        foreach (var scene in scenes)
        {
            // Each scene gets a fresh harness but shares this process, so later scenes run on code
            // that earlier ones have already warmed.
            var run = Play(scene, drawn: true);
            Line($"frame.{scene}.cpu.p50", run.P50Ms, "ms", 1.0, true);
            Line($"frame.{scene}.cpu.p99", run.P99Ms, "ms", 1.0, true);
            Line($"draw.{scene}.batches.max", run.MaxBatches, "/frame", 8, true, $"mean {run.MeanBatches:0.0}; texture switches and text, as a batching window draws them");
            Line($"alloc.{scene}.quiet.frames", run.QuietPercent, "%", 99.5, false, $"{run.AllocatingFrames} of {run.SteadyFrames} frames after the first second allocate, {run.AllocatedBytes / 1024.0:0} KiB");
            worstP99 = Math.Max(worstP99, run.P99Ms);
            worstCalls = Math.Max(worstCalls, run.MaxBatches);
            worstQuiet = Math.Min(worstQuiet, run.QuietPercent);
            gen2 += run.Gen2;
        }
        // The gallery isn't in the loop above, so its figures are folded into the worst-case lines
        // one by one.
        var gallery = PlayGallery();
        Line("frame.gallery.cpu.p50", gallery.P50Ms, "ms", 1.0, true);
        Line("frame.gallery.cpu.p99", gallery.P99Ms, "ms", 1.0, true);
        Line("draw.gallery.batches.max", gallery.MaxBatches, "/frame", 8, true, $"mean {gallery.MeanBatches:0.0}");
        Line("alloc.gallery.quiet.frames", gallery.QuietPercent, "%", 99.5, false, $"{gallery.AllocatingFrames} of {gallery.SteadyFrames} frames allocate");
        Line("frame.all.cpu.p99.worst", Math.Max(worstP99, gallery.P99Ms), "ms", 1.0, true);
        Line("draw.all.batches.worst", Math.Max(worstCalls, gallery.MaxBatches), "/frame", 8, true);
        Line("alloc.all.quiet.frames.worst", Math.Min(worstQuiet, gallery.QuietPercent), "%", 99.5, false);
        Line("gc.gen2.during.play", gen2 + gallery.Gen2, "", 0, true, "collections of the oldest generation while the scenes played");
        var art = KunaiRun.Content.Art.ArtLibrary.Definitions;
        // Computed from the declared sizes at 4 bytes a pixel, without painting anything: a 64 by
        // 64 sprite counts as 16,384 bytes.
        var backdrops = art.Where(d => d.Name.StartsWith("bg_", StringComparison.Ordinal)).Sum(d => 4.0 * d.Width * d.Height);
        Info("memory.art.all.painted", art.Sum(d => 4.0 * d.Width * d.Height) / (1024 * 1024), "MiB",
            $"the pixels of all {art.Count} sprites of both themes, as the window's warm-up paints them ({backdrops / (1024 * 1024):0} MiB of it the backdrops)");
        // ---- how cost grows with the length of a level --------------------------------------------
        var (renderers, colliders) = Counts(FirstLevel);
        Info("scale.level1.renderers", renderers, "", "enabled renderers of level 1 at its start");
        Info("scale.level1.colliders", colliders, "", "colliders of level 1 at its start");
        // Sprites, colliders and length grow by the same factor, so the density near the camera
        // stays the same. A frame time that rises from 1x to 10x is therefore the cost of what
        // lies elsewhere in the level.
        foreach (var times in new[] { 1, 3, 10 })
        {
            var (p50, p99) = LongStrip(renderers * times, colliders * times, 200f * times);
            Info($"scale.strip.{times}x.frame.p50", p50, "ms", $"a strip as long as level 1 ({times}x) and as full: {renderers * times} sprites, {colliders * times} colliders, the camera running along it; p99 {p99:0.000} ms");
        }

        // The total includes the figures without a goal, which can never be short.
        Console.WriteLine($"{lines.Count(l => l.Contains(" short", StringComparison.Ordinal))} of {lines.Count} figures short of their goal");
    }

    // ---- one scene played ----------------------------------------------------------------------

    private sealed record PlayFigures(double LoopSeconds, double GameSeconds, double P50Ms, double P99Ms, double MaxBatches, double MeanBatches,
        int SteadyFrames, int AllocatingFrames, long AllocatedBytes, int Gen2)
    {
        /// <summary>
        /// With 1,000 steady frames of which 5 allocate, this gives 99.5, just the goal. A run that
        /// ended within its first 60 frames has no steady ones and counts as fully quiet.
        /// </summary>
        public double QuietPercent => SteadyFrames == 0 ? 100 : 100.0 * (SteadyFrames - AllocatingFrames) / SteadyFrames;
    }

    /// <param name="phases">when given, the milliseconds each step took: the runtime made, the content installed, the scene loaded</param>
    private static (HeadlessHarness, SolutionPlayer?) Start(string scene, CountingGraphics? graphics, double[]? phases = null)
    {
        // One watch runs through all the phases and each part is what remains after subtracting
        // the earlier ones: readings of 40, 100 and 180 ms become 40, 60 and 80.
        var watch = Stopwatch.StartNew();
        // The fixed seed makes repeated plays of a scene comparable.
        var h = new HeadlessHarness(GameContent.Options(logToConsole: false, seed: 1));
        if (phases is not null) phases[0] = watch.Elapsed.TotalMilliseconds;
        GameContent.Install(h.Runtime);
        if (phases is not null) phases[1] = watch.Elapsed.TotalMilliseconds - phases[0];
        // Set before the scene loads, so anything the scene draws or asks of the backend meets the
        // counting one. With null the harness keeps its own.
        if (graphics is not null) h.Runtime.Rendering.Backend = graphics;
        if (!h.Runtime.Scenes.LoadImmediately(scene)) throw new InvalidOperationException($"{scene}: " + string.Join('\n', h.Log.RecentLines));
        if (phases is not null) phases[2] = watch.Elapsed.TotalMilliseconds - phases[0] - phases[1];
        SolutionPlayer? player = null;
        // Scenes without a solution leave the player null, and callers must then end the run by a
        // frame limit.
        if (GameContent.SolutionFor(scene) is { } solution)
        {
            player = GameContent.StartAutoplay(h.Runtime, solution, new ScriptedInput());
            // Silences the autoplay, whose messages would otherwise mix with the figures, among
            // them the line a parent process parses.
            player.Output = _ => { };
        }
        // The harness passes to the caller, who has to dispose it.
        return (h, player);
    }

    /// <summary>
    /// Which hook of which component type, or which part of the frame, allocates after the first second of
    /// each scene, summed over the scenes, the largest first.
    /// </summary>
    private static void AllocationSources(string[] scenes)
    {
        var all = new Dictionary<string, (long Bytes, int Times, HashSet<string> Scenes)>();
        foreach (var scene in scenes)
        {
            var (h, player) = Start(scene, new CountingGraphics());
            using (h)
            {
                var probe = new AllocationProbe();
                h.Step(60);
                // Attached only after the first 60 steps and taken off before the totals are read,
                // so starts and first uses stay out. The loop between ends with the solution or at
                // frame 24,000, which is 400 s of game.
                h.Runtime.Probe = probe;
                probe.Clear();
                while (player?.ExitCode is null && h.Time.FrameCount < 60 * 400) h.Step(1);
                h.Runtime.Probe = null;
                foreach (var ((type, part), total) in probe.Totals)
                {
                    var name = $"{type?.Name ?? "-"} {part}";
                    // The tuple is a copy and must be written back below, while the set inside it
                    // is shared and keeps the scenes added earlier.
                    if (!all.TryGetValue(name, out var known)) known = (0L, 0, new HashSet<string>());
                    known.Scenes.Add(scene);
                    all[name] = (known.Bytes + total.Bytes, known.Times + total.Times, known.Scenes);
                }
            }
        }
        // The order follows how often a source allocated, not how many bytes: a small allocation
        // in each frame ranks above one large one.
        foreach (var (name, (bytes, times, where)) in all.OrderByDescending(e => e.Value.Times))
            Console.WriteLine($"{times,6} runs {bytes / 1024.0,9:0.0} KiB  {name}  ({where.Count} scenes: {string.Join(' ', where.Take(4))}{(where.Count > 4 ? " ..." : "")})");
    }

    /// <summary>What each batch of the scene's busiest drawn frame binds, in order: where the batches go.</summary>
    private static void BatchTrace(string scene)
    {
        var graphics = new CountingGraphics { Trace = new List<string>() };
        var (h, player) = Start(scene, graphics);
        using (h)
        {
            var worst = new List<string>();
            var worstAt = 0;
            for (var frame = 0; player?.ExitCode is null && frame < 60 * 400; frame++)
            {
                graphics.BeginFrame();
                h.Runtime.Frame(Frame);
                // Trace lines that begin with "--" are remarks, not batches, and are left out of
                // the count. Only a strictly larger frame replaces the kept one, so among equals
                // the earliest is shown; frames 0 to 60 are passed over.
                if (frame > 60 && graphics.Batches > worst.Count(l => !l.StartsWith("--", StringComparison.Ordinal)))
                {
                    // A copy, so that later frames writing to the trace can't change the frame
                    // kept.
                    worst = new List<string>(graphics.Trace);
                    worstAt = frame;
                }
            }
            Console.WriteLine($"{scene}: frame {worstAt} ({worstAt / 60f:0.0} s) draws {worst.Count(l => !l.StartsWith("--", StringComparison.Ordinal))} batches:");
            foreach (var line in worst) Console.WriteLine("  " + line);
        }
    }

    /// <summary>Plays the scene by its solution (or lets the ninja run for a minute when it has none).</summary>
    private static PlayFigures Play(string scene, bool drawn)
    {
        // Without a counting backend the batch figures of the result are 0.
        var graphics = drawn ? new CountingGraphics() : null;
        var (h, player) = Start(scene, graphics);
        // The limits are 3,600 frames, a minute, without a solution and 24,000, 400 s, with one;
        // the second only matters if the solution never finishes.
        using (h)
            return Measure(h, graphics, () => player?.ExitCode is not null, maxFrames: player is null ? 60 * 60 : 60 * 400);
    }

    private static PlayFigures PlayGallery()
    {
        var h = new HeadlessHarness(GameContent.Options(logToConsole: false));
        var code = new CodeSceneSource();
        // The scene must be registered before the source is handed to Install and loaded by name.
        GalleryScene.Register(code);
        GameContent.Install(h.Runtime, codeScenes: code);
        var graphics = new CountingGraphics();
        h.Runtime.Rendering.Backend = graphics;
        if (!h.Runtime.Scenes.LoadImmediately(GalleryScene.Name)) throw new InvalidOperationException(string.Join('\n', h.Log.RecentLines));
        // There is no solution to finish, so the gallery runs its full 1,200 frames, 20 s, of
        // which 1,140 are measured.
        using (h) return Measure(h, graphics, () => false, maxFrames: 60 * 20);
    }

    /// <summary>
    /// Runs frames until done says so or maxFrames is reached. The loop time and the gen 2 count
    /// cover each of those frames, while percentiles, batches and allocations leave out the first
    /// 60.
    /// </summary>
    private static PlayFigures Measure(HeadlessHarness h, CountingGraphics? graphics, Func<bool> done, int maxFrames)
    {
        var times = new List<double>(maxFrames);
        var batches = new List<int>(maxFrames);
        var allocating = 0;
        var steady = 0;
        long bytes = 0;
        var gen2Before = GC.CollectionCount(2);
        var loop = Stopwatch.StartNew();
        var frames = 0;
        while (!done() && frames < maxFrames)
        {
            // Comes before the clock starts, so the counter's own preparation for a frame isn't
            // timed.
            graphics?.BeginFrame();
            // Counts this thread alone, so what worker threads allocate doesn't show. Reading it
            // outside the two timestamps keeps its cost out of the frame time.
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            h.Runtime.Frame(Frame);
            var ticks = Stopwatch.GetTimestamp() - start;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            frames++;
            if (frames <= 60) continue; // the first second: starts, first uses, pools filling
            times.Add(ticks * 1000.0 / Stopwatch.Frequency);
            if (graphics is not null) batches.Add(graphics.Batches);
            steady++;
            if (allocated > 0) { allocating++; bytes += allocated; }
        }
        loop.Stop();
        // Percentile relies on ascending order.
        times.Sort();
        // Game time is the number of frames times 1/60 s, so 3,600 frames are 60 s however fast
        // they ran.
        return new PlayFigures(loop.Elapsed.TotalSeconds, frames * (double)Frame,
            Percentile(times, 0.5), Percentile(times, 0.99),
            batches.Count == 0 ? 0 : batches.Max(), batches.Count == 0 ? 0 : batches.Average(),
            steady, allocating, bytes, GC.CollectionCount(2) - gen2Before);
    }

    /// <summary>
    /// Level 1 played through by its solution once more in this warm process, every fixed step timed: the
    /// engine's whole step (transforms in, forces, the solver, poses out, contacts found and delivered) against
    /// the solver's own part of the same steps, on the world as the game has it.
    /// </summary>
    private static (double EngineUs, double BareUs) PhysicsStepCost(string scene)
    {
        var (h, player) = Start(scene, null);
        using (h)
        {
            var clock = new PhysicsStepClock();
            // Attached once the scene is live, so only steps taken during the play are summed.
            h.Runtime.Physics.Clock = clock;
            for (var frames = 0; player?.ExitCode is null && frames < 60 * 400; frames++) h.Runtime.Frame(Frame);
            // Ticks to microseconds for one step: at 10,000,000 ticks a second, 20,000 ticks over
            // 100 steps give 20. With no steps the divisor is 1 and the result 0.
            double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, clock.Steps);
            return (Us(clock.StepTicks), Us(clock.SolverTicks));
        }
    }

    private static (int Renderers, int Colliders) Counts(string scene)
    {
        var (h, _) = Start(scene, null);
        using (h)
        {
            // Two steps pass before the count, so it shows the level running rather than merely
            // loaded.
            h.Step(2);
            return (EngineObject.FindObjectsOfType<Renderer>().Length, h.Runtime.Physics.ColliderCount);
        }
    }

    /// <summary>
    /// A synthetic level: sprites and static colliders spread evenly along a strip, a ball rolling on it and the
    /// camera running along at the ninja's pace; the frame time after the first second.
    /// </summary>
    private static (double P50, double P99) LongStrip(int sprites, int solids, float length)
    {
        using var h = new HeadlessHarness(new EngineOptions { LogToConsole = false });
        h.Runtime.Rendering.Backend = new CountingGraphics();
        // Only registers the builder; the objects are made when the scene is loaded by name below.
        h.CodeScenes.Add("strip", () =>
        {
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>().OrthographicSize = 6f;
            cam.AddComponent<StripRunner>().Length = length;
            var texture = new Texture2D("strip", 64, 64);
            var sprite = new Sprite("strip", texture, 64f);
            for (var i = 0; i < sprites; i++)
            {
                var s = new GameObject("scenery");
                // Spacing is length / sprites, so 400 sprites on 200 units stand half a unit
                // apart, and their heights cycle through -3 to 3.
                s.Transform.Position = new System.Numerics.Vector3(i * length / sprites, i % 7 - 3, 0);
                s.AddComponent<SpriteRenderer>().Sprite = sprite;
            }
            for (var i = 0; i < solids; i++)
            {
                var g = new GameObject("ground");
                g.Transform.Position = new System.Numerics.Vector3(i * length / solids, -4, 0);
                // Each box is as wide as the distance to the next, so they meet edge to edge and
                // form unbroken ground.
                g.AddComponent<BoxCollider2D>().Size = new System.Numerics.Vector2(length / solids, 1);
            }
            var ball = new GameObject("ball");
            // The ground's top lies at -3.5 and the ball's lowest point at -3.4, so it starts just
            // above the ground, not inside it.
            ball.Transform.Position = new System.Numerics.Vector3(0, -3, 0);
            ball.AddComponent<Rigidbody2D>();
            ball.AddComponent<CircleCollider2D>().Radius = 0.4f;
        });
        if (!h.Runtime.Scenes.LoadImmediately("strip")) throw new InvalidOperationException("the strip did not load");
        h.Step(60);
        var times = new List<double>(600);
        // 600 frames are 10 s, in which the camera covers 70 units. Even the shortest strip of 200
        // is long enough that it doesn't wrap round while being measured.
        for (var i = 0; i < 600; i++)
        {
            var start = Stopwatch.GetTimestamp();
            h.Runtime.Frame(Frame);
            times.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
        }
        times.Sort();
        return (Percentile(times, 0.5), Percentile(times, 0.99));
    }

    /// <summary>A fresh process warms the content up as the window does (every sprite painted, every sound made) and prints its peak.</summary>
    private static void PaintAll()
    {
        using var h = new HeadlessHarness(GameContent.Options(logToConsole: false, assets: new AssetRegistry()));
        GameContent.Install(h.Runtime);
        // Blocks until the warm-up is complete, because the peak read afterwards must include all
        // of it.
        GameContent.WarmUp(h.Runtime).GetAwaiter().GetResult();
        using var self = Process.GetCurrentProcess();
        // Process keeps the values it has read, so it is refreshed before the peak is taken.
        self.Refresh();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak_mib={self.PeakWorkingSet64 / 1048576.0:0.0}"));
    }

    /// <summary>A fresh process plays a level headless and prints its own figures on one line.</summary>
    private static void PlayAlone(string scene)
    {
        using var self = Process.GetCurrentProcess();
        // Read before any other work of this method, so it holds the time from the launch of the
        // process up to here.
        var entered = (DateTime.Now - self.StartTime).TotalMilliseconds;
        var ready = Stopwatch.StartNew();
        var phases = new double[3];
        var (h, player) = Start(scene, null, phases);
        // Stopped before the loop, so loading and playing are reported apart.
        ready.Stop();
        using (h)
        {
            var loop = Stopwatch.StartNew();
            var frames = 0;
            while (player?.ExitCode is null && frames < 60 * 400) { h.Runtime.Frame(Frame); frames++; }
            loop.Stop();
            var gameSeconds = frames * (double)Frame;
            self.Refresh();
            // The parent splits this line at spaces and looks up the keys by name, so values may
            // not contain spaces and a renamed key must be renamed there. The invariant culture
            // keeps the decimal point that the parent's parser expects.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"entered_ms={entered:0.0} loaded_ms={ready.Elapsed.TotalMilliseconds:0.0} runtime_ms={phases[0]:0.0} install_ms={phases[1]:0.0} scene_ms={phases[2]:0.0} loop_ms={loop.Elapsed.TotalMilliseconds:0.0} game_s={gameSeconds:0.00} realtime={gameSeconds / loop.Elapsed.TotalSeconds:0.0} peak_mib={self.PeakWorkingSet64 / 1048576.0:0.0}"));
        }
    }

    /// <summary>Which types the steady frames of level 1 allocate, sampled over 30 plays.</summary>
    private static void AllocationTypes()
    {
        // One sampler serves all 30 plays and adds up their counts. It is switched on only between
        // the first 60 steps and the end of each play, which keeps loading out of the sample.
        using var sampler = new AllocationSampler();
        for (var i = 0; i < 30; i++)
        {
            var (h, player) = Start(FirstLevel, new CountingGraphics());
            using (h)
            {
                h.Step(60);
                sampler.On = true;
                while (player?.ExitCode is null && h.Time.FrameCount < 60 * 400) h.Step(1);
                sampler.On = false;
            }
        }
        foreach (var (type, samples) in sampler.ByCount()) Console.WriteLine($"{samples,5} {type}");
    }

    // ---- helpers ----------------------------------------------------------------------------------

    private static double TimeProcess(string file, string arguments, out string output)
    {
        var info = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        output = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        watch.Stop();
        _ = stderr.Result;
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>Seconds from launch to the game's ready line (its first frame on screen); the process is then ended.</summary>
    private static double TimeToFirstFrame(string file, string arguments, out double peakMiB)
    {
        var watch = Stopwatch.StartNew();
        using var run = WindowDrive.Start(file, arguments);
        var ready = run.WaitFor(WindowDrive.Ready) is not null;
        var seconds = watch.Elapsed.TotalSeconds;
        peakMiB = PeakOf(run.Id);
        return ready ? seconds : double.NaN;
    }

    private sealed record MenuToLevel(double UsableSeconds, double WayMs, double LongestMs);

    /// <summary>
    /// The menu in the window, walked with the keys to level 1's missions panel and its Play; the game's screen
    /// log times the way from the frame Play acted in to the level's first frame shown.
    /// </summary>
    private static MenuToLevel? MenuToFirstLevel(string game, string data)
    {
        var launch = Stopwatch.StartNew();
        using var run = WindowDrive.Start(game, $"--scene menu --log-screens --mute --data-dir \"{data}\"");
        var main = run.WaitFor(ScreenLog.Prefix + "main");
        var usable = launch.Elapsed.TotalSeconds;
        var arrived = main is not null && run.Focus()
            && run.KeyUntil("Return", ScreenLog.PressedPrefix + "MenuCanvas/MainMenu/PlayButton", ScreenLog.Prefix + "levels-1") is not null
            && run.KeyUntil("Right", ScreenLog.FocusPrefix + "MenuCanvas/LevelsPanel/BackButton", ScreenLog.KeysPrefix + "0") is not null
            && run.KeyUntil("Right", ScreenLog.FocusPrefix + "MenuCanvas/LevelsPanel/LevelsArea/FirstTheme/Level01/Button", ScreenLog.KeysPrefix + "0") is not null
            && run.KeyUntil("Return", ScreenLog.PressedPrefix + "MenuCanvas/LevelsPanel/LevelsArea/FirstTheme/Level01/Button", ScreenLog.FocusPrefix + "MenuCanvas/LevelsPanel/MissionsInfo/Info/PlayButton") is not null
            ? run.KeyUntil("Return", ScreenLog.PressedPrefix + "MenuCanvas/LevelsPanel/MissionsInfo/Info/PlayButton", ScreenLog.ScenePrefix + FirstLevel + " ")
            : null;
        var way = arrived is null ? null : SceneWay().Match(arrived);
        if (way is not { Success: true })
        {
            Console.WriteLine($"window.menu.to.level1: the way stopped short; the game's last lines:\n{run.Output}");
            return null;
        }
        return new MenuToLevel(usable, double.Parse(way.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(way.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"(\d+) ms after \S+, longest frame (\d+) ms")]
    private static partial System.Text.RegularExpressions.Regex SceneWay();

    /// <summary>The peak resident memory of a running process, from /proc (NaN elsewhere).</summary>
    private static double PeakOf(int pid)
    {
        var status = $"/proc/{pid}/status";
        if (!File.Exists(status)) return double.NaN;
        foreach (var line in File.ReadLines(status))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    private static double Percentile(List<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];
}

/// <summary>Runs the camera along the synthetic strip at the ninja's pace, and round again.</summary>
public sealed class StripRunner : Behaviour
{
    public float Length = 200f;

    protected override void Update() =>
        Transform.Position = new System.Numerics.Vector3(Time.Elapsed * 7f % Length, 0, -10);
}
