using System.Globalization;
using KunaiRun.Content;

namespace KunaiRun.Game.Tests.Menus;

/// <summary>
/// The game's real intro, menu and loading scenes with all its content, on a store kept in a file, a
/// chosen system culture and a scripted pointer. The scene list can be given more levels than exist as
/// data: each "level N" is then a small scene made in code that holds only a marker object.
/// </summary>
public sealed class MenuWorld : IDisposable
{
    public const string LevelMarker = "TestLevelMarker";

    public MenuWorld(string dataFolder, int levels = 0, string culture = "en-US", int width = 1920, int height = 1080)
    {
        DataFolder = dataFolder;
        Harness = new HeadlessHarness(GameContent.Options(rethrow: true, logToConsole: false));
        var runtime = Harness.Runtime;
        runtime.Rendering.HeadlessScreenSize = (width, height);
        Platform = new HeadlessPlatform(CultureInfo.GetCultureInfo(culture));
        runtime.Platform = Platform;
        runtime.Store = KeyValueStore.Open(Path.Combine(dataFolder, "progress.json"), validate: PlayerPrefsManager.ValidateStoredValue);
        var code = new CodeSceneSource();
        var names = new List<string> { "intro", "menu", "loading" };
        for (var n = 1; n <= levels; n++)
        {
            var name = "test-level-" + n.ToString(CultureInfo.InvariantCulture);
            code.Add(name, () => _ = new GameObject(LevelMarker));
            names.Add(name);
        }
        GameContent.Install(runtime, codeScenes: code);
        if (levels > 0) runtime.Scenes.SetBuildList(names);
        runtime.Input.Backend = Input;
    }

    public HeadlessHarness Harness { get; }
    public HeadlessPlatform Platform { get; }
    public ScriptedInput Input { get; } = new();
    public string DataFolder { get; }
    public EngineRuntime Runtime => Harness.Runtime;
    public Scene Active => Runtime.Scenes.ActiveScene;

    /// <summary>Loads a scene of the game now and runs its first frames.</summary>
    public MenuWorld Load(string scene, int frames = 2)
    {
        Assert.True(Runtime.Scenes.LoadImmediately(scene), string.Join(Environment.NewLine, Harness.Log.RecentLines));
        Harness.Step(frames);
        return this;
    }

    public void Step(int frames = 1) => Harness.Step(frames);

    public void StepSeconds(float seconds) => Harness.StepSeconds(seconds);

    /// <summary>Steps until the scene is active, recording the scene of every frame.</summary>
    public List<string> StepUntilScene(string scene, int maxFrames = 600)
    {
        var seen = new List<string>();
        for (var i = 0; i < maxFrames && Active.Name != scene; i++)
        {
            Harness.Step();
            seen.Add(Active.Name);
        }
        Assert.Equal(scene, Active.Name);
        return seen;
    }

    /// <summary>The live object of that name in the open scene (exactly one).</summary>
    public GameObject Find(string name) => Runtime.AllObjects.Single(o => o.Name == name && !o.IsDestroying);

    /// <summary>The live object at that path of names (a/b/c): the first root named a, then children by name.</summary>
    public GameObject At(string path)
    {
        var parts = path.Split('/');
        var t = Runtime.AllObjects.First(o => o.Name == parts[0] && o.Transform.Parent is null && !o.IsDestroying).Transform;
        foreach (var part in parts.Skip(1)) t = t.Find(part) ?? throw new InvalidOperationException($"no '{part}' under '{t.GameObject.Name}' in {path}");
        return t.GameObject;
    }

    /// <summary>A finger press on the element's centre, let go on the next frame (a tap).</summary>
    public void Tap(GameObject element)
    {
        Assert.True(element.ActiveInHierarchy, $"{element.Name} is not shown");
        Input.PressOn(element);
        Harness.Step();
        Input.ReleasePointer();
        Harness.Step();
    }

    /// <summary>The main menu's play button, then the wait for the level selection to slide in.</summary>
    public void OpenLevelSelection()
    {
        Harness.StepSeconds(1.2f); // the fade and the menu's rise
        Tap(At("MenuCanvas/MainMenu/PlayButton"));
        Harness.StepSeconds(1.2f);
        Assert.True(At("MenuCanvas/LevelsPanel/BackButton").ActiveInHierarchy, "the level selection did not finish appearing");
    }

    public void OpenSettings()
    {
        Harness.StepSeconds(1.2f);
        Tap(At("MenuCanvas/MainMenu/SettingsButton"));
        Harness.StepSeconds(0.8f);
        Assert.True(At("SettingsCanvas/SettingsPanel").ActiveInHierarchy, "the settings did not open");
    }

    public GameObject LevelButton(int level) =>
        At($"MenuCanvas/LevelsPanel/LevelsArea/{(level <= 14 ? "FirstTheme" : "SecondTheme")}/Level{level:00}");

    public void Dispose() => Harness.Dispose();
}

/// <summary>A fresh data folder per test, removed afterwards.</summary>
public abstract class MenuTestBase : IDisposable
{
    protected readonly string Data = Path.Combine(Path.GetTempPath(), "kunai-menus-" + Guid.NewGuid().ToString("N"));

    protected MenuTestBase() => Directory.CreateDirectory(Data);

    /// <summary>Writes stored values as the game would, before the world starts.</summary>
    protected void Seed(params (string Key, object Value)[] values)
    {
        var store = KeyValueStore.Open(Path.Combine(Data, "progress.json"));
        foreach (var (key, value) in values)
        {
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        }
    }

    public virtual void Dispose()
    {
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
    }
}
