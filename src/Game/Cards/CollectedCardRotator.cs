using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;
using Noctaris.Hud;

namespace Noctaris.Cards;

/// <summary>The record on a presentation template's root: the template's own camera and the part that flies into view.</summary>
public class CollectedCardIntro : Behaviour
{
    [Setting] public Camera? Camera;
    [Setting] public Transform? MovingObject;
}

/// <summary>
/// The presented card's show animation: the card grows from <see cref="_StartScale"/> to its own size over
/// <see cref="_Time"/> seconds of game time, then the rotator is told the card may turn.
/// </summary>
public class CollectedCardShow : Behaviour
{
    [Setting] public float _Time = 1f;
    [Setting] public float _StartScale = 0.35f;
    [Setting] public CollectedCardRotator? _Rotator;

    private Vector3 m_vScale = Vector3.One;
    private float m_fTimer;
    private bool m_bDone;

    protected override void OnStart()
    {
        m_vScale = Transform.LocalScale;
        Transform.LocalScale = m_vScale * _StartScale;
    }

    protected override void OnUpdate()
    {
        if (m_bDone) return;
        m_fTimer += EngineTime.DeltaTime;
        float k = _Time > 0f ? Math.Clamp(m_fTimer / _Time, 0f, 1f) : 1f;
        Transform.LocalScale = m_vScale * (_StartScale + (1f - _StartScale) * CardsManager.CubicInOut(k));
        if (k < 1f) return;
        m_bDone = true;
        _Rotator?.EvAnimationShowingCompleted();
    }
}

/// <summary>
/// Lets the player turn the presented card over and back: a swipe on the card turns it the swipe's way, a
/// tap the way of the last swipe, the pad's (or keyboard's) left and right turn it that way. One turn waits
/// behind a running one. Trail planes beside the card flare while it turns. The HUD's collect button ends
/// the interaction.
/// </summary>
public class CollectedCardRotator : Behaviour
{
    [Setting] public Collider? Collider;
    [Setting] public float RotationTime = 1f;
    [Setting] public Transform? RotatedObject;
    [Setting] public GameObject? Card;
    [Setting] public GameObject? Frame;
    [Setting] public GameObject? Rewers;
    [Setting] public GameObject? Icon;
    [Setting] public Camera? Camera;
    [Setting] public TextMesh? Number;
    [Setting] public TextMesh? Label;
    [Setting] public Texture? GoldFrameTexture;
    [Setting] public float TouchPressedTime = 0.3f;
    [Setting] public float ScreenDistPercent = 0.1f;
    [Setting] public Renderer[] Trails = Array.Empty<Renderer>();
    [Setting] public float TrailTextureOffset = 0.6f;
    [Setting] public float TrailDampTime = 0.4f;

    public bool m_bEnabled;
    public bool m_bFrontVisible = true;
    public bool m_bRotatePressed;
    public int m_nTouchID = -1;
    public Vector3 m_vTouchScreenPos;
    public float m_fTouchTime;
    public float m_fDist;
    public float m_fNextDist;
    public readonly List<Material> m_TrailMaterials = new();
    public float m_fAngle;
    public Quaternion m_qPrevRotation = new(0f, 0f, 0f, 0f);
    public float m_fAngleSmoothDampVelocity;
    public bool m_bTrailEnabled;
    public bool m_bLabelVisible = true;
    public bool m_bDismissed;

    private bool m_bRegistered;
    private Action<int>? m_onTouchDown;
    private Action<int>? m_onTouchUp;
    private Action<GameInput.EGamePadButton>? m_onPad;
    private Action? m_onDismissed;

    /// <summary>A half-turn is running.</summary>
    public bool IsTurning { get; private set; }

    protected override void OnCreate()
    {
        foreach (var trail in Trails)
        {
            if (trail is null) continue;
            m_TrailMaterials.Add(trail.Material);
            trail.Enabled = false;
        }
    }

    protected override void OnStart()
    {
        HudEndOfStage.OnEventBtnNextPressed(this, m_onDismissed = EvGamePanelDismissed);
    }

    protected override void OnDestroyed() => UnregisterEvents();

    /// <summary>The show animation ended: the card may turn, and the input handlers are added (once, and never after a dismissal).</summary>
    public void EvAnimationShowingCompleted()
    {
        m_bEnabled = true;
        m_bRotatePressed = false;
        UnregisterEvents();
        RegisterEvents();
    }

    /// <summary>The HUD's collect button: input is never taken again.</summary>
    public void EvGamePanelDismissed()
    {
        m_bDismissed = true;
        UnregisterEvents();
    }

    public void RegisterEvents()
    {
        if (m_bDismissed || m_bRegistered) return;
        m_bRegistered = true;
        GameInput.OnEventTouchDown(this, m_onTouchDown = EvTouchPressed);
        GameInput.OnEventTouchUp(this, m_onTouchUp = EvTouchUp);
        GameInput.OnEventGamePadButtonPressed(this, m_onPad = EvGamePadPressed);
    }

    public void UnregisterEvents()
    {
        if (!m_bRegistered) return;
        m_bRegistered = false;
        if (m_onTouchDown is not null) Unsubscribe(m_onTouchDown);
        if (m_onTouchUp is not null) Unsubscribe(m_onTouchUp);
        if (m_onPad is not null) Unsubscribe(m_onPad);
    }

    /// <summary>A touch that starts on the card is followed.</summary>
    public void EvTouchPressed(int nTouchID)
    {
        if (m_nTouchID != -1 || Camera is null || Collider is null) return;
        var pos = GameInput.GetPosition(nTouchID);
        if (!Collider.Raycast(Camera.ScreenPointToRay(pos), out _, float.PositiveInfinity)) return;
        m_nTouchID = nTouchID;
        m_vTouchScreenPos = pos;
        m_fTouchTime = EngineTime.SinceStart;
    }

    /// <summary>The followed touch ended: a quick wide move is a swipe with its direction; either way the card turns, or a turn waits.</summary>
    public void EvTouchUp(int nTouchID)
    {
        if (nTouchID != m_nTouchID) return;
        var pos = GameInput.GetPosition(nTouchID);
        float width = MathF.Max(1f, Screen.Width);
        float d = (pos.X - m_vTouchScreenPos.X) / width;
        bool swipe = MathF.Abs(d) >= ScreenDistPercent && EngineTime.SinceStart - m_fTouchTime < TouchPressedTime;
        if (m_bEnabled)
        {
            if (swipe) m_fDist = d;
            BeginTurn();
        }
        else
        {
            if (swipe) m_fNextDist = d;
            m_bRotatePressed = true;
        }
        m_nTouchID = -1;
    }

    /// <summary>The pad's (or the arrow keys') left and right turn the card that way.</summary>
    public void EvGamePadPressed(GameInput.EGamePadButton eButton)
    {
        float direction = eButton switch
        {
            GameInput.EGamePadButton.DPadRight => 1f,
            GameInput.EGamePadButton.DPadLeft => -1f,
            _ => 0f,
        };
        if (direction == 0f) return;
        if (m_bEnabled)
        {
            m_fDist = direction;
            BeginTurn();
        }
        else
        {
            m_fNextDist = direction;
            m_bRotatePressed = true;
        }
    }

    private void BeginTurn()
    {
        StartRotation();
        m_bFrontVisible = !m_bFrontVisible;
        m_bEnabled = false;
        m_bRotatePressed = false;
        var source = GetComponent<AudioSource>();
        if (source is not null && source.Clip is not null) source.Play();
    }

    /// <summary>One half-turn in the direction of <see cref="m_fDist"/>; the trails point against it.</summary>
    public void StartRotation()
    {
        float sign = m_fDist >= 0f ? 1f : -1f;
        foreach (var trail in Trails)
        {
            if (trail is null) continue;
            var s = trail.Transform.LocalScale;
            trail.Transform.LocalScale = new Vector3(sign * MathF.Abs(s.X), s.Y, s.Z);
        }
        if (RotatedObject is null)
        {
            EvRotationCompleted();
            return;
        }
        float from, to;
        if (m_bFrontVisible)
        {
            from = 0f;
            to = 180f * sign;
        }
        else
        {
            // The shorter way to the front pose; the 0.1 degree offset decides which way that is.
            from = m_fZ;
            float target = 0.1f * sign;
            to = from + DeltaAngle(from, target);
        }
        m_fZ = from;
        RotatedObject.LocalRotation = Rotations.Euler(0f, 180f, from);
        IsTurning = true;
        StartRoutine(Turn(from, to));
    }

    private float m_fZ;

    private static float DeltaAngle(float current, float target)
    {
        float d = (target - current) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    // Turns the card about its own axis from one angle to the other over the rotation time.
    private IEnumerator Turn(float from, float to)
    {
        float time = 0f;
        while (time < RotationTime)
        {
            float k = Math.Clamp(time / RotationTime, 0f, 1f);
            m_fZ = from + (to - from) * k;
            if (RotatedObject is { IsAlive: true } t) t.LocalRotation = Rotations.Euler(0f, 180f, m_fZ);
            yield return null;
            time += EngineTime.DeltaTime;
        }
        m_fZ = to;
        if (RotatedObject is { IsAlive: true } r) r.LocalRotation = Rotations.Euler(0f, 180f, to);
        EvRotationCompleted();
    }

    /// <summary>A half-turn ended: the card may turn again, and a waiting turn starts now.</summary>
    public void EvRotationCompleted()
    {
        IsTurning = false;
        m_bEnabled = true;
        if (!m_bRotatePressed) return;
        m_bRotatePressed = false;
        m_fDist = m_fNextDist;
        BeginTurn();
    }

    protected override void OnUpdate()
    {
        if (RotatedObject is null) return;
        var current = RotatedObject.LocalRotation;
        float a = AngleBetween(m_qPrevRotation, current);
        m_qPrevRotation = current;
        m_fAngle = Math.Clamp(m_fAngle + a, -120f, 120f);
        float offset = (1f - Math.Clamp(m_fAngle / 100f, 0f, 1f)) * TrailTextureOffset;
        foreach (var m in m_TrailMaterials) m.MainTextureOffset = new Vector2(offset, 0f);
        m_fAngle = Maths.SmoothDamp(m_fAngle, 0f, ref m_fAngleSmoothDampVelocity, TrailDampTime, float.PositiveInfinity, EngineTime.DeltaTime);
        bool trails = MathF.Abs(m_fAngle) >= 1f;
        if (trails != m_bTrailEnabled)
        {
            m_bTrailEnabled = trails;
            foreach (var trail in Trails)
                if (trail is not null) trail.Enabled = trails;
        }
        if (Label is not null && Camera is not null)
        {
            bool facing = Vector3.Dot(Label.Transform.Forward, Camera.Transform.Forward) >= 0f;
            if (facing != m_bLabelVisible)
            {
                m_bLabelVisible = facing;
                Label.Enabled = facing;
                if (Number is not null) Number.Enabled = facing;
            }
        }
    }

    /// <summary>The angle in degrees between two rotations, 0..180; an empty (all-zero) rotation measures 180.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        if (a.LengthSquared() < 1e-12f || b.LengthSquared() < 1e-12f) return 180f;
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return MathF.Acos(MathF.Min(dot, 1f)) * 2f * 180f / MathF.PI;
    }
}
