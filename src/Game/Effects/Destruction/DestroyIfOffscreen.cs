namespace Noctaris.Effects.Destruction;

using Noctaris.Stages;

/// <summary>
/// Removes its object once the camera has scrolled more than <see cref="_Distance"/> steps past it (fewer for
/// objects far from the main plane), and at the stage's cleanup. On bonus stages nothing is culled.
/// </summary>
public class DestroyIfOffscreen : Behaviour
{
    /// <summary>Scroll steps past the camera the object may be before it goes.</summary>
    [Setting] public int _Distance = 8;

    /// <summary>The point that is measured; the object's own transform when not set.</summary>
    [Setting] public Transform? _Pivot;

    /// <summary>The measured transform.</summary>
    public Transform? m_coTransform;

    /// <summary>The effective limit.</summary>
    public int m_nDestroyDistance;

    protected override void OnCreate()
    {
        m_nDestroyDistance = _Distance;
        Stage.OnEventCleanupStage(this, EvCleanupStage);
    }

    /// <summary>The stage is torn down: the object goes.</summary>
    public void EvCleanupStage() => Destroy(GameObject);

    protected override void OnStart()
    {
        m_coTransform = _Pivot ?? Transform;
        if (GameCamera.IsSingletonCreated)
            m_nDestroyDistance = _Distance - (int)MathF.Ceiling(MathF.Abs(m_coTransform.Position.Y) * GameCamera.singleton.UWCameraStartOffset);
        // A bonus stage never culls, but its cleanup still takes the object: the culling stops, the cleanup
        // subscription stays.
        if (Stage.singleton is { _BonusStage: true }) Enabled = false;
    }

    protected override void OnUpdate()
    {
        var t = m_coTransform;
        if (t is null || !t.IsAlive || !GameCamera.IsSingletonCreated) return;
        var camera = GameCamera.singleton;
        var p = t.Position;
        float a = camera.FastPos;
        float b = camera.DistanceToFastPos(p.Z);
        float w = GameCamera.GetFastPosWaterOffset(p);
        if (w + (a - b) > m_nDestroyDistance) Destroy(GameObject);
    }
}
