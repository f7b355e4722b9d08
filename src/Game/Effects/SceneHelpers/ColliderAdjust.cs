using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.SceneHelpers;

using Noctaris.Stages;

/// <summary>
/// Keeps a ground object's collider on the play plane where the camera's line of sight through the object
/// meets it, so that shots flying on the plane hit what the player sees below them. Outside bonus stages
/// only anchors within <see cref="Window"/> units of the camera along z are moved.
/// </summary>
public class ColliderAdjust : Behaviour
{
    /// <summary>Distance along z from the camera within which the collider follows.</summary>
    public const float Window = 14f;

    /// <summary>The object whose position is projected; the own transform when it has a collider.</summary>
    [Setting] public Transform? _Anchor;

    /// <summary>Also turn about the vertical axis with the anchor.</summary>
    [Setting] public bool _MimicRotation;

    /// <summary>Weights of the anchor's x, y and z angles in the turn.</summary>
    [Setting] public Vector3 _MimicVector;

    /// <summary>Growth of the scale per unit of the anchor's height.</summary>
    [Setting] public float _ScaleChangeFactor;

    public Transform? m_Target;

    protected override void OnStart()
    {
        if (!GameCamera.IsSingletonCreated)
        {
            Enabled = false;
            return;
        }
        m_Target = Camera.Main?.Transform;
        if (_Anchor is null && GetComponent<Collider>() is not null) _Anchor = Transform;
    }

    protected override void OnLateUpdate()
    {
        if (!Exists(_Anchor) || !GameCamera.IsSingletonCreated) return;
        var p = _Anchor.Position;
        if (Stage.singleton is not { _BonusStage: true })
        {
            float v = GameCamera.GetFastPosOffset(p) + p.Z - GameCamera.singleton.Position.Z;
            if (v < -Window || v > Window) return;
        }
        if (!Exists(m_Target))
        {
            m_Target = Camera.Main?.Transform;
            return;
        }
        Transform.Position = GameCamera.GetMainPlanePosition(p);
        if (_MimicRotation)
        {
            var e = _Anchor.EulerAngles;
            float turn = Signed(e.X) * _MimicVector.X + Signed(e.Y) * _MimicVector.Y + Signed(e.Z) * _MimicVector.Z;
            Transform.EulerAngles = new Vector3(0f, turn, 0f);
        }
        if (_ScaleChangeFactor != 0f) Transform.LocalScale = Vector3.One * (1f + p.Y * _ScaleChangeFactor);
    }

    /// <summary>An angle of 0..360 brought into -180..180.</summary>
    public static float Signed(float angle)
    {
        angle %= 360f;
        if (angle < 0f) angle += 360f;
        return angle > 180f ? angle - 360f : angle;
    }
}
