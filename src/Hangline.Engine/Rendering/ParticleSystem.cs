using System.Numerics;

namespace Hangline.Engine;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>All directions.</summary>
    Sphere,
    /// <summary>Within <see cref="ParticleSystem.coneAngle"/> of the object's up axis.</summary>
    Cone,
}

/// <summary>
/// Bursts and streams of small coloured blobs, simulated in world space by the engine (so physics can
/// test them) and drawn by the host as soft sprites.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    public bool playOnAwake = true;
    public bool looping;

    /// <summary>Length of one emission cycle in seconds; a looping system re-bursts each cycle.</summary>
    public float duration = 1f;

    /// <summary>Particles emitted at the start of each cycle.</summary>
    public int burstCount = 20;

    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime;

    public float startLifetime = 1f;
    public float startSpeed = 5f;

    /// <summary>Random spread of speed, as a fraction (0.3 = ±30 %).</summary>
    public float speedRandomness = 0.3f;
    public ParticleShape shape = ParticleShape.Sphere;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float coneAngle = 25f;

    /// <summary>Radius of the emitter: particles start this far at most from the object.</summary>
    public float emitRadius = 0.1f;
    public float startSize = 0.25f;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float endSizeFactor = 0.2f;
    public float sizeRandomness = 0.3f;

    /// <summary>Each particle picks its colour between these two.</summary>
    public Color startColor = new(1f, 0.8f, 0.2f);
    public Color startColor2 = new(1f, 0.4f, 0.1f);

    /// <summary>Alpha at the end of life (colours fade towards it).</summary>
    public float endAlpha;
    public float gravityModifier = 1f;

    /// <summary>Velocity lost per second, as a fraction.</summary>
    public float drag = 0.5f;
    public int maxParticles = 500;
    public int randomSeed = 1;

    /// <summary>Draw as glowing (additive) sprites, for fire and sparks.</summary>
    public bool additive;

    /// <summary>Test the particles against colliders after each physics step (hits call OnParticleCollision).</summary>
    public bool collisionEnabled;

    /// <summary>Layers the particles collide with (bit mask).</summary>
    public int collidesWith = ~0;

    /// <summary>A particle dies on its first contact.</summary>
    public bool killOnCollision = true;

    /// <summary>Collision radius as a multiple of half the particle's size.</summary>
    public float collisionRadiusScale = 1f;

    // empty until reserved (or first emitted): the scene loader sizes them once the fields are set
    private Vector3[] positions = [];
    private Vector3[] velocities = [];
    private float[] ages = [];
    private float[] lifetimes = [];
    private float[] sizes = [];
    private float[] radii = [];
    private float[] colorMix = [];
    private int count;
    private bool emitting;
    private float cycleTime;
    private float rateDebt;
    private Random? random;

    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>True while the system emits (after Play, until Stop or the end of a non-looping cycle).</summary>
    public bool isPlaying => emitting;

    /// <summary>True while it emits or any particle is alive.</summary>
    public bool IsAlive() => emitting || count > 0;

    public int particleCount => count;
    public ReadOnlySpan<Vector3> ParticlePositions => positions.AsSpan(0, count);
    public ReadOnlySpan<float> ParticleRadii => radii.AsSpan(0, count);

    /// <summary>Sizes of the particles now (after growth or shrinking over their life).</summary>
    public ReadOnlySpan<float> ParticleSizes => sizes.AsSpan(0, count);

    /// <summary>Age of a particle as a fraction 0..1 of its lifetime.</summary>
    public float LifeFraction(int index) => lifetimes[index] <= 0 ? 1 : Math.Clamp(ages[index] / lifetimes[index], 0, 1);

    /// <summary>Colour of a particle now.</summary>
    public Color ParticleColor(int index)
    {
        var c = Color.Lerp(startColor, startColor2, colorMix[index]);
        float t = LifeFraction(index);
        return c.WithAlpha(c.a + (endAlpha - c.a) * t);
    }

    private bool playPending;

    /// <summary>With <see cref="playOnAwake"/>, every activation plays from the next frame (so fields set after creation count).</summary>
    public override void OnEnable()
    {
        RenderScene.Add(RenderScene.Current.particles, this);
        GameContext.Current.Physics.RegisterParticleEmitter(this);
        playPending = playOnAwake;
    }

    public override void OnDisable()
    {
        RenderScene.Current.particles.Remove(this);
        GameContext.Current.Physics.UnregisterParticleEmitter(this);
        emitting = false;
        count = 0;
    }

    internal override void OnFinished(GameContext ctx)
    {
        if (holderIndex >= 0) ctx.ReleaseParticleBuffers(this);
    }

    // where the game's context keeps this system to hand its buffers on (-1: not kept)
    internal int holderIndex = -1;

    public override void Update()
    {
        if (playPending)
        {
            playPending = false;
            Play();
        }
        Simulate(Time.deltaTime);
    }

    /// <summary>Starts a cycle: the burst now, then the stream over <see cref="duration"/>.</summary>
    public void Play()
    {
        playPending = false;
        emitting = true;
        cycleTime = 0;
        rateDebt = 0;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, whether playing or not.</summary>
    public void Emit(int n)
    {
        random ??= new Random(randomSeed);
        var t = transform;
        var origin = t.position;
        var up = t.up;
        for (int k = 0; k < n && count < maxParticles; k++)
        {
            EnsureCapacity(count + 1);
            var dir = RandomDirection(up);
            float sp = startSpeed * (1 + speedRandomness * (float)(random.NextDouble() * 2 - 1));
            positions[count] = origin + RandomInBall() * emitRadius;
            velocities[count] = dir * sp;
            ages[count] = 0;
            lifetimes[count] = Math.Max(0.01f, startLifetime * (0.8f + 0.4f * (float)random.NextDouble()));
            sizes[count] = startSize * (1 + sizeRandomness * (float)(random.NextDouble() * 2 - 1));
            radii[count] = sizes[count] * 0.5f * collisionRadiusScale;
            colorMix[count] = (float)random.NextDouble();
            count++;
        }
    }

    /// <summary>Ends a particle: it keeps its slot with radius 0 until the next simulation step, so indices stay valid.</summary>
    public void Kill(int index)
    {
        if ((uint)index >= (uint)count) return;
        ages[index] = lifetimes[index];
        radii[index] = 0;
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds and emits what the rate asks.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (emitting)
        {
            cycleTime += dt;
            if (rateOverTime > 0)
            {
                rateDebt += rateOverTime * dt;
                int n = (int)rateDebt;
                rateDebt -= n;
                if (n > 0) Emit(n);
            }
            if (cycleTime >= duration)
            {
                if (looping) { cycleTime -= duration; if (burstCount > 0) Emit(burstCount); }
                else emitting = false;
            }
        }

        var g = Gravity * gravityModifier;
        float keep = Math.Max(0, 1 - drag * dt);
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            float age = ages[i] + dt;
            if (age >= lifetimes[i]) continue;
            var v = (velocities[i] + g * dt) * keep;
            positions[w] = positions[i] + v * dt;
            velocities[w] = v;
            ages[w] = age;
            lifetimes[w] = lifetimes[i];
            float start = sizes[i] / SizeFactor(ages[i], lifetimes[i]);
            sizes[w] = start * SizeFactor(age, lifetimes[i]);
            radii[w] = sizes[w] * 0.5f * collisionRadiusScale;
            colorMix[w] = colorMix[i];
            w++;
        }
        count = w;
    }

    private float SizeFactor(float age, float life) => 1 + (endSizeFactor - 1) * Math.Clamp(age / life, 0, 1) + 1e-4f;

    private Vector3 RandomDirection(Vector3 up)
    {
        if (shape == ParticleShape.Sphere)
        {
            var v = RandomInBall();
            return v.LengthSquared() < 1e-8f ? up : Vector3.Normalize(v);
        }
        // uniform in a cone around up
        float cosMax = MathF.Cos(coneAngle * MathUtil.Deg2Rad);
        float z = 1 - (float)random!.NextDouble() * (1 - cosMax);
        float phi = (float)random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(Math.Max(0, 1 - z * z));
        var a = MathF.Abs(up.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var b1 = Vector3.Normalize(Vector3.Cross(up, a));
        var b2 = Vector3.Cross(up, b1);
        return up * z + b1 * (r * MathF.Cos(phi)) + b2 * (r * MathF.Sin(phi));
    }

    private Vector3 RandomInBall()
    {
        for (int tries = 0; tries < 16; tries++)
        {
            var v = new Vector3((float)random!.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1) return v;
        }
        return Vector3.Zero;
    }

    /// <summary>
    /// Sizes the buffers for the most particles this system can have alive at once, and makes its random source, so
    /// that playing it later allocates nothing (the scene loader and the prefab builder call this once the objects are built).
    /// </summary>
    internal static void ReserveIn(GameObject root)
    {
        if (GameContext.CurrentOrNull is { ReserveParticles: false }) return;
        foreach (var ps in root.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.Reserve();
    }

    internal void Reserve()
    {
        random ??= new Random(randomSeed);
        EnsureCapacity(ExpectedPeak());
    }

    /// <summary>Bursts that overlap while their particles live (lifetimes vary up to +20 %), plus the stream over one lifetime.</summary>
    internal int ExpectedPeak()
    {
        float life = Math.Max(0.01f, startLifetime) * 1.2f;
        long bursts = burstCount <= 0 ? 0 : looping ? (long)burstCount * ((long)MathF.Ceiling(life / Math.Max(duration, 0.01f)) + 1) : burstCount;
        long stream = rateOverTime > 0 ? (long)MathF.Ceiling(rateOverTime * life) + 1 : 0;
        return (int)Math.Clamp(bursts + stream, 1, Math.Max(1, maxParticles));
    }

    private void EnsureCapacity(int n)
    {
        if (n <= positions.Length) return;
        if (positions.Length == 0) GameContext.CurrentOrNull?.HoldsParticleBuffers(this);
        int cap = Math.Max(Math.Max(n, SpareArrays<float>.Shortest), positions.Length * 2);
        Regrow(ref positions, cap);
        Regrow(ref velocities, cap);
        Regrow(ref ages, cap);
        Regrow(ref lifetimes, cap);
        Regrow(ref sizes, cap);
        Regrow(ref radii, cap);
        Regrow(ref colorMix, cap);
    }

    // Only the live particles are read, so only they move to the longer buffer; the shorter one is left to others.
    private void Regrow<T>(ref T[] buffer, int length)
    {
        var longer = SpareArrays<T>.Take(length);
        buffer.AsSpan(0, count).CopyTo(longer);
        if (buffer.Length > 0) SpareArrays<T>.Give(buffer);
        buffer = longer;
    }

    /// <summary>The game is over (its headless host closed): the buffers go to the next games on this thread.</summary>
    internal void HandOnBuffers()
    {
        count = 0;
        emitting = false;
        HandOn(ref positions);
        HandOn(ref velocities);
        HandOn(ref ages);
        HandOn(ref lifetimes);
        HandOn(ref sizes);
        HandOn(ref radii);
        HandOn(ref colorMix);
    }

    private static void HandOn<T>(ref T[] buffer)
    {
        if (buffer.Length > 0) SpareArrays<T>.Give(buffer);
        buffer = [];
    }
}
