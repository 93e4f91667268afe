using System.Numerics;

namespace KunaiRun.Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleShape
{
    /// <summary>From a disc of <c>shapeRadius</c>, flying within <c>shapeAngle</c> degrees around the emitter's direction.</summary>
    Cone,
    /// <summary>From a disc of <c>shapeRadius</c>, flying outward in every direction.</summary>
    Circle,
}

/// <summary>A number of particles emitted at once, a time into each cycle.</summary>
[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}

/// <summary>A colour a fraction of the way through a particle's life.</summary>
[Serializable]
public struct ParticleColorKey
{
    public float time;
    public Color color;

    public ParticleColorKey(float time, Color color)
    {
        this.time = time;
        this.color = color;
    }
}

/// <summary>
/// A particle emitter drawn in the world: emission over time and in bursts for <see cref="EmissionDuration"/>
/// (or one cycle of <c>duration</c>, or forever while looping), particles with a lifetime, speed, spread,
/// gravity, and size and colour over their life. Plays when its object is activated (with <c>playOnAwake</c>);
/// alive while emitting or while a particle lives. Simulated in Update with scaled time in a fixed-size array.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    // main
    /// <summary>Seconds of one cycle (bursts repeat each cycle while looping).</summary>
    public float duration = 5f;
    public bool looping = true;
    public float startLifetime = 1f;
    /// <summary>Above <see cref="startLifetime"/>: each particle's lifetime is picked between the two.</summary>
    public float startLifetimeMax;
    public float startSpeed = 5f;
    public float startSpeedMax;
    public float startSize = 0.2f;
    public float startSizeMax;
    public Color startColor = Color.White;
    /// <summary>Turns each particle by a random angle when it is emitted.</summary>
    public bool randomRotation;
    /// <summary>Multiplies the world's gravity (−9.81 m/s²).</summary>
    public float gravityModifier;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    public bool playOnAwake = true;
    public int maxParticles = 200;

    // emission
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    /// <summary>Seconds of emission after Play; 0 or less: one cycle of <see cref="duration"/>, or forever while looping.</summary>
    public float emissionDuration;

    // shape
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Full width of the cone in degrees.</summary>
    public float shapeAngle = 25f;
    public float shapeRadius;
    /// <summary>The emitter's direction in degrees from its object's x axis (90 is up).</summary>
    public float shapeDirection = 90f;

    // over lifetime
    public float sizeOverLifetimeStart = 1f;
    public float sizeOverLifetimeEnd = 1f;
    /// <summary>Colour keys over the particle's life (time 0 to 1), multiplied into its start colour; none keeps it.</summary>
    public ParticleColorKey[] colorOverLifetime = Array.Empty<ParticleColorKey>();

    /// <summary>The particle image, by name in data; a soft round dot when none.</summary>
    public Sprite? sprite;

    private const float Gravity = -9.81f;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private bool playing;
    private bool emitting;
    private float playTime;
    private float emitAccumulator;
    private Vector2 boundsMin, boundsMax;

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public Color Color;
    }

    /// <summary>Seconds of emission after Play (the game sets it); see <see cref="emissionDuration"/>.</summary>
    public float EmissionDuration
    {
        get => emissionDuration;
        set => emissionDuration = value;
    }

    /// <summary>From Play until stopped or until it has emitted everything and its last particle has died.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => playing && emitting;

    public int ParticleCount => count;

    /// <summary>Seconds since the last Play.</summary>
    public float PlaybackTime => playTime;

    /// <summary>Still emitting, or a particle still alive.</summary>
    public bool IsAlive() => (playing && emitting) || count > 0;

    // The particles' array is made as the scene loads, and again on waking only if the limit changed since.
    internal override void Prepare() => EnsureCapacity();

    protected override void Awake() => EnsureCapacity();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Stop();
        Clear();
    }

    /// <summary>Starts emitting from the beginning of a cycle; live particles carry on. An emitter already emitting carries on as it is.</summary>
    public void Play()
    {
        if (playing && emitting) return;
        EnsureCapacity();
        playing = true;
        emitting = true;
        playTime = 0f;
        emitAccumulator = 0f;
        firstStep = true;
    }

    /// <summary>Stops emitting; particles already out finish their lives.</summary>
    public void Stop()
    {
        emitting = false;
        if (count == 0) playing = false;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        count = 0;
        if (!emitting) playing = false;
    }

    /// <summary>Emits that many particles at once (playing or not).</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        for (var i = 0; i < n; i++) Spawn(0f);
        UpdateBounds();
    }

    /// <summary>Advances the system by that many seconds (as Update does with the frame's scaled time).</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0f)) return;
        Step(seconds);
    }

    protected override void Update() => Step(LiveRuntime.Time.Delta);

    private bool firstStep;

    private void EnsureCapacity()
    {
        var n = Math.Max(1, maxParticles);
        if (particles.Length == n) return;
        var bigger = new Particle[n];
        Array.Copy(particles, bigger, Math.Min(count, n));
        count = Math.Min(count, n);
        particles = bigger;
    }

    private float EmissionEnd => emissionDuration > 0f ? emissionDuration : looping ? float.PositiveInfinity : MathF.Max(duration, 0f);

    private void Step(float dt)
    {
        if (dt < 0f) dt = 0f;
        // Age and move the living first, so particles emitted this step keep their own head start.
        var gravity = Gravity * gravityModifier * dt;
        for (var i = 0; i < count; )
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity.Y += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (playing && emitting)
        {
            var from = playTime;
            var to = playTime + dt;
            var end = EmissionEnd;
            var emitTo = MathF.Min(to, end);
            if (emitTo > from || (firstStep && emitTo >= from))
            {
                EmitRate(from, emitTo, to);
                EmitBursts(from, emitTo, to, firstStep);
            }
            firstStep = false;
            playTime = to;
            if (to >= end) emitting = false;
        }
        else if (playing) playTime += dt;

        if (playing && !emitting && count == 0) playing = false;
        UpdateBounds();
    }

    private void EmitRate(float from, float to, float now)
    {
        if (rateOverTime <= 0f || to <= from) return;
        var interval = 1f / rateOverTime;
        // The accumulator counts time since the last particle; each one is emitted at its own moment and aged from there.
        var t = from + (interval - emitAccumulator);
        while (t <= to)
        {
            Spawn(now - t);
            t += interval;
        }
        emitAccumulator = interval - (t - to);
    }

    private void EmitBursts(float from, float to, float now, bool inclusiveStart)
    {
        if (bursts.Length == 0) return;
        var cycle = duration > 0f ? duration : float.PositiveInfinity;
        for (var b = 0; b < bursts.Length; b++)
        {
            var bt = bursts[b].time;
            if (bt < 0f || bt > cycle) continue;
            // Every cycle start + burst time inside (from, to], or [from, to] on the first step after Play.
            var firstCycle = float.IsPositiveInfinity(cycle) ? 0f : MathF.Max(0f, MathF.Floor((from - bt) / cycle));
            for (var k = firstCycle; k < firstCycle + 64f; k++)
            {
                var at = (float.IsPositiveInfinity(cycle) ? 0f : k * cycle) + bt;
                if (at > to) break;
                if (!looping && k > 0f) break;
                if (at < from || (at == from && !inclusiveStart)) continue;
                for (var n = 0; n < bursts[b].count; n++) Spawn(now - at);
                if (float.IsPositiveInfinity(cycle)) break;
            }
        }
    }

    private void Spawn(float age)
    {
        if (count >= particles.Length) return;
        var random = LiveRuntime.Random;
        var lifetime = startLifetimeMax > startLifetime ? random.Range(startLifetime, startLifetimeMax) : startLifetime;
        if (!(lifetime > 0f) || age >= lifetime) return;
        var speed = startSpeedMax > startSpeed ? random.Range(startSpeed, startSpeedMax) : startSpeed;
        var size = startSizeMax > startSize ? random.Range(startSize, startSizeMax) : startSize;

        Vector2 offset, direction;
        var radius = shapeRadius > 0f ? shapeRadius * MathF.Sqrt(random.Range(0f, 1f)) : 0f;
        var around = random.Range(0f, MathF.Tau);
        offset = new Vector2(MathF.Cos(around), MathF.Sin(around)) * radius;
        if (shape == ParticleShape.Circle)
        {
            var a = radius > 0f ? around : random.Range(0f, MathF.Tau);
            direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        else
        {
            var a = (shapeDirection + random.Range(-0.5f, 0.5f) * shapeAngle) * MathUtil.Deg2Rad;
            direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        Vector2 position, velocity;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            var m = Transform.LocalToWorldMatrix;
            position = Vector2.Transform(offset, m);
            var turned = Vector2.TransformNormal(direction, m);
            var length = turned.Length();
            velocity = length > 1e-9f ? turned / length * speed : direction * speed;
        }
        else
        {
            position = offset;
            velocity = direction * speed;
        }

        ref var p = ref particles[count++];
        p.Position = position;
        p.Velocity = velocity;
        p.Age = 0f;
        p.Lifetime = lifetime;
        p.Size = size;
        p.Rotation = randomRotation ? random.Range(0f, 360f) : 0f;
        p.Color = startColor;
        if (age > 0f)
        {
            // Emitted part-way through the step: catch up on the time it has already lived.
            p.Age = age;
            p.Velocity.Y += Gravity * gravityModifier * age;
            p.Position += p.Velocity * age;
        }
    }

    private void UpdateBounds()
    {
        if (count == 0)
        {
            boundsMin = boundsMax = Vector2.Zero;
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var grow = 0f;
        for (var i = 0; i < count; i++)
        {
            min = Vector2.Min(min, particles[i].Position);
            max = Vector2.Max(max, particles[i].Position);
            grow = MathF.Max(grow, particles[i].Size);
        }
        var g = new Vector2(grow * MathF.Max(sizeOverLifetimeStart, sizeOverLifetimeEnd) * 0.75f);
        boundsMin = min - g;
        boundsMax = max + g;
    }

    public override Rect Bounds
    {
        get
        {
            if (count == 0)
            {
                var at = Transform.Position.XY();
                return new Rect(at.X, at.Y, 0f, 0f);
            }
            if (simulationSpace == ParticleSimulationSpace.World) return Rect.FromMinMax(boundsMin, boundsMax);
            var m = Transform.LocalToWorldMatrix;
            var a = Vector2.Transform(boundsMin, m);
            var b = Vector2.Transform(new Vector2(boundsMax.X, boundsMin.Y), m);
            var c = Vector2.Transform(boundsMax, m);
            var d = Vector2.Transform(new Vector2(boundsMin.X, boundsMax.Y), m);
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    protected internal override void Render(IGraphicsBackend graphics)
    {
        if (count == 0) return;
        var s = sprite;
        var texture = s?.Texture ?? SoftDot.Texture;
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        var aspect = 1f;
        if (s is not null)
        {
            uvMin = new Vector2(s.Rect.X / (float)texture.Width, s.Rect.Y / (float)texture.Height);
            uvMax = new Vector2((s.Rect.X + s.Rect.Width) / (float)texture.Width, (s.Rect.Y + s.Rect.Height) / (float)texture.Height);
            aspect = s.Rect.Height == 0 ? 1f : s.Rect.Width / (float)s.Rect.Height;
        }
        var local = simulationSpace == ParticleSimulationSpace.Local;
        var m = local ? RenderMatrix : Matrix4x4.Identity;
        var scale = local ? MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21)) : 1f;
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var life = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
            var size = p.Size * (sizeOverLifetimeStart + (sizeOverLifetimeEnd - sizeOverLifetimeStart) * life) * scale;
            if (size <= 0f) continue;
            var color = p.Color * ColorAt(life);
            if (color.A <= 0f) continue;
            var center = local ? Vector2.Transform(p.Position, m) : p.Position;
            var half = new Vector2(size * aspect * 0.5f, size * 0.5f);
            Vector2 right, up;
            if (p.Rotation != 0f)
            {
                var (sin, cos) = MathF.SinCos(p.Rotation * MathUtil.Deg2Rad);
                right = new Vector2(cos, sin) * half.X;
                up = new Vector2(-sin, cos) * half.Y;
            }
            else
            {
                right = new Vector2(half.X, 0f);
                up = new Vector2(0f, half.Y);
            }
            var quad = new Quad
            {
                P0 = center - right - up, P1 = center + right - up, P2 = center + right + up, P3 = center - right + up,
                Uv0 = new Vector2(uvMin.X, uvMax.Y), Uv1 = new Vector2(uvMax.X, uvMax.Y), Uv2 = new Vector2(uvMax.X, uvMin.Y), Uv3 = new Vector2(uvMin.X, uvMin.Y),
            };
            graphics.DrawQuad(texture, in quad, color);
        }
    }

    private Color ColorAt(float life)
    {
        var keys = colorOverLifetime;
        if (keys.Length == 0) return Color.White;
        if (life <= keys[0].time) return keys[0].color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (life <= keys[i].time)
            {
                var span = keys[i].time - keys[i - 1].time;
                return Color.Lerp(keys[i - 1].color, keys[i].color, span <= 0f ? 1f : (life - keys[i - 1].time) / span);
            }
        }
        return keys[^1].color;
    }
}

/// <summary>The round, soft-edged dot particles use when they have no sprite; painted once.</summary>
internal static class SoftDot
{
    // Games on several threads (parallel tests) share the one dot.
    private static readonly Lazy<Texture2D> texture = new(Paint);

    public static Texture2D Texture => texture.Value;

    private static Texture2D Paint()
    {
        const int n = 32;
        var t = new Texture2D("particle-dot", n, n);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var dx = (x + 0.5f) / n * 2f - 1f;
                var dy = (y + 0.5f) / n * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = MathUtil.Clamp01(1f - d);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        }
        t.MarkChanged();
        return t;
    }
}
