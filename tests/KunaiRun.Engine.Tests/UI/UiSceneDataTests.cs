/*
 * Tests a UI described as JSON from file to click: the scene is written to a temporary folder,
 * loaded by name, and its buttons are then worked by pointer and keys. The wired operations end in
 * SkillCalls, whose static list shows which ran and in what order. The constructor does the
 * loading and one first frame, so tests start with a finished layout. The window is 2400 x 1080,
 * which gives a canvas scale of 1, so the units in the scene are also pixels.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.UI;

/// <summary>Receives the operations a UI scene wires to its buttons.</summary>
public sealed class SkillCalls : Behaviour
{
    /// <summary>
    /// Static because the scene loader creates the component and the tests have no instance to ask.
    /// The list outlives a single test, so the test class clears it before each one.
    /// </summary>
    public static readonly List<string> Calls = new();
    /// <summary>
    /// The scene finds these methods by their names as text, so renaming one means changing the
    /// "method" entries in the JSON too.
    /// </summary>
    public void JumpButton() => Calls.Add("Jump");
    public void DashButton() => Calls.Add("Dash");
    public void DashOnActive() => Calls.Add("Aim");
    public void ReleaseDashButton() => Calls.Add("Release");
}

public sealed class UiSceneDataTests : IDisposable
{
    /// <summary>
    /// The 600 x 300 panel covers 1760..2360 x 40..340 pixels, with jump in its left corner and
    /// dash in its right. DashInvisPanel has the same rect as DashButton and comes after it, so
    /// once activated it lies on top. The text opens with comment lines, which the scene reader has
    /// to accept.
    /// </summary>
    private const string Scene = """
        // skill buttons as a level lays them out: a corner-anchored panel, a button wired by click,
        // a hold-and-drag button wired by pointer events, an invisible panel hidden at start, key bindings
        {
          "objects": [
            { "name": "Skills", "id": "skills", "components": [ { "type": "SkillCalls" } ] },
            { "name": "Canvas", "components": [ { "type": "Canvas", "sortingOrder": 1 }, { "type": "RectTransform" } ],
              "children": [
                { "name": "SkillsPanel",
                  "components": [ { "type": "RectTransform", "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0],
                                    "anchoredPosition": [-40, 40], "sizeDelta": [600, 300] } ],
                  "children": [
                    { "name": "JumpButton",
                      "components": [
                        { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [200, 200] },
                        { "type": "Image", "sprite": "round", "color": "#ffffffcc" },
                        { "type": "Button", "onClick": [ { "target": "skills", "component": "SkillCalls", "method": "JumpButton" } ] },
                        { "type": "InputBindingButton", "binding": "Jump" } ] },
                    { "name": "DashButton",
                      "components": [
                        { "type": "RectTransform", "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "sizeDelta": [200, 200] },
                        { "type": "Image", "sprite": "round" },
                        { "type": "EventTrigger",
                          "onPointerDown": [ { "target": "skills", "component": "SkillCalls", "method": "DashButton" } ],
                          "onDrag": [ { "target": "skills", "component": "SkillCalls", "method": "DashOnActive" } ],
                          "onPointerUp": [ { "target": "skills", "component": "SkillCalls", "method": "ReleaseDashButton" } ] },
                        { "type": "InputBindingButton", "binding": "Dash" } ] },
                    { "name": "DashInvisPanel", "active": false,
                      "components": [
                        { "type": "RectTransform", "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "sizeDelta": [200, 200] },
                        { "type": "Image", "color": "#ffffff00", "raycastTarget": true } ] }
                  ] }
              ] }
          ]
        }
        """;

    /// <summary>
    /// A new GUID gives each test its own folder, so runs at the same time do not overwrite or
    /// delete each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), $"kunai-ui-{Guid.NewGuid():N}");
    private readonly UiFixture f = new(2400, 1080);

    public UiSceneDataTests()
    {
        SkillCalls.Calls.Clear();
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "skills.json"), Scene);
        var assets = new AssetRegistry();
        // The images refer to "round" by name, so the sprite is registered before the scene that
        // uses it is loaded.
        assets.Register("round", new Sprite("round", new Texture2D("round", 64, 64)));
        f.H.Runtime.Scenes.AddSource(new JsonSceneSource(root, new ComponentTypes(typeof(SkillCalls).Assembly), assets, ProjectSettings.Default));
        // The name "skills" stands for scenes/skills.json under the root. Asserting here makes a
        // failed load show up at once, and not later as a missing button.
        Assert.True(f.H.Runtime.Scenes.LoadImmediately("skills"));
        f.H.Step();
    }

    public void Dispose()
    {
        // The runtime goes first, so it is finished with the scene folder before that is deleted.
        f.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Finds inactive objects as well, which the hidden panel needs. Single throws when the name is
    /// missing or used twice, so names in the scene must stay unique.
    /// </summary>
    private GameObject Get(string name) => f.H.Runtime.AllObjects.Single(o => o.Name == name);

    [Fact]
    public void TheLaidOutButtonsSitInTheScreensCornerAndRunTheirWiredOperations()
    {
        var jump = Get("JumpButton").GetComponent<RectTransform>()!;
        // The jump button sits in the panel's lower-left corner, so x is the window width less the
        // 40 margin and the 600 panel width: 1760.
        Assert.Equal(new Rect(2400 - 40 - 600, 40, 200, 200), jump.GetScreenRect());
        Assert.Equal(new Color(1, 1, 1, 0xcc / 255f), jump.GetComponent<Image>()!.Color);

        f.Tap(UISystem.ScreenCenterOf(jump.GameObject));
        Assert.Equal(new[] { "Jump" }, SkillCalls.Calls);

        var dash = UISystem.ScreenCenterOf(Get("DashButton"));
        f.Input.PressPointer(dash);
        f.H.Step();
        // Moves from the dash centre (2260, 140) to (1960, 340), well outside the button. The drag
        // and the release must still reach it.
        f.Input.MovePointer(dash + new Vector2(-300, 200));
        f.H.Step();
        f.Input.ReleasePointer();
        f.H.Step();
        Assert.Equal(new[] { "Jump", "Dash", "Aim", "Release" }, SkillCalls.Calls);
    }

    [Fact]
    public void TheInvisiblePanelBlocksTheDashForPointerAndKeyAlike()
    {
        Get("DashInvisPanel").SetActive(true);
        f.Tap(UISystem.ScreenCenterOf(Get("DashButton")));
        // The key has to respect the cover just as the tap does, so a binding cannot trigger a
        // button that the pointer could not reach.
        f.Input.Press(Key.D);
        f.H.Step();
        f.Input.Release(Key.D);
        f.H.Step();
        Assert.Empty(SkillCalls.Calls);

        Get("DashInvisPanel").SetActive(false);
        f.Input.Press(Key.D);
        f.H.Step();
        // With D still held, the direction key acts as the drag that aims the dash. How many "Aim"
        // entries five frames produce is left open, so only the first and last calls are fixed.
        f.Input.Press(Key.Up);
        f.H.Step(5);
        f.Input.Release(Key.Up);
        f.Input.Release(Key.D);
        f.H.Step();
        Assert.Equal("Dash", SkillCalls.Calls[0]);
        Assert.Contains("Aim", SkillCalls.Calls);
        Assert.Equal("Release", SkillCalls.Calls[^1]);

        f.Input.Press(Key.Space); // the game's bindings file: Space jumps
        f.H.Step();
        f.Input.Release(Key.Space);
        f.H.Step();
        Assert.Equal("Jump", SkillCalls.Calls[^1]);
    }
}
