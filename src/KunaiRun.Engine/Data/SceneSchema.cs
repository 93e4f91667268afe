using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace KunaiRun.Engine;

/// <summary>
/// Writes the JSON Schema (draft 2020-12) of scene and prefab files from the component classes: every
/// nameable component with its designer fields and their kinds, plus the project's tags and layers.
/// Editors use it for completion and checking; the loader remains the judge.
/// </summary>
public static class SceneSchema
{
    public const string FileName = "scene.schema.json";

    public static string Generate(ComponentTypes types, ProjectSettings? project = null)
    {
        ArgumentNullException.ThrowIfNull(types);
        project ??= ProjectSettings.Default;
        var defs = new JsonObject();
        var writer = new Writer(defs, types);

        defs["sceneFile"] = new JsonObject
        {
            ["description"] = "A scene: its root objects in order.",
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
            },
            ["required"] = new JsonArray("objects"),
            ["additionalProperties"] = false,
        };
        var layers = new JsonArray();
        foreach (var l in project.Layers) if (!string.IsNullOrEmpty(l)) layers.Add(l);
        var tags = new JsonArray();
        foreach (var t in project.Tags.OrderBy(t => t, StringComparer.Ordinal)) tags.Add(t);
        defs["object"] = new JsonObject
        {
            ["description"] = "A game object, or with \"prefab\" an instance of a prefab whose settings and overrides replace the prefab's.",
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["name"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 },
                ["id"] = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["description"] = "Unique in the file; references and event targets name it." },
                ["prefab"] = new JsonObject { ["type"] = "string", ["description"] = "The prefab file content/prefabs/<name>.json to make an instance of." },
                ["tag"] = new JsonObject { ["enum"] = tags },
                ["layer"] = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["enum"] = layers }, new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = ProjectSettings.LayerCount - 1 }) },
                ["active"] = new JsonObject { ["type"] = "boolean" },
                ["position"] = Ref("vector3"),
                ["rotation"] = new JsonObject { ["type"] = "number", ["description"] = "Degrees about z." },
                ["scale"] = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "number" }, Ref("vector3")) },
                ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") },
                ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
                ["overrides"] = new JsonObject
                {
                    ["description"] = "\"Child/Path:Component.field\": value, or \"Child/Path:setting\" for name, active, position, rotation, scale, tag, layer; no path means the instance root.",
                    ["type"] = "object",
                    ["propertyNames"] = new JsonObject { ["pattern"] = "^([^:]*:)?([A-Za-z_][A-Za-z0-9_]*\\.[A-Za-z_][A-Za-z0-9_]*|name|active|position|rotation|scale|tag|layer)$" },
                },
            },
            ["additionalProperties"] = false,
            ["dependentRequired"] = new JsonObject { ["overrides"] = new JsonArray("prefab") },
        };

        var names = new JsonArray();
        var cases = new JsonArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in types.All)
        {
            if (!seen.Add(type.Name)) continue; // an ambiguous name: the loader refuses it anyway
            names.Add(type.Name);
            var key = "component." + type.Name;
            defs[key] = writer.Component(type);
            cases.Add(new JsonObject
            {
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = type.Name } } },
                ["then"] = Ref(key),
            });
        }
        defs["component"] = new JsonObject
        {
            ["description"] = "A component by its class name, with designer field values by exact field name.",
            ["type"] = "object",
            ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = names } },
            ["required"] = new JsonArray("type"),
            ["allOf"] = cases,
        };
        writer.AddShared();

        var root = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["$id"] = "https://kunai-run.invalid/schema/scene.schema.json",
            ["title"] = "Kunai Run scene or prefab",
            ["description"] = "Generated from the component classes by the schema test; do not edit by hand.",
            ["anyOf"] = new JsonArray(Ref("sceneFile"), Ref("object")),
            ["$defs"] = Sorted(defs),
        };
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        return root.ToJsonString(options).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    private static JsonObject Ref(string def) => new() { ["$ref"] = "#/$defs/" + def };

    private static JsonObject Sorted(JsonObject defs)
    {
        var sorted = new JsonObject();
        foreach (var key in defs.Select(p => p.Key).OrderBy(k => k, StringComparer.Ordinal).ToArray())
        {
            var value = defs[key];
            defs.Remove(key);
            sorted[key] = value;
        }
        return sorted;
    }

    private sealed class Writer(JsonObject defs, ComponentTypes types)
    {
        public JsonObject Component(Type type)
        {
            var props = new JsonObject { ["type"] = new JsonObject { ["const"] = type.Name } };
            if (typeof(Behaviour).IsAssignableFrom(type)) props["enabled"] = new JsonObject { ["type"] = "boolean" };
            foreach (var f in ObjectCloner.DesignerFields(type))
            {
                var schema = Field(f.FieldType);
                schema["description"] = $"{SceneReader.Describe(f.FieldType)} ({f.DeclaringType!.Name})";
                props[f.Name] = schema;
            }
            return new JsonObject
            {
                ["description"] = type.FullName,
                ["type"] = "object",
                ["properties"] = props,
                ["additionalProperties"] = false,
            };
        }

        private JsonObject Field(Type t)
        {
            if (Nullable.GetUnderlyingType(t) is { } inner) return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "null" }, Field(inner)) };
            if (t == typeof(bool)) return new JsonObject { ["type"] = "boolean" };
            if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte))
                return new JsonObject { ["type"] = "integer" };
            if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return new JsonObject { ["type"] = "number" };
            if (t == typeof(string)) return new JsonObject { ["type"] = new JsonArray("string", "null") };
            if (t.IsEnum)
            {
                var names = new JsonArray();
                foreach (var n in Enum.GetNames(t)) names.Add(n);
                return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["enum"] = names }, new JsonObject { ["type"] = "integer" }) };
            }
            if (t == typeof(Vector2)) return Ref("vector2");
            if (t == typeof(Vector3)) return Ref("vector3");
            if (t == typeof(Vector4)) return Ref("vector4");
            if (t == typeof(Color)) return Ref("color");
            if (t == typeof(Rect)) return Ref("rect");
            if (t == typeof(RectInt)) return Ref("rectInt");
            if (t == typeof(GameEvent)) return Ref("gameEvent");
            if (t.IsArray && t.GetArrayRank() == 1) return Items(t.GetElementType()!);
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Items(t.GetGenericArguments()[0]);
            if (t == typeof(GameObject)) return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "null" }, Ref("objectRef"), Ref("prefabRef")) };
            if (typeof(EngineObject).IsAssignableFrom(t)) return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "null" }, Ref("componentRef"), Ref("prefabRef")) };
            if (!SceneReader.IsDataType(t))
                return new JsonObject { ["not"] = new JsonObject(), ["description"] = "cannot be set from data" };
            var serializable = t.IsDefined(typeof(SerializableAttribute), false) && !t.IsPrimitive;
            if (serializable)
            {
                var key = "record." + (t.FullName ?? t.Name).Replace('+', '.');
                if (!defs.ContainsKey(key))
                {
                    defs[key] = new JsonObject(); // placeholder, so a record that holds itself ends
                    var props = new JsonObject();
                    foreach (var f in ObjectCloner.DesignerFields(t))
                    {
                        var schema = Field(f.FieldType);
                        schema["description"] = SceneReader.Describe(f.FieldType);
                        props[f.Name] = schema;
                    }
                    defs[key] = new JsonObject { ["description"] = t.FullName, ["type"] = "object", ["properties"] = props, ["additionalProperties"] = false };
                }
                if (t.IsValueType) return Ref(key);
                return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "null" }, Ref(key), Ref("assetRef")) };
            }
            if (t.IsValueType) return new JsonObject { ["not"] = new JsonObject(), ["description"] = "cannot be set from data" };
            return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "null" }, Ref("assetRef")) };
        }

        private JsonObject Items(Type element) => new() { ["type"] = new JsonArray("array", "null"), ["items"] = Field(element) };

        public void AddShared()
        {
            static JsonObject Numbers(int min, int max) => new()
            {
                ["type"] = "array",
                ["items"] = new JsonObject { ["type"] = "number" },
                ["minItems"] = min,
                ["maxItems"] = max,
            };
            defs["vector2"] = Numbers(2, 2);
            defs["vector3"] = Numbers(2, 3);
            defs["vector4"] = Numbers(4, 4);
            defs["rect"] = new JsonObject
            {
                ["anyOf"] = new JsonArray(Numbers(4, 4), new JsonObject
                {
                    ["type"] = "object",
                    ["properties"] = new JsonObject { ["x"] = Num(), ["y"] = Num(), ["width"] = Num(), ["height"] = Num() },
                    ["required"] = new JsonArray("x", "y", "width", "height"),
                    ["additionalProperties"] = false,
                }),
            };
            defs["rectInt"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "integer" }, ["minItems"] = 4, ["maxItems"] = 4 };
            defs["color"] = new JsonObject
            {
                ["anyOf"] = new JsonArray(
                    new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" },
                    Numbers(3, 4)),
            };
            defs["objectRef"] = new JsonObject
            {
                ["description"] = "An object of the same file by id.",
                ["type"] = "object",
                ["properties"] = new JsonObject { ["ref"] = Str() },
                ["required"] = new JsonArray("ref"),
                ["additionalProperties"] = false,
            };
            defs["componentRef"] = new JsonObject
            {
                ["description"] = "A component of an object of the same file by id; without \"component\" the field's own type.",
                ["type"] = "object",
                ["properties"] = new JsonObject { ["ref"] = Str(), ["component"] = ComponentName() },
                ["required"] = new JsonArray("ref"),
                ["additionalProperties"] = false,
            };
            defs["prefabRef"] = new JsonObject
            {
                ["description"] = "A prefab as a template to copy at run time.",
                ["type"] = "object",
                ["properties"] = new JsonObject { ["prefab"] = Str() },
                ["required"] = new JsonArray("prefab"),
                ["additionalProperties"] = false,
            };
            defs["assetRef"] = new JsonObject
            {
                ["description"] = "A registered asset by name.",
                ["anyOf"] = new JsonArray(Str(), new JsonObject
                {
                    ["type"] = "object",
                    ["properties"] = new JsonObject { ["asset"] = Str() },
                    ["required"] = new JsonArray("asset"),
                    ["additionalProperties"] = false,
                }),
            };
            defs["gameEvent"] = new JsonObject
            {
                ["description"] = "Operations called when the event is raised, bound by name when the scene loads.",
                ["type"] = new JsonArray("array", "null"),
                ["items"] = new JsonObject
                {
                    ["type"] = "object",
                    ["properties"] = new JsonObject
                    {
                        ["target"] = new JsonObject { ["type"] = "string", ["description"] = "The id of the object." },
                        ["component"] = ComponentName(),
                        ["method"] = new JsonObject { ["type"] = "string", ["description"] = "A public operation with no argument or one." },
                        ["argument"] = new JsonObject { ["description"] = "The argument, of the operation's parameter kind." },
                    },
                    ["required"] = new JsonArray("target", "component", "method"),
                    ["additionalProperties"] = false,
                },
            };
        }

        private JsonObject ComponentName()
        {
            var names = new JsonArray();
            foreach (var n in types.All.Select(t => t.Name).Distinct()) names.Add(n);
            return new JsonObject { ["enum"] = names };
        }

        private static JsonObject Num() => new() { ["type"] = "number" };
        private static JsonObject Str() => new() { ["type"] = "string", ["minLength"] = 1 };
    }
}
