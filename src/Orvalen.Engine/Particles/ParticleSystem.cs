using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// A particle emitter. Activating its object restarts it from nothing and deactivating hides and clears it;
/// <see cref="Stop"/> ends emission and lets live particles die out. Buffers are sized by
/// <see cref="MaxParticles"/> once, so a running system allocates nothing per frame.
/// </summary>
public sealed class ParticleSystem : Renderer, IFrameStepped
{
    private readonly PerCopy<ParticleState> state = new();
    private float duration = 1f;
    private ParticleRange lifetime = 1f;
    private ParticleRange speed = 1f;
    private ParticleRange size = 0.2f;
    private float rate = 10f;
    private int maxParticles = 100;
    private float radius = 0.5f;
    private float coneAngle = 25f;
    private List<ParticleBurst> bursts = [];

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => duration;
        set => duration = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Duration), value, "must be above 0");
    }

    public bool Looping { get; set; }

    /// <summary>Starts playing when its object is activated.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public ParticleRange StartLifetime { get => lifetime; set => lifetime = value.Checked(nameof(StartLifetime)); }
    public ParticleRange StartSpeed { get => speed; set => speed = value.Checked(nameof(StartSpeed)); }
    public ParticleRange StartSize { get => size; set => size = value.Checked(nameof(StartSize)); }

    /// <summary>Straight-alpha colour; settable while playing (live particles take it too).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime
    {
        get => rate;
        set => rate = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(RateOverTime), value, "must be finite and not negative");
    }

    public IReadOnlyList<ParticleBurst> Bursts => bursts;

    public ParticleShape Shape { get; set; } = ParticleShape.Point;

    public float Radius
    {
        get => radius;
        set => radius = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Radius), value, "must be finite and not negative");
    }

    /// <summary>Half-angle of the cone, in degrees (0 to 90).</summary>
    public float ConeAngle
    {
        get => coneAngle;
        set => coneAngle = value is >= 0 and <= 90 ? value : throw new ArgumentOutOfRangeException(nameof(ConeAngle), value, "must be 0 to 90 degrees");
    }

    /// <summary>Downward acceleration in units per second squared (negative floats up).</summary>
    public float Gravity { get; set; }

    /// <summary>Size multiplier at birth and at death, linear in between.</summary>
    public (float Start, float End) SizeOverLifetime { get; set; } = (1f, 1f);

    /// <summary>Alpha multiplier at birth and at death, linear in between.</summary>
    public (float Start, float End) AlphaOverLifetime { get; set; } = (1f, 1f);

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(MaxParticles));
            maxParticles = value;
            state.Value = null;
        }
    }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Seeds the random source each time the system restarts, so a run replays exactly.</summary>
    public uint Seed { get; set; } = 1;

    /// <summary>The particle picture; a soft disc when null.</summary>
    public Texture? Texture { get; set; }

    public void AddBurst(float time, int count)
    {
        if (!(time >= 0) || !float.IsFinite(time))
            throw new ArgumentOutOfRangeException(nameof(time), time, "must be finite and not negative");
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        bursts.Add(new ParticleBurst(time, count));
        bursts.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    public void ClearBursts() => bursts.Clear();

    private ParticleState State => state.Value ??= new ParticleState(maxParticles, Seed);

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot system's last particle died.</summary>
    public bool IsPlaying => state.Value?.Playing ?? false;

    /// <summary>True while the system still emits.</summary>
    public bool IsEmitting => state.Value?.Emitting ?? false;

    public int ParticleCount => state.Value?.Count ?? 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => state.Value?.Time ?? 0f;

    /// <summary>The live particles, for the renderer and tests.</summary>
    public ReadOnlySpan<Particle> Particles => state.Value is { } s ? s.Particles.AsSpan(0, s.Count) : default;

    public void Play()
    {
        var state = State;
        if (state.Playing && state.Emitting)
            return;
        state.Time = 0;
        state.Accumulator = 0;
        state.NextBurst = 0;
        state.Playing = true;
        state.Emitting = true;
    }

    /// <summary>Ends emission; live particles play out their lives.</summary>
    public void Stop()
    {
        if (this.state.Value is not { } state)
            return;
        state.Emitting = false;
        state.Playing = false;
    }

    public void Clear()
    {
        if (this.state.Value is { } state)
            state.Count = 0;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        var state = State;
        state.Count = 0;
        state.Playing = state.Emitting = false;
        state.Random = new ParticleRandom(Seed);
        FrameSteppers<ParticleSystem>.For(Host, FrameSteppers<ParticleSystem>.ParticleOrder).Add(this);
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (this.state.Value is { } state)
        {
            state.Count = 0;
            state.Playing = state.Emitting = false;
        }
        FrameSteppers<ParticleSystem>.For(Host, FrameSteppers<ParticleSystem>.ParticleOrder).Remove(this);
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        FrameSteppers<ParticleSystem>.For(Host, FrameSteppers<ParticleSystem>.ParticleOrder).Remove(this);
    }

    /// <summary>All live particles as one sorted transparent item: camera-facing quads in particle order.</summary>
    internal override void Collect(RenderCollector sink)
    {
        if (state.Value is not { Count: > 0 })
            return;
        var start = sink.BeginGroup();
        AddQuads(sink.Transparent, sink.CameraForward, DepthMode.Test);
        sink.EndGroup(start, SortingLayerIndex, SortingOrder, sink.DistanceTo(Transform.Position), CreationIndex);
    }

    /// <summary>
    /// Appends one quad per live particle facing a viewer that looks along <paramref name="forward"/>; under a
    /// canvas that is the canvas's own +Z, so the quads lie in canvas space at the system's place in the hierarchy.
    /// </summary>
    internal void AddQuads(List<DrawItem> into, Vector3 forward, DepthMode depth)
    {
        if (this.state.Value is not { Count: > 0 } state)
            return;
        var right = Vector3.Cross(Vector3.UnitY, forward);
        right = right.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        var material = EffectiveMaterial;
        var texture = Texture ?? ParticleTextures.SoftDisc;
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        var scale = local ? Transform.LossyScale.X : 1f;
        for (var i = 0; i < state.Count; i++)
        {
            ref readonly var p = ref state.Particles[i];
            var (size, color) = Look(p, scale);
            var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var r = right * size;
            var u = up * size;
            into.Add(new DrawItem
            {
                Kind = DrawItemKind.Quad,
                Source = this,
                World = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, forward.X, forward.Y, forward.Z, 0, centre.X, centre.Y, centre.Z, 1),
                Rect = new Rect(-0.5f, -0.5f, 1, 1),
                Uv = new Rect(0, 0, 1, 1),
                Texture = texture,
                Look = material.Look,
                Color = color * material.Color,
                DoubleSided = true,
                Depth = depth,
            });
        }
    }

    /// <summary>Full size and colour of a particle at its age.</summary>
    private (float Size, Color Color) Look(in Particle p, float scale)
    {
        var t = p.Age / p.Lifetime;
        var (sizeStart, sizeEnd) = SizeOverLifetime;
        var (alphaStart, alphaEnd) = AlphaOverLifetime;
        var color = StartColor;
        return (p.StartSize * scale * (sizeStart + (sizeEnd - sizeStart) * t), color.WithAlpha(color.A * (alphaStart + (alphaEnd - alphaStart) * t)));
    }

    void IFrameStepped.Step(float dt) => Simulate(dt);

    /// <summary>One step: age and move the live particles, then emit what this span of time asks for.</summary>
    internal void Simulate(float dt)
    {
        if (this.state.Value is not { } state || dt <= 0 || (!state.Playing && state.Count == 0))
            return;
        var particles = state.Particles;
        var gravity = new Vector3(0, -Gravity * dt, 0);
        for (var i = 0; i < state.Count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--state.Count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (state.Emitting)
            Emit(state, dt);
        if (!state.Emitting && state.Count == 0)
            state.Playing = false;
    }

    private void Emit(ParticleState state, float dt)
    {
        var from = state.Time;
        var remaining = dt;
        while (remaining > 0 && state.Emitting)
        {
            var to = Math.Min(from + remaining, duration);
            state.Accumulator += rate * (to - from);
            var n = (int)state.Accumulator;
            state.Accumulator -= n;
            Spawn(state, n);
            while (state.NextBurst < bursts.Count && bursts[state.NextBurst].Time < to)
                Spawn(state, bursts[state.NextBurst++].Count);
            // Rounding can leave a sliver too small to move the clock; it belongs to this step anyway.
            remaining = to > from ? remaining - (to - from) : 0;
            from = to;
            if (from >= duration)
            {
                if (Looping)
                {
                    from = 0;
                    state.NextBurst = 0;
                }
                else
                    state.Emitting = false;
            }
        }
        state.Time = from;
    }

    private void Spawn(ParticleState state, int count)
    {
        if (count <= 0)
            return;
        var world = SimulationSpace == ParticleSimulationSpace.World;
        var toWorld = world ? Transform.LocalToWorld : Matrix4x4.Identity;
        var turn = world ? Transform.Rotation : Quaternion.Identity;
        ref var random = ref state.Random;
        for (var k = 0; k < count && state.Count < state.Particles.Length; k++)
        {
            var (position, direction) = ShapePoint(ref random);
            ref var p = ref state.Particles[state.Count++];
            p.Position = world ? Vector3.Transform(position, toWorld) : position;
            p.Velocity = (world ? Vector3.Transform(direction, turn) : direction) * speed.Draw(ref random);
            p.Age = 0;
            p.Lifetime = Math.Max(lifetime.Draw(ref random), 1e-4f);
            p.StartSize = size.Draw(ref random);
        }
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint(ref ParticleRandom random)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                var d = RandomDirection(ref random);
                return (d * (radius * MathF.Cbrt(random.NextFloat())), d);
            }
            case ParticleShape.Circle:
            {
                var a = random.NextFloat() * MathF.Tau;
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                return (d * (radius * MathF.Sqrt(random.NextFloat())), d);
            }
            case ParticleShape.Cone:
            {
                var a = random.NextFloat() * MathF.Tau;
                var r = MathF.Sqrt(random.NextFloat());
                var spread = MathF.Tan(coneAngle * MathF.PI / 180f) * r;
                var position = new Vector3(MathF.Cos(a) * r * radius, 0, MathF.Sin(a) * r * radius);
                var direction = Vector3.Normalize(new Vector3(MathF.Cos(a) * spread, 1, MathF.Sin(a) * spread));
                return (position, direction);
            }
            default:
                return (Vector3.Zero, RandomDirection(ref random));
        }
    }

    private static Vector3 RandomDirection(ref ParticleRandom random)
    {
        var z = random.NextSigned();
        var a = random.NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(Math.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>
    /// Writes four camera-facing corners per live particle (world positions) and returns how many particles were
    /// written; <paramref name="into"/> needs four vertices per particle. Allocates nothing.
    /// </summary>
    public int WriteVertices(Span<ParticleVertex> into, Vector3 cameraRight, Vector3 cameraUp)
    {
        if (this.state.Value is not { } state)
            return 0;
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        var scale = local ? Transform.LossyScale.X : 1f;
        var written = Math.Min(state.Count, into.Length / 4);
        for (var i = 0; i < written; i++)
        {
            ref readonly var p = ref state.Particles[i];
            var (size, color) = Look(p, scale);
            var c = color.ToVector4();
            var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var right = cameraRight * (0.5f * size);
            var up = cameraUp * (0.5f * size);
            var v = into.Slice(i * 4, 4);
            v[0] = new ParticleVertex { Position = centre - right - up, Color = c, Uv = new Vector2(0, 0) };
            v[1] = new ParticleVertex { Position = centre + right - up, Color = c, Uv = new Vector2(1, 0) };
            v[2] = new ParticleVertex { Position = centre + right + up, Color = c, Uv = new Vector2(1, 1) };
            v[3] = new ParticleVertex { Position = centre - right + up, Color = c, Uv = new Vector2(0, 1) };
        }
        return written;
    }

    private sealed class ParticleState(int capacity, uint seed)
    {
        public readonly Particle[] Particles = new Particle[capacity];
        public int Count;
        public float Time;
        public float Accumulator;
        public int NextBurst;
        public bool Playing;
        public bool Emitting;
        public ParticleRandom Random = new(seed);
    }
}
