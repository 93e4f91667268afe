using System.Globalization;
using System.Text.Json;

namespace KunaiRun.Engine;

/// <summary>
/// One named control: the keys and gamepad buttons that press it, and optionally the keys and stick
/// that move its pointer while it is held (the aim of a held button, like a finger dragging).
/// </summary>
public sealed class InputBinding
{
    internal InputBinding(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<Key> Keys { get; internal set; } = Array.Empty<Key>();
    public IReadOnlyList<GamepadButton> GamepadButtons { get; internal set; } = Array.Empty<GamepadButton>();

    public IReadOnlyList<Key> DragUp { get; internal set; } = Array.Empty<Key>();
    public IReadOnlyList<Key> DragDown { get; internal set; } = Array.Empty<Key>();
    public IReadOnlyList<Key> DragLeft { get; internal set; } = Array.Empty<Key>();
    public IReadOnlyList<Key> DragRight { get; internal set; } = Array.Empty<Key>();
    public GamepadAxis? DragAxisX { get; internal set; }
    public GamepadAxis? DragAxisY { get; internal set; }

    /// <summary>How fast the held pointer moves, in reference pixels (1080 high) a second.</summary>
    public float DragSpeed { get; internal set; } = 600f;

    public bool HasDrag => DragUp.Count + DragDown.Count + DragLeft.Count + DragRight.Count > 0 || DragAxisX is not null || DragAxisY is not null;
}

/// <summary>
/// The key and gamepad bindings of the game, read from content/input/bindings.json:
/// <code>
/// { "bindings": { "Jump": { "keys": ["Space", "W"], "gamepad": ["South"] },
///                 "Dash": { "keys": ["D"], "gamepad": ["RightShoulder"],
///                           "drag": { "up": ["Up"], "down": ["Down"], "left": ["Left"], "right": ["Right"],
///                                     "axisX": "LeftX", "axisY": "LeftY", "speed": 900 } } } }
/// </code>
/// Every problem in the file is reported at once; a file with problems is not applied at all.
/// </summary>
public sealed class InputBindings
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly List<InputBinding> bindings = new();
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);

    public static InputBindings Empty { get; } = new();

    /// <summary>content/input/bindings.json next to the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "input", "bindings.json");

    public IReadOnlyList<InputBinding> All => bindings;

    /// <summary>Position in <see cref="All"/>, or -1.</summary>
    public int IndexOf(string? name) => name is not null && byName.TryGetValue(name, out var i) ? i : -1;

    public InputBinding? Find(string? name) => IndexOf(name) is var i and >= 0 ? bindings[i] : null;

    /// <summary>
    /// A copy with one binding's keys and gamepad buttons replaced (its drag and the other bindings as they
    /// are, in the same order); this set itself is left as it is. Unknown names change nothing.
    /// </summary>
    public InputBindings WithPresses(string name, IReadOnlyList<Key> keys, IReadOnlyList<GamepadButton> gamepadButtons)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(gamepadButtons);
        var copy = new InputBindings();
        foreach (var b in bindings)
        {
            var c = new InputBinding(b.Name)
            {
                Keys = b.Keys, GamepadButtons = b.GamepadButtons,
                DragUp = b.DragUp, DragDown = b.DragDown, DragLeft = b.DragLeft, DragRight = b.DragRight,
                DragAxisX = b.DragAxisX, DragAxisY = b.DragAxisY, DragSpeed = b.DragSpeed,
            };
            if (b.Name == name)
            {
                c.Keys = keys.ToArray();
                c.GamepadButtons = gamepadButtons.ToArray();
            }
            copy.byName[c.Name] = copy.bindings.Count;
            copy.bindings.Add(c);
        }
        return copy;
    }

    public static InputBindings Load(string path)
    {
        var problems = new List<string>();
        var text = JsonText.ReadFile(path, problems);
        if (text is null) throw new SceneLoadException(path, problems);
        return Parse(text, path);
    }

    /// <summary>Reads bindings from JSON text; throws a <see cref="SceneLoadException"/> (the loader's report) listing every problem.</summary>
    public static InputBindings Parse(string json, string source = "bindings.json")
    {
        var problems = new List<string>();
        var result = new InputBindings();
        var doc = JsonText.Parse(json, problems)
            ?? throw new SceneLoadException(source, problems);
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("bindings", out var list) || list.ValueKind != JsonValueKind.Object)
                throw new SceneLoadException(source, ["expected an object with a \"bindings\" object of named bindings"]);
            foreach (var entry in list.EnumerateObject())
            {
                var where = $"binding '{entry.Name}'";
                if (result.byName.ContainsKey(entry.Name)) { problems.Add($"{where}: named twice"); continue; }
                if (entry.Value.ValueKind != JsonValueKind.Object) { problems.Add($"{where}: expected an object with \"keys\" and \"gamepad\""); continue; }
                var b = new InputBinding(entry.Name);
                foreach (var field in entry.Value.EnumerateObject())
                {
                    switch (field.Name)
                    {
                        case "keys": b.Keys = ReadNames<Key>(field.Value, $"{where}, keys", problems); break;
                        case "gamepad": b.GamepadButtons = ReadNames<GamepadButton>(field.Value, $"{where}, gamepad", problems); break;
                        case "drag": ReadDrag(b, field.Value, $"{where}, drag", problems); break;
                        default: problems.Add($"{where}: unknown field \"{field.Name}\" (expected keys, gamepad, drag)"); break;
                    }
                }
                if (b.Keys.Count == 0 && b.GamepadButtons.Count == 0) problems.Add($"{where}: has no keys and no gamepad buttons");
                result.byName[b.Name] = result.bindings.Count;
                result.bindings.Add(b);
            }
        }
        if (problems.Count > 0) throw new SceneLoadException(source, problems);
        return result;
    }

    private static void ReadDrag(InputBinding b, JsonElement e, string where, List<string> problems)
    {
        if (e.ValueKind != JsonValueKind.Object) { problems.Add($"{where}: expected an object"); return; }
        foreach (var field in e.EnumerateObject())
        {
            switch (field.Name)
            {
                case "up": b.DragUp = ReadNames<Key>(field.Value, $"{where}, up", problems); break;
                case "down": b.DragDown = ReadNames<Key>(field.Value, $"{where}, down", problems); break;
                case "left": b.DragLeft = ReadNames<Key>(field.Value, $"{where}, left", problems); break;
                case "right": b.DragRight = ReadNames<Key>(field.Value, $"{where}, right", problems); break;
                case "axisX": b.DragAxisX = ReadName<GamepadAxis>(field.Value, $"{where}, axisX", problems); break;
                case "axisY": b.DragAxisY = ReadName<GamepadAxis>(field.Value, $"{where}, axisY", problems); break;
                case "speed":
                    if (field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetSingle(out var speed) && speed > 0 && float.IsFinite(speed)) b.DragSpeed = speed;
                    else problems.Add($"{where}, speed: expected a positive number, not {field.Value.GetRawText()}");
                    break;
                default: problems.Add($"{where}: unknown field \"{field.Name}\" (expected up, down, left, right, axisX, axisY, speed)"); break;
            }
        }
    }

    private static T[] ReadNames<T>(JsonElement e, string where, List<string> problems) where T : struct, Enum
    {
        if (e.ValueKind != JsonValueKind.Array) { problems.Add($"{where}: expected a list of names"); return Array.Empty<T>(); }
        var result = new List<T>();
        foreach (var item in e.EnumerateArray())
            if (ReadName<T>(item, where, problems) is { } value) result.Add(value);
        return result.ToArray();
    }

    private static T? ReadName<T>(JsonElement e, string where, List<string> problems) where T : struct, Enum
    {
        if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s && !char.IsDigit(s[0])
            && Enum.TryParse<T>(s, ignoreCase: true, out var value) && Enum.IsDefined(value) && !s.Equals("None", StringComparison.OrdinalIgnoreCase))
            return value;
        var known = string.Join(", ", Enum.GetNames<T>().Where(n => n != "None"));
        problems.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: unknown {typeof(T).Name} {e.GetRawText()} (known: {known})"));
        return null;
    }
}
