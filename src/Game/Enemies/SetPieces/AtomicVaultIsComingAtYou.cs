using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Members;
using Noctaris.Stages;

namespace Noctaris.Enemies;

/// <summary>
/// A vault that, on request, leaves its place and flies at the camera along a curve, spinning, with a big
/// camera shake and its sound a little later. It stays off until <see cref="DetachVault"/> starts the flight,
/// and only starts it while the vault is high enough on the screen to be seen coming.
/// </summary>
public class AtomicVaultIsComingAtYou : Behaviour
{
    [Setting] public Transform? _VaultPivot;
    [Setting] public Transform? _Target;
    [Setting] public AnimationCurve _PositionCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [Setting] public float _LinearSpeed = 1f;
    [Setting] public float _MinScreenY = 0.3f;
    [Setting] public float _SoundDelay;
    [Setting] public float _ShakeDelay;
    [Setting] public Vector3 _AngularSpeed;
    [Setting] public Vector3 _TargetOffset;

    public Vector3 m_vOriginPosition;
    public float m_fTimer;

    protected override void OnCreate() => Enabled = false;

    /// <summary>Starts the flight when the vault is above the lowest screen height; otherwise does nothing.</summary>
    public void DetachVault()
    {
        if (_VaultPivot is null || _Target is null) return;
        var camera = GameCamera.CoRaycastCamera;
        if (camera is null || Noctaris.Engine.Rendering.Screen.Height <= 0) return;
        float y = camera.WorldToScreenPoint(_VaultPivot.Position).Y / Noctaris.Engine.Rendering.Screen.Height;
        EngineLog.Info("Vault normalized screen position y = " + y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!(y > _MinScreenY)) return;

        m_fTimer = 0f;
        m_vOriginPosition = _VaultPivot.LocalPosition;
        if (GameObject.FindWithTag("MainCamera") is { } main) _Target.Position = main.Transform.Position + _TargetOffset;
        Enabled = true;
        Schedule(nameof(CameraShakeCall), _ShakeDelay);
        Schedule(nameof(SoundPlay), _SoundDelay);
    }

    /// <summary>Asks the main camera for a big shake; nothing happens where no one answers.</summary>
    public void CameraShakeCall()
    {
        if (GameObject.FindWithTag("MainCamera") is { } main) Messages.Send(main, "CallBigShake", MessageArg.None);
    }

    /// <summary>Plays the vault's own sound, if it has one.</summary>
    public void SoundPlay() => GetComponent<AudioSource>()?.Play();

    protected override void OnUpdate()
    {
        if (_VaultPivot is null || _Target is null)
        {
            Enabled = false;
            return;
        }
        m_fTimer += Time.DeltaTime * _LinearSpeed;
        // The vault swings round on its way instead of cutting straight across.
        _VaultPivot.LocalPosition = SwingBlend.Slerp(m_vOriginPosition, _Target.LocalPosition, _PositionCurve.Evaluate(m_fTimer), clampTurn: false);
        _VaultPivot.Rotate(_AngularSpeed * Time.DeltaTime);
        if (m_fTimer > 1f)
        {
            _VaultPivot.GameObject.SetActive(false);
            Enabled = false;
        }
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<AtomicVaultIsComingAtYou>()
            .Action(nameof(DetachVault), c => c.DetachVault())
            .Action(nameof(CameraShakeCall), c => c.CameraShakeCall())
            .Action(nameof(SoundPlay), c => c.SoundPlay());
    }
}
