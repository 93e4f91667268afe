/*
 * Pins down the animator's behaviour over simulated time: transitions, exit times, events, curves,
 * cross-fades, parameters and the checking of a controller. A typical test builds clips and a
 * controller in code, attaches them with AnimFixtures.Animated, advances the harness by frames of
 * known length and reads the animator or the animated objects. Parameter changes and Play are
 * followed by at least one step before the resulting state is read. Many tests begin with a zero
 * or tiny frame that only enters the first state, so that the later frame lengths add up to the
 * clip time.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no objects, time or log lines
    /// carry over between tests.
    /// </summary>
    private readonly HeadlessHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void ABoolMovesBetweenStatesBothWays()
    {
        var (_, anim) = AnimFixtures.Animated(AnimFixtures.Controller());
        // With Running at its default of false, further frames must leave the first state alone.
        h.Step(2);
        Assert.Equal("Idle", anim.GetCurrentStateName());

        anim.SetBool("Running", true);
        // Setting the bool only stores it; the transition is taken when the next frame evaluates
        // the conditions.
        h.Step();
        Assert.True(anim.IsInState("Run"));
        Assert.True(anim.GetBool("Running"));

        anim.SetBool("Running", false);
        h.Step();
        Assert.Equal("Idle", anim.GetCurrentStateName());
    }

    [Fact]
    public void ATriggerIsUsedByOneTransitionOnlyAndTheStateReturnsAtItsExitTime()
    {
        var (_, anim) = AnimFixtures.Animated(AnimFixtures.Controller());
        h.Step();
        anim.SetTrigger("Attack");
        // The trigger stays set until a frame runs and a transition takes it.
        Assert.True(anim.GetTrigger("Attack"));
        h.Step();
        Assert.Equal("Attack", anim.GetCurrentStateName());
        Assert.False(anim.GetTrigger("Attack")); // consumed by the transition

        // The attack clip is 0.5 s and leaves at its end; the used trigger does not bring it back.
        h.StepSeconds(0.4f);
        Assert.Equal("Attack", anim.GetCurrentStateName());
        h.StepSeconds(0.2f);
        Assert.Equal("Idle", anim.GetCurrentStateName());
        h.StepSeconds(1f);
        Assert.Equal("Idle", anim.GetCurrentStateName());
    }

    [Fact]
    public void AnAnyStateTransitionThatMayNotRestartItselfLeavesTheTriggerSet()
    {
        var (_, anim) = AnimFixtures.Animated(AnimFixtures.Controller());
        h.Step();
        anim.SetTrigger("Attack");
        h.Step();
        anim.SetTrigger("Attack"); // already attacking: no restart, the trigger waits
        h.StepSeconds(0.2f);
        // 0.2 s of a 0.5 s clip is about 0.4, so the waiting trigger has not been sending the clip
        // back to its start on each frame.
        Assert.True(anim.NormalizedTime > 0.3f);
        Assert.True(anim.GetTrigger("Attack"));
        // A trigger that no transition takes can be cleared by hand; otherwise it would start
        // another attack after the return to Idle.
        anim.ResetTrigger("Attack");
        Assert.False(anim.GetTrigger("Attack"));
    }

    [Theory]
    [InlineData(0.9f, 0.85f, 0.95f)] // looping: leaves when the cycle passes 0.9
    [InlineData(1.5f, 1.45f, 1.55f)] // beyond one cycle: after one and a half loops
    public void ExitTimeOnALoopingStateIsAPointInTheCycle(float exitTime, float before, float after)
    {
        // With a length of 1 s, exit time and seconds are the same number, which keeps the limits
        // in the test data readable.
        var loop = new AnimationClip("loop") { Loop = true, Length = 1f };
        var c = new AnimatorController("exit");
        c.AddState("A", loop).AddTransition("B").AfterExitTime(exitTime);
        c.AddState("B", null);
        var (_, anim) = AnimFixtures.Animated(c);
        h.Step(1, 0.001f);
        // Takes off the 0.001 s already spent entering the state. For exit time 0.9 the clock
        // stands at 0.85, still in A, and the next 0.1 s brings it to 0.95, past the exit.
        h.StepSeconds(before - 0.001f, 0.01f);
        Assert.Equal("A", anim.GetCurrentStateName());
        h.StepSeconds(after - before, 0.01f);
        Assert.Equal("B", anim.GetCurrentStateName());
    }

    [Fact]
    public void ExitTimeWithAConditionWaitsForBoth()
    {
        var clip = new AnimationClip("once") { Length = 0.5f };
        var c = new AnimatorController("both");
        c.AddParameter("Go", AnimatorControllerParameterType.Bool);
        c.AddState("A", clip).AddTransition("B").AfterExitTime(1f).If("Go");
        c.AddState("B", null);
        var (_, anim) = AnimFixtures.Animated(c);
        // Twice the clip's length: the exit time is long past, and only the missing condition
        // holds the state.
        h.StepSeconds(1f);
        Assert.Equal("A", anim.GetCurrentStateName());
        anim.SetBool("Go", true);
        // The clip does not loop, so its exit time stays fulfilled and the condition alone
        // completes the transition at once.
        h.Step();
        Assert.Equal("B", anim.GetCurrentStateName());
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.3f)] // long frames step over the event's time
    public void AClipEventFiresOnceAtItsTimeAndAgainOnEachLoop(float frame)
    {
        var clip = new AnimationClip("tick") { Loop = true, Length = 1f }.AddEvent(0.5f, "Hit");
        var c = new AnimatorController("tick");
        c.AddState("Tick", clip);
        var (go, _) = AnimFixtures.Animated(c);
        var counter = go.AddComponent<EventCounter>();

        // A tiny frame enters the state, so the times below can be counted from about 0.
        h.Step(1, 0.0001f);
        h.StepSeconds(0.45f, frame);
        // At 1/60 s the clock stands near 0.45, before the event; two frames of 0.3 s have already
        // crossed 0.5.
        Assert.Equal(frame > 0.1f ? 1 : 0, counter.hits); // a 0.3 s frame reaches 0.6 s already
        h.StepSeconds(0.3f, frame);
        // The clock is now near 0.75 or 0.9, depending on the frame length. Both lie before the
        // next event at 1.5, so the count must be 1 in either case.
        Assert.Equal(1, counter.hits);
        // Reaches about 1.55 with short frames and 1.8 with long ones.
        h.StepSeconds(0.8f, frame); // past 1.5 s: the second pass
        Assert.Equal(2, counter.hits);
    }

    [Fact]
    public void AnEventAtTheStartOfALoopFiresOnEveryPassAlsoWhenFramesEndExactlyOnTheBoundary()
    {
        var clip = new AnimationClip("beat") { Loop = true, Length = 0.5f }.AddEvent(0f, "Hit");
        var c = new AnimatorController("beat");
        c.AddState("Beat", clip);
        var (go, _) = AnimFixtures.Animated(c);
        var counter = go.AddComponent<EventCounter>();
        h.Step(1, 0f);
        Assert.Equal(1, counter.hits); // entering the state passes time 0
        h.Step(4, 0.25f);              // ends exactly on 0.5 s and 1.0 s
        // One hit on entering plus one at each of the two boundaries makes 3.
        Assert.Equal(3, counter.hits);
        h.Step(1, 0.25f);
        // The frame from 1.0 to 1.25 s starts on a boundary that was already counted and must not
        // count it again.
        Assert.Equal(3, counter.hits);
    }

    [Fact]
    public void EventsPassTheirArgumentAndANonLoopingClipFiresItsEventsOnce()
    {
        // The second event sits exactly on the clip's end, where a comparison that leaves out the
        // last moment would lose it.
        var clip = new AnimationClip("args") { Length = 0.4f }
            .AddEvent(new AnimationEvent(0f, "Count") { ArgumentKind = AnimationEventArgument.Int, IntParameter = 7 })
            .AddEvent(new AnimationEvent(0.4f, "Say") { ArgumentKind = AnimationEventArgument.String, StringParameter = "end" });
        var c = new AnimatorController("args");
        c.AddState("S", clip);
        var (go, _) = AnimFixtures.Animated(c);
        var counter = go.AddComponent<EventCounter>();
        // Five times the clip's length, enough for a wrongly repeated event to show up in the
        // list.
        h.StepSeconds(2f);
        Assert.Equal(new[] { "Count:7", "Say:end" }, counter.calls);
    }

    [Fact]
    public void AnEventThatSwitchesTheObjectOffStopsTheAnimatorAndReactivationStartsOver()
    {
        var clip = new AnimationClip("fx") { Length = 0.5f }.AddEvent(0.5f, "Deactivate");
        var c = new AnimatorController("fx");
        c.AddParameter("Flag", AnimatorControllerParameterType.Bool);
        c.AddState("Play", clip).AddTransition("Done").If("Flag");
        c.AddState("Done", null);
        var (go, anim) = AnimFixtures.Animated(c);
        go.AddComponent<EventCounter>();
        // Keeps the only way out of Play closed, so the clip runs until its event at 0.5 s
        // switches the object off.
        anim.SetBool("Flag", false);
        h.StepSeconds(0.6f);
        Assert.False(go.ActiveSelf);

        go.SetActive(true);
        h.Step();
        Assert.Equal("Play", anim.GetCurrentStateName());
        // Being in Play again is not enough: a time near 0 shows that the clip restarted instead
        // of resuming at its end.
        Assert.True(anim.NormalizedTime < 0.1f);
    }

    [Fact]
    public void CurvesDrivePositionRotationScaleAndActiveWithStepLinearAndEasedKeys()
    {
        // Paths are relative to the animator's object: the empty path is the object itself, and
        // "Arm/Hand" a grandchild. The children made below must carry exactly these names.
        var clip = new AnimationClip("pose") { Length = 1f }
            .AddCurve("", "position.x", new Keyframe(0f, 0f), new Keyframe(1f, 2f))
            .AddCurve("Arm", "rotation", new Keyframe(0f, 0f, KeyInterpolation.Ease), new Keyframe(1f, 90f))
            .AddCurve("Arm/Hand", "scale.y", new Keyframe(0f, 1f, KeyInterpolation.Step), new Keyframe(0.5f, 3f))
            .AddCurve("Arm/Hand", "active", new Keyframe(0f, 1f), new Keyframe(0.5f, 0f));
        var c = new AnimatorController("pose");
        c.AddState("Pose", clip);
        var (go, _) = AnimFixtures.Animated(c);
        var arm = go.CreateChild("Arm");
        var hand = arm.CreateChild("Hand");

        h.Step(1, 0f);
        h.Step(1, 0.25f);
        // A quarter of the way from 0 to 2.
        Assert.Equal(0.5f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(90f * 0.15625f, MathUtil.ToEulerDegrees(arm.Transform.LocalRotation).Z, 2); // smoothstep(0.25)
        // A Step key holds its value until the next key, so the scale is still exactly 1 and not
        // somewhere on the way to 3.
        Assert.Equal(1f, hand.Transform.LocalScale.Y);
        Assert.True(hand.ActiveSelf);

        // Moves the clock to 0.55 s, past the keys at 0.5 that change the scale and switch the
        // hand off.
        h.Step(1, 0.3f);
        Assert.Equal(3f, hand.Transform.LocalScale.Y);
        Assert.False(hand.ActiveSelf);
    }

    [Fact]
    public void ColourSpriteAndEnabledCurvesReachTheSpriteRendererAndColliderOfTheTarget()
    {
        var a = AnimFixtures.Sprite("frame-a");
        var b = AnimFixtures.Sprite("frame-b");
        // Two sprites at 2 frames per second put a at 0 s and b at 0.5 s. The curve names
        // Collider2D while the object carries a BoxCollider2D, so the target is matched through
        // its base type.
        var clip = new AnimationClip("look") { Length = 1f }
            .AddCurve("Body", "color.a", new Keyframe(0f, 1f), new Keyframe(1f, 0f))
            .AddSpriteCurve("Body", 2f, a, b)
            .AddCurve("Body", "enabled:Collider2D", new Keyframe(0f, 1f), new Keyframe(0.5f, 0f));
        var c = new AnimatorController("look");
        c.AddState("Look", clip);
        var (go, _) = AnimFixtures.Animated(c);
        var body = go.CreateChild("Body");
        var tint = body.AddComponent<SpriteRenderer>();
        var box = body.AddComponent<BoxCollider2D>();

        h.Step(1, 0f);
        h.Step(1, 0.25f);
        Assert.Equal(0.75f, tint.Color.A, 3);
        Assert.Same(a, tint.Sprite);
        Assert.True(box.Enabled);
        // The clock reaches 0.75 s: alpha is down to 0.25, and the keys at 0.5 s for sprite and
        // collider have passed.
        h.Step(2, 0.25f);
        Assert.Equal(0.25f, tint.Color.A, 3);
        Assert.Same(b, tint.Sprite);
        Assert.False(box.Enabled);
    }

    [Fact]
    public void AColourCurveAlsoTintsAUiImageOrAnyComponentWithAColour()
    {
        var clip = new AnimationClip("fade") { Length = 1f }
            .AddCurve("Icon", "color.r", new Keyframe(0f, 0f), new Keyframe(1f, 1f))
            .AddCurve("Other", "color.g", new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        var c = new AnimatorController("fade");
        c.AddState("Fade", clip);
        var (go, _) = AnimFixtures.Animated(c);
        var image = go.CreateChild("Icon").AddComponent<Image>();
        // Tintable is declared in the tests, so the engine can only reach its colour without
        // knowing the type beforehand.
        var other = go.CreateChild("Other").AddComponent<Tintable>();
        h.Step(1, 0f);
        h.Step(1, 0.25f);
        Assert.Equal(0.25f, image.Color.R, 3);
        Assert.Equal(0.25f, other.Color.G, 3);
    }

    [Fact]
    public void ACrossFadeBlendsNumbersAndSwitchesDiscreteValuesAtOnce()
    {
        var s1 = AnimFixtures.Sprite("s1");
        var s2 = AnimFixtures.Sprite("s2");
        // The two clips hold y at a constant 0 and 10, so y divided by 10 is the blend weight,
        // whatever the time within either clip.
        var from = new AnimationClip("from") { Loop = true, Length = 1f }
            .AddCurve("", "position.y", new Keyframe(0f, 0f), new Keyframe(1f, 0f))
            .AddSpriteCurve("", new SpriteKeyframe(0f, "s1", s1));
        var to = new AnimationClip("to") { Loop = true, Length = 1f }
            .AddCurve("", "position.y", new Keyframe(0f, 10f), new Keyframe(1f, 10f))
            .AddSpriteCurve("", new SpriteKeyframe(0f, "s2", s2));
        var c = new AnimatorController("fade");
        c.AddParameter("Go", AnimatorControllerParameterType.Bool);
        c.AddState("From", from).AddTransition("To").If("Go").WithDuration(0.4f);
        c.AddState("To", to);
        var (go, anim) = AnimFixtures.Animated(c);
        var tint = go.AddComponent<Tintable>();
        h.Step(2, 0.1f);
        Assert.Same(s1, tint.Sprite);

        anim.SetBool("Go", true);
        h.Step(1, 0.1f); // transition begins
        h.Step(2, 0.1f); // half way
        Assert.True(anim.IsInTransition);
        // Two frames of 0.1 s are half of the 0.4 s fade, and half way between 0 and 10 lies 5.
        Assert.Equal(5f, go.Transform.LocalPosition.Y, 2);
        // A sprite cannot be mixed, so the target's sprite shows while the numbers are still
        // blending.
        Assert.Same(s2, tint.Sprite);
        // Brings the fade to 0.5 s, beyond its 0.4 s, so only the target state is left.
        h.Step(3, 0.1f);
        Assert.False(anim.IsInTransition);
        Assert.Equal("To", anim.GetCurrentStateName());
        Assert.Equal(10f, go.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void NumberConditionsCompareWithTheirThreshold()
    {
        var c = new AnimatorController("numbers");
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddParameter("Mode", AnimatorControllerParameterType.Int);
        c.AddState("Slow", null).AddTransition("Fast").Greater("Speed", 0.5f);
        c.AddState("Fast", null).AddTransition("Special").When("Mode", AnimatorConditionMode.Equals, 2);
        c.AddState("Special", null);
        var (_, anim) = AnimFixtures.Animated(c);
        // Exactly the threshold: Greater is strict, so this must not move the state.
        anim.SetFloat("Speed", 0.5f);
        h.Step(2);
        Assert.Equal("Slow", anim.GetCurrentStateName());
        anim.SetFloat("Speed", 0.6f);
        // Fast is entered, but Mode 1 does not equal 2, so the second frame must not go on to
        // Special.
        anim.SetInteger("Mode", 1);
        h.Step(2);
        Assert.Equal("Fast", anim.GetCurrentStateName());
        // The hash and the plain name reach the same parameter.
        anim.SetInteger(Animator.StringToHash("Mode"), 2);
        h.Step();
        Assert.Equal("Special", anim.GetCurrentStateName());
        // Unlike a trigger, a number is not used up by the transition it allowed.
        Assert.Equal(0.6f, anim.GetFloat("Speed"));
    }

    [Fact]
    public void AnUnknownParameterIsReportedOnceAndChangesNothing()
    {
        var (_, anim) = AnimFixtures.Animated(AnimFixtures.Controller());
        // The misspelling is intended. The name is set twice to show that only the first attempt
        // is logged.
        anim.SetBool("Runing", true);
        anim.SetBool("Runing", true);
        // Had this been accepted as true, the state would have changed to Run.
        anim.SetFloat("Running", 1f); // wrong kind
        h.Step();
        Assert.Equal("Idle", anim.GetCurrentStateName());
        var lines = h.Log.RecentLines.Where(l => l.Contains("'Runing'", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains(h.Log.RecentLines, l => l.Contains("'Running' is a bool, not a float", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayJumpsToAStateAndTheSpeedScalesTime()
    {
        var (_, anim) = AnimFixtures.Animated(AnimFixtures.Controller());
        h.Step();
        // Attack is entered directly by name, without its trigger being set.
        anim.Play("Attack");
        anim.Speed = 2f;
        // 0.125 s at double speed is 0.25 s of clip time, half of the 0.5 s attack clip.
        h.StepSeconds(0.125f);
        Assert.Equal("Attack", anim.GetCurrentStateName());
        Assert.Equal(0.5f, anim.NormalizedTime, 1);
        h.Time.TimeScale = 0f;
        var before = anim.NormalizedTime;
        // With the time scale at 0, frames still run but the clip must not move at all, hence the
        // exact comparison.
        h.Step(10);
        Assert.Equal(before, anim.NormalizedTime);
    }

    [Fact]
    public void AControllerWithBrokenWiringIsRefusedWithEveryProblem()
    {
        var c = new AnimatorController("broken");
        c.AddParameter("Flag", AnimatorControllerParameterType.Float);
        // Contains two faults: a target that does not exist, and an If condition, which suits a
        // bool or trigger, on a float.
        c.AddState("A", null).AddTransition("Nowhere").If("Flag");
        // The third fault: with neither a condition nor an exit time, nothing says when this
        // transition should happen.
        c.AddAnyStateTransition("A");
        // Validate returns its findings as a list, so the faults can be checked together and
        // without an animator.
        var problems = c.Validate();
        Assert.Contains(problems, p => p.Contains("no state named 'Nowhere'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("'If' does not apply to the float parameter 'Flag'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("needs a condition or an exit time", StringComparison.Ordinal));
    }
}
