/*
 * Behaviours that the engine tests attach to objects in order to observe them. Recorder reports
 * its hooks and routine steps to a static list, SelfDestroyer checks destruction from within
 * Awake, and Linker holds references for the copying tests.
 */
using System.Collections;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal, prefixed with its label.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Shared by all recorders and kept between tests, so a test has to clear it before it counts
    /// on the contents.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string label = "";

    /// <summary>
    /// Falls back to the object's name while the label is empty, as it is when Awake runs before
    /// the caller can set it.
    /// </summary>
    private void Note(string what) => Journal.Add($"{(label.Length > 0 ? label : GameObject.Name)}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// Yields the same wait object on each repeat and notes the frame in which it resumed.
    /// </summary>
    public IEnumerator Routine(object? wait, int repeats = 1)
    {
        Note("routine.begin");
        for (var i = 0; i < repeats; i++)
        {
            yield return wait;
            Note($"routine.resumed@{Time.FrameCount}");
        }
        Note("routine.end");
    }
}

public sealed class SelfDestroyer : Behaviour
{
    public static int Awakes;
    protected override void Awake()
    {
        Awakes++;
        Destroy(GameObject);
    }

    /// <summary>
    /// Throws so that an update after destruction shows up as a failure.
    /// </summary>
    protected override void Update() => throw new InvalidOperationException("a destroyed object must not update");
}

/// <summary>Keeps one reference to an object of its own hierarchy and one outside it.</summary>
public sealed class Linker : Behaviour
{
    public GameObject? inside;
    public Transform? outside;
    public Recorder? sibling;
    public int[] numbers = Array.Empty<int>();
}
