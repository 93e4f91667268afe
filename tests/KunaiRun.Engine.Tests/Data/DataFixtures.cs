/*
 * Supplies the component types and the temporary content folder that the data tests load scenes
 * and prefabs from. A test writes JSON through Scene and Prefab, then calls Load for live objects
 * or Problems for the messages of a refused scene. Sources and harnesses made by one TempContent
 * share its folder, registry and project settings, so assets must be registered before the scene
 * that names them is loaded. Everything offers a field of many types to bind, and Probe records
 * what events and waking did to it.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Data;

/// <summary>
/// The names and their order appear in expected error messages, and data may also give the number:
/// 2 is Sleepy.
/// </summary>
public enum Mood { Calm, Angry, Sleepy }

[Serializable]
public sealed class Waypoint
{
    public Vector2 at;
    /// <summary>
    /// The default is not zero, so a test can tell a field left out of the data (1) from one that
    /// was cleared.
    /// </summary>
    public float wait = 1f;
    public GameObject? marker;
}

[Serializable]
public struct Span
{
    public float min;
    public float max;
}

/// <summary>One designer field of every kind the data format knows.</summary>
public sealed class Everything : Behaviour
{
    public bool flag;
    public int count;
    public float speed;
    public double precise;
    public string label = "";
    public Mood mood;
    public Mood moodByNumber;
    public Vector2 v2;
    public Vector3 v3;
    public Color tint;
    public Color tintArray;
    public Rect area;
    public int[] numbers = Array.Empty<int>();
    public List<string> words = new();
    public Waypoint? waypoint;
    public Span span;
    public List<Waypoint> route = new();
    public GameObject? other;
    public Transform? otherTransform;
    public Probe? probe;
    /// <summary>
    /// Declared as the base type, so the data has to say which component of the target is meant.
    /// </summary>
    public Behaviour? probeByName;
    public Sprite? sprite;
    public Sprite? spriteObject;
    public GameObject? template;
    public Probe? templateProbe;
    public GameEvent onPoke = new();
    public int? maybe;
    /// <summary>
    /// A type the data format refuses; it is here to provoke that message.
    /// </summary>
    public Dictionary<string, int> table = new();
    /// <summary>
    /// Private but serialized, so data may set it under this exact name; Hidden lets a test read
    /// it.
    /// </summary>
    [SerializeField] private int hidden = -1;
    [RuntimeState] public int state;

    public int Hidden => hidden;
}

/// <summary>A target for references and events that notes when it wakes.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Shared by all probes in the test process, so only the relative order of two awakeOrder
    /// values means anything.
    /// </summary>
    private static long awakeCounter;

    /// <summary>
    /// The designer fields and public methods of this class are listed by name and in order in
    /// expected error messages, so adding, renaming or moving one changes those tests.
    /// </summary>
    public int pokes;
    public int total;
    public Mood lastMood;
    public Probe? peer;
    public GameObject? child;
    public GameEvent onPoked = new();
    /// <summary>
    /// Stays 0 until Awake runs, as the counter hands out numbers from 1.
    /// </summary>
    [RuntimeState] public long awakeOrder;

    public void Poke()
    {
        pokes++;
        onPoked.Invoke();
    }

    public void AddAmount(int amount) => total += amount;

    public void SetMood(Mood value) => lastMood = value;

    public void Remember(GameObject value) => remembered = value;

    /// <summary>
    /// Marked as run-time state, which keeps it out of the designer fields that data may set.
    /// </summary>
    [RuntimeState] public GameObject? remembered;

    protected override void Awake() => awakeOrder = Interlocked.Increment(ref awakeCounter);
}

/// <summary>A content folder in a temporary directory, with a project file that knows a few tags and layers.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        // A fresh GUID gives each instance its own folder, so tests running in parallel do not
        // overwrite each other's files.
        Root = Path.Combine(Path.GetTempPath(), "kunai-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
        // The tags and layers here decide which names tests can use as valid and which, such as
        // "Boss" or "Water", are reported as unknown.
        File.WriteAllText(Path.Combine(Root, "project.json"), """{ "tags": ["Untagged", "Player", "Enemy"], "layers": { "0": "Default", "8": "Player", "11": "EnemyLive" } }""");
        Project = ProjectSettings.Load(Path.Combine(Root, "project.json"));
    }

    public string Root { get; }
    public ProjectSettings Project { get; }
    public AssetRegistry Assets { get; } = new();

    public TempContent Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json);
        return this;
    }

    public TempContent Prefab(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "prefabs", name + ".json"), json);
        return this;
    }

    /// <summary>
    /// Each call makes a new source over the same folder, and component names are looked up in the
    /// test assembly.
    /// </summary>
    public JsonSceneSource Source() => new(Root, new ComponentTypes(typeof(Probe).Assembly), Assets, Project);

    /// <summary>The problems of a scene that must not load.</summary>
    public IReadOnlyList<string> Problems(string scene) => Assert.Throws<SceneLoadException>(() => Source().Prepare(scene)).Problems;

    /// <summary>
    /// The caller owns the harness and must dispose it. The settings and registry passed in are the
    /// ones Source uses.
    /// </summary>
    public HeadlessHarness Harness()
    {
        var h = new HeadlessHarness(new EngineOptions { RethrowExceptions = true, LogToConsole = false, Project = Project, Assets = Assets });
        h.Runtime.Scenes.AddSource(Source());
        return h;
    }

    /// <summary>Loads the scene now and returns the live objects by name.</summary>
    public (HeadlessHarness Harness, Func<string, GameObject> Find) Load(string scene)
    {
        var h = Harness();
        Assert.True(h.Runtime.Scenes.LoadImmediately(scene), string.Join("\n", h.Log.RecentLines));
        // Single throws when no object or more than one has the name, so look up unique names
        // only.
        return (h, name => h.Runtime.AllObjects.Single(o => o.Name == name));
    }

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
