namespace Noctaris.Effects.SceneHelpers;

/// <summary>
/// Keeps a flat sprite in front of its pivot, <see cref="_Offset"/> towards the camera, turned about x only to
/// face away from the camera; only while the camera is behind it along the scroll axis.
/// </summary>
public class FixedBillboard : Behaviour
{
    /// <summary>The object the billboard sits in front of; when empty the billboard only turns.</summary>
    [Setting] public Transform? _Pivot;

    /// <summary>Distance from the pivot towards the camera.</summary>
    [Setting] public float _Offset;

    public Transform? m_Target;

    /// <summary>World position of the camera.</summary>
    public Vector3 TargetPosition => m_Target?.Position ?? Vector3.Zero;

    /// <summary>World position of the billboard.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>World position of the pivot (the billboard's own when none is set).</summary>
    public Vector3 PivotPosition => (_Pivot ?? Transform).Position;

    protected override void OnUpdate()
    {
        if (!Exists(m_Target)) m_Target = CameraLookup.Find();
        if (m_Target is null) return;
        var camera = m_Target.Position;
        var own = Transform.Position;
        if (!(camera.Z < own.Z)) return;
        var d = own - camera;
        if (Exists(_Pivot)) Transform.Position = _Pivot.Position + Vectors.SafeNormalize(camera - _Pivot.Position) * _Offset;
        var look = new Vector3(0f, d.Y, d.Z);
        if (look.LengthSquared() > 0f) Transform.Rotation = Rotations.LookRotation(look, Vector3.UnitY);
    }
}
