using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// Emits small sprites from its object: at <see cref="EmissionRate"/> per second and in one
/// <see cref="Burst"/> at each start, each flying off within <see cref="SpreadAngle"/> of
/// <see cref="Direction"/>, pulled by <see cref="Gravity"/>, and changing size and colour over its life.
/// Particles live in world space (screen pixels inside a canvas), so they stay behind when the object moves.
/// Its <see cref="ParticleSystemRenderer"/> draws them. The arrays are made once, at <see cref="MaxParticles"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] particles = [];
    private int alive;
    private float emitDebt;
    private float elapsed;
    private Random random = new(1);

    internal struct Particle
    {
        public Vector3 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
    }

    public float Duration { get; set; } = 1;

    public bool Loop { get; set; } = true;

    public bool PlayOnEnable { get; set; } = true;

    public float StartLifetime { get; set; } = 1;

    public float StartSpeed { get; set; } = 200;

    public float StartSize { get; set; } = 16;

    public float EndSize { get; set; } = 16;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White with { A = 0 };

    /// <summary>Units per second squared, in world space.</summary>
    public Vector2 Gravity { get; set; }

    public float EmissionRate { get; set; } = 10;

    public int Burst { get; set; }

    /// <summary>Degrees, counter-clockwise from the x axis, in the object's orientation.</summary>
    public float Direction { get; set; } = 90;

    /// <summary>Full width of the cone of directions, in degrees.</summary>
    public float SpreadAngle { get; set; } = 30;

    public int MaxParticles { get; set; } = 200;

    /// <summary>Starts the random sequence again, so the same settings give the same particles.</summary>
    public int Seed
    {
        set => random = new Random(value);
    }

    public bool IsPlaying { get; private set; }

    public int ParticleCount => alive;

    internal ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    public void Play()
    {
        if (IsPlaying)
            return;
        IsPlaying = true;
        elapsed = 0;
        emitDebt = 0;
        Emit(Burst);
    }

    /// <summary>Stops emitting; particles in flight live out their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => alive = 0;

    public void Emit(int n)
    {
        Reserve();
        var origin = Transform.Position;
        var baseAngle = Direction + Transform.EulerAngles.Z;
        var scale = Transform.LossyScale.X;
        for (var i = 0; i < n && alive < particles.Length; i++)
        {
            var angle = (baseAngle + ((float)random.NextDouble() - 0.5f) * SpreadAngle) * Angles.Deg2Rad;
            particles[alive++] = new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * StartSpeed * scale,
                Life = MathF.Max(StartLifetime, 1e-3f),
            };
        }
    }

    private void Reserve()
    {
        if (particles.Length != MaxParticles)
        {
            var next = new Particle[Math.Max(0, MaxParticles)];
            alive = Math.Min(alive, next.Length);
            particles.AsSpan(0, alive).CopyTo(next);
            particles = next;
        }
    }

    protected override void OnCreate()
    {
        if (GetComponent<ParticleSystemRenderer>() == null)
            SceneObject.AddComponent<ParticleSystemRenderer>();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
            Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Clear();
    }

    protected override void OnUpdate() => Simulate(Runtime.Current.Time.DeltaTime);

    /// <summary>Advances by <paramref name="dt"/> seconds: ages and moves the particles, then emits.</summary>
    public void Simulate(float dt)
    {
        var g = Gravity;
        for (var i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += new Vector3(p.Velocity * dt, 0);
            i++;
        }
        if (!IsPlaying)
            return;
        elapsed += dt;
        emitDebt += EmissionRate * dt;
        var n = (int)emitDebt;
        emitDebt -= n;
        Emit(n);
        if (elapsed >= Duration)
        {
            if (Loop)
            {
                elapsed -= Duration;
                Emit(Burst);
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    internal float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * (p.Age / p.Life);

    internal Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Age / p.Life);
}

/// <summary>Draws the particles of the system on its object as squares facing the screen.</summary>
public sealed class ParticleSystemRenderer : EffectRenderer
{
    internal override void Emit(DrawList list, in ScreenProjection toScreen)
    {
        if (GetComponent<ParticleSystem>() is not { } system || system.ParticleCount == 0)
            return;
        var (uvMin, uvMax) = ImageMeshes.SpriteUv(Sprite);
        list.SetState(Sprite?.Texture, Material, Blend, null);
        var scale = Transform.LossyScale.X;
        foreach (ref readonly var p in system.Particles)
        {
            var c = toScreen.Map(p.Position);
            var h = system.SizeAt(p) * scale / 2;
            var color = DrawSystem.Premultiply(system.ColorAt(p), 1);
            list.AddQuad(
                new DrawVertex(c + new Vector2(-h, -h), uvMin, color),
                new DrawVertex(c + new Vector2(-h, h), new Vector2(uvMin.X, uvMax.Y), color),
                new DrawVertex(c + new Vector2(h, h), uvMax, color),
                new DrawVertex(c + new Vector2(h, -h), new Vector2(uvMax.X, uvMin.Y), color));
        }
    }
}
