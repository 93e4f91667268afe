using System.Globalization;
using System.Reflection;
using KunaiRun.Game;

namespace KunaiRun.Content.Soak;

/// <summary>
/// What must hold on every frame of any play, checked by the soak at the end of each frame: nothing
/// logged as a warning or an error, every body's state finite, the diamonds never below zero, the clock
/// never going back and never moving while time stands still, at most one of each single instance, no
/// game running under the pause panel, the time scale back to 1 soon after a panel closes, the ninja
/// dead or on the course, and no kind of object piling up across respawns and visits of a scene.
/// It also counts the deaths and the level ends it sees.
/// </summary>
public sealed class SoakWatch
{
    /// <summary>How long the time scale may stay off 1 with no pause panel shown (the resume countdown is 3 s).</summary>
    public const float TimeScaleGrace = 3.5f;

    /// <summary>How far below the lowest collider of the course a living ninja counts as lost.</summary>
    public const float BelowCourse = 5f;

    /// <summary>Problems listed in the report; the rest are only counted.</summary>
    public const int ListedProblems = 10;

    private static readonly Type[] SingleInstanceTypes = FindSingleInstanceTypes();

    private readonly EngineRuntime runtime;
    private readonly object gate = new();
    private readonly List<(int Frame, string Text)> listed = new();
    private readonly Dictionary<Type, int> singles = new();
    private readonly Dictionary<Type, int> counts = new();
    private readonly Dictionary<string, SceneCounts> visits = new(StringComparer.Ordinal);
    private readonly List<Collider2D> colliders = new();
    private int problems;

    // what was seen at the end of the last frame
    private GamePlayManager? manager;
    private float clock;
    private bool died;
    private bool ended;
    private bool gameRunsUnderPause;
    private float offOneSince = -1f;
    private bool offOneReported;
    private float courseFloor = float.NegativeInfinity;
    private bool belowReported;
    private Scene? scene;
    private float sceneSince;
    private bool sceneCounted;
    private readonly HashSet<string> reportedOnce = new(StringComparer.Ordinal);

    public SoakWatch(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runtime.Log.MessageLogged += OnLogged;
    }

    public int Problems { get { lock (gate) return problems; } }
    public int Deaths { get; private set; }
    public int Ends { get; private set; }

    /// <summary>The first problems, with the frame each was seen on.</summary>
    public IReadOnlyList<(int Frame, string Text)> Listed { get { lock (gate) return listed.ToArray(); } }

    /// <summary>Stops listening to the log.</summary>
    public void Stop() => runtime.Log.MessageLogged -= OnLogged;

    public void Problem(string text)
    {
        lock (gate)
        {
            problems++;
            if (listed.Count < ListedProblems) listed.Add((runtime.Time.FrameCount, text));
        }
    }

    private void ProblemOnce(string key, string text)
    {
        if (reportedOnce.Add(key)) Problem(text);
    }

    // Warnings may come from worker threads (a scene read in the background): the list is locked.
    private void OnLogged(LogLevel level, string message)
    {
        if (level == LogLevel.Info) return;
        var line = message.AsSpan();
        var end = line.IndexOfAny('\r', '\n');
        if (end >= 0) line = line[..end];
        if (line.Length > 240) line = line[..240];
        Problem((level == LogLevel.Warning ? "warning logged: " : "error logged: ") + line.ToString());
    }

    /// <summary>Checks the frame that is ending.</summary>
    public void Check()
    {
        var now = runtime.Time.UnscaledTime;
        CheckScene(now);
        CheckObjects();
        CheckLevel();
        CheckTimeScale(now);
    }

    private void CheckScene(float now)
    {
        var active = runtime.Scenes.ActiveScene;
        if (!ReferenceEquals(active, scene))
        {
            scene = active;
            sceneSince = now;
            sceneCounted = false;
        }
        // a visit is counted once the scene has settled
        if (!sceneCounted && now - sceneSince >= 2f)
        {
            sceneCounted = true;
            CountObjects("visit");
        }
    }

    /// <summary>One pass over every object: the bodies' state and the single instances.</summary>
    private void CheckObjects()
    {
        foreach (var t in SingleInstanceTypes) singles[t] = 0;
        var all = runtime.AllObjects;
        for (var i = 0; i < all.Count; i++)
        {
            var obj = all[i];
            if (obj.IsDestroying || obj.IsDestroyed) continue;
            for (var c = 0; c < obj.ComponentCount; c++)
            {
                var component = obj.GetComponentAt(c);
                if (component.IsDestroying || component.IsDestroyed) continue;
                if (component is Rigidbody2D body && obj.ActiveInHierarchy) CheckBody(obj, body);
                else if (singles.TryGetValue(component.GetType(), out var n)) singles[component.GetType()] = n + 1;
            }
        }
        foreach (var (type, n) in singles)
            if (n > 1) ProblemOnce("single " + type.Name, $"{n} live {type.Name} objects, where the game keeps one");
    }

    private void CheckBody(GameObject obj, Rigidbody2D body)
    {
        var p = body.Position;
        var v = body.Velocity;
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(v.X) && float.IsFinite(v.Y)
            && float.IsFinite(body.Rotation) && float.IsFinite(body.AngularVelocity)) return;
        ProblemOnce("body " + obj.Name, string.Create(CultureInfo.InvariantCulture,
            $"the body of {obj.Name} is not finite: position ({p.X}, {p.Y}), velocity ({v.X}, {v.Y}), rotation {body.Rotation}, spin {body.AngularVelocity}"));
    }

    private void CheckLevel()
    {
        var current = GamePlayManager.instance;
        if (!ReferenceEquals(current, manager))
        {
            // a new visit of a level: its clock starts again
            manager = current;
            clock = current?.TotalTime ?? 0f;
            ended = false;
            died = false;
            courseFloor = float.NegativeInfinity;
        }
        if (current is null) return;

        var player = PlayerController.instance;
        var nowDied = player?.PlayerDied ?? false;
        var respawned = died && !nowDied;
        if (nowDied && !died) { Deaths++; belowReported = false; }
        if (respawned) CountObjects("respawn");
        died = nowDied;

        var total = current.TotalTime;
        if (total < clock - 1e-4f && !respawned)
            Problem(string.Create(CultureInfo.InvariantCulture, $"the clock went back from {clock:0.000} to {total:0.000} s"));
        if (runtime.Time.FrameDelta == 0f && MathF.Abs(total - clock) > 1e-6f)
            Problem(string.Create(CultureInfo.InvariantCulture, $"the clock moved from {clock:0.000} to {total:0.000} s while time stood still"));
        clock = total;

        if (current.CollectedDiamond < 0 || GamePlayUI.instance is { CoinCount: < 0 })
            ProblemOnce("diamonds", $"the diamond count is below zero ({current.CollectedDiamond}, shown {GamePlayUI.instance?.CoinCount})");

        var nowEnded = current.IsGameStarted && !current.TimeOn;
        if (nowEnded && !ended) Ends++;
        ended = nowEnded;

        if (player is null) return;
        if (float.IsNegativeInfinity(courseFloor)) courseFloor = LowestPointOfCourse(player) - BelowCourse;
        var y = player.Transform.Position.Y;
        if (!nowDied && y < courseFloor && !belowReported)
        {
            belowReported = true;
            Problem(string.Create(CultureInfo.InvariantCulture,
                $"the ninja is alive at ({player.Transform.Position.X:0.0}, {y:0.0}), far below the course (lowest point {courseFloor + BelowCourse:0.0})"));
        }
    }

    /// <summary>The bottom of the lowest collider of the level as it loaded, the ninja's own left out.</summary>
    private float LowestPointOfCourse(PlayerController player)
    {
        colliders.Clear();
        EngineObject.FindObjectsOfType(colliders);
        var lowest = float.PositiveInfinity;
        foreach (var c in colliders)
            if (!c.Transform.IsChildOf(player.Transform)) lowest = MathF.Min(lowest, c.Bounds.Y);
        return float.IsPositiveInfinity(lowest) ? player.Transform.Position.Y - 100f : lowest;
    }

    private void CheckTimeScale(float now)
    {
        var ui = GamePlayUI.instance;
        var paused = ui?.stopPanel is { ActiveInHierarchy: true } || ui?.TutorialPanelShown is not null;
        var scale = runtime.Time.TimeScale;
        if (paused && scale > 0f)
        {
            if (!gameRunsUnderPause)
                Problem(string.Create(CultureInfo.InvariantCulture, $"the game runs under the pause panel (time scale {scale:0.##})"));
            gameRunsUnderPause = true;
        }
        else gameRunsUnderPause = false;

        if (paused || scale == 1f)
        {
            offOneSince = -1f;
            offOneReported = false;
            return;
        }
        if (offOneSince < 0f) offOneSince = now;
        if (!offOneReported && now - offOneSince > TimeScaleGrace)
        {
            offOneReported = true;
            Problem(string.Create(CultureInfo.InvariantCulture,
                $"the time scale has stayed at {scale:0.##} for {TimeScaleGrace} s with no pause panel shown (scene '{runtime.Scenes.ActiveScene.Name}')"));
        }
    }

    /// <summary>
    /// Counts the live objects of each kind at a respawn or a settled visit of a scene. Pools and debris
    /// come and go; a kind that grows past twice its count on the third count, and by more than twenty,
    /// is piling up.
    /// </summary>
    private void CountObjects(string when)
    {
        counts.Clear();
        var all = runtime.AllObjects;
        var objects = 0;
        for (var i = 0; i < all.Count; i++)
        {
            var obj = all[i];
            if (obj.IsDestroying || obj.IsDestroyed) continue;
            objects++;
            for (var c = 0; c < obj.ComponentCount; c++)
            {
                var type = obj.GetComponentAt(c).GetType();
                counts[type] = counts.TryGetValue(type, out var n) ? n + 1 : 1;
            }
        }
        var name = runtime.Scenes.ActiveScene.Name;
        if (!visits.TryGetValue(name, out var seen)) visits[name] = seen = new SceneCounts();
        seen.Times++;
        if (seen.Times < 3) return;
        if (seen.Baseline is null)
        {
            seen.Baseline = new Dictionary<Type, int>(counts);
            seen.BaselineObjects = objects;
            return;
        }
        if (Grew(seen.BaselineObjects, objects))
            ProblemOnce($"pile {name} objects", $"the objects of '{name}' grew from {seen.BaselineObjects} to {objects} by {when} {seen.Times}");
        foreach (var (type, n) in counts)
        {
            var before = seen.Baseline.GetValueOrDefault(type);
            if (Grew(before, n))
                ProblemOnce($"pile {name} {type.Name}", $"the {type.Name} objects of '{name}' grew from {before} to {n} by {when} {seen.Times}");
        }
    }

    private static bool Grew(int before, int now) => now > 2 * before && now - before > 20;

    private sealed class SceneCounts
    {
        public int Times;
        public Dictionary<Type, int>? Baseline;
        public int BaselineObjects;
    }

    /// <summary>The game's classes that keep one running instance: a static <c>instance</c> of their own type.</summary>
    private static Type[] FindSingleInstanceTypes()
    {
        var found = new List<Type>();
        foreach (var assembly in GameContent.ComponentAssemblies)
            foreach (var type in assembly.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) continue;
                var p = type.GetProperty("instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
                if (p is not null && p.PropertyType == type) found.Add(type);
            }
        return found.ToArray();
    }
}
