/*
 * Turns scene and prefab JSON into ObjectSpec trees whose field values are already checked against
 * the component classes. ReadScene and ReadPrefab are the ways in; ReadObject recurses through
 * children and passes components, overrides and field values on, down to ReadValue, which returns
 * a ValueNode. A step that fails adds a line to the shared problem list, and reading goes on.
 * Checks that need a whole file, such as whether an id exists, wait in a deferred list, and
 * prefabs that are only referred to wait in a queue; Finish works through both. A returned tree is
 * therefore fit to build only if Problems is empty.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace KunaiRun.Engine;

/// <summary>
/// Reads and checks a scene or prefab file and every prefab it uses, collecting every problem instead of
/// stopping at the first. Touches no engine object, so it may run on a background thread.
/// </summary>
internal sealed partial class SceneReader
{
    /// <summary>
    /// Keys allowed on an object and also as an override without a dot. A new setting needs a case
    /// in ReadSetting and Store here, and in ApplySettings and ApplyOverride of SceneBuild.
    /// </summary>
    private static readonly string[] ObjectSettings = { "name", "active", "position", "rotation", "scale", "tag", "layer" };

    private readonly string contentRoot;
    private readonly ComponentTypes types;
    private readonly AssetRegistry assets;
    private readonly ProjectSettings project;
    /// <summary>
    /// Grows only, except where CheckBinding takes back the lines of a failed attempt. ParsePrefab
    /// compares its count before and after to see whether a prefab went wrong.
    /// </summary>
    private readonly List<string> problems = new();
    /// <summary>
    /// Holds each prefab name met so far, bad ones included, so a missing prefab is reported at its
    /// first mention only and later mentions share the same PrefabDoc.
    /// </summary>
    private readonly Dictionary<string, PrefabDoc> prefabs = new(StringComparer.Ordinal);
    /// <summary>
    /// Prefabs that were named by a reference and not placed as an instance. Reading them later,
    /// outside the file that names them, lets prefabs refer to each other or to themselves without
    /// counting as nested.
    /// </summary>
    private readonly Queue<PrefabDoc> templateQueue = new();
    /// <summary>
    /// Checks that must wait until the ids of a file, or the contents of a referenced prefab, are
    /// known. Finish runs them in the order they were added.
    /// </summary>
    private readonly List<Action> deferred = new();
    /// <summary>
    /// The prefabs being read at this moment, outermost first. It shows when a prefab is placed
    /// inside itself and supplies the chain for the message.
    /// </summary>
    private readonly List<PrefabDoc> parsingStack = new();

    public SceneReader(string contentRoot, ComponentTypes types, AssetRegistry assets, ProjectSettings project)
    {
        this.contentRoot = contentRoot;
        this.types = types;
        this.assets = assets;
        this.project = project;
    }

    public IReadOnlyList<string> Problems => problems;

    /// <summary>
    /// The first character may not be a dot or a hyphen, and slashes are not allowed anywhere:
    /// 'level-1.a' matches, '.a' and 'a/b' do not. IsSafeName adds the length limit and the ban on
    /// two dots in a row.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9_.-]*$")]
    private static partial Regex SafeNameRegex();

    /// <summary>Scene and prefab names are plain file names: no folders, no way out of the content folder.</summary>
    public static bool IsSafeName(string name) => name.Length is > 0 and <= 100 && SafeNameRegex().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>
    /// Relative to the content root. The same text opens the problem messages, so it serves as both
    /// path and label.
    /// </summary>
    public static string SceneFile(string name) => $"scenes/{name}.json";
    public static string PrefabFile(string name) => $"prefabs/{name}.json";

    // ---- files ------------------------------------------------------------------------------

    public List<ObjectSpec> ReadScene(string sceneName)
    {
        var file = SceneFile(sceneName);
        var roots = new List<ObjectSpec>();
        // The name is checked before it becomes part of a path that is opened. The result is an
        // empty list here and may be a partial one after other failures, so callers have to look
        // at Problems to know whether the read worked.
        if (!IsSafeName(sceneName)) { problems.Add($"{file}: '{sceneName}' is not a scene name (letters, digits, '_', '-' and '.' only)"); return roots; }
        using (var doc = Open(file))
        {
            if (doc is not null)
            {
                // One scope for the whole file: ids must be unique across all roots, and a
                // reference may point from one root into another.
                var scope = new FileScope(file);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) Add(file, $"expected an object with \"objects\", found {Found(root)}");
                else
                {
                    // Set by the key alone, whatever its value, so an "objects" of the wrong kind
                    // is reported once and not as missing too.
                    var sawObjects = false;
                    foreach (var p in root.EnumerateObject())
                    {
                        switch (p.Name)
                        {
                            case "$schema": break;
                            case "objects":
                                sawObjects = true;
                                if (p.Value.ValueKind != JsonValueKind.Array) { Add(file, $"\"objects\": expected an array of objects, found {Found(p.Value)}"); break; }
                                foreach (var item in p.Value.EnumerateArray())
                                    if (ReadObject(item, scope, "", isFileRoot: false) is { } spec) roots.Add(spec);
                                break;
                            default:
                                Add(file, $"unknown key '{p.Name}' (a scene file has \"objects\" and may have \"$schema\")");
                                break;
                        }
                    }
                    if (!sawObjects) Add(file, "missing \"objects\": expected an array of objects");
                }
            }
        }
        // Comes after the document is disposed, so a deferred check must not hold on to an element
        // of it. ReadEvent clones the argument for this reason.
        Finish();
        return roots;
    }

    /// <summary>
    /// LoadPrefab only queues the prefab, and Finish does the reading. The doc is returned even if
    /// that fails, then with Broken set and perhaps no Root.
    /// </summary>
    public PrefabDoc ReadPrefab(string prefabName)
    {
        var doc = LoadPrefab(prefabName, PrefabFile(prefabName), forInstance: false);
        Finish();
        return doc;
    }

    private void Finish()
    {
        // Templates are read once everything naming them is read; a check may name another template
        // (an event argument), so read the queue again before each check.
        for (var i = 0; ; i++)
        {
            while (templateQueue.Count > 0)
            {
                var doc = templateQueue.Dequeue();
                // A queued prefab may have been read in the meantime because an instance of it
                // turned up. Without this test it would be parsed again and its problems listed
                // twice.
                if (!doc.Parsing && doc.Root is null && !doc.Broken) ParsePrefab(doc);
            }
            // Tested only once the queue is empty, so the last check may still add templates or
            // checks. The loop goes by index because CheckBinding can add entries behind the
            // running one, or remove those it added.
            if (i >= deferred.Count) break;
            deferred[i]();
        }
        deferred.Clear();
    }

    /// <summary>
    /// Problems go to a local list first so that each can be given the file name. The caller has to
    /// dispose the document, after which the elements read from it can no longer be used.
    /// </summary>
    private JsonDocument? Open(string file)
    {
        var path = Path.Combine(contentRoot, file);
        var found = new List<string>();
        var text = JsonText.ReadFile(path, found);
        var doc = text is null ? null : JsonText.Parse(text, found, e => JsonErrorLocator.Describe(text, e));
        foreach (var problem in found) Add(file, problem);
        return doc;
    }

    /// <summary>The prefab of that name, read now (instances need its contents) or queued (templates only need it by the end).</summary>
    private PrefabDoc LoadPrefab(string name, string where, bool forInstance)
    {
        var file = PrefabFile(name);
        if (!prefabs.TryGetValue(name, out var doc))
        {
            doc = new PrefabDoc(name, file);
            // Stored before anything is checked or parsed, so that a mention of the prefab inside
            // its own file finds this doc and does not start a second read.
            prefabs[name] = doc;
            if (!IsSafeName(name))
            {
                doc.Broken = true;
                problems.Add($"{where}: '{name}' is not a prefab name (letters, digits, '_', '-' and '.' only)");
                return doc;
            }
            // Looked up here so that the message names the place that asked for the prefab, which
            // an error from opening the file would not.
            if (!File.Exists(Path.Combine(contentRoot, file)))
            {
                doc.Broken = true;
                problems.Add($"{where}: no prefab named '{name}' (no file {file})");
                return doc;
            }
            if (forInstance) ParsePrefab(doc);
            else templateQueue.Enqueue(doc);
            return doc;
        }
        // Example: A places B and B places A. Reading A and then B leaves the stack at A, B, and
        // the second request for A reports "A > B > A" in place of recursing without end. The
        // other branch covers a prefab that was queued by a reference and is now needed at once
        // for an instance.
        if (forInstance && doc.Parsing && parsingStack.Contains(doc))
        {
            problems.Add($"{where}: prefab '{name}' contains an instance of itself ({string.Join(" > ", parsingStack.Select(d => d.Name))} > {name})");
            doc.Broken = true;
        }
        else if (forInstance && doc.Root is null && !doc.Broken) ParsePrefab(doc);
        return doc;
    }

    /// <summary>
    /// Parsing and the stack entry must cover the whole read, since LoadPrefab uses them to
    /// recognise a prefab inside itself. Nested instances come back through here, so entries are
    /// added and removed in strict last-in, first-out order.
    /// </summary>
    private void ParsePrefab(PrefabDoc doc)
    {
        doc.Parsing = true;
        parsingStack.Add(doc);
        var before = problems.Count;
        using (var json = Open(doc.File))
        {
            if (json is not null) doc.Root = ReadObject(json.RootElement, new FileScope(doc.File), "", isFileRoot: true);
        }
        // The problem list is shared, so a problem in a prefab first read on the way marks this
        // one as broken too. Root may still be set on a broken doc.
        if (problems.Count > before || doc.Root is null) doc.Broken = true;
        parsingStack.RemoveAt(parsingStack.Count - 1);
        doc.Parsing = false;
    }

    // ---- objects ------------------------------------------------------------------------------

    private ObjectSpec? ReadObject(JsonElement e, FileScope scope, string parentPath, bool isFileRoot)
    {
        var file = scope.File;
        // Describes the object by its position until its name, id and prefab are known and a
        // proper label can be made.
        var place = parentPath.Length == 0 ? (isFileRoot ? "root object" : "object") : $"child of '{parentPath}'";
        if (e.ValueKind != JsonValueKind.Object)
        {
            Add(file, $"{place}: expected an object, found {Found(e)}");
            return null;
        }
        var spec = new ObjectSpec();
        // Name, id and prefab are looked up before the main loop, because the label in the later
        // messages is made from them and JSON keys may come in any order.
        if (e.TryGetProperty("name", out var nameValue))
        {
            if (nameValue.ValueKind == JsonValueKind.String && nameValue.GetString() is { Length: > 0 } n) spec.Name = n;
            else Add(file, $"{place} > 'name': expected a non-empty string, found {Found(nameValue)}");
        }
        // Only a good id is taken here, and nothing is reported yet. The test further down handles
        // a bad or repeated one, once the label is complete.
        if (e.TryGetProperty("id", out var idValue) && idValue.ValueKind == JsonValueKind.String && idValue.GetString() is { Length: > 0 } id)
            spec.Id = id;
        if (e.TryGetProperty("prefab", out var prefabValue))
        {
            var tmpLabel = $"{file}: {place} (prefab {prefabValue})";
            // Read at once, as an instance: its children and components are needed below to check
            // the overrides.
            if (prefabValue.ValueKind == JsonValueKind.String && prefabValue.GetString() is { Length: > 0 } prefabName)
                spec.Prefab = LoadPrefab(prefabName, tmpLabel, forInstance: true);
            else Add(tmpLabel, $"'prefab': expected a prefab name, found {Found(prefabValue)}");
        }
        // Example: under 'Level/Door', an object named Handle gets the path 'Level/Door/Handle',
        // and with id h1 the label "object 'Level/Door/Handle' (id h1)".
        var path = parentPath.Length == 0 ? spec.EffectiveName : parentPath + "/" + spec.EffectiveName;
        spec.Label = spec.Id is null ? $"object '{path}'" : $"object '{path}' (id {spec.Id})";
        if (spec.Prefab is not null) spec.Label += $" (prefab {spec.Prefab.Name})";
        var where = $"{file}: {spec.Label}";

        if (e.TryGetProperty("id", out idValue))
        {
            // TryAdd keeps the first object, so references to a repeated id are checked against
            // that one while the second is reported.
            if (spec.Id is null) Add(where, $"'id': expected a non-empty string, found {Found(idValue)}");
            else if (!scope.Ids.TryAdd(spec.Id, spec)) Add(where, $"the id '{spec.Id}' is used twice in this file (also by {scope.Ids[spec.Id].Label})");
        }

        // Kept aside until the loop is over. Overrides may name children and components of this
        // same object, and those can stand after "overrides" in the file.
        JsonElement? overrides = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                // Dealt with above; listed so that they do not end up as unknown keys.
                case "name": case "id": case "prefab": break;
                case "$schema":
                    if (!isFileRoot) Add(where, "'$schema' belongs at the top of a file");
                    break;
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Array) { Add(where, $"'components': expected an array, found {Found(p.Value)}"); break; }
                    // Counts the failed entries as well, so the number in a message matches the
                    // position in the file. A failed entry also sets HasUnknownComponent, which
                    // records that the list in the spec is short of one.
                    var index = 0;
                    foreach (var c in p.Value.EnumerateArray())
                        if (ReadComponent(c, index++, where, scope) is { } component) spec.Components.Add(component);
                        else spec.HasUnknownComponent = true;
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) { Add(where, $"'children': expected an array, found {Found(p.Value)}"); break; }
                    foreach (var c in p.Value.EnumerateArray())
                        if (ReadObject(c, scope, path, isFileRoot: false) is { } child) spec.Children.Add(child);
                    break;
                case "overrides":
                    // Asks whether the key is there, not whether the prefab loaded. A bad "prefab"
                    // value has been reported by now and should not bring a second message about
                    // overrides.
                    if (e.TryGetProperty("prefab", out _)) overrides = p.Value;
                    else Add(where, "'overrides' is only for prefab instances (objects with \"prefab\")");
                    break;
                default:
                    if (Array.IndexOf(ObjectSettings, p.Name) >= 0)
                    {
                        // Null means that ReadSetting has reported the value. The setting then
                        // stays unset in the spec and the rest of the object is still read.
                        if (ReadSetting(p.Name, p.Value, $"{where} > '{p.Name}'") is { } value) Store(spec, p.Name, value);
                    }
                    else Add(where, $"unknown key '{p.Name}' (an object has name, id, tag, layer, active, position, rotation, scale, components, children; an instance also prefab and overrides)");
                    break;
            }
        }
        if (overrides is { } o) ReadOverrides(o, spec, scope, where);
        return spec;
    }

    /// <summary>
    /// Unboxes the exact types that ReadSetting returns. There is no case for "name" because
    /// ReadObject takes the name before its loop.
    /// </summary>
    private static void Store(ObjectSpec spec, string setting, object value)
    {
        switch (setting)
        {
            case "tag": spec.Tag = (string)value; break;
            case "layer": spec.Layer = (int)value; break;
            case "active": spec.Active = (bool)value; break;
            case "position": spec.Position = (Vector3)value; break;
            case "rotation": spec.Rotation = (float)value; break;
            case "scale": spec.Scale = (Vector3)value; break;
        }
    }

    /// <summary>An object setting (name, tag, layer, active, position, rotation, scale), boxed; null after reporting a problem.</summary>
    private object? ReadSetting(string setting, JsonElement v, string where)
    {
        // Used for settings on an object and for overrides. The boxed types are a contract with
        // Store and SceneBuild.ApplyOverride: string for name and tag, int for layer, bool for
        // active, float for rotation, Vector3 for position and scale.
        switch (setting)
        {
            // Only overrides get here, as ReadObject reads an object's own name itself.
            case "name":
                if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } name) return name;
                return Expected(where, "a non-empty string", v);
            case "tag":
                if (v.ValueKind != JsonValueKind.String) return Expected(where, "a tag name", v);
                var tag = v.GetString()!;
                if (project.HasTag(tag)) return tag;
                Add(where, $"unknown tag '{tag}' (project tags: {string.Join(", ", project.Tags)})");
                return null;
            case "layer":
                if (v.ValueKind == JsonValueKind.String)
                {
                    var layer = project.NameToLayer(v.GetString()!);
                    if (layer >= 0) return layer;
                    Add(where, $"unknown layer '{v.GetString()}' (project layers: {string.Join(", ", project.Layers.Where(l => !string.IsNullOrEmpty(l)))})");
                    return null;
                }
                // A layer may also be given by number, from 0 up to but not including LayerCount.
                // A fraction such as 2.5 fails TryGetInt32 and is reported.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var number) && number is >= 0 and < ProjectSettings.LayerCount) return number;
                return Expected(where, "a layer name", v);
            case "active":
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
                return Expected(where, "true or false", v);
            case "position":
                // Two numbers are enough: [3, 4] becomes (3, 4, 0).
                return ReadVector(v, 2, 3, where) is { } p ? new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0f) : null;
            case "rotation":
                if (v.ValueKind == JsonValueKind.Number) return (float)v.GetDouble();
                return Expected(where, "a number of degrees about z", v);
            case "scale":
                // A single number scales all axes alike: 2 becomes (2, 2, 2). With two numbers z
                // stays at 1, not 0 as for a position, so [2, 3] becomes (2, 3, 1) and the object
                // is not flattened.
                if (v.ValueKind == JsonValueKind.Number) { var s = (float)v.GetDouble(); return new Vector3(s, s, s); }
                return ReadVector(v, 2, 3, where) is { } sc ? new Vector3(sc[0], sc[1], sc.Length > 2 ? sc[2] : 1f) : null;
        }
        return null;
    }

    // ---- components -----------------------------------------------------------------------------

    private ComponentSpec? ReadComponent(JsonElement e, int index, string where, FileScope scope)
    {
        // Until the type is known a component can only be named by its place. The index starts at
        // 0 and is shown from 1.
        if (e.ValueKind != JsonValueKind.Object) { Expected($"{where} > component #{index + 1}", "an object with a \"type\"", e); return null; }
        if (!e.TryGetProperty("type", out var typeValue) || typeValue.ValueKind != JsonValueKind.String)
        {
            Add($"{where} > component #{index + 1}", "needs a \"type\" naming the component class");
            return null;
        }
        var typeName = typeValue.GetString()!;
        var type = types.Resolve(typeName, out var problem);
        if (type is null) { Add($"{where} > component '{typeName}'", problem!); return null; }
        var spec = new ComponentSpec(type);
        var componentWhere = $"{where} > component {type.Name}";
        var fields = FieldMap(type);
        // A JSON object may repeat a key, and enumerating it yields both. The set catches this, so
        // a field is queued at most once per component.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "type") continue;
            if (!seen.Add(p.Name)) { Add(componentWhere, $"'{p.Name}' is given twice"); continue; }
            // If the class has a designer field called "enabled", the key sets that field.
            // Otherwise it is the on/off switch, which only a Behaviour has.
            if (p.Name == "enabled" && !fields.ContainsKey("enabled"))
            {
                if (!typeof(Behaviour).IsAssignableFrom(type)) Add(componentWhere, "'enabled': only behaviours can be switched off");
                else if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) spec.Enabled = p.Value.GetBoolean();
                else Expected($"{componentWhere} > 'enabled'", "true or false", p.Value);
                continue;
            }
            if (!fields.TryGetValue(p.Name, out var field))
            {
                Add(componentWhere, UnknownField(p.Name, type));
                continue;
            }
            // A bad value has been reported and is left out, and the other fields are still
            // checked. A JSON null that the field accepts is not dropped: it arrives as a
            // ConstNode holding null.
            if (ReadValue(p.Value, field.FieldType, $"{componentWhere} > field '{p.Name}'", scope) is { } node) spec.Fields.Add((field, node));
        }
        return spec;
    }

    /// <summary>
    /// TryAdd keeps the first field when DesignerFields yields the same name twice, as can happen
    /// when a class and its base both declare it. Names are case-sensitive.
    /// </summary>
    private static Dictionary<string, FieldInfo> FieldMap(Type type)
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in ObjectCloner.DesignerFields(type)) map.TryAdd(f.Name, f);
        return map;
    }

    /// <summary>
    /// Picks the most useful hint: a field that differs only in case ('Speed' for 'speed' gives
    /// "did you mean 'speed'?"), else a note that there are no fields, else the full list.
    /// </summary>
    private static string UnknownField(string name, Type type)
    {
        var fields = ObjectCloner.DesignerFields(type).Select(f => f.Name).ToArray();
        var close = fields.FirstOrDefault(f => string.Equals(f, name, StringComparison.OrdinalIgnoreCase));
        var hint = close is not null ? $"; did you mean '{close}'?" : fields.Length == 0 ? $" ({type.Name} has no designer fields)" : $" (designer fields: {string.Join(", ", fields)})";
        return $"unknown field '{name}'{hint}";
    }

    // ---- overrides -----------------------------------------------------------------------------

    private void ReadOverrides(JsonElement e, ObjectSpec instance, FileScope scope, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) { Expected($"{where} > 'overrides'", "an object of \"Child/Path:Component.field\": value", e); return; }
        // Scratch lists shared by all overrides of this instance, which is why each use clears
        // them first.
        var children = new List<ObjectSpec>();
        var components = new List<Type>();
        foreach (var p in e.EnumerateObject())
        {
            var key = p.Name;
            var overrideWhere = $"{where} > override '{key}'";
            // Example: "Arm/Hand:Sprite.color" splits into the path "Arm/Hand" and the target
            // "Sprite.color", and later into component Sprite and field color. Without a colon the
            // target is the instance itself, so "position" moves its root.
            var colon = key.IndexOf(':', StringComparison.Ordinal);
            var path = colon < 0 ? "" : key[..colon];
            var target = colon < 0 ? key : key[(colon + 1)..];
            var current = instance;
            var childPath = new List<int>();
            var known = true;
            foreach (var part in path.Length == 0 ? Array.Empty<string>() : path.Split('/'))
            {
                // Where the shape is not fully known, a missing child proves nothing. The override
                // is dropped without a message, because a report could be wrong.
                if (!current.ShapeKnown) { known = false; break; }
                children.Clear();
                current.CollectChildren(children);
                // The first child of that name is taken. Its index is what SceneBuild hands to
                // GetChild, so CollectChildren has to list children in the order in which Make
                // attaches them.
                var found = children.FindIndex(c => c.EffectiveName == part);
                if (found < 0)
                {
                    var names = children.Count == 0 ? "it has no children" : "children: " + string.Join(", ", children.Select(c => c.EffectiveName));
                    Add(overrideWhere, $"no child '{part}' under '{current.EffectiveName}' ({names})");
                    known = false;
                    break;
                }
                childPath.Add(found);
                current = children[found];
            }
            if (!known || !current.ShapeKnown) continue;
            var o = new OverrideSpec { ChildPath = childPath.ToArray() };
            var dot = target.IndexOf('.', StringComparison.Ordinal);
            // A target without a dot is an object setting such as "layer"; with one it is a
            // component and a field.
            if (dot < 0)
            {
                if (Array.IndexOf(ObjectSettings, target) < 0)
                {
                    Add(overrideWhere, $"expected \"Child/Path:Component.field\" or an object setting ({string.Join(", ", ObjectSettings)})");
                    continue;
                }
                // Settings go through the same check as on a plain object, so an override cannot
                // carry a tag or layer that the object itself could not.
                if (ReadSetting(target, p.Value, overrideWhere) is not { } value) continue;
                o.Setting = target;
                o.SettingValue = value;
                instance.Overrides.Add(o);
                continue;
            }
            var componentName = target[..dot];
            var fieldName = target[(dot + 1)..];
            components.Clear();
            current.CollectComponents(components);
            // Matches the plain class name and takes the first component that has it. The index
            // leaves out the transform, which SceneBuild makes up for by adding one.
            var componentIndex = components.FindIndex(t => t.Name == componentName);
            if (componentIndex < 0)
            {
                var list = components.Count == 0 ? "it has none" : "it has " + string.Join(", ", components.Select(t => t.Name));
                Add(overrideWhere, $"'{current.EffectiveName}' has no component {componentName} ({list})");
                continue;
            }
            var type = components[componentIndex];
            if (!FieldMap(type).TryGetValue(fieldName, out var field))
            {
                Add($"{overrideWhere} > component {type.Name}", UnknownField(fieldName, type));
                continue;
            }
            // Read with the scope of the file that holds the instance: an id in an override means
            // an object of that file, not one inside the prefab.
            if (ReadValue(p.Value, field.FieldType, overrideWhere, scope) is not { } node) continue;
            o.ComponentIndex = componentIndex;
            o.Field = field;
            o.Value = node;
            instance.Overrides.Add(o);
        }
    }

    // ---- values -------------------------------------------------------------------------------------

    /// <summary>Checks a JSON value against a field type and returns what makes it; null after reporting a problem.</summary>
    private ValueNode? ReadValue(JsonElement e, Type t, string where, FileScope scope)
    {
        // In this method a null return means failure, while a JSON null that is allowed becomes a
        // ConstNode holding null. An int? given 5 carries on as a plain int.
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            if (e.ValueKind == JsonValueKind.Null) return new ConstNode(null);
            t = inner;
        }
        if (t == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstNode(e.GetBoolean()) : Fail(where, "true or false", e);
        if (IsWholeNumber(t))
        {
            // Going through decimal accepts 3.0 as well as 3 and turns down 3.5.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var d) && d == decimal.Truncate(d))
            {
                // ChangeType throws if the number does not fit: 300 for a byte lands in the empty
                // catch and then in the same message as any other wrong value.
                try { return new ConstNode(Convert.ChangeType(d, t, CultureInfo.InvariantCulture)); }
                catch (OverflowException) { }
            }
            return Fail(where, $"a whole number ({Describe(t)})", e);
        }
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
            return e.ValueKind == JsonValueKind.Number ? new ConstNode(Convert.ChangeType(e.GetDouble(), t, CultureInfo.InvariantCulture)) : Fail(where, "a number", e);
        if (t == typeof(string))
            return e.ValueKind switch
            {
                JsonValueKind.String => new ConstNode(e.GetString()),
                JsonValueKind.Null => new ConstNode(null),
                _ => Fail(where, "a string", e),
            };
        if (t.IsEnum) return ReadEnum(e, t, where);
        if (t == typeof(Vector2)) return ReadVector(e, 2, 2, where) is { } v2 ? new ConstNode(new Vector2(v2[0], v2[1])) : null;
        // As with positions, z may be left out and is then 0.
        if (t == typeof(Vector3)) return ReadVector(e, 2, 3, where) is { } v3 ? new ConstNode(new Vector3(v3[0], v3[1], v3.Length > 2 ? v3[2] : 0f)) : null;
        if (t == typeof(Vector4)) return ReadVector(e, 4, 4, where) is { } v4 ? new ConstNode(new Vector4(v4[0], v4[1], v4[2], v4[3])) : null;
        if (t == typeof(Color)) return ReadColor(e, where);
        if (t == typeof(Rect)) return ReadRect(e, where);
        if (t == typeof(RectInt))
        {
            // TryGetInt32 turns down fractions and numbers too large for an int, so GetInt32 below
            // cannot throw.
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4 && e.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number && x.TryGetInt32(out _)))
            {
                var a = e.EnumerateArray().Select(x => x.GetInt32()).ToArray();
                return new ConstNode(new RectInt(a[0], a[1], a[2], a[3]));
            }
            return Fail(where, "[x, y, width, height] in whole pixels", e);
        }
        // Has to come before the general handling of classes below, since an event is written as
        // an array of bindings and not as an object of fields.
        if (t == typeof(GameEvent)) return ReadEvent(e, where, scope);
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            // A null array is kept apart from an empty one: null gives a ConstNode, [] an
            // ArrayNode without items.
            if (e.ValueKind == JsonValueKind.Null) return new ConstNode(null);
            return ReadItems(e, t.GetElementType()!, where, scope) is { } items ? new ArrayNode(t.GetElementType()!, items) : null;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (e.ValueKind == JsonValueKind.Null) return new ConstNode(null);
            return ReadItems(e, t.GetGenericArguments()[0], where, scope) is { } items ? new ListNode(t, items) : null;
        }
        // Engine objects are not made from field data. They can only be pointed at, by id or by
        // prefab, and so leave here before the tests for records and assets.
        if (typeof(EngineObject).IsAssignableFrom(t)) return ReadObjectReference(e, t, where, scope);
        if (!IsDataType(t))
        {
            Add(where, $"a field of type {Describe(t)} cannot be set from data");
            return null;
        }
        var serializable = t.IsDefined(typeof(SerializableAttribute), false) && !t.IsPrimitive;
        // The "asset" key decides between the two object forms: {"speed": 2} is read as a record,
        // {"asset": "fast"} as the name of a registered asset.
        if (serializable && e.ValueKind == JsonValueKind.Object && !e.TryGetProperty("asset", out _)) return ReadRecord(e, t, where, scope);
        if (t.IsValueType)
        {
            // A struct cannot be looked up as an asset, so one that is not given as a record ends
            // here; only classes go on to ReadAsset.
            if (serializable) return Fail(where, $"an object with the fields of {t.Name}", e);
            Add(where, $"a field of type {Describe(t)} cannot be set from data");
            return null;
        }
        return ReadAsset(e, t, where, serializable);
    }

    /// <summary>
    /// Does what Expected does but is typed as ValueNode, so it can stand in a conditional or
    /// switch beside the nodes.
    /// </summary>
    private ValueNode? Fail(string where, string expected, JsonElement found)
    {
        Expected(where, expected, found);
        return null;
    }

    private ValueNode[]? ReadItems(JsonElement e, Type elementType, string where, FileScope scope)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Expected(where, $"an array of {Describe(elementType)}", e);
            return null;
        }
        var items = new List<ValueNode>();
        // After a bad item the loop carries on, so that one run reports all of them, but the array
        // as a whole is then rejected. Leaving the item out would shift the positions of those
        // behind it.
        var ok = true;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var node = ReadValue(item, elementType, $"{where} [{i++}]", scope);
            if (node is null) ok = false;
            else items.Add(node);
        }
        return ok ? items.ToArray() : null;
    }

    private ValueNode? ReadEnum(JsonElement e, Type t, string where)
    {
        var names = Enum.GetNames(t);
        var expected = $"one of {string.Join(", ", names)}";
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            // Enum.TryParse also accepts digits in a string, so text that starts with a digit or a
            // minus is turned away first. A flags enum may combine names, as in "A, B"; the
            // combined value need not be a defined member, hence the exception for flags.
            if (text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-' && Enum.TryParse(t, text, ignoreCase: false, out var value)
                && (Enum.IsDefined(t, value!) || t.IsDefined(typeof(FlagsAttribute), false)))
                return new ConstNode(value);
            return Fail(where, expected, e);
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var number))
        {
            var value = Enum.ToObject(t, number);
            // A plain enum takes only the numbers of its members, while a flags enum takes other
            // numbers too, since they may be combinations.
            if (Enum.IsDefined(t, value) || t.IsDefined(typeof(FlagsAttribute), false)) return new ConstNode(value);
        }
        return Fail(where, expected + " (or its number)", e);
    }

    /// <summary>
    /// Returns between min and max numbers, so a caller that allows a range must check the length
    /// before using the last one.
    /// </summary>
    private float[]? ReadVector(JsonElement e, int min, int max, string where)
    {
        // Sizes 2 and 4 give "[x, y]" and "[x, y, z, w]". The text for a range is fixed and fits
        // only 2 to 3, so another range needs its own wording.
        var shape = min == max ? $"[{string.Join(", ", "xyzw".Take(min).Select(c => c.ToString()))}]" : "[x, y] or [x, y, z]";
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
        {
            Expected(where, shape + " of numbers", e);
            return null;
        }
        return e.EnumerateArray().Select(x => (float)x.GetDouble()).ToArray();
    }

    private ValueNode? ReadColor(JsonElement e, string where)
    {
        // The '#' is required, so "ff0000" is turned down. A string that does not parse falls
        // through to the shared message at the end.
        if (e.ValueKind == JsonValueKind.String && e.GetString()!.StartsWith('#') && Color.TryParseHex(e.GetString()!, out var hex)) return new ConstNode(hex);
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4 && e.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
        {
            var c = e.EnumerateArray().Select(x => (float)x.GetDouble()).ToArray();
            // Alpha may be left out and is then 1: [1, 0, 0] is an opaque red.
            return new ConstNode(new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f));
        }
        return Fail(where, "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] from 0 to 1", e);
    }

    private ValueNode? ReadRect(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4 && e.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
        {
            var r = e.EnumerateArray().Select(x => (float)x.GetDouble()).ToArray();
            return new ConstNode(new Rect(r[0], r[1], r[2], r[3]));
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            // NaN stands for a key that is missing or not a number, which works because JSON has
            // no way to write NaN.
            float Get(string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : float.NaN;
            var (x, y, w, h) = (Get("x"), Get("y"), Get("width"), Get("height"));
            // NaN carries through a sum, so one test covers all four values. The count of 4 turns
            // down objects with extra keys, which would otherwise be ignored.
            if (!float.IsNaN(x + y + w + h) && e.EnumerateObject().Count() == 4) return new ConstNode(new Rect(x, y, w, h));
        }
        return Fail(where, "[x, y, width, height] or {\"x\", \"y\", \"width\", \"height\"}", e);
    }

    private ValueNode? ReadRecord(JsonElement e, Type t, string where, FileScope scope)
    {
        // Reflection finds no parameterless constructor on a struct that declares none, though a
        // struct can be made without one, so value types are let through. For classes a private
        // constructor will do.
        if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null && !t.IsValueType)
        {
            Add(where, $"{t.Name} has no parameterless constructor, so it cannot be made from data");
            return null;
        }
        var fields = FieldMap(t);
        var result = new List<(FieldInfo, ValueNode)>();
        var ok = true;
        foreach (var p in e.EnumerateObject())
        {
            if (!fields.TryGetValue(p.Name, out var f)) { Add(where, UnknownField(p.Name, t)); ok = false; continue; }
            // The path in the message grows with each level, as in "field 'stats'.speed", which
            // shows where in a nested record the problem is.
            var node = ReadValue(p.Value, f.FieldType, $"{where}.{p.Name}", scope);
            if (node is null) ok = false;
            else result.Add((f, node));
        }
        // One bad field rejects the whole record, but only after the others have been checked and
        // reported.
        return ok ? new RecordNode(t, result.ToArray()) : null;
    }

    private ValueNode? ReadAsset(JsonElement e, Type t, string where, bool alsoRecord)
    {
        string? name = null;
        if (e.ValueKind == JsonValueKind.Null) return new ConstNode(null);
        if (e.ValueKind == JsonValueKind.String) name = e.GetString();
        else if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String && e.EnumerateObject().Count() == 1) name = a.GetString();
        if (string.IsNullOrEmpty(name))
            return Fail(where, alsoRecord ? $"an object with the fields of {t.Name}, or the name of a registered {t.Name}" : $"the name of a {t.Name} (\"name\" or {{\"asset\": \"name\"}})", e);
        // Looked up during reading, so the node holds the asset itself and an unknown name is
        // found before anything is built.
        var asset = assets.Get(t, name);
        if (asset is not null) return new ConstNode(asset);
        var known = assets.NamesOf(t);
        // Up to 12 names are listed to help spot a typing error; beyond that only their count is
        // given, to keep the message readable.
        var list = known.Count == 0 ? $"no {t.Name} is registered" : known.Count <= 12 ? "registered: " + string.Join(", ", known) : $"{known.Count} are registered";
        Add(where, $"no {t.Name} named '{name}' ({list})");
        return null;
    }

    // ---- references -------------------------------------------------------------------------------

    private ValueNode? ReadObjectReference(JsonElement e, Type t, string where, FileScope scope)
    {
        if (e.ValueKind == JsonValueKind.Null) return new ConstNode(null);
        var shape = t == typeof(GameObject)
            ? "null, {\"ref\": \"id\"} or {\"prefab\": \"name\"}"
            : "null, {\"ref\": \"id\"}, {\"ref\": \"id\", \"component\": \"Type\"} or {\"prefab\": \"name\"}";
        if (e.ValueKind != JsonValueKind.Object) return Fail(where, shape, e);
        if (e.TryGetProperty("prefab", out var prefabValue))
        {
            if (prefabValue.ValueKind != JsonValueKind.String || e.EnumerateObject().Count() != 1) return Fail(where, shape, e);
            // Only queued, so the prefab may not have been read yet. That is why the test for a
            // fitting component below is deferred.
            var doc = LoadPrefab(prefabValue.GetString()!, where, forInstance: false);
            deferred.Add(() =>
            {
                // A broken prefab has its own problems in the list, and a component missing from
                // it might just be one that could not be read.
                if (doc.Broken || doc.Root is null || !doc.Root.ShapeKnown) return;
                // Any object can supply itself or its transform, so these field types need no
                // particular component.
                if (t == typeof(Transform) || t.IsAssignableFrom(typeof(GameObject))) return;
                var comps = new List<Type>();
                doc.Root.CollectComponents(comps);
                if (!comps.Any(t.IsAssignableFrom)) Add(where, $"prefab '{doc.Name}' has no {t.Name} on its root object");
            });
            return new TemplateNode(doc, t);
        }
        if (!e.TryGetProperty("ref", out var refValue) || refValue.ValueKind != JsonValueKind.String) return Fail(where, shape, e);
        var id = refValue.GetString()!;
        Type? component = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "ref") continue;
            // Besides "ref" only "component" is allowed; any other key makes the whole value the
            // wrong shape.
            if (p.Name != "component" || p.Value.ValueKind != JsonValueKind.String) return Fail(where, shape, e);
            component = types.Resolve(p.Value.GetString()!, out var problem);
            if (component is null) { Add(where, problem!); return null; }
            if (!t.IsAssignableFrom(component)) { Add(where, $"a {component.Name} does not fit a field of type {t.Name}"); return null; }
        }
        // The id may belong to an object further down the file, so it can be looked up only once
        // the file is read.
        deferred.Add(() =>
        {
            if (!scope.Ids.TryGetValue(id, out var target)) { Add(where, $"no object with id '{id}' in {scope.File}"); return; }
            // Works out which component the target must have: the one named, else the field type.
            // A GameObject or Transform field needs none, nor does one typed as Component, which
            // the transform already satisfies.
            var need = component ?? (typeof(Component).IsAssignableFrom(t) && !t.IsAssignableFrom(typeof(Transform)) ? t : null);
            if (need is null || !target.ShapeKnown) return;
            var comps = new List<Type>();
            target.CollectComponents(comps);
            // A named component must match exactly, the same rule that SceneBuild.Pick follows
            // when it looks one up. Without a name any component that fits the field will do.
            var has = component is not null ? comps.Contains(component) : comps.Any(t.IsAssignableFrom);
            if (!has) Add(where, $"{target.Label} has no {need.Name}");
        });
        // Returned before its check has run. If the check fails, the node stays in the spec and
        // only Problems tells of it.
        return new RefNode(id, t, component);
    }

    private ValueNode? ReadEvent(JsonElement e, string where, FileScope scope)
    {
        // Unlike the other types, a null event becomes an event without bindings and not a null
        // value.
        if (e.ValueKind == JsonValueKind.Null) return new EventNode(Array.Empty<BindingSpec>());
        if (e.ValueKind != JsonValueKind.Array) return Fail(where, "an array of bindings {\"target\": \"id\", \"component\": \"Type\", \"method\": \"Name\", \"argument\": value}", e);
        var bindings = new List<BindingSpec>();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var bindingWhere = $"{where} [{i++}]";
            // A bad binding is reported and left out, but the event still comes back with the
            // rest; ReadItems would reject the whole array.
            if (item.ValueKind != JsonValueKind.Object) { Expected(bindingWhere, "a binding {\"target\", \"component\", \"method\"}", item); continue; }
            var b = new BindingSpec();
            JsonElement argument = default;
            var ok = true;
            foreach (var p in item.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "target": case "component": case "method":
                        if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString()!.Length == 0) { Expected($"{bindingWhere} > '{p.Name}'", "a non-empty string", p.Value); ok = false; break; }
                        if (p.Name == "target") b.Target = p.Value.GetString()!;
                        else if (p.Name == "component") b.Component = p.Value.GetString()!;
                        else b.Method = p.Value.GetString()!;
                        break;
                    case "argument":
                        // The clone outlives the JsonDocument, which is disposed before Finish
                        // runs CheckBinding. A null argument counts as no argument at all.
                        if (p.Value.ValueKind != JsonValueKind.Null) { b.HasArgument = true; argument = p.Value.Clone(); }
                        break;
                    default:
                        Add(bindingWhere, $"unknown key '{p.Name}' (a binding has target, component, method and may have argument)");
                        ok = false;
                        break;
                }
            }
            // Reports only keys that are absent. One that is there with a bad value is empty here
            // as well, but the loop above has reported it.
            foreach (var (key, value) in new[] { ("target", b.Target), ("component", b.Component), ("method", b.Method) })
                if (value.Length == 0 && !item.TryGetProperty(key, out _)) { Add(bindingWhere, $"missing '{key}'"); ok = false; }
            if (!ok) continue;
            bindings.Add(b);
            // Waits because the target may come later in the file, and because the type of the
            // argument is known only when the method has been found.
            deferred.Add(() => CheckBinding(b, argument, bindingWhere, scope));
        }
        return new EventNode(bindings.ToArray());
    }

    /// <summary>
    /// Goes from target to component to method and stops at the first step that fails. The check
    /// also has a result: the argument, read for the parameter type of the chosen method, is put
    /// into the binding.
    /// </summary>
    private void CheckBinding(BindingSpec b, JsonElement argument, string where, FileScope scope)
    {
        if (!scope.Ids.TryGetValue(b.Target, out var target)) { Add(where, $"no object with id '{b.Target}' in {scope.File}"); return; }
        if (!target.ShapeKnown) return;
        var comps = new List<Type>();
        target.CollectComponents(comps);
        var type = comps.FirstOrDefault(c => c.Name == b.Component);
        if (type is null)
        {
            var list = comps.Count == 0 ? "it has none" : "it has " + string.Join(", ", comps.Select(c => c.Name).Distinct());
            Add(where, $"{target.Label} has no component {b.Component} ({list})");
            return;
        }
        // Only public instance methods that return nothing can be bound. IsSpecialName leaves out
        // property setters and event accessors, and generic definitions are skipped as they cannot
        // be called without type arguments.
        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == b.Method && !m.IsSpecialName && !m.IsGenericMethodDefinition && m.ReturnType == typeof(void)).ToArray();
        if (!b.HasArgument)
        {
            if (candidates.Any(m => m.GetParameters().Length == 0)) return;
        }
        else
        {
            // Tries each overload in turn, and the first whose parameter accepts the value wins.
            // Example: for Set(string) and Set(int) with argument 5, the first try adds "expected
            // a string", which is taken back, and the second succeeds.
            foreach (var m in candidates.Where(m => m.GetParameters().Length == 1))
            {
                var problemCount = problems.Count;
                var deferredCount = deferred.Count;
                var node = ReadValue(argument, m.GetParameters()[0].ParameterType, $"{where} > 'argument'", scope);
                if (node is not null) { b.Argument = node; return; }
                // With 4 problems before the attempt and 5 after it, this removes 1 from index 4
                // on, so earlier ones stay. Deferred checks from the attempt go the same way; they
                // lie behind the one Finish is running, so its index stays valid.
                problems.RemoveRange(problemCount, problems.Count - problemCount);
                deferred.RemoveRange(deferredCount, deferred.Count - deferredCount);
            }
        }
        // Needed for the message only. Methods declared by the engine's base classes are left out,
        // so the list shows what the component itself offers.
        var operations = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => !m.IsSpecialName && m.ReturnType == typeof(void) && m.GetParameters().Length <= 1
                && m.DeclaringType is { } d && d != typeof(object) && d != typeof(EngineObject) && d != typeof(Component) && d != typeof(Behaviour))
            .Select(m => $"{m.Name}({string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name))})").Distinct().ToArray();
        var wants = b.HasArgument ? $"the argument {Found(argument)}" : "no argument";
        Add(where, $"component {type.Name} has no public operation '{b.Method}' taking {wants} ({(operations.Length == 0 ? "it has none" : "operations: " + string.Join(", ", operations))})");
    }

    // ---- wording -------------------------------------------------------------------------------------

    private void Add(string where, string what) => problems.Add($"{where}: {what}");

    /// <summary>
    /// The null result lets ReadSetting report and return in one statement; other callers ignore
    /// it.
    /// </summary>
    private object? Expected(string where, string expected, JsonElement found)
    {
        Add(where, $"expected {expected}, found {Found(found)}");
        return null;
    }

    /// <summary>
    /// Says what was found in the words of the file: numbers keep their raw text, so 1e3 is not
    /// shown as 1000, and long strings, arrays and objects are cut. Example: "an array of 2 ([1,
    /// 2])".
    /// </summary>
    internal static string Found(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => Quote(e.GetString()!),
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => e.GetArrayLength() == 0 ? "an empty array" : $"an array of {e.GetArrayLength()} ({Shorten(e.GetRawText())})",
        JsonValueKind.Object => $"an object ({Shorten(e.GetRawText())})",
        _ => e.ValueKind.ToString(),
    };

    private static string Quote(string s) => "\"" + (s.Length > 40 ? s[..40] + "..." : s) + "\"";

    private static string Shorten(string raw)
    {
        // Splitting on a null separator means any whitespace, so indented JSON over several lines
        // becomes one line before it is cut to 50 characters.
        var flat = string.Join(' ', raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        return flat.Length > 50 ? flat[..50] + "..." : flat;
    }

    /// <summary>False for kinds data cannot make: delegates, interfaces, plain objects, collections other than arrays and lists.</summary>
    internal static bool IsDataType(Type t) =>
        !(typeof(Delegate).IsAssignableFrom(t) || t.IsInterface || t == typeof(object) || t.IsPointer || t.IsGenericTypeDefinition
          || (typeof(System.Collections.IEnumerable).IsAssignableFrom(t) && t != typeof(string) && !t.IsArray
              && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))));

    private static bool IsWholeNumber(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>
    /// Gives types their C# names. Arrays and generics recurse: reflection calls a list "List`1",
    /// and cutting at the backtick and adding the arguments gives "List&lt;int[]&gt;" for a list of
    /// int arrays.
    /// </summary>
    internal static string Describe(Type t)
    {
        if (t == typeof(int)) return "int";
        if (t == typeof(float)) return "float";
        if (t == typeof(string)) return "string";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(long)) return "long";
        if (t == typeof(byte)) return "byte";
        if (t.IsArray) return Describe(t.GetElementType()!) + "[]";
        if (t.IsGenericType) return $"{t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>";
        return t.Name;
    }
}
