using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// An emitter of particles, simulated once per frame after LateUpdate. A cycle lasts <see cref="Duration"/>
/// seconds and repeats when <see cref="Looping"/>; during it particles are emitted at
/// <see cref="EmissionRate"/> per second and in <see cref="Bursts"/>. Every particle gets a start lifetime,
/// speed, size, rotation and colour (constant or random), falls with <see cref="GravityModifier"/> times
/// <see cref="Gravity"/>, and its size and colour follow the over-lifetime curve and gradient.
/// The pool of <see cref="MaxParticles"/> is allocated once, so a running system allocates nothing; when it
/// is full, new particles are skipped. Randomness comes from <see cref="EffectsRandom"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour, IFrameEvaluated
{
    [NonSerialized] private Particle[] _particles = [];
    [NonSerialized] private int _count;
    [NonSerialized] private float _time;
    [NonSerialized] private float _emitDebt;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private Scene? _registeredIn;

    /// <summary>The pull of gravity that <see cref="GravityModifier"/> scales, in world units per second squared.</summary>
    public static Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Seconds in one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Starts playing whenever the system is enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Size of the pool; live particles never exceed it.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Turns rate and burst emission on and off; live particles go on either way.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second while a cycle runs.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts at times within the cycle; each fires once per cycle.</summary>
    public ParticleBurst[] Bursts { get; set; } = [];

    /// <summary>Seconds a particle lives.</summary>
    public MinMaxFloat StartLifetime { get; set; } = 5f;

    /// <summary>World units per second along the shape's direction.</summary>
    public MinMaxFloat StartSpeed { get; set; } = 5f;

    /// <summary>Side of the particle's square in world units.</summary>
    public MinMaxFloat StartSize { get; set; } = 1f;

    /// <summary>Degrees.</summary>
    public MinMaxFloat StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public MinMaxFloat AngularVelocity { get; set; } = 0f;

    public MinMaxColor StartColor { get; set; } = Color.White;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>World units (before the emitter's scale); see <see cref="ParticleShape"/>.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Largest angle in degrees between a cone particle's direction and local up.</summary>
    public float ConeAngle { get; set; } = 25f;

    public float GravityModifier { get; set; }

    /// <summary>Multiplies the start size over the particle's normalized age (0..1); null keeps it.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over the particle's normalized age (0..1); null keeps it.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Runs on unscaled frame time, so slow motion and pause do not slow it.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Between Play and Stop; a cycle that ends without looping stops by itself once its particles are gone.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Still emitting in this cycle.</summary>
    public bool IsEmitting => _playing && _emitting;

    /// <summary>Playing or still showing particles. (Named so it does not hide the presence test IsAlive().)</summary>
    public bool IsEffectAlive => _playing || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    public int ParticleCount => _count;

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts a cycle from its beginning; does nothing while already playing.</summary>
    public void Play()
    {
        if (_playing) return;
        EnsurePool();
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        _playing = false;
        _emitting = false;
    }

    /// <summary>Removes every live particle at once; playing goes on.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (up to the pool's room).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var frame = EmitterFrame.Of(this);
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn(frame);
    }

    protected override void Awake() => EnsurePool();

    protected override void OnEnable()
    {
        _registeredIn = GameObject.Scene;
        _registeredIn?.AddEvaluated(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        _registeredIn?.RemoveEvaluated(this);
        _registeredIn = null;
        Stop();
        Clear();
    }

    void IFrameEvaluated.Evaluate() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds: ages, moves and kills, then emits.</summary>
    internal void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        var frame = EmitterFrame.Of(this);
        Advance(deltaTime, frame);
        if (_playing) RunCycle(deltaTime, frame);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void Advance(float dt, in EmitterFrame frame)
    {
        var dv = frame.GravityInSimulationSpace(Gravity * GravityModifier) * dt;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            ref var p = ref _particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            // Exact for a constant pull, so paths do not depend on the frame rate.
            p.Position += (p.Velocity + dv * 0.5f) * dt;
            p.Velocity += dv;
            p.Rotation += p.AngularVelocity * dt;
            ApplyOverLifetime(ref p);
            // Compacting in place keeps the oldest particles first, so they stay beneath newer ones.
            if (w != r) _particles[w] = p;
            w++;
        }
        _count = w;
    }

    private void RunCycle(float dt, in EmitterFrame frame)
    {
        if (!_emitting) return;
        var duration = MathF.Max(Duration, 1e-4f);
        var start = _time;
        var end = start + dt;
        while (true)
        {
            var segmentEnd = MathF.Min(end, duration);
            var reachesCycleEnd = end >= duration;
            if (EmissionEnabled)
            {
                FireBursts(start, segmentEnd, reachesCycleEnd, frame);
                EmitRate(segmentEnd - start, frame);
            }
            if (!reachesCycleEnd)
            {
                _time = end;
                return;
            }
            if (!Looping)
            {
                _time = duration;
                _emitting = false;
                return;
            }
            // Into the next cycle: its bursts fire again.
            start = 0f;
            end -= duration;
            if (end <= 0f)
            {
                _time = 0f;
                return;
            }
        }
    }

    // Bursts in [from, to); one at the very end of the cycle fires with the cycle's last step.
    private void FireBursts(float from, float to, bool cycleEnd, in EmitterFrame frame)
    {
        var bursts = Bursts;
        for (var i = 0; i < bursts.Length; i++)
        {
            var t = bursts[i].Time;
            if (t < from || t > to || (t == to && !cycleEnd)) continue;
            for (var n = 0; n < bursts[i].Count && _count < _particles.Length; n++) Spawn(frame);
        }
    }

    private void EmitRate(float seconds, in EmitterFrame frame)
    {
        if (!(EmissionRate > 0f)) return;
        _emitDebt += EmissionRate * seconds;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (_count < _particles.Length) Spawn(frame);
        }
    }

    private void Spawn(in EmitterFrame frame)
    {
        Vector2 position;
        Vector2 direction;
        switch (Shape)
        {
            case ParticleShape.Circle:
            {
                var angle = EffectsRandom.Range(0f, MathF.Tau);
                direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                position = direction * (ShapeRadius * MathF.Sqrt(EffectsRandom.Value));
                break;
            }
            case ParticleShape.Cone:
            {
                var across = ShapeRadius > 0f ? EffectsRandom.Range(-ShapeRadius, ShapeRadius) : 0f;
                var angle = EffectsRandom.Range(-ConeAngle, ConeAngle) * (MathF.PI / 180f);
                position = new Vector2(across, 0f);
                direction = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
                break;
            }
            default:
            {
                var angle = EffectsRandom.Range(0f, MathF.Tau);
                position = Vector2.Zero;
                direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                break;
            }
        }
        ref var p = ref _particles[_count++];
        p.Age = 0f;
        p.Lifetime = StartLifetime.Evaluate();
        var speed = StartSpeed.Evaluate();
        p.StartSize = StartSize.Evaluate();
        p.Rotation = StartRotation.Evaluate();
        p.AngularVelocity = AngularVelocity.Evaluate();
        p.StartColor = StartColor.Evaluate();
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = frame.PointToWorld(position);
            p.Velocity = frame.DirectionToWorld(direction) * (speed * frame.Scale);
            p.StartSize *= frame.Scale;
            p.Rotation += frame.Rotation;
        }
        else
        {
            p.Position = position;
            p.Velocity = direction * speed;
        }
        ApplyOverLifetime(ref p);
        if (!(p.Lifetime > 0f)) _count--;
    }

    private void ApplyOverLifetime(ref Particle p)
    {
        var t = p.NormalizedAge;
        p.Size = SizeOverLifetime is null ? p.StartSize : p.StartSize * SizeOverLifetime.Evaluate(t);
        p.Color = ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(t);
    }

    private void EnsurePool()
    {
        var size = Math.Max(0, MaxParticles);
        if (_particles.Length == size) return;
        var pool = new Particle[size];
        _count = Math.Min(_count, size);
        _particles.AsSpan(0, _count).CopyTo(pool);
        _particles = pool;
    }

    // The emitter's placement for one step, read once instead of per particle.
    internal readonly struct EmitterFrame
    {
        private readonly Matrix4x4 _localToWorld;

        private EmitterFrame(Matrix4x4 localToWorld, float rotation)
        {
            _localToWorld = localToWorld;
            Rotation = rotation;
            var sx = new Vector2(localToWorld.M11, localToWorld.M12).Length();
            var sy = new Vector2(localToWorld.M21, localToWorld.M22).Length();
            Scale = (sx + sy) * 0.5f;
            Space = ParticleSimulationSpace.World;
        }

        public float Rotation { get; }

        /// <summary>The emitter's average world scale; sizes and speeds follow it.</summary>
        public float Scale { get; }

        private ParticleSimulationSpace Space { get; init; }

        public static EmitterFrame Of(ParticleSystem system)
            => new(system.Transform.LocalToWorldMatrix(), system.Transform.Rotation) { Space = system.SimulationSpace };

        public Vector2 PointToWorld(Vector2 local) => TransformMatrices.Apply(_localToWorld, local);

        public Vector2 DirectionToWorld(Vector2 local)
        {
            var (s, c) = MathF.SinCos(Rotation * (MathF.PI / 180f));
            return new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
        }

        /// <summary>World gravity as seen in the space the particles live in.</summary>
        public Vector2 GravityInSimulationSpace(Vector2 worldGravity)
        {
            if (Space == ParticleSimulationSpace.World || worldGravity == Vector2.Zero) return worldGravity;
            var a = _localToWorld.M11;
            var b = _localToWorld.M12;
            var c = _localToWorld.M21;
            var d = _localToWorld.M22;
            var det = a * d - b * c;
            if (det == 0f) return Vector2.Zero;
            // Inverse of the 2x2 part, for row vectors.
            return new Vector2(worldGravity.X * d - worldGravity.Y * c, -worldGravity.X * b + worldGravity.Y * a) / det;
        }
    }
}
