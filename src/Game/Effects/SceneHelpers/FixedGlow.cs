namespace Noctaris.Effects.SceneHelpers;

/// <summary>Keeps a glow in front of its pivot, <see cref="_Offset"/> towards the camera.</summary>
public class FixedGlow : Behaviour
{
    /// <summary>The object the glow sits in front of.</summary>
    [Setting] public Transform? _Pivot;

    /// <summary>Distance from the pivot towards the camera.</summary>
    [Setting] public float _Offset;

    public Transform? m_CameraTransform;

    protected override void OnUpdate()
    {
        if (!Exists(m_CameraTransform)) m_CameraTransform = CameraLookup.Find();
        if (m_CameraTransform is null || !Exists(_Pivot)) return;
        var pivot = _Pivot.Position;
        Transform.Position = pivot + Vectors.SafeNormalize(m_CameraTransform.Position - pivot) * _Offset;
    }
}
