using System.Collections;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Members;

namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>
/// Where the first stage's mini-boss wreck crashes depends on where along the stage it went down: inside
/// the lighthouse window (<see cref="_LighthouseFallMinZ"/> included, <see cref="_LighthouseFallMaxZ"/>
/// excluded) it glides onto the stage's wreck path and follows it, spinning into the path's final pose;
/// before the window it plays its wreck clip, settles to the water and splashes; from the window's end on
/// it plays the after-lighthouse clip. Without a path object in the stage the wreck falls as before the
/// window. The path runs through the path object's children in order; its child "NodeFinal" holds the
/// final pose.
/// </summary>
public class MiniBossDeathSequence : Behaviour
{
    public enum WreckStage
    {
        AligningToPath = 0,
        FollowingPath = 1,
        AnimationBeforeLighthouse = 2,
        AnimationAfterLighthouse = 3,
    }

    /// <summary>The tag of the stage's wreck path object.</summary>
    public const string PathTag = "MiniBossLv1Path";

    [Setting] public ClipPlayer? _WreckAnimation;
    /// <summary>The engine sound, faded out as the wreck goes down.</summary>
    [Setting] public AudioSource? _EngineSound;
    [Setting] public Transform? _RightWingWaterRings;
    [Setting] public Transform? _RightWingTip;
    [Setting] public Transform? _WaterSplash;
    [Setting] public float _WaterPlaneY;
    [Setting] public float _WaterRingsOffset;
    [Setting] public float _WaterSplashDelay;
    [Setting] public float _LighthouseFallMinZ = 80f;
    [Setting] public float _LighthouseFallMaxZ = 80f;
    /// <summary>Speed of the glide onto the path, in units of z distance per second.</summary>
    [Setting] public float _AlignmentSpeed = 1f;
    [Setting] public float _FallingSpeed = 0.1f;
    [Setting] public AnimationCurve _FallingCurve = AnimationCurve.DefaultLine();
    [Setting] public AnimationCurve _SpinningCurve = AnimationCurve.DefaultLine();

    public Transform? m_PathTransform;
    public Transform? m_FinalRotation;
    public Trajektoria? m_Path;
    public float m_fStageTimer;
    public WreckStage? m_EStage;
    public Vector3 m_vWreckOrigin;
    public Quaternion m_WreckOriginRotation;
    public bool m_WaterSplashInvoked;
    /// <summary>The engine fade has started.</summary>
    public bool m_EngineFading;

    protected override void OnStart()
    {
        float z = Transform.Position.Z;
        m_WreckOriginRotation = Transform.Rotation;
        var path = _LighthouseFallMinZ <= z && z < _LighthouseFallMaxZ ? GameObject.FindWithTag(PathTag) : null;
        if (path is not null)
        {
            m_PathTransform = path.Transform;
            m_FinalRotation = path.Transform.Find("NodeFinal");
            var points = new List<Vector3>();
            for (int i = 0; i < path.Transform.ChildCount; i++)
            {
                var node = path.Transform.GetChild(i);
                if (!ReferenceEquals(node, m_FinalRotation)) points.Add(node.Position);
            }
            m_Path = points.Count > 0 ? new Trajektoria(points) : null;
            m_vWreckOrigin = Transform.Position;
            m_EStage = WreckStage.AligningToPath;
            // A path object level with or behind the wreck is reached at once rather than never.
            float dz = path.Transform.Position.Z - z;
            _AlignmentSpeed = dz > 0.01f ? _AlignmentSpeed / dz : float.PositiveInfinity;
        }
        else if (z < _LighthouseFallMaxZ)
        {
            _WreckAnimation?.Play();
            m_vWreckOrigin = new Vector3(Transform.Position.X, -0.8f, z);
            m_EStage = WreckStage.AnimationBeforeLighthouse;
            FadeEngine();
        }
        else
        {
            _WreckAnimation?.Play("MiniBoss_Stage_1");
            m_EStage = WreckStage.AnimationAfterLighthouse;
            FadeEngine();
        }
    }

    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        switch (m_EStage)
        {
            case WreckStage.AligningToPath:
                m_fStageTimer = float.IsInfinity(_AlignmentSpeed) ? 1f : m_fStageTimer + dt * _AlignmentSpeed;
                var target = m_PathTransform?.Position ?? m_vWreckOrigin;
                Transform.Position = SwingBlend.Slerp(m_vWreckOrigin, target, Math.Min(1f, m_fStageTimer), clampTurn: true);
                Transform.Rotation = Rotations.Slerp(m_WreckOriginRotation, Quaternion.Identity, m_fStageTimer);
                if (m_fStageTimer >= 1f)
                {
                    m_fStageTimer = 0f;
                    m_WreckOriginRotation = Transform.Rotation;
                    m_EStage = WreckStage.FollowingPath;
                    FadeEngine();
                }
                break;
            case WreckStage.FollowingPath:
                m_fStageTimer += dt * _FallingSpeed;
                if (m_Path is not null) Transform.Position = m_Path.GetPosition(_FallingCurve.Evaluate(m_fStageTimer));
                var final = m_FinalRotation?.Rotation ?? Quaternion.Identity;
                Transform.Rotation = Rotations.Slerp(m_WreckOriginRotation, final, _SpinningCurve.Evaluate(m_fStageTimer));
                break;
            case WreckStage.AnimationBeforeLighthouse:
                Transform.Rotation = Rotations.Slerp(Transform.Rotation, Quaternion.Identity, 0.01f);
                Transform.Position = Vector3.Lerp(Transform.Position, m_vWreckOrigin, 0.01f);
                if (_RightWingTip is not null && _RightWingTip.Position.Y < _WaterPlaneY)
                {
                    if (!m_WaterSplashInvoked)
                    {
                        m_WaterSplashInvoked = true;
                        Schedule("WaterSplash", _WaterSplashDelay);
                    }
                    if (_RightWingWaterRings is not null)
                    {
                        if (!_RightWingWaterRings.GameObject.ActiveSelf) _RightWingWaterRings.GameObject.SetActive(true);
                        var tip = _RightWingTip.Position;
                        _RightWingWaterRings.Position = new Vector3(tip.X, _WaterPlaneY + _WaterRingsOffset, tip.Z);
                    }
                }
                break;
            case WreckStage.AnimationAfterLighthouse:
                Transform.Rotation = Rotations.Slerp(Transform.Rotation, Quaternion.Identity, 0.01f);
                break;
        }
    }

    /// <summary>The delayed splash: it leaves the wreck, stands upright about its up axis and shows.</summary>
    public void WaterSplash()
    {
        if (_WaterSplash is null) return;
        _WaterSplash.SetParent(null, keepWorldPose: true);
        var euler = _WaterSplash.LocalEulerAngles;
        _WaterSplash.LocalEulerAngles = new Vector3(0f, euler.Y, 0f);
        _WaterSplash.GameObject.SetActive(true);
    }

    private void FadeEngine()
    {
        if (m_EngineFading) return;
        m_EngineFading = true;
        if (_EngineSound is not null) StartRoutine(Fade(_EngineSound, 0f, 1.75f, 8f));
    }

    // The engine sound sinks to silence and climbs in pitch as the wreck goes down.
    private static IEnumerator Fade(AudioSource source, float volume, float pitch, float seconds)
    {
        float v0 = source.Volume, p0 = source.Pitch, t = 0f;
        while (t < 1f)
        {
            t = Math.Min(1f, t + EngineTime.DeltaTime / seconds);
            source.Volume = Maths.Lerp(v0, volume, t);
            source.Pitch = Maths.Lerp(p0, pitch, t);
            yield return null;
        }
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<MiniBossDeathSequence>().Action("WaterSplash", c => c.WaterSplash());
    }
}
