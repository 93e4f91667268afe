using KunaiRun.Content;
using KunaiRun.Content.Autoplay;

namespace KunaiRun.Game.Tests.Fixtures;

/// <summary>A data scene (the sandbox or a level) loaded with all the game's content, optionally played by a solution.</summary>
public sealed class SandboxRun : IDisposable
{
    public SandboxRun(string scene = "sandbox", Solution? solution = null, KeyValueStore? store = null, Action<EngineRuntime>? beforeLoad = null, string? contentRoot = null, AssetRegistry? assets = null)
    {
        Harness = new HeadlessHarness(GameContent.Options(contentRoot, rethrow: true, logToConsole: false, seed: 3, assets: assets));
        if (store is not null) Harness.Runtime.Store = store;
        GameContent.Install(Harness.Runtime, contentRoot);
        beforeLoad?.Invoke(Harness.Runtime);
        Assert.True(Harness.Runtime.Scenes.LoadImmediately(scene), string.Join(Environment.NewLine, Harness.Log.RecentLines));
        Input = new ScriptedInput();
        Player = GameContent.StartAutoplay(Harness.Runtime, solution ?? GameContent.SolutionFor(scene, contentRoot)!, Input);
        Player.Output = Lines.Add;
    }

    public HeadlessHarness Harness { get; }
    public ScriptedInput Input { get; }
    public SolutionPlayer Player { get; }
    public List<string> Lines { get; } = new();
    public PlayerController Ninja => PlayerController.instance!;
    public GamePlayManager Manager => GamePlayManager.instance!;

    /// <summary>Plays until the runner reports the end (or the given game seconds pass).</summary>
    public bool PlayToEnd(float maxSeconds = 200f) => Harness.StepUntil(() => Player.ExitCode is not null, maxSeconds);

    public void Dispose() => Harness.Dispose();
}
