using Noctaris.Engine.Animation;
using Noctaris.Engine.Collision;

namespace Noctaris.Players;

using Noctaris.Play;
using Noctaris.Stages;

/// <summary>
/// The copilot's bullet-clearing shield on the ship: while the selected copilot has it, every hostile bullet
/// that enters its shape (a pulsing sphere, or an oriented box swept with the ship) ends at once.
/// </summary>
public class DirtyShield : Behaviour
{
    /// <summary>The shape of the shield.</summary>
    public enum EffectType
    {
        Swipe = 0,
        Pulse = 1,
    }

    [Setting] public Collider? _Collider;
    [Setting] public EffectType _EffectType = EffectType.Pulse;

    /// <summary>The scale over time; it repeats back and forth.</summary>
    [Setting] public AnimationCurve _ScaleAnimation = AnimationCurve.Linear(0f, 1f, 1f, 1f);

    /// <summary>Curve time per second.</summary>
    [Setting] public float _AnimationSpeed = 1f;

    public float halfX, halfY, halfZ;
    public float animTime;
    public float currentScale = 1f;
    public BoxCollider? m_BoxCollider;
    public SphereCollider? m_SphereCollider;

    protected override void OnCreate()
    {
        _ScaleAnimation.PostWrapMode = WrapMode.PingPong;
        RunRecord.OnEventStartPressed(this, RefreshCopilot);
        RunRecord.OnEventCopilotSelected(this, EvCopilotSelected);
        RefreshCopilot();
    }

    /// <summary>The shield is on exactly while the selected copilot has it.</summary>
    public void RefreshCopilot() => GameObject.SetActive(RunRecord.Copilot is { HasDirtyShield: true });

    public void EvCopilotSelected(int copilotId, bool active) => RefreshCopilot();

    protected override void OnStart()
    {
        if (_EffectType == EffectType.Pulse && _Collider is SphereCollider sphere)
        {
            m_SphereCollider = sphere;
            halfX = halfY = halfZ = sphere.Radius;
        }
        else if (_EffectType == EffectType.Swipe && _Collider is BoxCollider box)
        {
            m_BoxCollider = box;
            halfX = box.Size.X * 0.5f;
            halfY = box.Size.Y * 0.5f;
            halfZ = box.Size.Z * 0.5f;
        }
    }

    protected override void OnUpdate()
    {
        if (PoolManager.activeBulletsList is { } bullets)
        {
            // Ending a bullet takes it off the list: walk from the end.
            for (int i = bullets.Count - 1; i >= 0; i--)
            {
                if (i >= bullets.Count) continue;
                var b = bullets[i];
                if (!Exists(b) || b.projectedByPlayer) continue;
                if (PointInCollider(b.RealPosition)) b.DestroyBullet(false);
            }
        }
        animTime += EngineTime.DeltaTime * _AnimationSpeed;
        currentScale = _ScaleAnimation.Evaluate(animTime);
        Transform.LocalScale = new Vector3(currentScale, currentScale, currentScale);
    }

    /// <summary>Whether a world point lies inside the shield's shape.</summary>
    public bool PointInCollider(Vector3 p) => _EffectType switch
    {
        EffectType.Pulse => m_SphereCollider is not null && PointInSphere(p, m_SphereCollider),
        EffectType.Swipe => m_BoxCollider is not null && PointInOABB(p, m_BoxCollider),
        _ => false,
    };

    /// <summary>Inside the box: in its local space (its scale undone), strictly within the half sizes of its centre.</summary>
    public bool PointInOABB(Vector3 p, BoxCollider box)
    {
        var q = box.Transform.InverseTransformPoint(p) - box.Center;
        return MathF.Abs(q.X) < halfX && MathF.Abs(q.Y) < halfY && MathF.Abs(q.Z) < halfZ;
    }

    /// <summary>Inside the sphere: in its local space, strictly closer to its centre than its radius times the pulse.</summary>
    public bool PointInSphere(Vector3 p, SphereCollider sphere)
    {
        var q = sphere.Transform.InverseTransformPoint(p) - sphere.Center;
        return q.Length() < halfX * currentScale;
    }
}
