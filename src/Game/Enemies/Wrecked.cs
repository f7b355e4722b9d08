using Noctaris.Core;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;

namespace Noctaris.Enemies;

using Noctaris.Effects;

/// <summary>
/// The falling wreck a destroyed unit leaves: an inactive object in the unit's hierarchy that the death
/// routine places, activates and hands the unit's speed. Once awake it glides forward while its speed eases
/// towards a slow drift, tumbles and dives ever faster. Water (with a splash template) turns the fall into a
/// five-second sinking glide, after which the wreck rests until it leaves the screen; any other contact
/// blows it up, leaving its smoke trails behind to fade by themselves. Below <see cref="destroyPosition"/>
/// the wreck goes whatever it is doing.
/// </summary>
public class Wrecked : Behaviour
{
    /// <summary>Seconds a wreck glides under water before it comes to rest.</summary>
    public const float SinkingTime = 5f;

    /// <summary>Smoothing time of the forward speed while falling, and the drift it eases towards.</summary>
    public const float FallSpeedSmoothTime = 2f;
    public const float FallDriftSpeed = 0.5f;

    /// <summary>Smoothing time of the forward speed while sinking (it eases to a stop).</summary>
    public const float SinkSpeedSmoothTime = 0.5f;

    /// <summary>Share of the diving speed kept while sinking.</summary>
    public const float SinkingDiveFactor = 0.1f;

    /// <summary>Splash created where the wreck reaches water.</summary>
    [Setting] public GameObject? waterSplashFx;

    /// <summary>Explosion created where the wreck detonates.</summary>
    [Setting] public GameObject? explosionFx;

    /// <summary>Smoke trails that outlive the wreck.</summary>
    [Setting] public Transform[] smokes = Array.Empty<Transform>();

    /// <summary>The wreck's scale follows its height.</summary>
    [Setting] public bool changeScale;

    /// <summary>The wreck is moving (falling or sinking).</summary>
    [Setting] public bool animate = true;

    /// <summary>The renderer whose visibility decides when a resting wreck goes; the object's own when not set.</summary>
    [Setting] public Renderer? wreckRenderer;

    /// <summary>Height at or below which the wreck is removed.</summary>
    [Setting] public float destroyPosition = -15f;

    /// <summary>Growth of the diving speed per second.</summary>
    [Setting] public float gravity = 3f;

    /// <summary>Scale of the random tumbling speed per axis, degrees per second.</summary>
    [Setting] public Vector3 randomRotation = new(0f, 4f, 720f);

    /// <summary>Tumbling acceleration per axis, degrees per second squared.</summary>
    [Setting] public Vector3 angularAcceleration = new(720f, 720f, 720f);

    /// <summary>Forward speed; 0 when woken, then set by the destroyed unit.</summary>
    public float speed;

    /// <summary>Scale change per unit of height; 1 (no change) when woken, then set by the destroyed unit.</summary>
    public float scaleAltitudeModifier;

    public Transform? m_Transform;

    /// <summary>Downward speed.</summary>
    public float divingVelocity;

    /// <summary>Accumulated tumble, degrees.</summary>
    public Vector3 angles;

    /// <summary>Tumbling speed limit per axis.</summary>
    public Vector3 targetAngularVelocity;

    /// <summary>Current tumbling speed, degrees per second.</summary>
    public Vector3 angularVelocity;

    /// <summary>World rotation when woken; the tumble turns relative to it.</summary>
    public Quaternion m_qRotation = Quaternion.Identity;

    /// <summary>Local scale when woken.</summary>
    public Vector3 startScale = Vector3.One;

    /// <summary>Seconds of sinking left; negative while falling.</summary>
    public float underwaterTimer = -1f;

    /// <summary>State of the forward speed's smoothing.</summary>
    public float accel;

    /// <summary>Whether the wreck is sinking (it has reached water).</summary>
    public bool IsSinking => underwaterTimer >= 0f;

    protected override void OnCreate()
    {
        m_Transform = Transform;
        if (wreckRenderer is null) wreckRenderer = GetComponent<Renderer>();
        speed = 0f;
        scaleAltitudeModifier = 1f;
        m_qRotation = m_Transform.Rotation;
        startScale = m_Transform.LocalScale;

        if (animate)
        {
            targetAngularVelocity = GameRandom.OnUnitSphere * randomRotation;
            if (GameRandom.Value <= 0.5f)
            {
                targetAngularVelocity = -targetAngularVelocity;
                angularAcceleration = -angularAcceleration;
            }
        }
    }

    protected override void OnStart()
    {
        var flash = GetComponent<FlashHit>();
        if (flash is not null && flash.IsAlive) flash.FlashOnce();
    }

    protected override void OnUpdate() => Step(EngineTime.DeltaTime);

    /// <summary>One frame of the wreck: fall or sink, the resting check, the scale and the depth limit.</summary>
    private void Step(float dt)
    {
        var t = m_Transform!;
        if (animate)
        {
            if (underwaterTimer < 0f) Fall(t, dt);
            else Sink(t, dt);
        }

        if (!animate && wreckRenderer is not null && wreckRenderer.IsAlive && !wreckRenderer.IsVisible)
        {
            Destroy(GameObject);
            return;
        }

        float height = t.Position.Y;
        if (changeScale && MathF.Abs(scaleAltitudeModifier - 1f) > Maths.Epsilon)
            t.LocalScale = startScale * MathF.Max(scaleAltitudeModifier * height + 1f, 0f);

        if (height <= destroyPosition) Destroy(GameObject);
    }

    private void Fall(Transform t, float dt)
    {
        var move = t.Forward * speed;
        speed = Maths.SmoothDamp(speed, FallDriftSpeed, ref accel, FallSpeedSmoothTime, dt);

        angles += angularVelocity * dt;
        angularVelocity = ClampTumble(angularVelocity + angularAcceleration * dt, targetAngularVelocity);
        t.Rotation = m_qRotation * Rotations.Euler(angles);

        move += Vector3.UnitY * -divingVelocity;
        divingVelocity += dt * gravity;
        t.Position += move * dt;
    }

    private void Sink(Transform t, float dt)
    {
        var step = t.Forward * (dt * speed);
        speed = Maths.SmoothDamp(speed, 0f, ref accel, SinkSpeedSmoothTime, dt);
        t.Position += step + Vector3.UnitY * (dt * divingVelocity * -SinkingDiveFactor);
        underwaterTimer -= dt;
        if (underwaterTimer <= 0f) animate = false;
    }

    /// <summary>
    /// Keeps each tumbling axis within ±|limit|. The limit may be negative (the random half of wrecks
    /// spin the other way), and clamping against a signed limit would flip the spin every frame.
    /// </summary>
    public static Vector3 ClampTumble(Vector3 v, Vector3 limit) => new(
        Maths.Clamp(v.X, -MathF.Abs(limit.X), MathF.Abs(limit.X)),
        Maths.Clamp(v.Y, -MathF.Abs(limit.Y), MathF.Abs(limit.Y)),
        Maths.Clamp(v.Z, -MathF.Abs(limit.Z), MathF.Abs(limit.Z)));

    protected override void OnTriggerBegin(Collider other)
    {
        // A wreck already sinking or blown up this step ignores the rest of the step's contacts.
        if (GameObject.IsPendingDestroy || underwaterTimer >= 0f || !Exists(other)) return;

        if (other.GameObject.Layer == GameSettings.WaterLayer && waterSplashFx is not null)
        {
            Instantiate(waterSplashFx, Transform.Position, Quaternion.Identity);
            var collider = GetComponent<Collider>();
            if (collider is not null) collider.Enabled = false;
            var body = GetComponent<Rigidbody>();
            if (body is not null) body.DetectCollisions = false;
            underwaterTimer = SinkingTime;
            return;
        }
        Detonate();
    }

    /// <summary>Blows the wreck up at once; its smoke trails stay behind and fade out by themselves.</summary>
    public void Detonate()
    {
        if (GameObject.IsPendingDestroy) return;
        var t = Transform;
        if (explosionFx is not null) Instantiate(explosionFx, t.Position, Quaternion.Identity);

        // A wreck at the top of its hierarchy would take its smoke along, so then the smoke goes to the scene's root.
        var top = t.Root;
        var smokeParent = ReferenceEquals(top, t) ? null : top;
        for (int i = 0; i < smokes.Length; i++)
        {
            var smoke = smokes[i];
            if (smoke is null || !smoke.IsAlive) continue;
            smoke.SetParent(smokeParent, keepWorldPose: true);
            var selfDestruct = smoke.GameObject.GetComponent<MrSelfdestruct>();
            if (selfDestruct is not null) selfDestruct.Enabled = true;
            else smoke.GameObject.AddComponent<MrSelfdestruct>();
        }
        Destroy(GameObject);
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<Wrecked>().Action("Detonate", c => c.Detonate());
    }
}
