namespace Quillora.Engine;

/// <summary>Where particles live once emitted: moving with the emitter, or left behind in the world.</summary>
public enum ParticleSimulationSpace { Local, World }

/// <summary>
/// An emitter of short-lived sprites. Particles are born at a rate over time and in <see cref="Emit"/> bursts,
/// fly in a cone around <see cref="direction"/> under <see cref="gravity"/>, and change size and colour over
/// their life. Units are world units (canvas units under a UI rectangle). The simulation runs in Update on
/// pooled arrays and allocates nothing per frame; it uses its own generator, forked from the global one, so a
/// seeded run repeats.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float Spin;
    }

    private Particle[] particles = new Particle[64];
    private int alive;
    private int maxAlive = 200;
    private float emitDebt;
    // Seeded from the run's generator when the system wakes; kept, so a pooled card or balloon waking makes no object.
    private readonly SeededRandom rng = new(0);
    private bool seeded;

    /// <summary>Particles born per second while playing.</summary>
    public float rateOverTime { get; set; } = 10f;

    /// <summary>Particles alive at most. Setting it sizes the store at once, so the first burst in play allocates nothing.</summary>
    public int maxParticles
    {
        get => maxAlive;
        set
        {
            maxAlive = value;
            EnsureCapacity();
        }
    }

    /// <summary>Seconds; each particle takes a value in [min, max].</summary>
    public (float Min, float Max) startLifetime { get; set; } = (1f, 1f);

    public (float Min, float Max) startSpeed { get; set; } = (1f, 2f);

    public (float Min, float Max) startSize { get; set; } = (0.2f, 0.3f);

    /// <summary>Size multiplier at the start and at the end of a particle's life.</summary>
    public (float Start, float End) sizeOverLifetime { get; set; } = (1f, 1f);

    /// <summary>Degrees.</summary>
    public (float Min, float Max) startRotation { get; set; } = (0f, 0f);

    /// <summary>Degrees per second.</summary>
    public (float Min, float Max) rotationSpeed { get; set; } = (0f, 0f);

    /// <summary>Degrees, counter-clockwise from +x (90 is up), relative to the emitter's rotation.</summary>
    public float direction { get; set; } = 90f;

    /// <summary>Full opening of the cone in degrees (0 = a straight jet, 360 = every way).</summary>
    public float coneAngle { get; set; } = 30f;

    /// <summary>Particles are born anywhere within this radius of the emitter.</summary>
    public float shapeRadius { get; set; }

    /// <summary>Acceleration, units per second squared.</summary>
    public Vector2 gravity { get; set; }

    public Color startColor { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="startColor"/> over each particle's life (null = constant).</summary>
    public Gradient? colorOverLifetime { get; set; }

    /// <summary>The particle picture; a soft white disc when none.</summary>
    public Sprite? sprite { get; set; }

    public ParticleSimulationSpace simulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public bool playOnAwake { get; set; } = true;

    public bool isPlaying { get; private set; }

    public int particleCount => alive;

    /// <summary>Starts emitting at the rate over time.</summary>
    public void Play() => isPlaying = true;

    /// <summary>Stops emitting; living particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        isPlaying = false;
        emitDebt = 0;
        if (clear) Clear();
    }

    public void Clear() => alive = 0;

    protected internal override void Awake()
    {
        Seed();
        if (playOnAwake) isPlaying = true;
    }

    /// <summary>Emits <paramref name="n"/> particles at once, playing or not, up to <see cref="maxParticles"/>.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        Seed();
        var r = rng;
        var t = transform;
        var world = simulationSpace == ParticleSimulationSpace.World;
        var baseAngle = direction + (world ? t.rotation : 0f);
        for (var k = 0; k < n && alive < maxParticles; k++)
        {
            ref var p = ref particles[alive++];
            var offset = Vector2.Zero;
            if (shapeRadius > 0)
            {
                var a = r.Range(0f, MathF.Tau);
                offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (shapeRadius * MathF.Sqrt(r.Value));
            }
            p.Position = world ? t.TransformPoint(offset) : offset;
            var ang = (baseAngle + r.Range(-coneAngle / 2, coneAngle / 2)) * Mathf.Deg2Rad;
            p.Velocity = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r.Range(startSpeed.Min, startSpeed.Max);
            p.Age = 0;
            p.Lifetime = MathF.Max(1e-3f, r.Range(startLifetime.Min, startLifetime.Max));
            p.Size = r.Range(startSize.Min, startSize.Max);
            p.Rotation = r.Range(startRotation.Min, startRotation.Max);
            p.Spin = r.Range(rotationSpeed.Min, rotationSpeed.Max);
        }
    }

    protected internal override void Update() => Simulate(runtime.Time.deltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds and emits what the rate asks for.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var g = gravity * dt;
        var i = 0;
        while (i < alive)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
        if (!isPlaying || rateOverTime <= 0) return;
        emitDebt += rateOverTime * dt;
        var n = (int)emitDebt;
        if (n <= 0) return;
        emitDebt -= n;
        Emit(n);
    }

    private void Seed()
    {
        if (seeded) return;
        seeded = true;
        runtime.Random.Fork(rng);
    }

    private void EnsureCapacity()
    {
        var max = Math.Max(0, maxParticles);
        if (particles.Length >= max) return;
        Array.Resize(ref particles, max);
    }

    protected internal override Texture? WaitingTexture => sprite?.Texture ?? TextureFactory.SoftDisc;

    public override void Collect(DrawContext ctx)
    {
        if (alive == 0)
        {
            // Not yet emitting (smoke before the train sets off): its picture is ready for the first puff.
            ctx.Soon(sprite?.Texture ?? TextureFactory.SoftDisc);
            return;
        }
        var ui = transform is RectTransform;
        var s = sprite;
        var tex = s?.Texture ?? TextureFactory.SoftDisc;
        var src = s?.Region ?? new RectInt(0, 0, tex.Width, tex.Height);
        var ppu = ui ? 1f : ctx.Camera.PixelsPerUnit;
        var world = simulationSpace == ParticleSimulationSpace.World;
        var m = transform.localToWorldMatrix;
        var scaleK = world ? 1f : transform.lossyScale.X;
        var rotK = world ? 0f : transform.rotation;
        var baseColor = startColor * color * tint;
        var srcSize = MathF.Max(src.Width, src.Height);
        for (var i = 0; i < alive; i++)
        {
            ref readonly var p = ref particles[i];
            var life = p.Age / p.Lifetime;
            var pos = world ? p.Position : Vector2.Transform(p.Position, m);
            var size = p.Size * Mathf.LerpUnclamped(sizeOverLifetime.Start, sizeOverLifetime.End, life) * scaleK * ppu;
            if (size <= 0) continue;
            var c = colorOverLifetime == null ? baseColor : baseColor * colorOverLifetime.Evaluate(life);
            ref var it = ref ctx.List.Add();
            it.Texture = tex;
            it.Source = src;
            it.Position = ui ? pos : ctx.Camera.WorldToCanvas(pos);
            it.Rotation = (p.Rotation + rotK) * Mathf.Deg2Rad;
            it.Scale = new(size / srcSize, size / srcSize);
            it.Origin = new(src.Width / 2f, src.Height / 2f);
            it.Color = c.WithAlpha(c.A * ctx.GroupAlpha);
            it.Layer = ui ? DrawLayer.UI : DrawLayer.World;
            it.Order = sortingOrder;
        }
    }

    public override Rect bounds
    {
        get
        {
            var t = transform;
            var world = simulationSpace == ParticleSimulationSpace.World;
            var o = t.position;
            var r = new Rect(o.X, o.Y, 0, 0);
            for (var i = 0; i < alive; i++) r = r.Encapsulate(world ? particles[i].Position : t.TransformPoint(particles[i].Position));
            return r;
        }
    }
}
