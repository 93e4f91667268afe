using System.Globalization;
using System.Text.Json;

namespace KunaiRun.Game;

/// <summary>
/// The player's own keys and gamepad buttons for the game's actions (the five skills, pause, restart), kept
/// in a file of its own in the data folder, next to the progress store:
/// <code>
/// { "version": 1, "actions": { "Jump": { "keys": ["H"], "gamepad": ["South"] }, ... } }
/// </code>
/// The map is laid over the bindings the game starts with, which stay the defaults. A key the menus use
/// (Escape, Enter, the arrows and the rest) is never given to an action, and a key or button belongs to one
/// action at most; an action keeps the menu keys it has by default (Escape always pauses). A file that cannot
/// be used as a whole (not JSON, written by another version, a name the game does not know, a key taken
/// twice) is kept aside under a new name, the defaults are used and one log line names the problem.
/// </summary>
public sealed class KeyMap
{
    public const string FileName = "keys.json";
    public const int FormatVersion = 1;

    /// <summary>The actions a player may give keys to, in the order the key settings list them.</summary>
    public static readonly IReadOnlyList<string> Actions = ["StopRun", "Jump", "Slide", "Dash", "Throw", "Pause", "Restart"];

    /// <summary>The bindings the menus walk with; their keys are never an action's.</summary>
    private static readonly string[] MenuBindings = ["Back", "Confirm", UINavigation.Up, UINavigation.Down, UINavigation.Left, UINavigation.Right];

    /// <summary>Keys the window takes for itself: full screen and the designer's reload.</summary>
    private static readonly Key[] WindowKeys = [Key.F5, Key.F11];

    private readonly EngineRuntime runtime;
    private readonly InputBindings defaults;
    private readonly HashSet<Key> menuKeys = new();
    private readonly Dictionary<string, (Key[] Keys, GamepadButton[] Buttons)> presses = new(StringComparer.Ordinal);

    private KeyMap(EngineRuntime runtime, InputBindings defaults, string? path)
    {
        this.runtime = runtime;
        this.defaults = defaults;
        FilePath = path;
        foreach (var name in MenuBindings)
            if (defaults.Find(name) is { } b) menuKeys.UnionWith(b.Keys);
        foreach (var b in defaults.All)
            menuKeys.UnionWith(b.DragUp.Concat(b.DragDown).Concat(b.DragLeft).Concat(b.DragRight));
        menuKeys.UnionWith(WindowKeys);
        ResetPresses();
    }

    /// <summary>The game's key map; null before <see cref="Install"/>.</summary>
    public static KeyMap? Current => SingleInstance<KeyMap>.Current;

    /// <summary>The file behind the map; null when the game keeps no data folder (then the map lasts as long as the game).</summary>
    public string? FilePath { get; }

    /// <summary>Why the stored map was not used (the defaults are), or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Where the unusable file was kept, or null.</summary>
    public string? SetAsideFile { get; private set; }

    /// <summary>
    /// Reads the map from the data folder (the progress store's folder) and lays it over the runtime's
    /// bindings, which become the defaults. Call after the bindings are loaded.
    /// </summary>
    public static KeyMap Install(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var folder = runtime.Store.FilePath is { } store ? Path.GetDirectoryName(store) : null;
        var map = new KeyMap(runtime, runtime.Input.Bindings, folder is null ? null : Path.Combine(folder, FileName));
        map.Load();
        map.Apply();
        SingleInstance<KeyMap>.Set(runtime, map);
        return map;
    }

    /// <summary>The action has a binding in the game's bindings (a bindings file may lack one).</summary>
    public bool Has(string action) => presses.ContainsKey(action);

    public IReadOnlyList<Key> KeysOf(string action) => presses.TryGetValue(action, out var p) ? p.Keys : Array.Empty<Key>();

    public IReadOnlyList<GamepadButton> ButtonsOf(string action) => presses.TryGetValue(action, out var p) ? p.Buttons : Array.Empty<GamepadButton>();

    /// <summary>A key the menus (or the window) use: never an action's.</summary>
    public bool IsMenuKey(Key key) => key == Key.None || menuKeys.Contains(key);

    /// <summary>The other action that has the key, or null.</summary>
    public string? HolderOf(Key key, string except) => presses.FirstOrDefault(p => p.Key != except && p.Value.Keys.Contains(key)).Key;

    /// <summary>The other action that has the gamepad button, or null.</summary>
    public string? HolderOf(GamepadButton button, string except) => presses.FirstOrDefault(p => p.Key != except && p.Value.Buttons.Contains(button)).Key;

    /// <summary>Gives the action this key (in place of its own, but for the menu keys it keeps); a menu key, or one another action has, is refused.</summary>
    public KeyRefusal TrySetKey(string action, Key key, out string? holder)
    {
        holder = null;
        if (!presses.TryGetValue(action, out var now)) return KeyRefusal.UnknownAction;
        if (IsMenuKey(key)) return KeyRefusal.MenuKey;
        holder = HolderOf(key, action);
        if (holder is not null) return KeyRefusal.Taken;
        presses[action] = (FixedKeys(action).Append(key).ToArray(), now.Buttons);
        Changed();
        return KeyRefusal.None;
    }

    /// <summary>Gives the action this gamepad button in place of its own; one another action has is refused.</summary>
    public KeyRefusal TrySetButton(string action, GamepadButton button, out string? holder)
    {
        holder = null;
        if (!presses.TryGetValue(action, out var now)) return KeyRefusal.UnknownAction;
        if (button == GamepadButton.None) return KeyRefusal.MenuKey;
        holder = HolderOf(button, action);
        if (holder is not null) return KeyRefusal.Taken;
        presses[action] = (now.Keys, [button]);
        Changed();
        return KeyRefusal.None;
    }

    /// <summary>Every action back to the keys the game comes with.</summary>
    public void ResetToDefaults()
    {
        ResetPresses();
        Changed();
    }

    private void ResetPresses()
    {
        presses.Clear();
        foreach (var action in Actions)
            if (defaults.Find(action) is { } b) presses[action] = (b.Keys.ToArray(), b.GamepadButtons.ToArray());
    }

    // An action's default keys that the menus use stay with it whatever the player picks.
    private IEnumerable<Key> FixedKeys(string action) => defaults.Find(action)?.Keys.Where(IsMenuKey) ?? [];

    private void Changed()
    {
        Problem = null;
        Apply();
        Save();
    }

    private void Apply()
    {
        var bindings = defaults;
        foreach (var (action, (keys, buttons)) in presses) bindings = bindings.WithPresses(action, keys, buttons);
        runtime.Input.Bindings = bindings;
    }

    // ---- the file ------------------------------------------------------------------------

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 };

    /// <summary>Far more than any map; a larger file is not read.</summary>
    private const long MaxFileBytes = 64 * 1024;

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        var read = new Dictionary<string, (Key[], GamepadButton[])>(StringComparer.Ordinal);
        var problem = Read(FilePath, read);
        if (problem is null)
        {
            foreach (var (action, p) in read) presses[action] = p;
            return;
        }
        Problem = problem;
        SetAsideFile = SafeFile.MoveAside(FilePath);
        runtime.Log.Write(LogLevel.Warning, $"The key map {FilePath} could not be used ({problem}); it was kept as {SetAsideFile ?? "(it could not be moved)"} and the default keys are used.");
    }

    /// <summary>Reads every action of the file; the first problem, or null when the whole map can be used.</summary>
    private string? Read(string path, Dictionary<string, (Key[], GamepadButton[])> into)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Length == 0) return "it is empty";
            if (info.Length > MaxFileBytes) return $"it is {info.Length} bytes, far more than a key map";
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read: {e.Message}";
        }
        var text = JsonText.Decode(bytes, new List<string>());
        if (text is null) return "it is not UTF-8 text";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException e)
        {
            return $"it is not JSON: {e.Message}";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v))
                return "it has no \"version\": it was written by an older game";
            if (v != FormatVersion) return string.Create(CultureInfo.InvariantCulture, $"it is version {v}, and this game reads version {FormatVersion}");
            if (!root.TryGetProperty("actions", out var actions) || actions.ValueKind != JsonValueKind.Object) return "it has no \"actions\" object";
            foreach (var entry in actions.EnumerateObject())
            {
                if (!presses.ContainsKey(entry.Name)) return $"it names an action the game does not have: \"{entry.Name}\"";
                if (into.ContainsKey(entry.Name)) return $"it names \"{entry.Name}\" twice";
                if (ReadAction(entry.Name, entry.Value, out var p) is { } wrong) return wrong;
                into[entry.Name] = p;
            }
            foreach (var action in presses.Keys)
                if (!into.ContainsKey(action)) return $"it has no keys for \"{action}\" (an older map)";
            return Clash(into);
        }
    }

    private string? ReadAction(string action, JsonElement e, out (Key[], GamepadButton[]) result)
    {
        result = (Array.Empty<Key>(), Array.Empty<GamepadButton>());
        if (e.ValueKind != JsonValueKind.Object) return $"\"{action}\" is not an object with \"keys\" and \"gamepad\"";
        if (!e.TryGetProperty("keys", out var keyList) || !e.TryGetProperty("gamepad", out var padList))
            return $"\"{action}\" needs both \"keys\" and \"gamepad\"";
        var keys = new List<Key>();
        var fixedKeys = FixedKeys(action).ToHashSet();
        if (ReadNames(keyList, $"\"{action}\" keys", keys) is { } badKey) return badKey;
        foreach (var k in keys)
            if (IsMenuKey(k) && !fixedKeys.Contains(k)) return $"\"{action}\" has {k}, a key of the menus";
        var buttons = new List<GamepadButton>();
        if (ReadNames(padList, $"\"{action}\" gamepad", buttons) is { } badButton) return badButton;
        if (keys.Count == 0 && buttons.Count == 0) return $"\"{action}\" has no key and no gamepad button";
        result = (keys.Distinct().ToArray(), buttons.Distinct().ToArray());
        return null;
    }

    private static string? ReadNames<T>(JsonElement list, string where, List<T> into) where T : struct, Enum
    {
        if (list.ValueKind != JsonValueKind.Array) return $"{where} is not a list of names";
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || item.GetString() is not { Length: > 0 } s || char.IsDigit(s[0])
                || !Enum.TryParse<T>(s, ignoreCase: false, out var value) || !Enum.IsDefined(value) || s == "None")
                return $"{where}: {item.GetRawText()} is not a {typeof(T).Name} the game knows";
            into.Add(value);
        }
        return null;
    }

    // A key or button on two actions would press both buttons at once.
    private static string? Clash(Dictionary<string, (Key[] Keys, GamepadButton[] Buttons)> map)
    {
        var keyOwner = new Dictionary<Key, string>();
        var buttonOwner = new Dictionary<GamepadButton, string>();
        foreach (var (action, (keys, buttons)) in map)
        {
            foreach (var k in keys)
                if (!keyOwner.TryAdd(k, action)) return $"{k} is the key of both \"{keyOwner[k]}\" and \"{action}\"";
            foreach (var b in buttons)
                if (!buttonOwner.TryAdd(b, action)) return $"{b} is the gamepad button of both \"{buttonOwner[b]}\" and \"{action}\"";
        }
        return null;
    }

    private void Save()
    {
        if (FilePath is null) return;
        try
        {
            SafeFile.Write(FilePath, stream =>
            {
                using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                w.WriteStartObject();
                w.WriteNumber("version", FormatVersion);
                w.WriteStartObject("actions");
                foreach (var action in Actions)
                {
                    if (!presses.TryGetValue(action, out var p)) continue;
                    w.WriteStartObject(action);
                    w.WriteStartArray("keys");
                    foreach (var k in p.Keys) w.WriteStringValue(k.ToString());
                    w.WriteEndArray();
                    w.WriteStartArray("gamepad");
                    foreach (var b in p.Buttons) w.WriteStringValue(b.ToString());
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Write(LogLevel.Warning, $"The key map could not be saved to {FilePath}: {e.Message}");
        }
    }
}

/// <summary>Why a key or button was not given to an action.</summary>
public enum KeyRefusal
{
    None,
    /// <summary>The menus use it.</summary>
    MenuKey,
    /// <summary>Another action has it.</summary>
    Taken,
    UnknownAction,
}
