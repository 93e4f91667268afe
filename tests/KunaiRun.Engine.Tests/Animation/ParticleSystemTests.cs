/*
 * Runs particle systems frame by frame in a headless engine and checks when they emit, how many
 * particles live, where they fly and how they are drawn. Emitter builds a configured system on a
 * switched-off object and then activates it, so settings are in place before playback can begin.
 * The tests then advance time through the shared harness h and read the system's public state.
 * Expected values come from arithmetic on rate, lifetime and elapsed time, so changing Emitter's
 * defaults shifts many of them.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Animation;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Adding the component while the object is inactive lets setup change even playOnAwake before
    /// activation acts on it. Unless overridden, a particle lives 0.5 s, which several tests add to
    /// the emission time to find when the system dies. With active false the object stays asleep
    /// for the caller to wake.
    /// </summary>
    private static ParticleSystem Emitter(Action<ParticleSystem>? setup = null, bool active = true)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.rateOverTime = 50f;
        ps.startLifetime = 0.5f;
        ps.startSpeed = 1f;
        setup?.Invoke(ps);
        go.SetActive(active);
        return ps;
    }

    [Fact]
    public void AfterItsEmissionDurationItStaysAliveUntilTheLastParticleDies()
    {
        var ps = Emitter(p => p.EmissionDuration = 1f);
        // Emission ends at 1 s and the last particle lives until about 1.5 s, so 1.4 s falls
        // between the two and the further 0.2 s passes both.
        h.StepSeconds(1.4f);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive());
        h.StepSeconds(0.2f);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ANonLoopingSystemEmitsForOneCycleAndALoopingOneUntilStopped()
    {
        var once = Emitter(p => { p.looping = false; p.duration = 0.5f; });
        var loop = Emitter(p => p.duration = 0.5f);
        // The one-shot system stops emitting at 0.5 s and its last particle is gone by about 1.0
        // s, while the looping one is in its third cycle.
        h.StepSeconds(1.2f);
        Assert.False(once.IsAlive());
        Assert.True(loop.IsEmitting);

        loop.Stop();
        Assert.True(loop.IsAlive()); // live particles finish
        h.StepSeconds(0.6f);
        Assert.False(loop.IsAlive());
    }

    [Fact]
    public void RateAndBurstsEmitTheExpectedNumberUpToTheCap()
    {
        var rate = Emitter(p => { p.rateOverTime = 20f; p.startLifetime = 10f; });
        var burst = Emitter(p => { p.rateOverTime = 0f; p.startLifetime = 10f; p.duration = 1f; p.bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3) }; });
        var capped = Emitter(p => { p.rateOverTime = 1000f; p.startLifetime = 10f; p.maxParticles = 30; });
        // Lifetimes of 10 s mean nothing dies during the run, so ParticleCount equals the number
        // emitted: 20 per second for 1.05 s gives about 21. The capped system would reach about
        // 1050 without its limit of 30.
        h.StepSeconds(1.05f, 0.01f);
        Assert.InRange(rate.ParticleCount, 20, 22);
        Assert.Equal(8 + 5, burst.ParticleCount); // the second cycle's first burst at 1.0 s
        Assert.Equal(30, capped.ParticleCount);
    }

    [Fact]
    public void ActivatingTheObjectPlaysFromTheStartAndDeactivatingClearsIt()
    {
        var ps = Emitter(p => { p.EmissionDuration = 0.3f; p.looping = false; });
        // Emission of 0.3 s plus a lifetime of 0.5 s ends by about 0.8 s, so the system has run
        // out before it is switched off and on.
        h.StepSeconds(1f);
        Assert.False(ps.IsAlive());
        ps.GameObject.SetActive(false);
        ps.GameObject.SetActive(true);
        h.Step(3);
        Assert.True(ps.IsEmitting);
        Assert.True(ps.ParticleCount > 0);
        ps.GameObject.SetActive(false);
        Assert.False(ps.IsAlive());

        var idle = Emitter(p => p.playOnAwake = false);
        h.Step(10);
        Assert.False(idle.IsAlive());
        idle.Play();
        h.Step(3);
        Assert.True(idle.ParticleCount > 0);
    }

    [Fact]
    public void PlayWhileEmittingCarriesOnAndAfterStopStartsOver()
    {
        var ps = Emitter(p => p.EmissionDuration = 1f);
        h.StepSeconds(0.8f);
        ps.Play();
        // The clock now stands at about 1.1 s, past the 1 s limit. Had the second Play restarted
        // it, only 0.3 s would have passed and the system would still be emitting.
        h.StepSeconds(0.3f);
        Assert.False(ps.IsEmitting); // the first Play's second ran out

        ps.Stop();
        ps.Play();
        h.StepSeconds(0.8f);
        Assert.True(ps.IsEmitting);
        Assert.Equal(0.8f, ps.PlaybackTime, 1);
    }

    [Fact]
    public void ParticlesFlyWithinTheConeAndFallWithGravity()
    {
        // Emission is by hand only, so the fifty particles share one age and their bounds can be
        // predicted. An angle of 20 is the whole opening, 10 degrees either side of direction 0,
        // which points right.
        var ps = Emitter(p =>
        {
            p.rateOverTime = 0f;
            p.startSpeed = 2f;
            p.shapeAngle = 20f;
            p.shapeDirection = 0f;
            p.gravityModifier = 1f;
            p.startLifetime = 5f;
            p.startSize = 0.01f;
            p.playOnAwake = false;
        });
        // The object moves after activation but before Emit, so the particles must start from the
        // position at the time of emission.
        ps.Transform.Position = new Vector3(3f, 4f, 0f);
        ps.Emit(50);
        var before = ps.Bounds;
        Assert.Equal(3f, before.Center.X, 1);
        h.Step(30, 1f / 60f);
        var after = ps.Bounds;
        // Half a second later: about 1 m to the right (within ±10°) and about 1.2 m lower.
        Assert.InRange(after.Center.X, 3.9f, 4.1f);
        Assert.InRange(after.Center.Y, 4f - 1.4f, 4f - 1.0f);
        Assert.InRange(after.Height, 0.2f, 0.4f); // 2 m/s × 0.5 s × 2 sin 10°
    }

    [Fact]
    public void RenderDrawsEveryLiveParticleWithItsColourOverLife()
    {
        var ps = Emitter(p =>
        {
            p.rateOverTime = 0f;
            p.startLifetime = 1f;
            p.startColor = new Color(1f, 0.5f, 0f);
            p.colorOverLifetime = new[] { new ParticleColorKey(0f, Color.White), new ParticleColorKey(1f, Color.White.WithAlpha(0f)) };
            p.playOnAwake = false;
        });
        ps.Emit(4);
        // Half of the 1 s life has passed, so alpha is halfway from 1 to 0. Green stays at the
        // start colour's 0.5, because the white keys multiply it by 1.
        h.StepSeconds(0.5f);
        var g = new RecordingGraphics();
        ps.Render(g);
        Assert.Equal(4, g.Quads.Count);
        Assert.All(g.Quads, q =>
        {
            Assert.NotNull(q.Texture);
            Assert.Equal(0.5f, q.Tint.G, 2);
            Assert.InRange(q.Tint.A, 0.45f, 0.55f);
        });
    }

    // Switches a sleeping object on during a physics step, as an effect comes into play.
    private sealed class Waker : Behaviour
    {
        public GameObject? sleeper;
        protected override void FixedUpdate()
        {
            // The pattern fails on null as well as on an active object, so the hook does nothing
            // until a sleeper is assigned and wakes it just once.
            if (sleeper is { ActiveSelf: false }) sleeper.SetActive(true);
        }
    }

    [Fact]
    public void ItsParticlesAreMadeWhenItJoinsTheGameSoItsFirstWakeInPlayAllocatesNothing()
    {
        // Its limit as it joins (a limit changed before it wakes makes the array again then, as the capped test shows).
        var ps = Emitter(p => { p.rateOverTime = 1000f; p.startLifetime = 10f; }, active: false);
        var waker = new GameObject("waker").AddComponent<Waker>();
        // These steps get the waker's own start-up out of the way before the probe is attached.
        h.Step(2);
        var probe = new AllocationProbe();
        h.Runtime.Probe = probe;
        probe.Clear();
        waker.sleeper = ps.GameObject;
        h.Step(30);
        h.Runtime.Probe = null;

        Assert.True(ps.IsEmitting);
        // A full array shows that the probe watched the system through filling up to its limit,
        // not merely through its first few particles.
        Assert.Equal(ps.maxParticles, ps.ParticleCount);
        // The "or" patterns all belong to k.Part, so the filter means a ParticleSystem key whose
        // part is any of the three hooks.
        Assert.DoesNotContain(probe.Totals.Keys, k => k.Type == typeof(ParticleSystem) && k.Part is "Awake" or "OnEnable" or "Update");
    }
}
