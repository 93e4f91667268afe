/*
 * Steps a state machine over an AnimatorController and writes the sampled curve values to the
 * scene. EnsureParameters lazily adopts the controller and sizes the parameter arrays, and
 * BindCurves turns its clips into property bindings and event delegates, so both must have run
 * before a state is stepped or posed. Update then advances time, fires events, finishes a running
 * cross-fade or tests for a new transition, and ends in ApplyPose. Play, CrossFade and transitions
 * all go through Enter or BeginTransition, which change the current and next state indices and
 * raise a serial number. Event handlers may call back into this class, so the stepping code
 * compares that number after firing and stops when it has moved.
 */
using System.Reflection;

namespace KunaiRun.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters set by the game pick states through
/// transitions, the current state's clip poses the object and its descendants, and clip events call named
/// operations on the behaviours of this object. Runs in Update with scaled time.
/// Deactivating the object returns it to its default state and parameter values the next time it is activated.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The controller, by name in data.</summary>
    public AnimatorController? controller;

    /// <summary>Keep state and parameters when the object is deactivated instead of starting over.</summary>
    public bool keepStateOnDisable;

    /// <summary>
    /// Upper bound on clip cycles scanned for events in one step. With a 0.01 s loop and a 0.5 s
    /// step, 50 cycles pass but events are fired for the first 16.
    /// </summary>
    private const int MaxLoopsPerFrame = 16;

    /// <summary>
    /// The controller that the parameter arrays and bindings were made for. It can differ from the
    /// public field until EnsureParameters next runs, which is how a direct assignment to that
    /// field is noticed.
    /// </summary>
    private AnimatorController? bound;
    /// <summary>
    /// The last controller whose Prepare threw. Remembering it keeps the error from being logged
    /// again on each frame.
    /// </summary>
    private AnimatorController? broken;
    /// <summary>
    /// The three arrays have one slot per controller parameter and share its index, so a parameter
    /// uses the slot in the array for its type and leaves the others idle. Triggers live in bools.
    /// </summary>
    private float[] floats = Array.Empty<float>();
    private int[] ints = Array.Empty<int>();
    private bool[] bools = Array.Empty<bool>();
    private HashSet<string>? warned;

    // Curves, bound per state the first time the animator plays after its controller is set.
    private StateBinding[] stateBindings = Array.Empty<StateBinding>();
    /// <summary>
    /// One entry per distinct target and property across all clips. fromValues, snapshot and the
    /// two stamp arrays run parallel to it and must be resized with it.
    /// </summary>
    private PropertyBinding[] bindings = Array.Empty<PropertyBinding>();
    /// <summary>
    /// During a cross-fade, the values sampled this frame from the state being left. An entry is
    /// valid when its currentStamp equals stamp.
    /// </summary>
    private float[] fromValues = Array.Empty<float>();
    /// <summary>
    /// Live values read when a cross-fade begins, used as the starting point for properties that
    /// the state being left does not animate.
    /// </summary>
    private float[] snapshot = Array.Empty<float>();
    private int[] currentStamp = Array.Empty<int>();
    private int[] nextStamp = Array.Empty<int>();
    /// <summary>
    /// Number of the current blending pass. Raising it invalidates all stamp entries at once, so
    /// the arrays need no clearing between frames.
    /// </summary>
    private int stamp;
    private bool curvesBound;

    /// <summary>
    /// Index of the playing state, or -1 before the first Update and after a reset. Code that
    /// indexes by it must check for -1 first.
    /// </summary>
    private int current = -1;
    /// <summary>
    /// Unwrapped seconds since the start of the state's clip. It runs past the clip length, which
    /// exit times and loop events rely on; ClipTime maps it back for sampling.
    /// </summary>
    private float currentTime;
    /// <summary>
    /// While set, the next event window includes its start, so an event at time 0 of a newly
    /// entered state can fire. Later windows exclude their start so that an event on the boundary
    /// is not fired twice.
    /// </summary>
    private bool currentFresh;
    private int next = -1;
    private float nextTime;
    private bool nextFresh;
    private float transitionDuration;
    private float transitionElapsed;
    /// <summary>
    /// Raised by Enter and BeginTransition. Code that calls event handlers keeps a copy and
    /// compares it afterwards to learn whether a handler changed the state.
    /// </summary>
    private int serial;
    private float speed = 1f;

    /// <summary>A stable number for a parameter or state name, for the Set/Get overloads that take one.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a: the same number on every run and machine.
        unchecked
        {
            // The starting value does not fit in an int and wraps to -2128831035, which the
            // unchecked block permits, as it does the overflowing products below. Each step mixes
            // in a whole 16-bit char, so ids for non-ASCII names differ from a hash taken over
            // UTF-8 bytes.
            var h = (int)2166136261;
            foreach (var ch in name) h = (h ^ ch) * 16777619;
            return h;
        }
    }

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            // Assigning the same controller again keeps the running state and parameter values.
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            Unbind();
        }
    }

    /// <summary>Multiplies the playback speed of every state.</summary>
    public float Speed
    {
        get => speed;
        // NaN and infinities become 1, because they would spoil the played times for good.
        // Negative values are accepted: clips then run backwards and fire no events, while
        // cross-fades still progress.
        set => speed = float.IsFinite(value) ? value : 1f;
    }

    public bool IsInTransition => next >= 0;

    /// <summary>The current state's played time over its clip's length (keeps growing past 1 on loops and held ends).</summary>
    public float NormalizedTime => current < 0 ? 0f : currentTime / StateLength(current);

    /// <summary>
    /// Before the first Update no state has been entered, so the default state is reported instead.
    /// During a cross-fade this is still the state being left, and without a usable controller it
    /// is an empty string.
    /// </summary>
    public string GetCurrentStateName()
    {
        if (!EnsureParameters()) return "";
        return bound!.StateAt(current >= 0 ? current : bound.DefaultStateIndex).Name;
    }

    public bool IsInState(string stateName) => GetCurrentStateName() == stateName;

    /// <summary>The state a running transition leads to, or null.</summary>
    public string? GetNextStateName() => next >= 0 && bound is not null ? bound.StateAt(next).Name : null;

    // ---- parameters ------------------------------------------------------------------------

    public void SetTrigger(string name) { if (Find(name, AnimatorControllerParameterType.Trigger, out var i)) bools[i] = true; }
    /// <summary>
    /// The trigger stays set until a transition that requires it is taken, it is reset, or the
    /// parameters return to their defaults.
    /// </summary>
    public void SetTrigger(int id) { if (Find(id, AnimatorControllerParameterType.Trigger, out var i)) bools[i] = true; }
    public void ResetTrigger(string name) { if (Find(name, AnimatorControllerParameterType.Trigger, out var i)) bools[i] = false; }
    public void ResetTrigger(int id) { if (Find(id, AnimatorControllerParameterType.Trigger, out var i)) bools[i] = false; }

    public void SetBool(string name, bool value) { if (Find(name, AnimatorControllerParameterType.Bool, out var i)) bools[i] = value; }
    public void SetBool(int id, bool value) { if (Find(id, AnimatorControllerParameterType.Bool, out var i)) bools[i] = value; }
    public bool GetBool(string name) => Find(name, AnimatorControllerParameterType.Bool, out var i) && bools[i];
    public bool GetBool(int id) => Find(id, AnimatorControllerParameterType.Bool, out var i) && bools[i];

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string name) => Find(name, AnimatorControllerParameterType.Trigger, out var i) && bools[i];

    public void SetFloat(string name, float value) { if (Find(name, AnimatorControllerParameterType.Float, out var i)) floats[i] = value; }
    public void SetFloat(int id, float value) { if (Find(id, AnimatorControllerParameterType.Float, out var i)) floats[i] = value; }
    public float GetFloat(string name) => Find(name, AnimatorControllerParameterType.Float, out var i) ? floats[i] : 0f;
    public float GetFloat(int id) => Find(id, AnimatorControllerParameterType.Float, out var i) ? floats[i] : 0f;

    public void SetInteger(string name, int value) { if (Find(name, AnimatorControllerParameterType.Int, out var i)) ints[i] = value; }
    public void SetInteger(int id, int value) { if (Find(id, AnimatorControllerParameterType.Int, out var i)) ints[i] = value; }
    public int GetInteger(string name) => Find(name, AnimatorControllerParameterType.Int, out var i) ? ints[i] : 0;
    public int GetInteger(int id) => Find(id, AnimatorControllerParameterType.Int, out var i) ? ints[i] : 0;

    public bool HasParameter(string name) => EnsureParameters() && bound!.TryGetParameterIndex(name, out _);

    /// <summary>
    /// Shared lookup behind the name overloads. It binds the controller on demand, so parameters
    /// can be set before the first Update. When it returns false the setters do nothing and the
    /// getters yield false or 0.
    /// </summary>
    private bool Find(string name, AnimatorControllerParameterType type, out int index)
    {
        index = -1;
        if (!EnsureParameters()) { WarnOnce("", $"Animator on '{Owner}' has no controller; parameter '{name}' is ignored."); return false; }
        if (!bound!.TryGetParameterIndex(name, out index))
        {
            WarnOnce(name, $"Animator on '{Owner}': controller '{bound.Name}' has no parameter '{name}'.");
            return false;
        }
        return CheckType(index, type);
    }

    /// <summary>
    /// Lookup by id, as made by StringToHash. Unlike the name version it stays silent when there is
    /// no usable controller.
    /// </summary>
    private bool Find(int id, AnimatorControllerParameterType type, out int index)
    {
        index = -1;
        if (!EnsureParameters()) return false;
        if (!bound!.TryGetParameterIndex(id, out index))
        {
            WarnOnce("#" + id, $"Animator on '{Owner}': controller '{bound.Name}' has no parameter with id {id}.");
            return false;
        }
        return CheckType(index, type);
    }

    /// <summary>
    /// Types must match exactly, so a trigger cannot be set with SetBool nor an int read with
    /// GetFloat; the mismatch is logged once and the call ignored.
    /// </summary>
    private bool CheckType(int index, AnimatorControllerParameterType type)
    {
        var p = bound!.Parameters[index];
        if (p.Type == type) return true;
        WarnOnce(p.Name + "/type", $"Animator on '{Owner}': parameter '{p.Name}' is a {p.Type.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}.");
        return false;
    }

    private string Owner => IsAttached ? GameObject.Name : "?";

    /// <summary>
    /// Logs a message once per key for the life of this animator, as the set is not emptied when
    /// the controller changes. Callers prefix keys by kind so that, say, a state and a parameter of
    /// the same name each get their warning.
    /// </summary>
    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) DevLog.Write(Runtime, LogLevel.Warning, message);
    }

    // ---- playing ---------------------------------------------------------------------------

    /// <summary>Jumps to a state at once, without a transition, from the given normalised time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!EnsureParameters()) { WarnOnce("", $"Animator on '{Owner}' has no controller; cannot play '{stateName}'."); return; }
        if (!bound!.TryGetStateIndex(stateName, out var index))
        {
            WarnOnce("state:" + stateName, $"Animator on '{Owner}': controller '{bound.Name}' has no state '{stateName}'.");
            return;
        }
        // The time is converted to seconds here: 0.5 in a 2 s clip starts at 1 s. The object is
        // not posed by this call but by a later Update.
        Enter(index, normalizedTime * StateLength(index));
    }

    /// <summary>Cross-fades into a state over the given seconds.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        if (!EnsureParameters() || !bound!.TryGetStateIndex(stateName, out var index))
        {
            WarnOnce("state:" + stateName, $"Animator on '{Owner}': no state '{stateName}' to cross-fade into.");
            return;
        }
        // With nothing playing there is no pose to fade from, and a zero or negative duration
        // would leave nothing to blend, so both cases cut straight to the state.
        if (current < 0 || seconds <= 0f) { Enter(index, 0f); return; }
        BeginTransition(index, seconds);
    }

    /// <summary>
    /// An animator that already has its controller when it wakes (one in a scene or a copy of a template) binds
    /// its clips now, while the scene loads, instead of in the frame it first plays: one the level shows late
    /// would otherwise build its bindings in mid-play.
    /// </summary>
    protected override void Awake()
    {
        // a character's bones are made when its renderer wakes: it binds this animator then
        if (GetComponent<SkinnedMeshRenderer>() is { Awoken: false }) return;
        // EnsureParameters has to come before the curvesBound test because it clears that flag
        // when it adopts a controller.
        if (controller is not null && EnsureParameters() && !curvesBound) BindCurves();
    }

    /// <summary>Binds the clips again (after bones were added or renamed).</summary>
    public void Rebind()
    {
        // The curves are rebuilt by the next Update or BeginTransition. The current state, its
        // time and the parameters are kept.
        curvesBound = false;
    }

    /// <summary>The character's bones were made: the clips are bound to them now, while the scene loads.</summary>
    internal void BonesMade()
    {
        curvesBound = false;
        // If this animator has not woken yet, clearing the flag is enough, since Awake runs the
        // binding itself.
        if (Awoken && controller is not null && EnsureParameters()) BindCurves();
    }

    protected override void OnDisable()
    {
        if (keepStateOnDisable) return;
        // Bindings stay valid, so the next activation does not pay for building them again.
        ResetToDefaults();
    }

    protected override void Update()
    {
        if (!EnsureParameters()) return;
        if (!curvesBound) BindCurves();
        // Covers the first frame, and the first after a reset. A state chosen by an earlier Play
        // is left alone.
        if (current < 0) Enter(bound!.DefaultStateIndex, 0f);

        var dt = LiveRuntime.Time.Delta * speed;
        var mySerial = serial;

        var state = bound!.StateAt(current);
        // Taken before time advances, because exit times on loops need both ends of this frame's
        // step.
        var prevNorm = currentTime / StateLength(current);
        var prev = currentTime;
        currentTime += dt * state.Speed;
        FireEvents(current, prev, currentTime, currentFresh);
        currentFresh = false;
        // A handler may have started another state or disabled this object, and disabling can
        // clear the current index that the code below uses. The new state then starts moving on
        // the next Update.
        if (mySerial != serial || !IsEnabledNow) return;

        if (next >= 0)
        {
            var prevNext = nextTime;
            nextTime += dt * bound.StateAt(next).Speed;
            FireEvents(next, prevNext, nextTime, nextFresh);
            nextFresh = false;
            if (mySerial != serial || !IsEnabledNow) return;
            // Fade time follows the animator's speed but not the speeds of the states: at speed 2
            // a 0.2 s fade takes 0.1 s of game time. The absolute value lets it finish during
            // backwards play.
            transitionElapsed += MathF.Abs(dt);
            if (transitionElapsed >= transitionDuration)
            {
                // The target state keeps the time it gained while fading in, so its clip carries
                // on without a jump.
                current = next;
                currentTime = nextTime;
                next = -1;
            }
        }
        else
        {
            // Reached when no cross-fade is running, so conditions cannot interrupt one; Play and
            // CrossFade can.
            TryTransition(prevNorm, currentTime / StateLength(current));
        }
        ApplyPose();
    }

    /// <summary>
    /// Takes the first transition that passes, testing any-state transitions before the state's
    /// own, each in list order. That order is therefore the priority.
    /// </summary>
    private void TryTransition(float prevNorm, float curNorm)
    {
        var any = bound!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this skip, an any-state transition whose condition stays true would restart
            // its own destination each time it is tested.
            if (!t.CanTransitionToSelf && t.DestinationIndex == current) continue;
            if (Passes(t, prevNorm, curNorm)) { Take(t); return; }
        }
        var own = bound.StateAt(current).Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Passes(t, prevNorm, curNorm)) { Take(t); return; }
        }
    }

    /// <summary>
    /// All conditions must hold, and a transition with neither conditions nor an exit time passes
    /// at once. Nothing is changed here, so a trigger survives a test that fails on another
    /// condition.
    /// </summary>
    private bool Passes(AnimatorStateTransition t, float prevNorm, float curNorm)
    {
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, prevNorm, curNorm)) return false;
        var conditions = t.Compiled;
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            var p = c.Parameter;
            var type = bound!.Parameters[p].Type;
            // If and IfNot read bools and triggers alike. The equality modes read the int array
            // and round the threshold, with halves going to the even number, so 2.5 compares as 2.
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => bools[p],
                AnimatorConditionMode.IfNot => !bools[p],
                AnimatorConditionMode.Greater => type == AnimatorControllerParameterType.Int ? ints[p] > c.Threshold : floats[p] > c.Threshold,
                AnimatorConditionMode.Less => type == AnimatorControllerParameterType.Int ? ints[p] < c.Threshold : floats[p] < c.Threshold,
                AnimatorConditionMode.Equals => ints[p] == (int)MathF.Round(c.Threshold),
                _ => ints[p] != (int)MathF.Round(c.Threshold),
            };
            if (!ok) return false;
        }
        return true;
    }

    private bool ExitTimeReached(float exitTime, float prevNorm, float curNorm)
    {
        var clip = bound!.StateAt(current).Clip;
        if (clip is not null && clip.Loop && exitTime < 1f)
        {
            // On a loop an exit time below 1 is a point in every cycle: taken when this frame passed it.
            var n = MathF.Floor(prevNorm - exitTime) + 1f;
            return n + exitTime <= curNorm;
        }
        // Here the test stays true once the point is passed, so a condition met later can still
        // use it. On a loop, an exit time of 2 means after two full cycles.
        return curNorm >= exitTime;
    }

    private void Take(AnimatorStateTransition t)
    {
        // Triggers are used up only now that the transition is certain, and only those it required
        // to be set.
        var conditions = t.Compiled;
        for (var i = 0; i < conditions.Length; i++)
            if (conditions[i].IsTrigger && conditions[i].Mode == AnimatorConditionMode.If) bools[conditions[i].Parameter] = false;
        if (t.Duration <= 0f) Enter(t.DestinationIndex, 0f);
        else BeginTransition(t.DestinationIndex, t.Duration);
    }

    /// <summary>
    /// Cuts to a state at a time in seconds, not normalised, and abandons a running cross-fade by
    /// clearing next.
    /// </summary>
    private void Enter(int state, float time)
    {
        current = state;
        currentTime = time;
        currentFresh = true;
        next = -1;
        serial++;
    }

    private void BeginTransition(int state, float seconds)
    {
        next = state;
        nextTime = 0f;
        nextFresh = true;
        transitionDuration = seconds;
        transitionElapsed = 0f;
        serial++;
        // A state entered by Play may not have been through an Update yet, so the bindings read
        // below might not exist.
        if (!curvesBound) BindCurves();
        // Where the cross-fade starts for properties the state being left does not animate.
        var sb = stateBindings[state];
        for (var i = 0; i < sb.Curves.Length; i++)
        {
            var b = sb.Curves[i].Binding;
            // A binding of -1 means the curve's target was not found when the clip was bound.
            if (b >= 0 && !bindings[b].IsDead) snapshot[b] = bindings[b].Read();
        }
    }

    private void ResetToDefaults()
    {
        current = -1;
        next = -1;
        currentTime = 0f;
        // With no controller adopted there are no parameter slots to fill. EnsureParameters must
        // size the arrays before calling this.
        if (bound is null) return;
        for (var i = 0; i < bound.Parameters.Count; i++)
        {
            var p = bound.Parameters[i];
            floats[i] = p.DefaultFloat;
            ints[i] = p.DefaultInt;
            // A trigger starts unset even if the data gives it a default of true.
            bools[i] = p.Type == AnimatorControllerParameterType.Bool && p.DefaultBool;
        }
    }

    /// <summary>
    /// A state without a clip counts as 1 s long, so its normalised time and exit times are plain
    /// seconds.
    /// </summary>
    private float StateLength(int state)
    {
        var clip = bound!.StateAt(state).Clip;
        return clip?.Length ?? 1f;
    }

    // ---- binding ---------------------------------------------------------------------------

    private bool EnsureParameters()
    {
        if (ReferenceEquals(bound, controller) && bound is not null) return true;
        if (controller is null || ReferenceEquals(controller, broken)) return false;
        try
        {
            controller.Prepare();
        }
        catch (InvalidOperationException e)
        {
            broken = controller;
            DevLog.Write(Runtime, LogLevel.Error, $"Animator on '{Owner}': {e.Message}");
            return false;
        }
        bound = controller;
        var n = bound.Parameters.Count;
        floats = new float[n];
        ints = new int[n];
        bools = new bool[n];
        curvesBound = false;
        ResetToDefaults();
        return true;
    }

    /// <summary>
    /// The parameter arrays keep their old contents here; EnsureParameters replaces them before
    /// they are next used.
    /// </summary>
    private void Unbind()
    {
        bound = null;
        curvesBound = false;
        current = -1;
        next = -1;
    }

    /// <summary>
    /// Resolves each clip's curves to targets once, so that playing needs no path or component
    /// lookups. States sharing a clip share one StateBinding.
    /// </summary>
    private void BindCurves()
    {
        curvesBound = true;
        var root = Transform;
        var unique = new List<PropertyBinding>();
        var byKey = new Dictionary<(object, AnimatedProperty), int>();
        stateBindings = new StateBinding[bound!.StateCount];
        var perClip = new Dictionary<AnimationClip, StateBinding>(ReferenceEqualityComparer.Instance);
        for (var s = 0; s < bound.StateCount; s++)
        {
            var clip = bound.StateAt(s).Clip;
            if (clip is null) { stateBindings[s] = StateBinding.Empty; continue; }
            if (perClip.TryGetValue(clip, out var shared)) { stateBindings[s] = shared; continue; }
            var curves = new CurveBinding[clip.Curves.Count];
            for (var c = 0; c < curves.Length; c++)
            {
                var curve = clip.Curves[c];
                var binding = Resolve(root, curve, clip);
                var index = -1;
                if (binding is not null)
                {
                    // Curves from different clips that drive the same property get the same index.
                    // Cross-fading depends on this to pair the outgoing value with the incoming
                    // one.
                    var key = (binding.Key, binding.Property);
                    if (!byKey.TryGetValue(key, out index))
                    {
                        index = unique.Count;
                        unique.Add(binding);
                        byKey[key] = index;
                    }
                }
                // An unresolved curve is kept with index -1 and skipped when posing, so the rest
                // of its clip still plays.
                curves[c] = new CurveBinding(curve, index, curve.Property == AnimatedProperty.Sprite ? ResolveSprites(curve, clip) : null);
            }
            var sb = new StateBinding(clip, curves, BindEvents(clip));
            perClip[clip] = sb;
            stateBindings[s] = sb;
        }
        bindings = unique.ToArray();
        fromValues = new float[bindings.Length];
        snapshot = new float[bindings.Length];
        currentStamp = new int[bindings.Length];
        nextStamp = new int[bindings.Length];
        // The new snapshot array has lost the start values of a running cross-fade, so they are
        // read again from the objects as they stand now.
        if (next >= 0)
        {
            for (var i = 0; i < bindings.Length; i++) snapshot[i] = bindings[i].Read();
        }
    }

    /// <summary>
    /// Finds the object a curve animates, with an empty path meaning this object, and wraps the
    /// property. Returns null after a single warning when the object or the needed component is
    /// missing.
    /// </summary>
    private PropertyBinding? Resolve(Transform root, AnimationCurve curve, AnimationClip clip)
    {
        var target = curve.Path.Length == 0 ? root : root.Find(curve.Path);
        if (target is null)
        {
            WarnOnce($"path:{clip.Name}:{curve.Path}", $"Animator on '{Owner}': clip '{clip.Name}' animates '{curve.Path}', which is not below this object.");
            return null;
        }
        var obj = target.GameObject;
        switch (curve.Property)
        {
            case AnimatedProperty.Active: return new ActiveBinding(obj);
            case AnimatedProperty.Enabled:
                if (ComponentAccessors.FindBehaviour(obj, curve.ComponentType!) is { } behaviour) return new EnabledBinding(behaviour);
                WarnOnce($"enabled:{clip.Name}:{curve.Path}:{curve.ComponentType}", $"Animator on '{Owner}': clip '{clip.Name}' switches a {curve.ComponentType} on '{PathName(curve.Path)}', which has none.");
                return null;
            case AnimatedProperty.Sprite:
                if (ComponentAccessors.FindSprite(obj) is { } sprite) return new SpriteBinding(sprite.Item1, sprite.Item2);
                WarnOnce($"sprite:{clip.Name}:{curve.Path}", $"Animator on '{Owner}': clip '{clip.Name}' sets the sprite of '{PathName(curve.Path)}', which has no sprite renderer.");
                return null;
            case AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA:
                if (ComponentAccessors.FindColor(obj) is { } color) return new ColorBinding(color.Item1, color.Item2, curve.Property);
                WarnOnce($"color:{clip.Name}:{curve.Path}", $"Animator on '{Owner}': clip '{clip.Name}' colours '{PathName(curve.Path)}', which has no sprite renderer or image.");
                return null;
            default: return new TransformBinding(target, curve.Property);
        }
    }

    private string PathName(string path) => path.Length == 0 ? Owner : path;

    /// <summary>
    /// The result runs parallel to the curve's sprite keys. A sprite held directly by a key wins
    /// over its name, and a null entry leaves the previous sprite showing when that key is reached.
    /// </summary>
    private Sprite?[] ResolveSprites(AnimationCurve curve, AnimationClip clip)
    {
        var keys = curve.SpriteKeys;
        var sprites = new Sprite?[keys.Count];
        var assets = Runtime?.Assets ?? AssetRegistry.Shared;
        for (var i = 0; i < keys.Count; i++)
        {
            sprites[i] = keys[i].Sprite ?? assets.Get<Sprite>(keys[i].SpriteName);
            if (sprites[i] is null)
                WarnOnce($"spritekey:{clip.Name}:{keys[i].SpriteName}", $"Animator on '{Owner}': clip '{clip.Name}' shows sprite '{keys[i].SpriteName}', which is not registered.");
        }
        return sprites;
    }

    /// <summary>
    /// Collects receivers from the behaviours on this object, not its children, and all that match
    /// are called. The list is fixed here, so a behaviour added later is not called until the clips
    /// are bound again.
    /// </summary>
    private EventBinding[] BindEvents(AnimationClip clip)
    {
        var result = new EventBinding[clip.Events.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var e = clip.Events[i];
            var receivers = new List<(Behaviour, Action<Behaviour>)>();
            for (var c = 0; c < GameObject.ComponentCount; c++)
            {
                if (GameObject.GetComponentAt(c) is not Behaviour b || b.IsDestroyed) continue;
                if (MakeReceiver(b, e) is { } call) receivers.Add((b, call));
            }
            if (receivers.Count == 0)
                WarnOnce($"event:{clip.Name}:{e.FunctionName}", $"Animator on '{Owner}': event '{e.FunctionName}' of clip '{clip.Name}' has no receiver on this object.");
            result[i] = new EventBinding(e, receivers.Select(r => r.Item1).ToArray(), receivers.Select(r => r.Item2).ToArray(),
                $"animation event '{e.FunctionName}' of clip '{clip.Name}'");
        }
        return result;
    }

    /// <summary>A call of the named operation on that behaviour, made once; null when it has none that fits.</summary>
    private static Action<Behaviour>? MakeReceiver(Behaviour target, AnimationEvent e)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? noArg = null, withArg = null;
        foreach (var m in target.GetType().GetMethods(flags))
        {
            // Generic methods are left out because a delegate cannot be made from an open
            // definition.
            if (m.Name != e.FunctionName || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) { if (noArg is null || m.IsPublic) noArg = m; }
            else if (ps.Length == 1 && (ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(bool)))
            {
                var matches = e.ArgumentKind switch
                {
                    AnimationEventArgument.Int => ps[0].ParameterType == typeof(int),
                    AnimationEventArgument.Float => ps[0].ParameterType == typeof(float),
                    AnimationEventArgument.String => ps[0].ParameterType == typeof(string),
                    _ => false,
                };
                // The first one-argument overload is kept until one matching the event's argument
                // kind appears. For an int event with overloads taking string and int, the int one
                // is used.
                if (withArg is null || matches) withArg = m;
            }
        }
        // An event with an argument prefers any one-argument overload, even of another type, over
        // one without. An event without an argument tries the reverse.
        var chosen = e.ArgumentKind == AnimationEventArgument.None ? noArg ?? withArg : withArg ?? noArg;
        if (chosen is null) return null;
        var parameters = chosen.GetParameters();
        if (parameters.Length == 0)
        {
            var call = chosen.CreateDelegate<Action>(target);
            return _ => call();
        }
        var type = parameters[0].ParameterType;
        // The value is taken from the event field for the method's type, without conversion: a
        // float event on an int method passes IntParameter. It is captured now, so later edits to
        // the event have no effect until rebinding.
        if (type == typeof(int)) { var call = chosen.CreateDelegate<Action<int>>(target); var v = e.IntParameter; return _ => call(v); }
        if (type == typeof(float)) { var call = chosen.CreateDelegate<Action<float>>(target); var v = e.FloatParameter; return _ => call(v); }
        if (type == typeof(bool)) { var call = chosen.CreateDelegate<Action<bool>>(target); var v = e.IntParameter != 0; return _ => call(v); }
        { var call = chosen.CreateDelegate<Action<string>>(target); var v = e.StringParameter; return _ => call(v); }
    }

    // ---- events and pose -------------------------------------------------------------------

    private void FireEvents(int state, float from, float to, bool inclusiveStart)
    {
        var sb = stateBindings[state];
        if (sb.Events.Length == 0 || to < from) return;
        var len = sb.Clip!.Length;
        var mySerial = serial;
        if (!sb.Clip.Loop)
        {
            // Clamping both ends means an event at the very end fires when the clip arrives there;
            // after that the window is empty while the pose is held.
            FireWindow(sb, MathF.Min(from, len), MathF.Min(to, len), inclusiveStart);
            return;
        }
        // Each cycle k covers (from, to] shifted back by k lengths: an event at the end of one cycle and one at
        // the start of the next fire in the same frame, and none is lost on an exact boundary.
        var first = MathF.Floor(from / len);
        for (var k = 0; k < MaxLoopsPerFrame; k++)
        {
            // For a 1 s clip stepping from 0.9 to 1.2, the first window is (0.9, 1] and the second
            // (-0.1, 0.2], so an event at 0 fires in the second.
            var shift = (first + k) * len;
            if (shift > to) return;
            if (!FireWindow(sb, from - shift, MathF.Min(to - shift, len), inclusiveStart) || mySerial != serial) return;
        }
    }

    /// <summary>Fires the events in (from, to], or [from, to] on the first pass of a state. False if a handler switched the animator off.</summary>
    private bool FireWindow(StateBinding sb, float from, float to, bool inclusiveStart)
    {
        // An empty window counts as success so that the caller's loop goes on to the next cycle.
        if (to < from || (to == from && !inclusiveStart)) return true;
        var runtime = LiveRuntime;
        var mySerial = serial;
        var events = sb.Events;
        for (var i = 0; i < events.Length; i++)
        {
            var t = events[i].Event.Time;
            // Stopping here relies on the events being in ascending time order.
            if (t > to) break;
            if (t < from || (t == from && !inclusiveStart)) continue;
            var eb = events[i];
            for (var r = 0; r < eb.Targets.Length; r++)
            {
                var target = eb.Targets[r];
                // Checked right before each call, since an earlier handler may have destroyed or
                // disabled this receiver.
                if (target.IsDestroyed || !target.IsEnabledNow) continue;
                runtime.Guard(target, eb.What, eb.Calls[r]);
            }
            // Tested after all receivers of one event have been served, so they all hear it even
            // if the first changes the state; the remaining events are dropped.
            if (!IsEnabledNow || IsDestroying || mySerial != serial) return false;
        }
        return true;
    }

    private float ClipTime(StateBinding sb, float time)
    {
        var clip = sb.Clip!;
        var len = clip.Length;
        if (clip.Loop) return MathUtil.Repeat(time, len);
        // A clip that does not loop holds its first or last pose outside its range: 1.4 s in a 1 s
        // clip samples at 1 s.
        return time < 0f ? 0f : time > len ? len : time;
    }

    /// <summary>
    /// Writes one state's curves directly, or blends two in three passes: sample the state being
    /// left, blend and write the next one, then write what only the first animates. Without the
    /// last pass those properties would freeze during the fade.
    /// </summary>
    private void ApplyPose()
    {
        if (current < 0) return;
        var cur = stateBindings[current];
        if (next < 0)
        {
            if (cur.Clip is null) return;
            var t = ClipTime(cur, currentTime);
            for (var i = 0; i < cur.Curves.Length; i++) WriteCurve(cur.Curves[i], t);
            return;
        }

        stamp++;
        var weight = transitionDuration <= 0f ? 1f : MathUtil.Clamp01(transitionElapsed / transitionDuration);
        if (cur.Clip is not null)
        {
            var t = ClipTime(cur, currentTime);
            for (var i = 0; i < cur.Curves.Length; i++)
            {
                var cb = cur.Curves[i];
                if (cb.Binding < 0) continue;
                // Discrete curves cannot be blended. Both states write theirs, and since the next
                // state's pass comes later, its value wins from the first frame of the fade.
                if (cb.Curve.IsDiscrete) { WriteCurve(cb, t); continue; }
                fromValues[cb.Binding] = cb.Curve.Evaluate(t);
                currentStamp[cb.Binding] = stamp;
            }
        }
        var nx = stateBindings[next];
        if (nx.Clip is not null)
        {
            var t = ClipTime(nx, nextTime);
            for (var i = 0; i < nx.Curves.Length; i++)
            {
                var cb = nx.Curves[i];
                if (cb.Binding < 0) continue;
                if (cb.Curve.IsDiscrete) { WriteCurve(cb, t); continue; }
                var b = bindings[cb.Binding];
                if (b.IsDead) continue;
                var from = currentStamp[cb.Binding] == stamp ? fromValues[cb.Binding] : snapshot[cb.Binding];
                var to = cb.Curve.Evaluate(t);
                // Angles take the short way round: halfway from 350 to 10 gives 360, where a plain
                // blend would give 180.
                b.Write(b.IsAngle ? from + MathUtil.DeltaAngle(from, to) * weight : from + (to - from) * weight);
                nextStamp[cb.Binding] = stamp;
            }
        }
        if (cur.Clip is not null)
        {
            for (var i = 0; i < cur.Curves.Length; i++)
            {
                var cb = cur.Curves[i];
                // Skips properties the next state has already blended this frame, which would
                // otherwise be overwritten with the outgoing value.
                if (cb.Binding < 0 || cb.Curve.IsDiscrete || nextStamp[cb.Binding] == stamp) continue;
                var b = bindings[cb.Binding];
                if (!b.IsDead) b.Write(fromValues[cb.Binding]);
            }
        }
    }

    private void WriteCurve(CurveBinding cb, float time)
    {
        if (cb.Binding < 0) return;
        var b = bindings[cb.Binding];
        if (b.IsDead) return;
        if (cb.Sprites is { } sprites)
        {
            var sprite = sprites[cb.Curve.SpriteKeyIndexAt(time)];
            if (sprite is not null) b.WriteSprite(sprite);
            return;
        }
        b.Write(cb.Curve.Evaluate(time));
    }

    /// <summary>
    /// Binding is an index into bindings, or -1 when unresolved. Sprites is set for sprite curves
    /// alone, and WriteCurve uses that to choose how to write.
    /// </summary>
    private readonly record struct CurveBinding(AnimationCurve Curve, int Binding, Sprite?[]? Sprites);

    /// <summary>
    /// Targets and Calls are parallel arrays: Calls[r] is already tied to Targets[r] and ignores
    /// the argument it is given.
    /// </summary>
    private sealed record EventBinding(AnimationEvent Event, Behaviour[] Targets, Action<Behaviour>[] Calls, string What);

    /// <summary>
    /// May be shared by several states, so playing times and other per-state data must not be put
    /// here.
    /// </summary>
    private sealed record StateBinding(AnimationClip? Clip, CurveBinding[] Curves, EventBinding[] Events)
    {
        public static readonly StateBinding Empty = new(null, Array.Empty<CurveBinding>(), Array.Empty<EventBinding>());
    }
}
