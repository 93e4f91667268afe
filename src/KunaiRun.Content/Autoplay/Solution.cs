using System.Text.Json;

namespace KunaiRun.Content.Autoplay;

/// <summary>One step of a solution: when the ninja reaches <see cref="X"/>, the clock <see cref="Time"/>, or has hung on a rope for <see cref="Rope"/> seconds, press a button.</summary>
public sealed record SolutionAction(float? X, float? Time, string Button, float Angle, float Hold, int Line, float? Rope = null);

/// <summary>
/// A level's solution: the buttons a player would press, keyed on the ninja's position or the level's
/// clock. Read from content/solutions/&lt;scene&gt;.json.
/// </summary>
public sealed class Solution
{
    /// <summary>The on-screen buttons a step may press; "Wait" presses nothing (a step that only holds back the next ones).</summary>
    public static readonly string[] Buttons = { "Jump", "Slide", "Dash", "Throw", "Stop", "Pause", "Wait" };

    public Solution(float timeLimit, IReadOnlyList<SolutionAction> actions)
    {
        TimeLimit = timeLimit;
        Actions = actions;
    }

    /// <summary>Seconds of play after which the run counts as lost.</summary>
    public float TimeLimit { get; }
    public IReadOnlyList<SolutionAction> Actions { get; }

    /// <summary>Seconds of running that a unit of x stands for when a press keyed on time is moved: the run speed.</summary>
    public const float UnitsPerSecond = 7f;

    /// <summary>
    /// The same solution with every press moved at random by up to <paramref name="distance"/> units of x either
    /// way, or by up to <paramref name="distance"/> / 7 seconds for presses keyed on the clock or on time on a rope
    /// (as far as the ninja runs in that time): a player who is never quite exact. The same seed moves them alike.
    /// </summary>
    public Solution Jittered(float distance, int seed)
    {
        if (distance <= 0f) return this;
        var random = new Random(seed);
        float Offset(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        var moved = new List<SolutionAction>(Actions.Count);
        foreach (var a in Actions)
        {
            moved.Add(a with
            {
                X = a.X is { } x ? x + Offset(distance) : null,
                Time = a.Time is { } t ? MathF.Max(0f, t + Offset(distance / UnitsPerSecond)) : null,
                Rope = a.Rope is { } r ? MathF.Max(0.02f, r + Offset(distance / UnitsPerSecond)) : null,
            });
        }
        return new Solution(TimeLimit, moved);
    }

    /// <summary>Reads a solution; every problem of the file is named in one report.</summary>
    public static Solution Load(string path)
    {
        var problems = new List<string>();
        var actions = new List<SolutionAction>();
        var timeLimit = 300f;
        try
        {
            using var doc = JsonText.LoadDocument(path);
            var root = doc.RootElement;
            if (root.TryGetProperty("timeLimit", out var limit))
            {
                if (limit.ValueKind == JsonValueKind.Number && limit.GetSingle() > 0) timeLimit = limit.GetSingle();
                else problems.Add("timeLimit: expected a positive number of seconds");
            }
            if (!root.TryGetProperty("actions", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                problems.Add("actions: expected an array of steps");
            }
            else
            {
                var index = 0;
                foreach (var step in list.EnumerateArray())
                {
                    index++;
                    var where = $"actions[{index - 1}]";
                    if (step.ValueKind != JsonValueKind.Object) { problems.Add($"{where}: expected an object"); continue; }
                    float? x = ReadNumber(step, "x", where, problems);
                    float? time = ReadNumber(step, "time", where, problems);
                    float? rope = ReadNumber(step, "rope", where, problems);
                    if ((x is null ? 0 : 1) + (time is null ? 0 : 1) + (rope is null ? 0 : 1) != 1)
                        problems.Add($"{where}: give exactly one of \"x\" (the ninja's position), \"time\" (the level's clock) or \"rope\" (seconds hanging on a rope)");
                    var button = step.TryGetProperty("button", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString()! : "";
                    if (Array.IndexOf(Buttons, button) < 0) problems.Add($"{where}.button: expected one of {string.Join(", ", Buttons)}, found \"{button}\"");
                    var angle = ReadNumber(step, "angle", where, problems) ?? 0f;
                    var hold = ReadNumber(step, "hold", where, problems) ?? (button == "Dash" ? 0.25f : 0f);
                    if (angle is < -90f or > 90f) problems.Add($"{where}.angle: expected degrees from -90 to 90");
                    actions.Add(new SolutionAction(x, time, button, angle, hold, index - 1, rope));
                }
            }
        }
        catch (JsonException e)
        {
            problems.Add(e.Message);
        }
        catch (IOException e)
        {
            problems.Add($"cannot be read: {e.Message}");
        }
        if (problems.Count > 0) throw new SceneLoadException(path, problems);
        return new Solution(timeLimit, actions);
    }

    private static float? ReadNumber(JsonElement step, string name, string where, List<string> problems)
    {
        if (!step.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number) return v.GetSingle();
        problems.Add($"{where}.{name}: expected a number");
        return null;
    }
}
