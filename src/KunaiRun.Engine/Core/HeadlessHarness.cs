namespace KunaiRun.Engine;

/// <summary>
/// Runs the engine without a window for tests and benchmarks: build objects in code or load a scene,
/// step whole frames with a fixed delta, read the state.
/// </summary>
public sealed class HeadlessHarness : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    public HeadlessHarness(EngineOptions? options = null)
    {
        Runtime = new EngineRuntime(options ?? new EngineOptions { RethrowExceptions = true, LogToConsole = false });
        // Background loads are read at once, so stepping frames is all a test does to reach the next scene.
        Runtime.Scenes.Preparation = ScenePreparation.Inline;
        CodeScenes = new CodeSceneSource();
        Runtime.Scenes.AddSource(CodeScenes);
    }

    public EngineRuntime Runtime { get; }
    public CodeSceneSource CodeScenes { get; }
    public DevLogger Log => Runtime.Log;
    public EngineTime Time => Runtime.Time;

    /// <summary>Steps the given number of frames of the given length.</summary>
    public void Step(int frames = 1, float delta = DefaultFrame)
    {
        for (var i = 0; i < frames; i++) Runtime.Frame(delta);
    }

    /// <summary>Steps frames until that much unscaled time has passed.</summary>
    public void StepSeconds(float seconds, float delta = DefaultFrame)
    {
        var frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        Step(frames, delta);
    }

    /// <summary>Steps until the condition holds; false if it did not within the time.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds, float delta = DefaultFrame)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / delta);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Runtime.Frame(delta);
        }
        return condition();
    }

    public void Dispose() => Runtime.Dispose();
}
