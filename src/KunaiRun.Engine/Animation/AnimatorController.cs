/*
 * Describes an animation state machine as data: named parameters, states with clips, and
 * transitions with conditions. Building goes through AddParameter, AddState, AddTransition and
 * AddAnyStateTransition, with names that may point at things not added yet. The first index lookup
 * calls Prepare, which validates the whole graph, turns names into list positions and stores
 * compiled conditions on each transition. Adding parameters, states, transitions or conditions, or
 * setting the default state, clears the prepared flag, so the next lookup does that work again.
 */
namespace KunaiRun.Engine;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>How a condition compares its parameter: If/IfNot for bools and triggers, Greater/Less for numbers, Equals/NotEqual for ints.</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorControllerParameter
{
    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Type = type;
        // Name has no setter, so the hash taken here stays in step with it; the controller keys
        // its hash lookup on this value.
        NameHash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimatorControllerParameterType Type { get; }
    /// <summary>
    /// Defaults are not copied into the prepared tables, so setting one does not make the
    /// controller prepare again.
    /// </summary>
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
}

/// <summary>
/// Refers to its parameter by name, which is not checked here: a condition may be written before
/// its parameter is added, and Validate reports it if the name is still unknown when the controller
/// is prepared.
/// </summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>A way out of a state (or out of any state) into another.</summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    public AnimatorStateTransition(string destination)
    {
        ArgumentException.ThrowIfNullOrEmpty(destination);
        Destination = destination;
    }

    public string Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>The transition may only be taken once the state has played this far (normalised time).</summary>
    public bool HasExitTime { get; set; }
    /// <summary>
    /// Validate checks this only when HasExitTime is set; it must then be finite and 0 or more, and
    /// values above 1 are accepted.
    /// </summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float Duration { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    /// <summary>
    /// Set by AddTransition and AddAnyStateTransition; null on a transition built directly with the
    /// constructor, which then has no controller to invalidate.
    /// </summary>
    internal AnimatorController? Owner;

    /// <summary>
    /// Appends a condition and returns the same transition so calls can be chained. The compiled
    /// copy no longer matches after this, so the owner is told to prepare again. Equals and
    /// NotEqual have no shortcut below and are passed here as the mode.
    /// </summary>
    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        Owner?.Invalidate();
        return this;
    }

    public AnimatorStateTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorStateTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorStateTransition Greater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorStateTransition Less(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);

    public AnimatorStateTransition AfterExitTime(float exitTime)
    {
        // The flag has to go with the value: without it, a transition that has no conditions is
        // rejected by Validate.
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        Duration = seconds;
        return this;
    }

    // Resolved when the controller is prepared.
    internal int DestinationIndex;
    /// <summary>
    /// One entry per condition, in the same order, written by the controller's Compile. Stays empty
    /// for a transition that relies on its exit time alone.
    /// </summary>
    internal CompiledCondition[] Compiled = Array.Empty<CompiledCondition>();
}

/// <summary>
/// Parameter is a position in the controller's parameter list. IsTrigger is carried along because
/// If and IfNot serve both bools and triggers, so the mode alone cannot tell them apart.
/// </summary>
internal readonly record struct CompiledCondition(int Parameter, AnimatorConditionMode Mode, float Threshold, bool IsTrigger);

public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> transitions = new();

    public AnimatorState(string name, AnimationClip? clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Clip = clip;
        NameHash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int NameHash { get; }

    /// <summary>The clip played; a state without one holds the pose and lasts one second.</summary>
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    public IReadOnlyList<AnimatorStateTransition> Transitions => transitions;

    internal AnimatorController? Owner;

    /// <summary>
    /// The destination may name a state that is added later; it is looked up when the controller is
    /// prepared. The new transition takes over this state's owner, so later When calls on it reach
    /// the same controller.
    /// </summary>
    public AnimatorStateTransition AddTransition(string destination)
    {
        var t = new AnimatorStateTransition(destination) { Owner = Owner };
        Owner?.Invalidate();
        transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>
/// Parameters, states and transitions shared by every animator that uses it. Loaded from data
/// (content/animations/controllers) or built in code; registered by name in the asset registry.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// Entries are only appended, and an entry's position is the index used by the lookups and the
    /// compiled transitions. Reordering or removing entries would need a call to Invalidate.
    /// </summary>
    private readonly List<AnimatorControllerParameter> parameters = new();
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorStateTransition> anyStateTransitions = new();
    /// <summary>
    /// This and the three lookups below map a name or name hash to a list position. They are
    /// rebuilt together in PrepareLocked and may be out of date while prepared is false.
    /// </summary>
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> parameterHashIndex = new();
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> stateHashIndex = new();
    private bool prepared;
    private readonly object prepareLock = new();

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorControllerParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>The state entered first; the first added when not set.</summary>
    public string? DefaultState
    {
        get => defaultState;
        set { defaultState = value; prepared = false; }
    }

    private string? defaultState;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        // Names are compared exactly, so "Speed" and "speed" are two parameters. The check comes
        // before the list is touched, so a refused duplicate changes nothing.
        if (parameters.Any(p => p.Name == name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        var p = new AnimatorControllerParameter(name, type);
        parameters.Add(p);
        prepared = false;
        return p;
    }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (states.Any(s => s.Name == name)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name, clip) { Speed = speed, Owner = this };
        states.Add(s);
        prepared = false;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorStateTransition(destination) { Owner = this };
        anyStateTransitions.Add(t);
        prepared = false;
        return t;
    }

    /// <summary>
    /// Scans the list instead of using the prepared lookup, so it works on a half-built controller
    /// whose wiring would not validate yet. Returns null when no state matches.
    /// </summary>
    public AnimatorState? FindState(string name) => states.Find(s => s.Name == name);

    internal AnimatorState? FindStateUnprepared(string name) => FindState(name);

    internal void Invalidate() => prepared = false;

    internal int StateCount => states.Count;
    internal AnimatorState StateAt(int i) => states[i];
    /// <summary>
    /// Written during Prepare; reading it does not trigger preparation, so a lookup or Prepare has
    /// to come first.
    /// </summary>
    internal int DefaultStateIndex { get; private set; }

    /// <summary>
    /// Returns false for an unknown name, but throws when the controller itself is not valid,
    /// because Prepare runs first. On false the index is 0, which is also a real position, so test
    /// the result before using it.
    /// </summary>
    internal bool TryGetParameterIndex(string name, out int index)
    {
        Prepare();
        return parameterIndex.TryGetValue(name, out index);
    }

    internal bool TryGetParameterIndex(int hash, out int index)
    {
        Prepare();
        return parameterHashIndex.TryGetValue(hash, out index);
    }

    internal bool TryGetStateIndex(string name, out int index)
    {
        Prepare();
        return stateIndex.TryGetValue(name, out index);
    }

    internal bool TryGetStateIndex(int hash, out int index)
    {
        Prepare();
        return stateHashIndex.TryGetValue(hash, out index);
    }

    /// <summary>Every problem with the controller's own wiring (unknown states and parameters, wrong condition kinds).</summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        var names = new HashSet<string>(states.Select(s => s.Name), StringComparer.Ordinal);
        if (states.Count == 0) problems.Add("the controller has no states");
        if (DefaultState is { } d && !names.Contains(d)) problems.Add($"defaultState: no state named '{d}'");
        // Collects problems instead of stopping at the first, so one run lists them all. An
        // unknown parameter skips the kind check, which needs the parameter's type.
        void Check(string where, AnimatorStateTransition t)
        {
            if (!names.Contains(t.Destination)) problems.Add($"{where}: no state named '{t.Destination}'");
            foreach (var c in t.Conditions)
            {
                var p = parameters.FirstOrDefault(x => x.Name == c.Parameter);
                if (p is null) { problems.Add($"{where}: no parameter named '{c.Parameter}'"); continue; }
                // Equals and NotEqual fall to the last arm and accept ints only; a float parameter
                // must use Greater or Less.
                var ok = c.Mode switch
                {
                    AnimatorConditionMode.If or AnimatorConditionMode.IfNot => p.Type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
                    AnimatorConditionMode.Greater or AnimatorConditionMode.Less => p.Type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
                    _ => p.Type == AnimatorControllerParameterType.Int,
                };
                if (!ok) problems.Add($"{where}: condition '{c.Mode}' does not apply to the {p.Type.ToString().ToLowerInvariant()} parameter '{p.Name}'");
            }
            // NaN compares false with 0, so the finite test is what catches it.
            if (t.Duration < 0f || !float.IsFinite(t.Duration)) problems.Add($"{where}: duration must be 0 or more, not {t.Duration}");
            if (t.HasExitTime && (t.ExitTime < 0f || !float.IsFinite(t.ExitTime))) problems.Add($"{where}: exitTime must be 0 or more, not {t.ExitTime}");
            // With neither a condition nor an exit time, nothing would say when to take the
            // transition.
            if (!t.HasExitTime && t.Conditions.Count == 0) problems.Add($"{where}: a transition needs a condition or an exit time");
        }
        foreach (var s in states)
        {
            if (!float.IsFinite(s.Speed)) problems.Add($"state '{s.Name}': speed must be a number");
            for (var i = 0; i < s.Transitions.Count; i++) Check($"state '{s.Name}' transition {i + 1} (to '{s.Transitions[i].Destination}')", s.Transitions[i]);
        }
        for (var i = 0; i < anyStateTransitions.Count; i++) Check($"any-state transition {i + 1} (to '{anyStateTransitions[i].Destination}')", anyStateTransitions[i]);
        return problems;
    }

    /// <summary>Resolves names to indices once; throws when the wiring is broken.</summary>
    /// <remarks>A loaded controller is shared by every game of the process, so two games may prepare it at once.</remarks>
    internal void Prepare()
    {
        // Fast path without the lock. The volatile read pairs with the volatile write at the end
        // of PrepareLocked: a thread that sees true also sees the filled tables.
        if (Volatile.Read(ref prepared)) return;
        lock (prepareLock) PrepareLocked();
    }

    private void PrepareLocked()
    {
        // Checked again under the lock, since another thread may have finished preparing while
        // this one waited.
        if (prepared) return;
        var problems = Validate();
        // Thrown before any table is cleared and with prepared still false, so each later lookup
        // validates again and throws until the wiring is mended.
        if (problems.Count > 0) throw new InvalidOperationException($"Animator controller '{Name}' is not valid: " + string.Join("; ", problems));
        parameterIndex.Clear();
        parameterHashIndex.Clear();
        stateIndex.Clear();
        stateHashIndex.Clear();
        for (var i = 0; i < parameters.Count; i++)
        {
            parameterIndex[parameters[i].Name] = i;
            parameterHashIndex[parameters[i].NameHash] = i;
        }
        for (var i = 0; i < states.Count; i++)
        {
            stateIndex[states[i].Name] = i;
            stateHashIndex[states[i].NameHash] = i;
        }
        // Position 0 exists because Validate rejects a controller without states, and a named
        // default was checked there too, so the lookup finds it.
        DefaultStateIndex = DefaultState is { } d ? stateIndex[d] : 0;
        // Compiling comes after both index tables are filled, since it reads them. With states
        // Idle, Run, Jump, a transition to "Jump" gets DestinationIndex 2.
        foreach (var s in states)
            foreach (var t in s.Transitions) Compile(t);
        foreach (var t in anyStateTransitions) Compile(t);
        // Set last, so no other thread can take the fast path while transitions are still being
        // compiled.
        Volatile.Write(ref prepared, true);
    }

    private void Compile(AnimatorStateTransition t)
    {
        t.DestinationIndex = stateIndex[t.Destination];
        // Builds a new array and swaps it in whole. The name lookups rely on Validate having
        // confirmed each destination and parameter.
        t.Compiled = t.Conditions.Select(c =>
        {
            var i = parameterIndex[c.Parameter];
            return new CompiledCondition(i, c.Mode, c.Threshold, parameters[i].Type == AnimatorControllerParameterType.Trigger);
        }).ToArray();
    }

    public override string ToString() => Name;
}
