using System.Collections;

namespace Noctaris.Enemies;

/// <summary>
/// The player's bomber: a bomb hangs under it and drops on the bomb button (one per
/// <see cref="_BombReloadTime"/>); a cannon fires shells while the fire button is held, heats up and, once
/// overheated, stays silent until it has cooled down completely; dragging shifts the view sideways.
/// </summary>
public class BomberPlayer : Behaviour
{
    /// <summary>Scene object copied for each bomb; deactivated when the game starts.</summary>
    [Setting] public GameObject? _BombPrefab;
    /// <summary>Scene object copied for each shell; deactivated when the game starts.</summary>
    [Setting] public GameObject? _ShellPrefab;
    /// <summary>Shifted sideways by dragging.</summary>
    [Setting] public Transform? _CameraMoveRoot;
    [Setting] public float _BombReloadTime = 1f;
    [Setting] public float _ShellReloadTime = 0.15f;
    [Setting] public float _ShellHeatingTime = 3f;
    [Setting] public float _ShellCoolingTime = 1f;
    /// <summary>Its width shows the cannon's temperature: the heat gauge's fill, stretched from its left end.</summary>
    [Setting] public Transform? _GunTemperature;

    public GameObject? m_Bomb;
    public GameObject? m_Shell;
    public Vector3 m_CameraOrgPosition;
    public Vector3 m_CameraDelta;
    public Vector3 m_CameraDeltaTarget;
    public bool m_BombReady;
    public bool m_GunReady;
    public bool m_ShellOverheat;
    public float m_ShellTemperature;
    public float m_TemperatureRectWidth;

    /// <summary>Whether the fire button is held.</summary>
    public bool _ShellButtonPressed { get; set; }

    protected override void OnStart()
    {
        if (_CameraMoveRoot is not null) m_CameraOrgPosition = _CameraMoveRoot.LocalPosition;
        MakeBombReady();
        m_BombReady = true;
        ReloadShell();
        _BombPrefab?.SetActive(false);
        _ShellPrefab?.SetActive(false);
        m_TemperatureRectWidth = _GunTemperature?.LocalScale.X ?? 0f;
    }

    private void MakeBombReady()
    {
        if (_BombPrefab is null) return;
        m_Bomb = Instantiate(_BombPrefab);
        m_Bomb.Transform.SetParent(Transform, keepWorldPose: false);
        m_Bomb.SetActive(true);
    }

    /// <summary>Loads a new shell into the breech; the gun is ready again.</summary>
    public void ReloadShell()
    {
        if (_ShellPrefab is not null)
        {
            m_Shell = Instantiate(_ShellPrefab);
            m_Shell.Transform.SetParent(Transform, keepWorldPose: false);
            m_Shell.SetActive(false);
        }
        m_GunReady = true;
    }

    /// <summary>Drops the hanging bomb when one is ready; the next hangs at once but drops only after the reload time.</summary>
    public void DropBomb()
    {
        if (!m_BombReady) return;
        m_BombReady = false;
        if (m_Bomb is not null && m_Bomb.IsAlive)
        {
            Release(m_Bomb);
            var animator = m_Bomb.GetComponent<Animator>() ?? m_Bomb.GetComponentInChildren<Animator>();
            animator?.SetTrigger("Release Bomb");
        }
        Schedule("BombReloaded", _BombReloadTime);
        MakeBombReady();
    }

    private void BombReloaded() => m_BombReady = true;

    /// <summary>Fires the loaded shell when the gun is ready; the next is loaded after the reload time.</summary>
    public void ShootShell()
    {
        if (!m_GunReady) return;
        m_GunReady = false;
        FireLoadedShell();
        Schedule("ReloadShell", _ShellReloadTime);
    }

    private void FireLoadedShell()
    {
        if (m_Shell is null || !m_Shell.IsAlive) return;
        Release(m_Shell);
        m_Shell.SetActive(true);
        m_Shell = null;
    }

    // A released bomb or shell leaves the bomber but stays with the rig the bomber rides, keeping its place.
    private void Release(GameObject item) => item.Transform.SetParent(Transform.Parent, keepWorldPose: true);

    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        m_CameraDelta += (m_CameraDeltaTarget - m_CameraDelta) * Math.Min(1f, 4f * dt);
        if (_CameraMoveRoot is not null) _CameraMoveRoot.LocalPosition = m_CameraOrgPosition + m_CameraDelta;

        if (_ShellButtonPressed && !m_ShellOverheat)
        {
            ShootShell();
            m_ShellTemperature += dt / _ShellHeatingTime;
            if (m_ShellTemperature >= 1f) m_ShellOverheat = true;
        }
        else
        {
            m_ShellTemperature -= dt / _ShellCoolingTime;
            if (m_ShellTemperature <= 0f) m_ShellOverheat = false;
        }
        m_ShellTemperature = Math.Clamp(m_ShellTemperature, 0f, 1f);
        if (_GunTemperature is not null)
        {
            var s = _GunTemperature.LocalScale;
            _GunTemperature.LocalScale = new Vector3(m_ShellTemperature * m_TemperatureRectWidth, s.Y, s.Z);
        }
    }

    /// <summary>The start of a drag: the view's target moves against the pointer's horizontal movement, at most 7 away.</summary>
    public void OnBeginDrag(Vector2 pointerDelta)
    {
        m_CameraDeltaTarget.X += pointerDelta.X * -0.02f;
        m_CameraDeltaTarget = Vectors.ClampMagnitude(m_CameraDeltaTarget, 7f);
    }

    /// <summary>A burst of five shells, 0.12 s apart, regardless of the gun's state.</summary>
    public IEnumerator ShellSequence()
    {
        for (int i = 0; i < 5; i++)
        {
            FireLoadedShell();
            yield return new WaitSeconds(0.12f);
            ReloadShell();
        }
        yield return new WaitSeconds(0.3f);
        m_GunReady = true;
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<BomberPlayer>()
            .Action("DropBomb", c => c.DropBomb())
            .Action("ReloadShell", c => c.ReloadShell())
            .Action("BombReloaded", c => c.BombReloaded())
            .Action("ShellSequence", c => c.StartRoutine(c.ShellSequence()));
    }
}
