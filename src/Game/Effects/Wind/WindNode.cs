namespace Noctaris.Effects.Wind;

using Noctaris.Core;
using Noctaris.Players;
using Noctaris.Stages;

/// <summary>
/// Bends its object in the wind: a small spring-damped tilt on top of the object's own rotation, pushed by
/// wind impulses (<see cref="AddSpring"/>) and, with <see cref="_IdleAnimation"/>, swaying on its own. A node
/// without idle sway sleeps (switched off) between pushes but stays known to the wind manager from creation
/// to destruction, so every blast can wake it. Nodes far from the camera along the scroll axis do nothing.
/// </summary>
public partial class WindNode : Behaviour
{
    /// <summary>Camera steps behind the node (negative) and ahead of it within which it moves.</summary>
    public const int NearBehind = -15;
    public const int NearAhead = 8;

    /// <summary>Degrees a push loses per second.</summary>
    public const float PushFade = 30f;

    /// <summary>Stiffness and damping of the node's springs.</summary>
    public const float SpringK = 20f;
    public const float SpringB = 10f;

    /// <summary>One push.</summary>
    public sealed class WindSpring
    {
        /// <summary>Unit direction of the push (x and z used).</summary>
        public Vector3 _Direction;

        /// <summary>Seconds until the push starts.</summary>
        public float _Delay;

        /// <summary>The push's current size, degrees.</summary>
        public float m_fTarget;

        /// <summary>What it contributes this frame.</summary>
        public float m_fCurrentTarget;

        /// <summary>Sets the size and zeroes the contribution.</summary>
        public float Target
        {
            get => m_fTarget;
            set
            {
                m_fTarget = value;
                m_fCurrentTarget = 0f;
            }
        }
    }

    /// <summary>Two one-dimensional springs, for the tilts about x and z.</summary>
    public sealed class RK4vec
    {
        public readonly RK4 m_IntegratorX = new();
        public readonly RK4 m_IntegratorZ = new();
        public Vector3 m_vValue;

        /// <summary>Both springs to rest at 0.</summary>
        public void Reset()
        {
            m_IntegratorX.Reset(0f, 0f);
            m_IntegratorZ.Reset(0f, 0f);
            m_vValue = Vector3.Zero;
        }

        public float k { set { m_IntegratorX.k = value; m_IntegratorZ.k = value; } }

        public float b { set { m_IntegratorX.b = value; m_IntegratorZ.b = value; } }

        public void setTarget(float target)
        {
            m_IntegratorX.Target = target;
            m_IntegratorZ.Target = target;
        }

        public void setTarget(Vector3 target)
        {
            m_IntegratorX.Target = target.X;
            m_IntegratorZ.Target = target.Z;
        }

        /// <summary>Advances both springs by <paramref name="dt"/>.</summary>
        public void Update(float dt)
        {
            m_IntegratorX.Update(dt);
            m_IntegratorZ.Update(dt);
            m_vValue = new Vector3(m_IntegratorX.getValue(), 0f, m_IntegratorZ.getValue());
        }

        public Vector3 getValue() => m_vValue;
    }

    /// <summary>A node came into being (the wind manager starts to reach it).</summary>
    [WorldLocal] public static partial event Action<WindNode>? EventCreated;

    /// <summary>A node is going (the wind manager lets go of it).</summary>
    [WorldLocal] public static partial event Action<WindNode>? EventDestroyed;

    /// <summary>The node sways all the time; without it, it sleeps until pushed.</summary>
    [Setting] public bool _IdleAnimation;

    public float m_fPhaseStart;
    public Quaternion m_qInitialRotation = Quaternion.Identity;

    /// <summary>The tilt applied now, degrees (x and z).</summary>
    public Vector3 m_vI;

    public bool m_bSpringActive;
    public int m_nFastPos;
    public readonly RK4vec m_Integrator = new();
    public readonly List<WindSpring> m_Springs = new();
    private Transform? m_coTransform;

    protected override void OnCreate()
    {
        m_coTransform = Transform;
        S.EventCreated?.Invoke(this);
    }

    protected override void OnEnabled()
    {
        if (GameCamera.IsSingletonCreated) m_nFastPos = GameCamera.singleton.DistanceToFastPos(Transform.Position.Z);
        m_fPhaseStart = GameRandom.Range(0f, 10f);
        m_Integrator.Reset();
        m_Integrator.k = SpringK;
        m_Integrator.b = SpringB;
        m_Integrator.setTarget(0f);
    }

    protected override void OnStart()
    {
        if (GameCamera.IsSingletonCreated) m_nFastPos = GameCamera.singleton.DistanceToFastPos(Transform.Position.Z);
        m_qInitialRotation = Transform.Rotation;
        if (QualityManager._Selected is { _AnimatedVegetation: false })
        {
            Destroy(this);
            return;
        }
        if (!m_bSpringActive) Enabled = _IdleAnimation;
    }

    protected override void OnDisabled()
    {
        if (IsStarted && m_coTransform is not null) m_coTransform.Rotation = m_qInitialRotation;
    }

    protected override void OnDestroyed() => S.EventDestroyed?.Invoke(this);

    /// <summary>
    /// Adds a push of <paramref name="strength"/> (1 is a full push of 40 to 50 degrees; more is capped)
    /// along <paramref name="direction"/>, starting after <paramref name="delay"/> seconds, and wakes the
    /// node. <paramref name="distance"/> does not change the push.
    /// </summary>
    public void AddSpring(Vector3 direction, float strength, float distance, float delay)
    {
        float r = GameRandom.Range(40f, 50f);
        m_Springs.Add(new WindSpring { _Direction = direction, _Delay = delay, Target = MathF.Min(r, r * strength) });
        m_bSpringActive = true;
        Enabled = true;
    }

    /// <summary>Removes a push; with none left the node goes back to its idle state.</summary>
    public void RemoveSpring(WindSpring spring)
    {
        m_Springs.Remove(spring);
        if (m_Springs.Count == 0) Enabled = _IdleAnimation;
    }

    /// <summary>True wakes the node; false puts it back to its idle state.</summary>
    public void Enable(bool enable) => Enabled = enable || _IdleAnimation;

    /// <summary>0 at whole numbers, 1 at halves.</summary>
    public static float TriangleWave(float x) => MathF.Abs(2f * Maths.Repeat(x + 0.5f, 1f) - 1f);

    public static float SmoothCurve(float x) => x * x * (3f - 2f * x);

    public static float SmoothTriangleWave(float x) => SmoothCurve(TriangleWave(x));

    protected override void OnUpdate()
    {
        if (GameCamera.IsSingletonCreated)
        {
            int diff = GameCamera.singleton.FastPos - m_nFastPos;
            if (diff < NearBehind || diff > NearAhead) return;
        }
        float dt = EngineTime.DeltaTime;

        var sum = Vector3.Zero;
        for (int i = 0; i < m_Springs.Count; i++)
        {
            var spring = m_Springs[i];
            if (spring._Delay > 0f)
            {
                spring._Delay -= dt;
                spring.m_fCurrentTarget = 0f;
                continue;
            }
            spring.m_fTarget -= PushFade * dt;
            spring.m_fCurrentTarget = spring.m_fTarget;
            if (spring.m_fTarget <= 0f)
            {
                m_Springs.RemoveAt(i--);
                continue;
            }
            sum += spring._Direction * spring.m_fCurrentTarget;
        }
        m_Integrator.setTarget(sum);

        var rotation = m_qInitialRotation;
        if (_IdleAnimation)
        {
            var manager = WindManager.singleton;
            float t = m_fPhaseStart + EngineTime.SinceStart;
            float a = SmoothTriangleWave(t * manager._IdleWindSpeed.X) * manager._IdleWindAmplitude.X;
            float c = SmoothTriangleWave(t * manager._IdleWindSpeed.Y) * manager._IdleWindAmplitude.Y;
            rotation = m_qInitialRotation * Rotations.AngleAxis(a, Vector3.UnitX) * Rotations.AngleAxis(c, Vector3.UnitZ);
        }

        if (m_bSpringActive)
        {
            var v = m_Integrator.getValue();
            if (m_Springs.Count > 0 || (v - m_vI).Length() >= 0.001f)
            {
                m_Integrator.Update(dt);
            }
            else
            {
                m_bSpringActive = false;
            }
            m_vI = v;
        }

        if (!_IdleAnimation && !m_bSpringActive)
        {
            Enabled = false;
            return;
        }
        m_coTransform!.Rotation = Rotations.AngleAxis(m_vI.Z, Vector3.UnitX) * Rotations.AngleAxis(-m_vI.X, Vector3.UnitZ) * rotation;
    }
}
