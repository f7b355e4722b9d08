using Noctaris.Core;
using Noctaris.Effects.Ribbons;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.Players;

namespace Noctaris.Stages;

using Noctaris.Play;

/// <summary>
/// A human on the stage map waiting to be rescued. A ship hovering within reach for the collect time fills
/// the ring under it; a beam then pulls the human up, the stage gains its points and the rescue is
/// announced. Leaving reach makes the ring blink for half a second before the progress is lost. In
/// tournament stages rescues in a row pay a growing chain value. While it waits the human shows speech
/// bubbles and turns toward the nearest ship (Human.Bubble.cs).
/// </summary>
public partial class Human : Behaviour
{
    /// <summary>One key of the ring's colour ramp.</summary>
    public sealed class GradientKey
    {
        public float time;
        public Color color = Color.White;
    }

    [Setting] public int Points = 500;
    [Setting] public GameObject? CollectFxPrefab;
    [Setting] public Transform? _RotationPivot;
    [Setting] public Transform? _Human;
    [Setting] public Transform? Shadow;
    [Setting] public GameObject? ring;
    /// <summary>The filling ring: its renderer shows while the ring fills and takes the ramp colour.</summary>
    [Setting] public Renderer? progressRing;
    /// <summary>The beam between the ship and the human.</summary>
    [Setting] public GUILineRenderer? lineRenderer;
    [Setting] public float collectRadius = 3f;
    [Setting] public float collectTime = 2f;
    [Setting] public AudioClip? sfxOutOfRange;
    [Setting] public AudioClip? sfxProgressStart;
    [Setting] public GradientKey[] gradient = Array.Empty<GradientKey>();

    /// <summary>Kept out of the humans total and the rescue statistics.</summary>
    [Setting] public bool ignoreStats = true;
    [Setting] public int _ChainPointsIncrease = 100;
    [Setting] public int _ChainMaxValue = 5000;
    [Setting] public Vector3 lineOffset = new(0f, 0f, 0.1f);
    [Setting] public bool VIP;

    /// <summary>Half the beam's width at the ship and at the human, in world units.</summary>
    public const float BeamHalfWidthAtShip = 0.175f, BeamHalfWidthAtHuman = 0.3f;

    private readonly GUILineRenderer.GUILinePoint[] m_vBeamPoints = new GUILineRenderer.GUILinePoint[2];
    private bool m_bBeamShown;

    public float lineLenght;
    public float lineVelocity;
    public float collectTimer;
    public float outOfRangeTimer;
    public bool collected;
    public bool inRange;
    public float m_collectRadius;
    public float m_collectTime;

    // A human counts as not shown until culling first reports it in view: the stage then lists it, so a
    // human that was never hidden is on the list as well.
    private bool m_bHumanVisible;
    private bool m_bRescued;
    private Transform? m_COTransform;
    private AudioSource? m_COAudio;
    private Renderer? m_rendRing;
    private CullingNode? m_coCullingNode;
    private readonly float[] playerDistances = new float[3];

    /// <summary>A human was rescued.</summary>
    [WorldLocal] public static partial event Action<Human>? onCollectedEvent;

    /// <summary>Raises <see cref="onCollectedEvent"/> (tests stand in for a rescue with it).</summary>
    internal static void RaiseCollected(Human human) => S.onCollectedEvent?.Invoke(human);

    /// <summary>The human became visible (its culling node was shown).</summary>
    [WorldLocal] public static partial event Action<Human>? EventShown;

    /// <summary>The human was hidden by culling.</summary>
    [WorldLocal] public static partial event Action<Human>? EventHidden;

    /// <summary>The human's object is being destroyed.</summary>
    [WorldLocal] public static partial event Action<Human>? EventDestroyed;

    /// <summary>A VIP human was rescued while the promotions run.</summary>
    [WorldLocal] public static partial event Action<Human>? EventCollectedVip;

    /// <summary>Points the next rescue pays (the chain value), shared by the stage's humans.</summary>
    [WorldLocal] public static partial int currentPoints { get; set; }

    /// <summary>Whether culling last reported the human as shown.</summary>
    public bool IsVisible => m_bHumanVisible;

    /// <summary>The culling node on the turning part, looked up once.</summary>
    public CullingNode? CoCullingNode => m_coCullingNode ??= Exists(_RotationPivot) ? _RotationPivot.GetComponent<CullingNode>() : GetComponent<CullingNode>();

    private Transform Figure => Exists(_Human) ? _Human : Transform;

    /// <summary>The world position of the human's figure.</summary>
    public Vector3 FigurePosition => Figure.Position;

    protected override void OnStart()
    {
        if (CoCullingNode is { } node)
            node.OnEventCullingNodeShown(this, EvCullingNodeShown);
        // A human that comes after play began (a lap's copy) starts an unset chain at its own value.
        if (currentPoints <= 0) currentPoints = Points;
        var cards = RunRecord.Cards;
        m_collectRadius = collectRadius * (cards?.ShipRescueRangeModificator ?? 1f);
        m_collectTime = collectTime * (cards?.SaveHumansSpeedModificator ?? 1f);
        collectTimer = m_collectTime;
        m_COTransform = Transform;
        if (Exists(ring))
        {
            m_rendRing = ring.GetComponent<Renderer>();
            ring.Transform.Rotation = ring.Transform.LocalRotation;
        }
        if (Exists(lineRenderer)) lineRenderer.Transform.Rotation = Quaternion.Identity;
        m_COAudio = GetComponent<AudioSource>();
        ShowRing(false);
        Stage.OnEventStartGame(this, EvStartGame);
        Stage.OnEventStageCompleted(this, EvMissionEnd);
        Stage.OnEventGameOver(this, EvMissionEnd);
        StartBubble();
    }

    /// <summary>Shows or hides the progress ring, the static ring and the beam together.</summary>
    public virtual void ShowRing(bool show)
    {
        if (Exists(progressRing)) progressRing.Enabled = show;
        if (Exists(m_rendRing)) m_rendRing.Enabled = show;
        ShowBeam(show);
    }

    // The beam is a ribbon laid flat between ship and human: shown, it follows them each frame from the next
    // update on (setting its points brings its object up); hidden, its object goes.
    private void ShowBeam(bool show)
    {
        m_bBeamShown = show;
        if (!show && Exists(lineRenderer)) lineRenderer.GameObject.SetActive(false);
    }

    /// <summary>The out-of-reach blink: on and off ever faster as the half second runs out.</summary>
    public void PulseRing()
    {
        float t = outOfRangeTimer;
        ShowRing(MathF.Sin(Maths.Lerp(50f, 30f, t) * t) >= 0f);
    }

    public void EvStartGame() => currentPoints = Points;

    public void EvCullingNodeShown(bool shown) => ShowHuman(shown);

    /// <summary>The stage ended: a human being pulled up or blinking freezes.</summary>
    public void EvMissionEnd()
    {
        if (m_bBeamShown || outOfRangeTimer > 0f)
        {
            ShowRing(false);
            if (Exists(m_COAudio)) m_COAudio.Stop();
            Enabled = false;
        }
    }

    /// <summary>Applies a culling visibility change: the figure and ring follow, and the stage is told.</summary>
    public void ShowHuman(bool show)
    {
        if (m_bHumanVisible == show) return;
        m_bHumanVisible = show;
        if (Exists(_Human)) _Human.GameObject.SetActive(show);
        if (Exists(ring)) ring.SetActive(show);
        if (show) collectTimer = m_collectTime;
        if (show) S.EventShown?.Invoke(this);
        else S.EventHidden?.Invoke(this);
    }

    /// <summary>The ring starts filling.</summary>
    public virtual void OnProgressStart()
    {
        if (Exists(m_COAudio)) m_COAudio.Play();
        if (sfxProgressStart is not null && Exists(m_COAudio)) m_COAudio.PlayOneShot(sfxProgressStart);
        SetState(eCollectHumanState.Collecting, false);
    }

    /// <summary>The ring's ramp colour at progress <paramref name="p"/>.</summary>
    public Color RingColor(float p)
    {
        if (gradient.Length == 0) return Color.White;
        if (p <= float.Epsilon) return gradient[0].color;
        if (p >= 1f - float.Epsilon) return gradient[^1].color;
        for (int k = 0; k + 1 < gradient.Length; k++)
        {
            if (gradient[k + 1].time >= p)
                return Color.Lerp(gradient[k].color, gradient[k + 1].color, Maths.InverseLerp(gradient[k].time, gradient[k + 1].time, p));
        }
        return gradient[0].color;
    }

    protected override void OnUpdate()
    {
        var stage = Stage.singleton;
        if (!Exists(stage) || !stage!.isStarted() || stage.isGameOver()) return;
        var main = Player.singleton;
        var coop = Player.secondPlayer;
        var friend = Player.friendPlayer;
        var h = Figure.Position;
        var p = GameCamera.GetMainPlanePosition(h);
        playerDistances[0] = Exists(main) ? Vector3.Distance(p, main!.Position) : float.PositiveInfinity;
        playerDistances[1] = Exists(coop) && !coop!.IsDestroyed ? Vector3.Distance(p, coop.Position) : float.PositiveInfinity;
        playerDistances[2] = Exists(friend) && !friend!.IsDestroyed ? Vector3.Distance(p, friend.Position) : float.PositiveInfinity;
        int nearest = 0;
        for (int i = 1; i < 3; i++)
            if (playerDistances[i] < playerDistances[nearest]) nearest = i;
        Player? ship = nearest switch { 0 => main, 1 => coop, _ => friend };
        if (!Exists(ship) || (nearest == 0 && ship!.IsDestroyed)) return;

        float dt = EngineTime.DeltaTime;
        float oldTimer = collectTimer;
        var s = ship!.Position;

        if (collected)
        {
            lineLenght = Maths.SmoothDamp(lineLenght, 0f, ref lineVelocity, 0.1f, dt);
            var dir = h - s;
            Figure.Position = s + (dir.LengthSquared() > 0f ? Vector3.Normalize(dir) : Vector3.Zero) * lineLenght;
            if (lineLenght <= 0.5f) Rescue();
        }
        else if (playerDistances[nearest] <= m_collectRadius)
        {
            float progress = 1f - Maths.Clamp01(collectTimer / m_collectTime);
            Progress = progress;
            if (Exists(progressRing)) progressRing.Material.Color = RingColor(progress);
            collectTimer -= dt;
            if (!inRange) OnProgressStart();
            inRange = true;
            ShowRing(true);
            if (oldTimer <= 0f)
            {
                collected = true;
                if (Exists(Shadow)) Shadow.GameObject.SetActive(false);
                ShowRing(false);
                ShowBeam(true);
                lineLenght = Vector3.Distance(h, s);
                m_fTextBubbleTimer = 100f;
            }
        }
        else
        {
            if (inRange)
            {
                outOfRangeTimer = 0.5f;
                inRange = false;
                if (Exists(m_COAudio))
                {
                    m_COAudio.Pause();
                    if (sfxOutOfRange is not null) m_COAudio.PlayOneShot(sfxOutOfRange);
                }
                SetState(eCollectHumanState.OutOfRange, false);
            }
            if (outOfRangeTimer > 0f)
            {
                PulseRing();
                outOfRangeTimer -= dt;
                if (outOfRangeTimer <= float.Epsilon)
                {
                    collectTimer = m_collectTime;
                    if (Exists(m_COAudio)) m_COAudio.Stop();
                    Progress = 0f;
                    ShowRing(false);
                    outOfRangeTimer = 0f;
                }
            }
        }

        if (m_bBeamShown && Exists(lineRenderer) && Exists(m_COTransform))
        {
            var root = m_COTransform.Position;
            m_vBeamPoints[0] = new GUILineRenderer.GUILinePoint(s + lineOffset - root, BeamHalfWidthAtShip);
            m_vBeamPoints[1] = new GUILineRenderer.GUILinePoint(p - root, BeamHalfWidthAtHuman);
            lineRenderer.SetPoints(m_vBeamPoints);
        }

        if (!m_bRescued) UpdateBubble(s, p);
    }

    /// <summary>How full the ring is, 0 to 1.</summary>
    public float Progress { get; private set; }

    private void Rescue()
    {
        if (m_bRescued) return;
        m_bRescued = true;
        OnCollected();
        var stage = Stage.singleton;
        if (!ignoreStats && Exists(stage)) stage!._Stats_HumanRescued++;
        if (Exists(stage)) stage!.AddPoints(currentPoints);
        if (currentPoints < Points) currentPoints = Points;
        else if (GameSettings.IsSelectedTournamentStage) currentPoints = Math.Min(currentPoints + _ChainPointsIncrease, _ChainMaxValue);
        else currentPoints = Points;
        Destroy(GameObject);
        Enabled = false;
    }

    /// <summary>The rescue's payout: the effect, the pop-up of the chain value and the announcements.</summary>
    public virtual void OnCollected()
    {
        var at = GameCamera.GetMainPlanePosition(Figure.Position);
        if (CollectFxPrefab is not null) Instantiate(CollectFxPrefab, at, Quaternion.Identity);
        if (BonusManager.singleton is { } bonuses && bonuses.IsAlive) bonuses.OnTournamentHumanRescued(this, currentPoints);
        S.onCollectedEvent?.Invoke(this);
    }

    protected override void OnDisabled()
    {
        if (GameSettings.IsSelectedTournamentStage && !m_bRescued && World.HasCurrent) currentPoints = Points;
    }

    protected override void OnDestroyed()
    {
        if (!World.HasCurrent) return;
        S.EventDestroyed?.Invoke(this);
        if (!m_bRescued) currentPoints = Points;
        DestroyBubbleMaterial();
    }
}
