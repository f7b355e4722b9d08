using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Players;

namespace Noctaris.Stages;

using Noctaris.Play;

public enum PowerStationType
{
    Megabomb = 0,
    EnergyShield = 1,
    Laser = 2,
}

/// <summary>
/// A power station on the ground of the map. A ship hovering within reach for the collect time fills the
/// ring; the station then drops a charge of its kind as a pick-up, pays its points and switches off for the
/// rest of the stage. It works only while its card is active and the ship has the matching equipment. With
/// the points copilot it becomes a points source instead: points flow while the ship stays within reach,
/// faster with every ring turn, and are paid when the run ends.
/// </summary>
public class PowerStation : Behaviour
{
    [Setting] public PowerStationType Type;
    [Setting] public float PickupRange = 3f;
    [Setting] public float CollectTime = 2f;
    [Setting] public float CollectTimePoints = 2f;
    [Setting] public Gradient? CollectGradient;
    /// <summary>The filling ring's renderer: shown while the ring fills, it takes the ramp colour.</summary>
    [Setting] public Renderer? ProgressRing;
    [Setting] public GameObject? Ring;
    [Setting] public GameObject? EnabledModel;
    [Setting] public GameObject? DisabledModel;
    [Setting] public GameObject? _PointsModel;
    [Setting] public TextMesh? _MultiplierText;
    [Setting] public ParticleSystem? _MultiplierParticles;
    [Setting] public AudioClip? _ClipChargingDefault;
    [Setting] public AudioClip? _ClipChargingPoints;
    [Setting] public AudioClip? _ClipConnectionLost;
    [Setting] public int _PointsPerSecond = 50;
    [Setting] public Color _PointsRingColor = Color.White;

    public Transform? m_target;
    public float m_collectTimer;
    public float m_outOfRangeTimer;
    public bool m_collected;
    public bool inRange;
    public float m_points;
    public float m_pointsMultiplier = 1f;

    private Renderer? m_ringRenderer;
    private AudioSource? m_COAudio;
    private Popup? m_PointsPopup;
    private bool m_bPointsMode;

    /// <summary>How full the ring is, 0 to 1.</summary>
    public float Progress { get; private set; }

    private static bool PointsCopilot => RunRecord.Copilot is { PointsForPowerups: true };

    protected override void OnStart()
    {
        m_collectTimer = CollectTime;
        m_COAudio = GetComponent<AudioSource>();
        inRange = false;
        EnablePoints(PointsCopilot);
        CheckAvailability();
        if (Exists(Ring)) m_ringRenderer = Ring.GetComponent<Renderer>();
        ShowRing(false);
        Stage.OnEventStartGame(this, EvStartGame);
        Player.OnEventPlayerDestroyed(this, EvPlayerDestroyed);
        Stage.OnEventStageCompleted(this, EvRunEnds);
        Stage.OnEventGameOver(this, EvRunEnds);
    }

    public virtual void ShowRing(bool show)
    {
        if (Exists(ProgressRing)) ProgressRing.Enabled = show;
        if (Exists(m_ringRenderer)) m_ringRenderer.Enabled = show;
    }

    public void PulseRing()
    {
        float t = m_outOfRangeTimer;
        ShowRing(MathF.Sin(Maths.Lerp(50f, 30f, t) * t) >= 0f);
    }

    /// <summary>Dresses the station for the normal or the points mode.</summary>
    public void EnablePoints(bool hasCorrectCopilot)
    {
        m_bPointsMode = hasCorrectCopilot;
        if (!hasCorrectCopilot)
        {
            if (Exists(m_COAudio))
            {
                m_COAudio.Clip = _ClipChargingDefault;
                if (_ClipChargingDefault is { } clip && CollectTime > 0f) m_COAudio.Pitch = clip.Length / CollectTime;
                m_COAudio.Loop = false;
            }
            if (Exists(EnabledModel)) EnabledModel.SetActive(true);
            if (Exists(DisabledModel)) DisabledModel.SetActive(true);
            if (Exists(_PointsModel)) _PointsModel.SetActive(false);
            CheckAvailability();
            return;
        }
        if (Exists(m_COAudio))
        {
            m_COAudio.Clip = _ClipChargingPoints;
            m_COAudio.Pitch = 1f;
            m_COAudio.Loop = true;
        }
        if (Exists(_PointsModel))
        {
            if (Exists(EnabledModel)) EnabledModel.SetActive(false);
            if (Exists(DisabledModel)) DisabledModel.SetActive(false);
            _PointsModel.SetActive(true);
        }
        m_pointsMultiplier = 1f;
        ShowMultiplier();
    }

    private void ShowMultiplier()
    {
        if (Exists(_MultiplierText)) _MultiplierText.Text = "x" + ((int)m_pointsMultiplier).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Switches the station off when its card or the ship's matching equipment is missing.</summary>
    public void CheckAvailability()
    {
        var cards = RunRecord.Cards;
        var ship = Player.singleton;
        bool ok = Type switch
        {
            PowerStationType.Megabomb => cards is not null && cards.IsPowerStationMegabombActive && Exists(ship) && ship!.EquippedMegaBomb(),
            PowerStationType.EnergyShield => cards is not null && cards.IsPowerStationEShieldActive && Exists(ship) && ship!.EquippedEnergyShield(),
            _ => cards is not null && cards.IsPowerStationLaserActive && Exists(ship) && ship!.EquippedLaser(),
        };
        if (!ok) Disable();
    }

    /// <summary>Takes the main ship as the target when it flies within reach.</summary>
    public void FindTarget()
    {
        var ship = Player.singleton;
        if (Exists(ship) && ship!.IsFlying && Distance(ship.Transform) < PickupRange) m_target = ship.Transform;
    }

    private float Distance(Transform t) =>
        System.Numerics.Vector3.Distance(GameCamera.GetMainPlanePosition(Transform.Position), t.Position);

    protected override void OnUpdate()
    {
        if (m_collected) return;
        if (m_bPointsMode)
        {
            CollectPoints();
            return;
        }
        if (!Exists(m_target))
        {
            FindTarget();
            return;
        }
        float dt = EngineTime.DeltaTime;
        if (Distance(m_target!) < PickupRange)
        {
            if (!inRange)
            {
                if (Exists(m_COAudio)) m_COAudio.Play();
                inRange = true;
            }
            ShowRing(true);
            m_collectTimer -= dt;
            SetProgress(1f - Maths.Clamp01(m_collectTimer / CollectTime));
            if (Exists(ProgressRing) && CollectGradient is not null) ProgressRing.Material.Color = CollectGradient.Evaluate(Progress);
            m_outOfRangeTimer = 0.5f;
            if (m_collectTimer <= float.Epsilon)
            {
                Collect();
                return;
            }
        }
        else
        {
            inRange = false;
            if (Exists(m_COAudio)) m_COAudio.Pause();
            if (m_outOfRangeTimer <= 0f) return;
        }
        PulseRing();
        m_outOfRangeTimer -= dt;
        if (m_outOfRangeTimer <= float.Epsilon)
        {
            inRange = false;
            m_collectTimer = CollectTime;
            SetProgress(0f);
            if (Exists(m_COAudio)) m_COAudio.Stop();
            ShowRing(false);
            m_outOfRangeTimer = 0f;
        }
    }

    private void SetProgress(float p) => Progress = p;

    /// <summary>Drops the charge as a pick-up, pays the station's points and switches the station off.</summary>
    public void Collect()
    {
        var at = Transform.Position;
        var bonus = Type switch
        {
            PowerStationType.Megabomb => eBonusType.MegaBomb,
            PowerStationType.EnergyShield => eBonusType.EnergyShield,
            _ => eBonusType.WeaponLaser,
        };
        int points = GlobalGameData.singleton is { } data ? data._PointsForPowerStation : 1000;
        if (BonusManager.singleton is { } bonuses && bonuses.IsAlive)
        {
            bonuses.putBonus(bonus, at, false, 1f, true, true);
            bonuses.ShowPoints(ClampToScreen(at), points);
        }
        if (Exists(Stage.singleton)) Stage.singleton!.AddPoints(points);
        ShowRing(false);
        Disable();
    }

    private static System.Numerics.Vector3 ClampToScreen(System.Numerics.Vector3 p) =>
        GameCamera.singleton is { } cam && cam.IsAlive ? cam.ClampScreenPosition(p) : p;

    /// <summary>One frame of the points mode.</summary>
    public void CollectPoints()
    {
        if (!Exists(m_target))
        {
            m_points = 0f;
            m_pointsMultiplier = 1f;
            m_collectTimer = CollectTimePoints;
            ShowMultiplier();
            m_PointsPopup = null;
            FindTarget();
            return;
        }
        if (Distance(m_target!) >= PickupRange)
        {
            m_target = null;
            EndPointsRun();
            if (Exists(m_COAudio) && _ClipConnectionLost is not null) m_COAudio.PlayOneShot(_ClipConnectionLost);
            return;
        }
        float dt = EngineTime.DeltaTime;
        var popupAt = ClampToScreen(Transform.Position + new System.Numerics.Vector3(0f, 0f, 1f));
        if (!inRange)
        {
            if (Exists(m_COAudio)) m_COAudio.Play();
            if (BonusManager.singleton is { } bonuses && bonuses.IsAlive) m_PointsPopup = bonuses.ShowPoints(popupAt, 1);
            inRange = true;
            m_collectTimer = CollectTimePoints;
            SetProgress(0f);
        }
        ShowRing(true);
        m_collectTimer -= dt;
        SetProgress(1f - Maths.Clamp01(m_collectTimer / CollectTimePoints));
        if (Exists(ProgressRing)) ProgressRing.Material.Color = _PointsRingColor;
        if (m_collectTimer <= float.Epsilon)
        {
            m_collectTimer = CollectTimePoints;
            SetProgress(0f);
            if (Exists(m_COAudio))
            {
                m_COAudio.Stop();
                m_COAudio.Play();
            }
            m_pointsMultiplier += 1f;
            ShowMultiplier();
            if (Exists(_MultiplierParticles))
            {
                _MultiplierParticles.Stop();
                _MultiplierParticles.Play();
            }
        }
        m_points += m_pointsMultiplier * _PointsPerSecond * dt;
        if (Exists(m_PointsPopup))
        {
            m_PointsPopup!.setValue((int)m_points, false);
            m_PointsPopup.ResetTtl();
            m_PointsPopup.Transform.Position = popupAt;
        }
    }

    // A points run ends: what it gathered is paid, whether the ship left, was destroyed or the stage ended.
    private void EndPointsRun()
    {
        m_collectTimer = CollectTimePoints;
        SetProgress(0f);
        ShowRing(false);
        m_PointsPopup = null;
        inRange = false;
        int pay = (int)m_points;
        m_points = 0f;
        if (pay > 0 && Exists(Stage.singleton)) Stage.singleton!.AddPoints(pay);
        m_pointsMultiplier = 1f;
        ShowMultiplier();
        if (Exists(m_COAudio)) m_COAudio.Stop();
    }

    /// <summary>Switches the station off for the rest of the stage.</summary>
    public void Disable()
    {
        if (Exists(EnabledModel)) EnabledModel.SetActive(false);
        if (Exists(_PointsModel)) _PointsModel.SetActive(false);
        if (Exists(DisabledModel)) DisabledModel.SetActive(true);
        m_collected = true;
    }

    public void EvStartGame()
    {
        EnablePoints(PointsCopilot);
        CheckAvailability();
    }

    /// <summary>The main ship was destroyed: the sound pauses, the target goes, and a points run is paid.</summary>
    public void EvPlayerDestroyed(Player ship)
    {
        if (!ReferenceEquals(ship, Player.singleton)) return;
        if (Exists(m_COAudio)) m_COAudio.Pause();
        if (m_bPointsMode && inRange) EndPointsRun();
        m_target = null;
    }

    private void EvRunEnds()
    {
        if (m_bPointsMode && inRange) EndPointsRun();
    }
}
