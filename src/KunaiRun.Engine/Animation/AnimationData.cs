using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace KunaiRun.Engine;

/// <summary>What <see cref="AnimationData.LoadDirectory"/> read and registered.</summary>
public sealed record AnimationAssets(
    IReadOnlyList<AnimationClip> Clips,
    IReadOnlyList<AnimatorController> Controllers,
    IReadOnlyList<Skeleton> Skeletons,
    IReadOnlyList<Material> Materials);

/// <summary>
/// Reads the animation data files: clips, controllers, skeletons and materials (JSON with comments and
/// trailing commas). Every problem of every file is reported at once; nothing is registered when any is wrong.
/// </summary>
public static class AnimationData
{
    /// <summary>The game's own animation data: <c>animations/</c> in the content folder (nothing when it has none).</summary>
    public static AnimationAssets LoadContent(AssetRegistry registry)
    {
        // A missing folder gives four empty lists and leaves the registry untouched, so callers
        // need no null check.
        var folder = Path.Combine(ContentPaths.Root, "animations");
        return Directory.Exists(folder)
            ? LoadDirectory(folder, registry)
            : new AnimationAssets(Array.Empty<AnimationClip>(), Array.Empty<AnimatorController>(), Array.Empty<Skeleton>(), Array.Empty<Material>());
    }

    /// <summary>
    /// Reads <c>clips/</c>, <c>controllers/</c>, <c>skeletons/</c> and <c>materials/</c> below the folder
    /// (each optional) and registers everything by name. Controllers may use clips registered before.
    /// </summary>
    public static AnimationAssets LoadDirectory(string animationsFolder, AssetRegistry registry)
    {
        // Checked up front because the registry is otherwise touched only when a clip lookup
        // misses the batch or at the final registration, so a null could go unnoticed until late.
        ArgumentNullException.ThrowIfNull(registry);
        var problems = new List<string>();
        var clips = new List<AnimationClip>();
        var controllers = new List<AnimatorController>();
        var skeletons = new List<Skeleton>();
        var materials = new List<Material>();

        // Clips must be read before controllers, since FindClip below searches the batch built
        // from them.
        foreach (var file in Files(animationsFolder, "clips"))
            if (Read(file, problems, (json, p) => ParseClip(json, file, p)) is { } clip) clips.Add(clip);
        var batch = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        // The first clip of a name stays in the batch so that controllers can still be checked
        // against it; the duplicate's problem stops the load anyway.
        foreach (var c in clips)
            if (!batch.TryAdd(c.Name, c)) problems.Add($"{animationsFolder}: two clips are named '{c.Name}'");
        // Clips of this folder win over registered ones of the same name. A clip whose file had
        // problems is not in the batch, so a controller using it may add a "no clip named" problem
        // on top of the clip's own.
        AnimationClip? FindClip(string name) => batch.TryGetValue(name, out var c) ? c : registry.Get<AnimationClip>(name);

        foreach (var file in Files(animationsFolder, "controllers"))
            if (Read(file, problems, (json, p) => ParseController(json, file, FindClip, p)) is { } controller) controllers.Add(controller);
        foreach (var file in Files(animationsFolder, "skeletons"))
            if (Read(file, problems, (json, p) => ParseSkeleton(json, file, p)) is { } skeleton) skeletons.Add(skeleton);
        foreach (var file in Files(animationsFolder, "materials"))
            if (Read(file, problems, (json, p) => ParseMaterial(json, file, p)) is { } material) materials.Add(material);
        // Clips are left out here because filling the batch already checked their names.
        Duplicates(controllers.Select(c => c.Name), "controllers", animationsFolder, problems);
        Duplicates(skeletons.Select(c => c.Name), "skeletons", animationsFolder, problems);
        Duplicates(materials.Select(c => c.Name), "materials", animationsFolder, problems);

        // This has to stay ahead of the first Register call: throwing here is what keeps a partly
        // valid folder from leaving some of its assets in the registry.
        if (problems.Count > 0) throw new SceneLoadException(animationsFolder, problems);
        foreach (var c in clips) registry.Register(c.Name, c);
        foreach (var c in controllers) registry.Register(c.Name, c);
        foreach (var s in skeletons) registry.Register(s.Name, s);
        foreach (var m in materials) registry.Register(m.Name, m);
        return new AnimationAssets(clips, controllers, skeletons, materials);
    }

    /// <summary>
    /// Grouping gives one message per repeated name, however many copies there are. The comparison
    /// is ordinal, so "Run" and "run" count as different names.
    /// </summary>
    private static void Duplicates(IEnumerable<string> names, string kind, string folder, List<string> problems)
    {
        foreach (var g in names.GroupBy(n => n, StringComparer.Ordinal).Where(g => g.Count() > 1))
            problems.Add($"{folder}: two {kind} are named '{g.Key}'");
    }

    /// <summary>
    /// Sorting by ordinal path makes the order of problems and of registration repeatable, as
    /// Directory.GetFiles promises no order. Only files directly in the subfolder are found, and a
    /// missing subfolder yields nothing.
    /// </summary>
    private static IEnumerable<string> Files(string folder, string kind)
    {
        var dir = Path.Combine(folder, kind);
        return Directory.Exists(dir) ? Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal) : Enumerable.Empty<string>();
    }

    /// <summary>
    /// Each file gets its own problem list, so its messages can be prefixed with the file path and
    /// its success judged apart from the files before it.
    /// </summary>
    private static T? Read<T>(string file, List<string> problems, Func<string, List<string>, T?> parse) where T : class
    {
        var own = new List<string>();
        if (JsonText.ReadFile(file, own) is not { } text)
        {
            foreach (var p in own) problems.Add($"{file}: {p}");
            return null;
        }
        var result = parse(text, own);
        foreach (var p in own) problems.Add($"{file}: {p}");
        // The parsers can return a partly filled object alongside problems, so the count decides
        // here, not whether the result is null.
        return own.Count == 0 ? result : null;
    }

    // ---- single files: each returns the asset, or throws SceneLoadException naming every problem ----

    public static AnimationClip ParseClip(string json, string file) => Throwing(file, p => ParseClip(json, file, p));

    /// <summary>
    /// The lookup returns null for an unknown clip name, which becomes a problem of the state that
    /// uses it.
    /// </summary>
    public static AnimatorController ParseController(string json, string file, Func<string, AnimationClip?> clips) =>
        Throwing(file, p => ParseController(json, file, clips, p));

    public static Skeleton ParseSkeleton(string json, string file) => Throwing(file, p => ParseSkeleton(json, file, p));

    public static Material ParseMaterial(string json, string file) => Throwing(file, p => ParseMaterial(json, file, p));

    /// <summary>
    /// Runs a collecting parser and turns any noted problem into an exception, even when an object
    /// came back. The fallback text covers a null result without a message, so the exception always
    /// carries at least one problem.
    /// </summary>
    private static T Throwing<T>(string file, Func<List<string>, T?> parse) where T : class
    {
        var problems = new List<string>();
        var result = parse(problems);
        if (problems.Count > 0 || result is null) throw new SceneLoadException(file, problems.Count > 0 ? problems : new[] { "nothing could be read" });
        return result;
    }

    /// <summary>
    /// Gives a document whose root is known to be an object, which the later TryGetProperty and
    /// EnumerateObject calls need, as they throw on other kinds. The caller owns and disposes the
    /// returned document; one with the wrong root is disposed here.
    /// </summary>
    private static JsonDocument? Parse(string json, List<string> problems)
    {
        var doc = JsonText.Parse(json, problems, e => $"not valid JSON: {e.Message}");
        if (doc is null || doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
        problems.Add("expected a JSON object at the top");
        doc.Dispose();
        return null;
    }

    /// <summary>
    /// For example, "clips/run.json" gives "run".
    /// </summary>
    private static string DefaultName(string file) => Path.GetFileNameWithoutExtension(file);

    /// <summary>
    /// Returns null only when the JSON has no usable root object. Otherwise it skips bad entries,
    /// keeps reading to find further problems, and returns the clip even if some were noted.
    /// </summary>
    private static AnimationClip? ParseClip(string json, string file, List<string> problems)
    {
        using var doc = Parse(json, problems);
        if (doc is null) return null;
        var r = new Reader(problems);
        var root = doc.RootElement;
        r.Known(root, "", "name", "loop", "length", "curves", "events");
        // A missing, empty or non-string name ends up as the file name; only the non-string one is
        // also a problem.
        var clip = new AnimationClip(r.String(root, "name", "", DefaultName(file)) is { Length: > 0 } n ? n : DefaultName(file))
        {
            Loop = r.Bool(root, "loop", "", false),
        };
        // The length is assigned only when the field is present, so a clip without it keeps
        // whatever length AnimationClip works out itself. A value that is not a number comes back
        // as NaN, fails the comparison and is reported here too.
        if (root.TryGetProperty("length", out _))
        {
            var length = r.Float(root, "length", "", 0f);
            if (length > 0f) clip.Length = length;
            else problems.Add("length: must be more than 0");
        }
        var ci = 0;
        foreach (var c in r.Array(root, "curves", ""))
        {
            // The index advances before any skip, so the paths in messages match positions in the
            // file even after a bad entry.
            var where = $"curves[{ci++}]";
            if (!r.IsObject(c, where)) continue;
            r.Known(c, where, "path", "property", "keys");
            var path = r.String(c, "path", where, "")!;
            var property = r.String(c, "property", where, null);
            // No message is needed here, as String has already reported the missing or mistyped
            // field.
            if (property is null) continue;
            var keys = r.Array(c, "keys", where).ToList();
            if (keys.Count == 0) { problems.Add($"{where}.keys: a curve needs at least one key"); continue; }
            // Sprite and colour curves are handled before TryParseProperty because their keys hold
            // names or whole colours instead of single numbers. Sprite keys also take no
            // "interpolation" field.
            if (property == "sprite")
            {
                var sk = new List<SpriteKeyframe>();
                for (var k = 0; k < keys.Count; k++)
                {
                    var kw = $"{where}.keys[{k}]";
                    if (!r.IsObject(keys[k], kw)) continue;
                    r.Known(keys[k], kw, "time", "value");
                    // NaN as fallback marks the time as required: Float reports it when absent,
                    // and the finite check below then drops the key.
                    var t = r.Float(keys[k], "time", kw, float.NaN);
                    var v = r.String(keys[k], "value", kw, null);
                    if (float.IsFinite(t) && v is { Length: > 0 }) sk.Add(new SpriteKeyframe(t, v));
                    else if (v is { Length: 0 }) problems.Add($"{kw}.value: a sprite name must not be empty");
                }
                // A curve is added only if every key was read. A shorter list means a problem was
                // already noted, so nothing is lost silently.
                if (sk.Count == keys.Count) clip.AddCurve(new AnimationCurve(path, sk));
                continue;
            }
            // A single colour curve in the file becomes four channel curves with the same times
            // and interpolation. For example, a key at 0.5 with [1, 0.5, 0] adds 1, 0.5, 0 and an
            // alpha of 1, one to each channel list.
            if (property == "color")
            {
                var channels = new List<Keyframe>[] { new(), new(), new(), new() };
                for (var k = 0; k < keys.Count; k++)
                {
                    var kw = $"{where}.keys[{k}]";
                    if (!r.IsObject(keys[k], kw)) continue;
                    r.Known(keys[k], kw, "time", "value", "interpolation");
                    var t = r.Float(keys[k], "time", kw, float.NaN);
                    var interp = r.Interpolation(keys[k], kw);
                    if (r.Color(keys[k], "value", kw) is { } col && float.IsFinite(t))
                    {
                        channels[0].Add(new Keyframe(t, col.R, interp));
                        channels[1].Add(new Keyframe(t, col.G, interp));
                        channels[2].Add(new Keyframe(t, col.B, interp));
                        channels[3].Add(new Keyframe(t, col.A, interp));
                    }
                }
                // The four lists grow together, so the count of the first stands for all of them.
                if (channels[0].Count == keys.Count)
                {
                    clip.AddCurve(new AnimationCurve(path, AnimatedProperty.ColorR, channels[0]));
                    clip.AddCurve(new AnimationCurve(path, AnimatedProperty.ColorG, channels[1]));
                    clip.AddCurve(new AnimationCurve(path, AnimatedProperty.ColorB, channels[2]));
                    clip.AddCurve(new AnimationCurve(path, AnimatedProperty.ColorA, channels[3]));
                }
                continue;
            }
            // Besides the property this yields the component type, which is handed to the curve at
            // the end.
            if (!AnimationCurve.TryParseProperty(property, out var prop, out var componentType))
            {
                problems.Add($"{where}.property: '{property}' is not an animatable property (position.x/y/z, rotation, scale.x/y/z, color, color.r/g/b/a, sprite, active, enabled:TypeName)");
                continue;
            }
            // These two are on/off values, so their keys are stored as 1 or 0 and always step; a
            // blend between them would have no meaning.
            var discrete = prop is AnimatedProperty.Active or AnimatedProperty.Enabled;
            var fk = new List<Keyframe>();
            for (var k = 0; k < keys.Count; k++)
            {
                var kw = $"{where}.keys[{k}]";
                if (!r.IsObject(keys[k], kw)) continue;
                r.Known(keys[k], kw, "time", "value", "interpolation");
                var t = r.Float(keys[k], "time", kw, float.NaN);
                float v;
                // The or-pattern belongs to the ValueKind test alone, so the whole condition reads
                // as discrete, present, and true or false. Anything else goes through Float, which
                // means an on/off key may also be written as a number.
                if (discrete && keys[k].TryGetProperty("value", out var bv) && bv.ValueKind is JsonValueKind.True or JsonValueKind.False) v = bv.GetBoolean() ? 1f : 0f;
                else v = r.Float(keys[k], "value", kw, float.NaN);
                // For on/off curves an "interpolation" field is accepted as known, but its value
                // is not read.
                var interp = discrete ? KeyInterpolation.Step : r.Interpolation(keys[k], kw);
                if (float.IsFinite(t) && float.IsFinite(v)) fk.Add(new Keyframe(t, v, interp));
            }
            if (fk.Count == keys.Count) clip.AddCurve(new AnimationCurve(path, prop, fk, componentType));
        }
        var ei = 0;
        foreach (var e in r.Array(root, "events", ""))
        {
            var where = $"events[{ei++}]";
            if (!r.IsObject(e, where)) continue;
            r.Known(e, where, "time", "function", "int", "float", "string");
            var t = r.Float(e, "time", where, float.NaN);
            var fn = r.String(e, "function", where, null);
            if (!float.IsFinite(t) || fn is null) continue;
            if (fn.Length == 0) { problems.Add($"{where}.function: must name an operation"); continue; }
            var kind = AnimationEventArgument.None;
            int iv = 0; float fv = 0f; string sv = "";
            // Counts the argument fields that are present, even those with a bad value. With two
            // or more, the kind would depend only on the order of these checks, so the event is
            // rejected instead.
            var given = 0;
            if (e.TryGetProperty("int", out _)) { kind = AnimationEventArgument.Int; iv = r.Int(e, "int", where, 0); given++; }
            if (e.TryGetProperty("float", out _)) { kind = AnimationEventArgument.Float; fv = r.Float(e, "float", where, 0f); given++; }
            if (e.TryGetProperty("string", out _)) { kind = AnimationEventArgument.String; sv = r.String(e, "string", where, "") ?? ""; given++; }
            if (given > 1) { problems.Add($"{where}: an event takes at most one of int, float and string"); continue; }
            clip.AddEvent(new AnimationEvent(t, fn) { ArgumentKind = kind, IntParameter = iv, FloatParameter = fv, StringParameter = sv });
        }
        // Runs last, once any explicit length is set and the curves and events are added. The
        // small tolerance lets an event sit on the end despite float rounding: with a length of 1,
        // a time of 1.00005 passes and 1.001 is reported. The invariant culture keeps a decimal
        // point in the message on every machine.
        foreach (var ev in clip.Events)
            if (ev.Time < 0f || ev.Time > clip.Length + 1e-4f) problems.Add($"event '{ev.FunctionName}' at {ev.Time.ToString(CultureInfo.InvariantCulture)} s lies outside the clip (0 to {clip.Length.ToString(CultureInfo.InvariantCulture)} s)");
        return clip;
    }

    /// <summary>
    /// Reads parameters, then states with their transitions, then the any-state transitions, and
    /// lets the controller validate itself at the end. Like the other parsers, it may return an
    /// object together with problems.
    /// </summary>
    private static AnimatorController? ParseController(string json, string file, Func<string, AnimationClip?> clips, List<string> problems)
    {
        using var doc = Parse(json, problems);
        if (doc is null) return null;
        var r = new Reader(problems);
        var root = doc.RootElement;
        r.Known(root, "", "name", "parameters", "defaultState", "states", "anyState");
        var name = r.String(root, "name", "", DefaultName(file)) is { Length: > 0 } n ? n : DefaultName(file);
        var controller = new AnimatorController(name);
        // Marks where the content starts, so the end can tell whether reading it added problems.
        // Problems with the name or with unknown top-level fields come before the mark and do not
        // hold back validation.
        var before = problems.Count;
        var pi = 0;
        foreach (var p in r.Array(root, "parameters", ""))
        {
            var where = $"parameters[{pi++}]";
            if (!r.IsObject(p, where)) continue;
            r.Known(p, where, "name", "type", "default");
            var pn = r.String(p, "name", where, null);
            var type = r.String(p, "type", where, null);
            if (pn is null || type is null) continue;
            // Type names must match exactly, in lower case; null stands for an unknown one and is
            // reported next.
            AnimatorControllerParameterType? t = type switch
            {
                "bool" => AnimatorControllerParameterType.Bool,
                "float" => AnimatorControllerParameterType.Float,
                "int" => AnimatorControllerParameterType.Int,
                "trigger" => AnimatorControllerParameterType.Trigger,
                _ => null,
            };
            if (t is null) { problems.Add($"{where}.type: '{type}' is not one of bool, float, int, trigger"); continue; }
            if (controller.Parameters.Any(x => x.Name == pn)) { problems.Add($"{where}: a second parameter named '{pn}'"); continue; }
            var parameter = controller.AddParameter(pn, t.Value);
            // Read only when present, so a parameter without a default keeps what AddParameter
            // gave it, and a trigger is faulted only if the file really gives one.
            if (p.TryGetProperty("default", out _))
            {
                switch (t.Value)
                {
                    case AnimatorControllerParameterType.Bool: parameter.DefaultBool = r.Bool(p, "default", where, false); break;
                    case AnimatorControllerParameterType.Float: parameter.DefaultFloat = r.Float(p, "default", where, 0f); break;
                    case AnimatorControllerParameterType.Int: parameter.DefaultInt = r.Int(p, "default", where, 0); break;
                    default: problems.Add($"{where}.default: a trigger has no default"); break;
                }
            }
        }
        var si = 0;
        foreach (var s in r.Array(root, "states", ""))
        {
            var where = $"states[{si++}]";
            if (!r.IsObject(s, where)) continue;
            r.Known(s, where, "name", "clip", "speed", "transitions");
            var sn = r.String(s, "name", where, null);
            if (sn is null) continue;
            // Checked before AddState, so the transitions of a repeated state are not read at all.
            if (controller.FindStateUnprepared(sn) is not null) { problems.Add($"{where}: a second state named '{sn}'"); continue; }
            AnimationClip? clip = null;
            // The clip is optional: a missing or empty name makes a state without one. An unknown
            // name is reported, but the state is still added so that its transitions are checked
            // in the same pass.
            if (r.String(s, "clip", where, "") is { Length: > 0 } clipName)
            {
                clip = clips(clipName);
                if (clip is null) problems.Add($"{where} '{sn}'.clip: no clip named '{clipName}'");
            }
            var state = controller.AddState(sn, clip, r.Float(s, "speed", where, 1f));
            var ti = 0;
            foreach (var t in r.Array(s, "transitions", where))
            {
                var tw = $"{where} '{sn}'.transitions[{ti++}]";
                // The delegate ties the transition to this state, which lets ReadTransition serve
                // both state and any-state transitions.
                ReadTransition(r, t, tw, d => state.AddTransition(d), allowSelfFlag: false);
            }
        }
        var ai = 0;
        foreach (var t in r.Array(root, "anyState", ""))
            ReadTransition(r, t, $"anyState[{ai++}]", controller.AddAnyStateTransition, allowSelfFlag: true);
        // The null fallback makes this field required: leaving it out is reported as missing.
        if (r.String(root, "defaultState", "", null) is { } d) controller.DefaultState = d;
        // Validation looks at the controller as a whole, so it is skipped when entries were
        // dropped while reading; it could otherwise complain about things that only follow from
        // those problems.
        if (problems.Count == before)
            foreach (var p in controller.Validate()) problems.Add(p);
        return controller;
    }

    /// <summary>
    /// Creates the transition through the given delegate, then fills it in. The target is just a
    /// name here and is not looked up. Problems go through the Reader, since this method has no
    /// list of its own.
    /// </summary>
    private static void ReadTransition(Reader r, JsonElement t, string where, Func<string, AnimatorStateTransition> add, bool allowSelfFlag)
    {
        if (!r.IsObject(t, where)) return;
        // "canTransitionToSelf" is known only for any-state transitions; on a state's own
        // transition it is reported as an unknown field.
        if (allowSelfFlag) r.Known(t, where, "to", "conditions", "hasExitTime", "exitTime", "duration", "canTransitionToSelf");
        else r.Known(t, where, "to", "conditions", "hasExitTime", "exitTime", "duration");
        var to = r.String(t, "to", where, null);
        if (to is null) return;
        var tr = add(to);
        // An explicit flag decides; without one, giving an exit time switches it on. So
        // "exitTime": 0.9 alone gives true and 0.9, adding "hasExitTime": false gives false, and
        // neither field gives false with an exit time of 1.
        tr.HasExitTime = t.TryGetProperty("hasExitTime", out _) ? r.Bool(t, "hasExitTime", where, false) : t.TryGetProperty("exitTime", out _);
        tr.ExitTime = r.Float(t, "exitTime", where, 1f);
        tr.Duration = r.Float(t, "duration", where, 0f);
        if (allowSelfFlag) tr.CanTransitionToSelf = r.Bool(t, "canTransitionToSelf", where, false);
        var ci = 0;
        foreach (var c in r.Array(t, "conditions", where))
        {
            var cw = $"{where}.conditions[{ci++}]";
            if (!r.IsObject(c, cw)) continue;
            r.Known(c, cw, "parameter", "mode", "threshold");
            var parameter = r.String(c, "parameter", cw, null);
            var mode = r.String(c, "mode", cw, null);
            if (parameter is null || mode is null) continue;
            AnimatorConditionMode? m = mode switch
            {
                "if" => AnimatorConditionMode.If,
                "ifNot" => AnimatorConditionMode.IfNot,
                "greater" => AnimatorConditionMode.Greater,
                "less" => AnimatorConditionMode.Less,
                "equals" => AnimatorConditionMode.Equals,
                "notEqual" => AnimatorConditionMode.NotEqual,
                _ => null,
            };
            if (m is null) { r.Problem($"{cw}.mode: '{mode}' is not one of if, ifNot, greater, less, equals, notEqual"); continue; }
            // The threshold is optional for every mode and is 0 when left out.
            tr.When(parameter, m.Value, r.Float(c, "threshold", cw, 0f));
        }
    }

    /// <summary>
    /// Reads bones, parts and limbs in that order, then validates the skeleton as a whole if their
    /// reading added no problem.
    /// </summary>
    private static Skeleton? ParseSkeleton(string json, string file, List<string> problems)
    {
        using var doc = Parse(json, problems);
        if (doc is null) return null;
        var r = new Reader(problems);
        var root = doc.RootElement;
        r.Known(root, "", "name", "bones", "parts", "limbs");
        var skeleton = new Skeleton(r.String(root, "name", "", DefaultName(file)) is { Length: > 0 } n ? n : DefaultName(file));
        var before = problems.Count;
        var bi = 0;
        foreach (var b in r.Array(root, "bones", ""))
        {
            var where = $"bones[{bi++}]";
            if (!r.IsObject(b, where)) continue;
            r.Known(b, where, "name", "parent", "position", "rotation", "length");
            var bn = r.String(b, "name", where, null);
            if (bn is null) continue;
            // An explicit null is caught first, because String would report it as not being a
            // string. It reaches AddBone as null, while a missing field arrives as an empty
            // string.
            var parent = b.TryGetProperty("parent", out var pe) && pe.ValueKind == JsonValueKind.Null ? null : r.String(b, "parent", where, "");
            skeleton.AddBone(bn, parent, r.Vector(b, "position", where, Vector2.Zero), r.Float(b, "rotation", where, 0f), r.Float(b, "length", where, 0f));
        }
        var pi = 0;
        foreach (var p in r.Array(root, "parts", ""))
        {
            var where = $"parts[{pi++}]";
            if (!r.IsObject(p, where)) continue;
            r.Known(p, where, "bone", "sprite", "offset", "rotation", "scale", "pivot", "order", "color");
            var bone = r.String(p, "bone", where, null);
            var sprite = r.String(p, "sprite", where, null);
            if (bone is null || sprite is null) continue;
            // Bone and sprite are required, the rest optional. The pivot stays null when absent,
            // so it can be told apart from a given one; the 0.5, 0.5 fallback is used only for a
            // malformed value, which is reported. The presence test before Color is needed because
            // that read treats an absent field as a problem.
            skeleton.AddPart(new SpritePart(bone, sprite, r.Vector(p, "offset", where, Vector2.Zero), r.Float(p, "rotation", where, 0f),
                r.Vector(p, "scale", where, Vector2.One), r.Int(p, "order", where, 0))
            {
                Pivot = p.TryGetProperty("pivot", out _) ? r.Vector(p, "pivot", where, new Vector2(0.5f, 0.5f)) : null,
                Color = p.TryGetProperty("color", out _) ? r.Color(p, "color", where) ?? Color.White : Color.White,
            });
        }
        var li = 0;
        foreach (var l in r.Array(root, "limbs", ""))
        {
            var where = $"limbs[{li++}]";
            if (!r.IsObject(l, where)) continue;
            r.Known(l, where, "group", "name", "root", "mid", "end", "target", "bendPositive");
            // All six names are required. ToArray reads every one of them before the check, so a
            // limb lacking several fields gets a message for each.
            var values = new[] { "group", "name", "root", "mid", "end", "target" }.Select(k => r.String(l, k, where, null)).ToArray();
            if (values.Any(v => v is null)) continue;
            skeleton.AddLimb(new LimbDefinition(values[0]!, values[1]!, values[2]!, values[3]!, values[4]!, values[5]!, r.Bool(l, "bendPositive", where, true)));
        }
        if (problems.Count == before)
            foreach (var p in skeleton.Validate()) problems.Add(p);
        return skeleton;
    }

    private static Material? ParseMaterial(string json, string file, List<string> problems)
    {
        using var doc = Parse(json, problems);
        if (doc is null) return null;
        var r = new Reader(problems);
        var root = doc.RootElement;
        r.Known(root, "", "name", "tint", "flash", "flashColor");
        var m = new Material(r.String(root, "name", "", DefaultName(file)) is { Length: > 0 } n ? n : DefaultName(file))
        {
            Flash = r.Bool(root, "flash", "", false),
        };
        // The presence test makes the tint optional, as Color would report it missing. Without a
        // usable value the material keeps its own default; the flash colour works the same way.
        if (root.TryGetProperty("tint", out _) && r.Color(root, "tint", "") is { } tint) m.Tint = tint;
        if (root.TryGetProperty("flashColor", out _) && r.Color(root, "flashColor", "") is { } fc) m.FlashColor = fc;
        return m;
    }

    /// <summary>Typed reads that note what is wrong and where, instead of stopping at the first problem.</summary>
    private sealed class Reader(List<string> problems)
    {
        public void Problem(string text) => problems.Add(text);

        /// <summary>
        /// Builds the path shown in messages: an empty prefix means the root, so "length" stays as
        /// it is, while "curves[2]" and "path" give "curves[2].path".
        /// </summary>
        private static string At(string where, string key) => where.Length == 0 ? key : $"{where}.{key}";

        public bool IsObject(JsonElement e, string where)
        {
            if (e.ValueKind == JsonValueKind.Object) return true;
            problems.Add($"{where}: expected an object, found {Kind(e)}");
            return false;
        }

        /// <summary>
        /// Reports misspelt field names, which would otherwise be ignored. The comparison is
        /// case-sensitive, and the element must already be known to be an object, since
        /// EnumerateObject throws on anything else.
        /// </summary>
        public void Known(JsonElement e, string where, params string[] keys)
        {
            // System.Array is spelled out because plain Array means this class's own method here.
            foreach (var p in e.EnumerateObject())
                if (System.Array.IndexOf(keys, p.Name) < 0) problems.Add($"{At(where, p.Name)}: unknown field (expected one of {string.Join(", ", keys)})");
        }

        public IEnumerable<JsonElement> Array(JsonElement e, string key, string where)
        {
            // An absent field and an explicit null both count as an empty list, so callers needing
            // at least one entry must check for it themselves.
            if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return Enumerable.Empty<JsonElement>();
            if (v.ValueKind == JsonValueKind.Array) return v.EnumerateArray().ToList();
            problems.Add($"{At(where, key)}: expected an array, found {Kind(v)}");
            return Enumerable.Empty<JsonElement>();
        }

        /// <summary>A string; when absent the fallback, and a problem if the fallback is null (required).</summary>
        public string? String(JsonElement e, string key, string where, string? fallback)
        {
            if (!e.TryGetProperty(key, out var v))
            {
                if (fallback is null) problems.Add($"{At(where, key)}: missing");
                return fallback;
            }
            // An explicit null is not a string, so it falls through and is reported.
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            problems.Add($"{At(where, key)}: expected a string, found {Kind(v)}");
            return fallback is null ? null : fallback;
        }

        /// <summary>
        /// A NaN fallback marks the field as required. A value of the wrong kind gives NaN instead
        /// of the fallback, so callers can spot it with a finite check.
        /// </summary>
        public float Float(JsonElement e, string key, string where, float fallback)
        {
            if (!e.TryGetProperty(key, out var v))
            {
                if (float.IsNaN(fallback)) problems.Add($"{At(where, key)}: missing");
                return fallback;
            }
            // The finite check also turns away numbers too large for a float, such as 1e99.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return f;
            problems.Add($"{At(where, key)}: expected a number, found {Kind(v)}");
            return float.NaN;
        }

        public int Int(JsonElement e, string key, string where, int fallback)
        {
            if (!e.TryGetProperty(key, out var v)) return fallback;
            // TryGetInt32 refuses fractions and values beyond 32 bits, so 2.5 and 3000000000 are
            // both reported.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
            problems.Add($"{At(where, key)}: expected a whole number, found {Kind(v)}");
            return fallback;
        }

        public bool Bool(JsonElement e, string key, string where, bool fallback)
        {
            if (!e.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            problems.Add($"{At(where, key)}: expected true or false, found {Kind(v)}");
            return fallback;
        }

        /// <summary>
        /// Needs exactly two numbers; anything else is reported and replaced by the fallback so the
        /// caller can carry on.
        /// </summary>
        public Vector2 Vector(JsonElement e, string key, string where, Vector2 fallback)
        {
            if (!e.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
                && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number)
                return new Vector2(v[0].GetSingle(), v[1].GetSingle());
            problems.Add($"{At(where, key)}: expected [x, y], found {Kind(v)}");
            return fallback;
        }

        /// <summary>
        /// Returns null for an absent as well as a malformed value and reports both, so callers
        /// with an optional colour must test for the field first.
        /// </summary>
        public Color? Color(JsonElement e, string key, string where)
        {
            if (!e.TryGetProperty(key, out var v)) { problems.Add($"{At(where, key)}: missing"); return null; }
            // The Engine prefix is needed because Color alone names this method.
            if (v.ValueKind == JsonValueKind.String && Engine.Color.TryParseHex(v.GetString()!, out var c)) return c;
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4 && v.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
            {
                var a = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                // Three numbers give an opaque colour; a fourth sets the alpha.
                return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
            }
            problems.Add($"{At(where, key)}: expected a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)], found {Kind(v)}");
            return null;
        }

        /// <summary>
        /// An absent field means linear. An unknown word is reported and also read as linear, so
        /// the rest of the key is still checked.
        /// </summary>
        public KeyInterpolation Interpolation(JsonElement e, string where)
        {
            var s = String(e, "interpolation", where, "linear");
            switch (s)
            {
                case "linear": return KeyInterpolation.Linear;
                case "step": return KeyInterpolation.Step;
                case "ease": return KeyInterpolation.Ease;
                default:
                    problems.Add($"{At(where, "interpolation")}: '{s}' is not one of step, linear, ease");
                    return KeyInterpolation.Linear;
            }
        }

        /// <summary>
        /// Describes the value found: strings in quotes, numbers as written in the file, and other
        /// kinds by name, such as "object" or "null".
        /// </summary>
        private static string Kind(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.String => $"\"{e.GetString()}\"",
            JsonValueKind.Number => e.GetRawText(),
            _ => e.ValueKind.ToString().ToLowerInvariant(),
        };
    }
}
