using System.Numerics;
using Noctaris.Engine.Animation;

namespace Noctaris.Engine.Particles;

/// <summary>
/// Emits and simulates particles on the CPU, in the particle phase (after late hooks), identically with
/// and without a window. Each system draws from its own random stream, seeded when it starts playing, so
/// a run repeats exactly. Only systems enabled on active objects emit or move; a play-on-enable system
/// starts over (cleared) at every enable, as pooled effects expect.
/// <para>States: playing (emitting while in its duration, or always when looping), paused (frozen), and
/// stopped, in which live particles still run out their lifetime unless cleared. A system that does not
/// loop stops by itself once its duration is over and its last particle died.</para>
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>The most particles one system may hold, whatever its settings say.</summary>
    public const int HardMaxParticles = 10000;

    /// <summary>Gravity's pull in units per second squared, times <see cref="GravityModifier"/>.</summary>
    public const float Gravity = 9.81f;

    private const int MaxCyclesPerStep = 16;

    [Setting] private float _Duration = 5f;
    [Setting] private bool _Looping = true;
    [Setting] private MinMax _StartLifetime = new(5f);
    [Setting] private MinMax _StartSpeed = new(5f);
    [Setting] private MinMax _StartSize = new(1f);
    [Setting] private MinMaxColor _StartColor = new(Color.White);
    [Setting] private MinMax _StartRotation = new(0f);
    [Setting] private float _GravityModifier;
    [Setting] private ParticleSimulationSpace _SimulationSpace = ParticleSimulationSpace.Local;
    [Setting] private float _SimulationSpeed = 1f;
    [Setting] private bool _UseUnscaledTime;
    [Setting] private int _MaxParticles = 1000;
    [Setting] private bool _PlayOnEnable = true;
    [Setting] private bool _AutoRandomSeed = true;
    [Setting] private int _RandomSeed;
    [Setting] private EmissionSettings _Emission = new();
    [Setting] private ShapeSettings _Shape = new();
    [Setting] private AnimationCurve? _SizeOverLifetime;
    [Setting] private Gradient? _ColorOverLifetime;
    [Setting] private ParticleRenderSettings _Rendering = new();

    private Particle[] _particles = System.Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private float _time;
    private float _rateRemainder;
    private RandomSource? _random;
    private ParticleSimulation? _simulation;
    internal int _simulationSlot = -1;

    [ThreadStatic] private static List<ParticleSystem>? s_family;

    // ---- Settings ----

    /// <summary>Seconds of one emission cycle (at least 0.05).</summary>
    public float Duration
    {
        get => float.IsFinite(_Duration) ? Math.Clamp(_Duration, 0.05f, 100000f) : 5f;
        set => _Duration = value;
    }

    /// <summary>Whether emission starts a new cycle after each one; off, the system stops after one cycle.</summary>
    public bool Looping
    {
        get => _Looping;
        set => _Looping = value;
    }

    /// <summary>Seconds a new particle lives.</summary>
    public MinMax StartLifetime
    {
        get => _StartLifetime;
        set => _StartLifetime = value;
    }

    /// <summary>Units per second along the shape's direction.</summary>
    public MinMax StartSpeed
    {
        get => _StartSpeed;
        set => _StartSpeed = value;
    }

    /// <summary>Start size of each particle (see <see cref="SizeOverLifetime"/>).</summary>
    public MinMax StartSize
    {
        get => _StartSize;
        set => _StartSize = value;
    }

    /// <summary>Start colour of each particle (see <see cref="ColorOverLifetime"/>).</summary>
    public MinMaxColor StartColor
    {
        get => _StartColor;
        set => _StartColor = value;
    }

    /// <summary>Billboard roll in degrees.</summary>
    public MinMax StartRotation
    {
        get => _StartRotation;
        set => _StartRotation = value;
    }

    /// <summary>Multiplies <see cref="Gravity"/>, which pulls along world -y.</summary>
    public float GravityModifier
    {
        get => _GravityModifier;
        set => _GravityModifier = value;
    }

    /// <summary>Whether live particles move with the system or stay in the world.</summary>
    public ParticleSimulationSpace SimulationSpace
    {
        get => _SimulationSpace;
        set => _SimulationSpace = value;
    }

    /// <summary>Multiplies the time the system advances by (0 freezes it, like a pause).</summary>
    public float SimulationSpeed
    {
        get => _SimulationSpeed;
        set => _SimulationSpeed = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>Run on real time, through a time-scale pause.</summary>
    public bool UseUnscaledTime
    {
        get => _UseUnscaledTime;
        set => _UseUnscaledTime = value;
    }

    /// <summary>Live particles at most (0..<see cref="HardMaxParticles"/>); lowering it drops the newest ones.</summary>
    public int MaxParticles
    {
        get => Math.Clamp(_MaxParticles, 0, HardMaxParticles);
        set
        {
            _MaxParticles = Math.Clamp(value, 0, HardMaxParticles);
            if (_count > _MaxParticles) _count = _MaxParticles;
        }
    }

    /// <summary>Whether each enable clears the system and plays it from the start.</summary>
    public bool PlayOnEnable
    {
        get => _PlayOnEnable;
        set => _PlayOnEnable = value;
    }

    /// <summary>On, every play takes a new seed from the world's particle stream; off, <see cref="RandomSeed"/>.</summary>
    public bool AutoRandomSeed
    {
        get => _AutoRandomSeed;
        set => _AutoRandomSeed = value;
    }

    /// <summary>The seed each play starts from when <see cref="AutoRandomSeed"/> is off.</summary>
    public int RandomSeed
    {
        get => _RandomSeed;
        set => _RandomSeed = value;
    }

    /// <summary>The steady rate and the bursts.</summary>
    public EmissionSettings Emission => _Emission;

    /// <summary>Where particles start and which way they go.</summary>
    public ShapeSettings Shape => _Shape;

    /// <summary>Scales the start size over the normalised age (null: constant).</summary>
    public AnimationCurve? SizeOverLifetime
    {
        get => _SizeOverLifetime;
        set => _SizeOverLifetime = value;
    }

    /// <summary>Multiplies the start colour over the normalised age (null: constant).</summary>
    public Gradient? ColorOverLifetime
    {
        get => _ColorOverLifetime;
        set => _ColorOverLifetime = value;
    }

    /// <summary>How the backend draws the particles.</summary>
    public ParticleRenderSettings Rendering => _Rendering;

    // ---- State ----

    /// <summary>True while playing and not paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>True while playing, not paused and still emitting.</summary>
    public bool IsEmitting => _playing && _emitting && !_paused;

    /// <summary>True while paused by <see cref="Pause"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>Not playing and no particle left: a pooled effect may be recycled.</summary>
    public bool IsStoppedAndEmpty => !_playing && _count == 0;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles, in simulation space, for drawing and gameplay reads.</summary>
    public ReadOnlySpan<Particle> LiveParticles => _particles.AsSpan(0, _count);

    // ---- Control ----

    /// <summary>Starts (or resumes after a pause) this system and, by default, those on its children.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            PlaySelf();
            return;
        }
        var family = Family();
        for (int i = 0; i < family.Count; i++) family[i].PlaySelf();
        family.Clear();
    }

    /// <summary>
    /// Stops this system and, by default, those on its children: emission ends; <paramref name="mode"/> says whether
    /// live particles run out or are removed.
    /// </summary>
    public void Stop(bool withChildren = true, ParticleStopMode mode = ParticleStopMode.LetLiveFinish)
    {
        if (!withChildren)
        {
            StopSelf(mode);
            return;
        }
        var family = Family();
        for (int i = 0; i < family.Count; i++) family[i].StopSelf(mode);
        family.Clear();
    }

    /// <summary>Freezes emission and live particles until the next <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        if (!withChildren)
        {
            _paused = true;
            return;
        }
        var family = Family();
        for (int i = 0; i < family.Count; i++) family[i]._paused = true;
        family.Clear();
    }

    /// <summary>Removes every live particle; playing systems keep playing.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            _count = 0;
            return;
        }
        var family = Family();
        for (int i = 0; i < family.Count; i++) family[i]._count = 0;
        family.Clear();
    }

    /// <summary>Emits <paramref name="count"/> particles now from the settings, as far as there is room.</summary>
    public void Emit(int count)
    {
        int n = Math.Min(count, MaxParticles - _count);
        if (n <= 0) return;
        EnsureCapacity();
        var random = Random();
        for (int i = 0; i < n; i++) Spawn(random, default);
    }

    /// <summary>Emits <paramref name="count"/> particles with the given overrides, as far as there is room.</summary>
    public void Emit(EmitParams overrides, int count = 1)
    {
        int n = Math.Min(count, MaxParticles - _count);
        if (n <= 0) return;
        EnsureCapacity();
        var random = Random();
        for (int i = 0; i < n; i++) Spawn(random, overrides);
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/> (as many as fit); returns how many.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(buffer.Length, _count);
        System.Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>
    /// Replaces the live particles with the first <paramref name="count"/> of <paramref name="buffer"/>
    /// (clamped to the room); particles given no remaining lifetime are gone at the next step.
    /// </summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Clamp(count, 0, Math.Min(buffer.Length, MaxParticles));
        EnsureCapacity();
        System.Array.Copy(buffer, _particles, n);
        _count = n;
    }

    /// <summary>The particle's size now: its start size scaled by the size-over-lifetime curve.</summary>
    public float GetCurrentSize(in Particle p) =>
        _SizeOverLifetime is null ? p.Size : p.Size * _SizeOverLifetime.Evaluate(p.NormalizedAge);

    /// <summary>The particle's colour now: its start colour times the colour-over-lifetime gradient.</summary>
    public Color GetCurrentColor(in Particle p) =>
        _ColorOverLifetime is null ? p.Color : p.Color * _ColorOverLifetime.Evaluate(p.NormalizedAge);

    // ---- Life cycle ----

    /// <summary>Joins the simulation; with <see cref="PlayOnEnable"/>, clears and plays from the start.</summary>
    protected internal override void OnEnabled()
    {
        _simulation ??= GameObject.World.GetOrAddSystem<ParticleSimulation>();
        _simulation.Register(this);
        if (_PlayOnEnable)
        {
            _count = 0;
            _playing = false;
            PlaySelf();
        }
    }

    /// <summary>Leaves the simulation; particles freeze where they are.</summary>
    protected internal override void OnDisabled() => _simulation?.Unregister(this);

    /// <summary>One step of <paramref name="scaledDelta"/> or <paramref name="unscaledDelta"/> seconds.</summary>
    internal void Simulate(float scaledDelta, float unscaledDelta)
    {
        if (_paused) return;
        float dt = (_UseUnscaledTime ? unscaledDelta : scaledDelta) * _SimulationSpeed;
        if (!(dt > 0f)) return;

        if (_count > 0) Move(dt);
        if (_playing && _emitting) EmitOverTime(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    // ---- Internals ----

    private void PlaySelf()
    {
        if (_playing)
        {
            _paused = false;
            return;
        }
        _paused = false;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateRemainder = 0f;
        int seed = _AutoRandomSeed
            ? (_simulation ?? (_go is not null ? GameObject.World.GetOrAddSystem<ParticleSimulation>() : null))?.NextSeed() ?? 0
            : _RandomSeed;
        if (_random is null) _random = new RandomSource(seed);
        else _random.Seed(seed);
    }

    private void StopSelf(ParticleStopMode mode)
    {
        _playing = false;
        _emitting = false;
        _paused = false;
        if (mode == ParticleStopMode.Clear) _count = 0;
    }

    private List<ParticleSystem> Family()
    {
        var family = s_family ??= new List<ParticleSystem>();
        GameObject.GetComponentsInChildren(false, family);
        if (!family.Contains(this)) family.Insert(0, this);
        return family;
    }

    private RandomSource Random() => _random ??= new RandomSource(_RandomSeed);

    private void EnsureCapacity()
    {
        int max = MaxParticles;
        if (_particles.Length >= max) return;
        var grown = new Particle[max];
        System.Array.Copy(_particles, grown, _count);
        _particles = grown;
    }

    private void Move(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * _GravityModifier, 0f);
        if (_SimulationSpace == ParticleSimulationSpace.Local && _GravityModifier != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        var dv = gravity * dt;
        var particles = _particles;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                particles[i] = particles[--_count];
                continue;
            }
            p.Velocity += dv;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    private void EmitOverTime(float dt)
    {
        var emission = _Emission;
        float duration = Duration;
        float t0 = _time;
        float t1 = t0 + dt;
        bool ends = !_Looping && t1 >= duration;
        if (ends) t1 = duration;

        if (emission.Enabled)
        {
            var random = Random();
            if (emission.RateOverTime > 0f)
            {
                float due = _rateRemainder + emission.RateOverTime * (t1 - t0);
                int n = (int)due;
                _rateRemainder = due - n;
                EmitSome(random, n);
            }
            var bursts = emission.Bursts;
            if (bursts.Count > 0)
            {
                int c0 = (int)MathF.Floor(t0 / duration);
                int c1 = _Looping ? (int)MathF.Floor(t1 / duration) : 0;
                if (c1 - c0 >= MaxCyclesPerStep) c0 = c1 - MaxCyclesPerStep + 1;
                for (int c = c0; c <= c1; c++)
                {
                    float from = t0 - c * duration;
                    float to = t1 - c * duration;
                    for (int b = 0; b < bursts.Count; b++)
                    {
                        float bt = bursts[b].Time;
                        // Windows are [from, to): the start of a cycle belongs to it; the very end of a
                        // system that does not loop is its last instant.
                        if (bt >= from && (bt < to || (ends && bt <= to))) EmitSome(random, bursts[b].Count);
                    }
                }
            }
        }

        if (ends)
        {
            _time = duration;
            _emitting = false;
        }
        else _time = _Looping ? t1 - MathF.Floor(t1 / duration) * duration : t1;
    }

    private void EmitSome(RandomSource random, int count)
    {
        int n = Math.Min(count, MaxParticles - _count);
        if (n <= 0) return;
        EnsureCapacity();
        for (int i = 0; i < n; i++) Spawn(random, default);
    }

    private void Spawn(RandomSource random, in EmitParams overrides)
    {
        float lifetime = overrides.StartLifetime ?? _StartLifetime.Evaluate(random);
        float speed = _StartSpeed.Evaluate(random);
        float size = overrides.StartSize ?? _StartSize.Evaluate(random);
        var color = overrides.StartColor ?? _StartColor.Evaluate(random);
        float rotation = _StartRotation.Evaluate(random);
        uint seed = random.NextUInt();
        SampleShape(random, out var position, out var direction);
        var velocity = direction * speed;

        if (_SimulationSpace == ParticleSimulationSpace.World)
        {
            var t = Transform;
            position = t.TransformPoint(position);
            velocity = t.TransformDirection(velocity);
        }
        if (overrides.Position.HasValue) position = overrides.Position.Value;
        if (overrides.Velocity.HasValue) velocity = overrides.Velocity.Value;
        if (!(lifetime > 0f)) return;

        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            RemainingLifetime = lifetime,
            StartLifetime = lifetime,
            Size = size,
            Color = color,
            Rotation = rotation,
            AngularVelocity = 0f,
            RandomSeed = seed,
        };
    }

    private void SampleShape(RandomSource random, out Vector3 position, out Vector3 direction)
    {
        var shape = _Shape;
        if (!shape.Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        switch (shape.Kind)
        {
            case ParticleShapeKind.Sphere:
            {
                var onSphere = random.OnUnitSphere;
                position = onSphere * (MathF.Cbrt(random.Value) * shape.Radius);
                direction = onSphere;
                return;
            }
            case ParticleShapeKind.Box:
            {
                var s = shape.BoxSize;
                position = new Vector3((random.Value - 0.5f) * s.X, (random.Value - 0.5f) * s.Y, (random.Value - 0.5f) * s.Z);
                direction = Vector3.UnitZ;
                return;
            }
            default:
            {
                // A point on the disc tilts outwards in proportion to its distance from the centre, so the
                // rim leaves at the full angle; a cone of radius 0 spreads the same way from its tip.
                var d = random.InsideUnitCircle;
                float r = d.Length();
                position = new Vector3(d.X * shape.Radius, d.Y * shape.Radius, 0f);
                float tilt = Math.Clamp(shape.Angle, 0f, 90f) * (MathF.PI / 180f) * r;
                float sin = MathF.Sin(tilt);
                direction = r > 1e-6f
                    ? new Vector3(d.X / r * sin, d.Y / r * sin, MathF.Cos(tilt))
                    : Vector3.UnitZ;
                return;
            }
        }
    }
}
