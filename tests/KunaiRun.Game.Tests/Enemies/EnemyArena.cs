using KunaiRun.Content;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Enemies;

/// <summary>
/// A flat stretch of ground with the real level kit (managers, pool, camera, screen) and the real ninja,
/// on which tests place the enemies' real prefabs. The opening countdown is switched off, so the ninja
/// stands where it is put until a test starts the run.
/// </summary>
public sealed class EnemyArena : IDisposable
{
    private JsonSceneSource? source;
    private readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);

    public EnemyArena(float ninjaX = 0f, float groundFrom = -40f, float groundTo = 80f)
    {
        Harness = new HeadlessHarness(GameContent.Options(rethrow: true, logToConsole: false, seed: 5));
        var code = new CodeSceneSource().Add("arena", () =>
        {
            EngineObject.Instantiate(source!.LoadTemplate("services"));
            EngineObject.Instantiate(source.LoadTemplate("level-kit"));
            var ninja = EngineObject.Instantiate(source.LoadTemplate("ninja"), new Vector3(ninjaX, 0f, 0f), Quaternion.Identity);
            var arrow = EngineObject.Instantiate(source.LoadTemplate("dash-arrow"));
            arrow.Transform.SetParent(ninja.Transform, worldPositionStays: false);
            arrow.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
            Ground(groundFrom, groundTo, 0f);
        });
        source = GameContent.Install(Harness.Runtime, codeScenes: code);
        Assert.True(Harness.Runtime.Scenes.LoadImmediately("arena"), string.Join(Environment.NewLine, Harness.Log.RecentLines));
        if (EngineObject.FindObjectOfType<CountdownText>() is { } countdown) countdown.Enabled = false;
        SkillsButtonManager.instance!.dashTool = Player.Transform.Find("DashArrow")?.GameObject;
        Step(2);
    }

    public HeadlessHarness Harness { get; }
    public PlayerController Player => PlayerController.instance!;
    public GamePlayManager Manager => GamePlayManager.instance!;
    public GamePoolingSystem Pool => GamePoolingSystem.instance!;
    public EngineTime Clock => Harness.Time;

    public void Step(int frames = 1) => Harness.Step(frames);

    public void StepSeconds(float seconds) => Harness.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, float maxSeconds) => Harness.StepUntil(condition, maxSeconds);

    /// <summary>A prefab of the game's content, read once per arena.</summary>
    public GameObject Template(string prefab)
    {
        if (!templates.TryGetValue(prefab, out var t)) templates[prefab] = t = source!.LoadTemplate(prefab);
        return t;
    }

    /// <summary>A copy of a prefab placed at <paramref name="at"/> (its soles, for a character); it starts on the next frame.</summary>
    public GameObject Place(string prefab, Vector2 at) =>
        EngineObject.Instantiate(Template(prefab), new Vector3(at, 0f), Quaternion.Identity);

    /// <summary>Puts the ninja (its soles) at a point, standing still.</summary>
    public void PutNinja(Vector2 at)
    {
        Player.Transform.Position = new Vector3(at, 0f);
        Player.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
    }

    /// <summary>A shuriken of the ninja's from the pool, flying right from <paramref name="from"/> (a thrower's soles).</summary>
    public void Throw(Vector2 from)
    {
        var shuriken = Pool.GetObjectFromPool(PoolingObjectsTypes.playerProjectile)!;
        shuriken.Transform.Position = new Vector3(from, 0f);
        shuriken.SetActive(true);
    }

    /// <summary>A static slab whose top is at <paramref name="top"/>, on the ground layer.</summary>
    public static GameObject Ground(float fromX, float toX, float top, string tag = "Ground", float thickness = 2f)
    {
        var ground = new GameObject($"Ground {fromX}..{toX}") { Tag = tag, Layer = LayerMask.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3((fromX + toX) / 2f, top - thickness / 2f, 0);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(toX - fromX, thickness);
        return ground;
    }

    /// <summary>A static block from <paramref name="bottom"/> to <paramref name="top"/> (walls).</summary>
    public static GameObject Block(float fromX, float toX, float bottom, float top, string tag = "Ground") =>
        Ground(fromX, toX, top, tag, top - bottom);

    /// <summary>How many live objects of the scene carry that name (copies of a template of that name included).</summary>
    public int CountNamed(string name) =>
        Harness.Runtime.AllObjects.Count(o => (o.Name == name || o.Name == name + "(Clone)") && !o.IsDestroying);

    public void Dispose() => Harness.Dispose();
}
