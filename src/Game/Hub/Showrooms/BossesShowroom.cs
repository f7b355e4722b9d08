using Noctaris.Core;
using Noctaris.Engine.Rendering;

namespace Noctaris.Hub.Showrooms;

/// <summary>
/// The boss showroom's turntable (scene "Showroom_Bosses"): the stage bosses stand around a pivot, one
/// facing the camera at a time. A horizontal swipe of more than a fifth of the screen turns it by one boss,
/// never past the last completed stage's boss; a drag that starts vertically never turns it. In the preview
/// the boss in front follows the finger and a pinch (or the mouse wheel) zooms by the camera's field of view.
/// </summary>
public partial class BossesShowroom : Behaviour
{
    public enum ECameraState { Idle = 0, Selector = 1, Preview = 2 }

    public enum ESwipeDirection { None = 0, Horizontal = 1, Vertical = 2 }

    /// <summary>A node became the one in front.</summary>
    [WorldLocal] public static partial event Action<BossesShowroom, BossesShowroomNode>? EventBossActivated;

    /// <summary>The camera state changed; only the node in front follows it.</summary>
    public event Action<ECameraState>? EventCameraStateChanged;

    [Setting] public BossesShowroomNode?[] _Bosses = Array.Empty<BossesShowroomNode?>();
    [Setting] public Camera? _Camera;
    [Setting] public Transform? _ScenePivot;
    [Setting] public float _AngleStep = 45f;
    [Setting] public float _SlideSpeed = 5f;
    [Setting] public float _SlideDeltaMin = 0.2f;
    [Setting] public float _SlideDirectionDetectionDistance = 0.01f;
    [Setting] public bool BlockInput;

    /// <summary>Zoom change per wheel notch, as a pinch's relative change of the fingers' distance.</summary>
    [Setting] public float _WheelPinchStep = 0.02f;

    /// <summary>Seconds without a wheel notch after which the wheel's pinch counts as finished.</summary>
    [Setting] public float _WheelPinchEnd = 0.3f;

    public const float BaseFieldOfView = 45f, ZoomFieldOfView = 12f;

    public int m_nActiveBoss;
    public int m_MaxActiveBoss;
    public BossesShowroomNode? m_ActiveNode;
    private SubscriptionToken? m_activeNodeDifficulty;
    public Quaternion m_qStartRotation = Quaternion.Identity, m_qTargetRotation = Quaternion.Identity;
    public ECameraState m_State = ECameraState.Idle;
    public ESwipeDirection m_SwipeDirection = ESwipeDirection.None;
    public float m_fZoomTarget;

    private Vector3 m_vGrabPos, m_vHeldPos;
    private int m_nTouchID = -1;
    private bool m_bSelectorInput, m_bPreviewInput, m_bWheelPinch;
    private float m_fWheelIdle;

    /// <summary>The nodes that exist, in carousel order (a missing entry keeps its place as null).</summary>
    public int Count => _Bosses.Length;

    protected override void OnStart()
    {
        m_SwipeDirection = ESwipeDirection.None;
        if (_ScenePivot is { } pivot) m_qStartRotation = m_qTargetRotation = pivot.LocalRotation;
        GameInput.IsActive = true;
        for (int i = 0; i < _Bosses.Length; i++)
            if (_Bosses[i] is { } node && PlayerPrefsWrapper.GetInt("Stage" + node._StageRequired + "Status", 0) == 2) m_MaxActiveBoss = i;
        ShowBoss(PlayerPrefsWrapper.GetInt(DialogMobileBossTrophy.ShowTrophyKey, 0));
        DialogMobileShowroomBosses.OnEventPreviewActivated(this, EvPreviewActivated);
        SetState(ECameraState.Selector);
    }

    /// <summary>The yaw at which node <paramref name="index"/> faces the camera.</summary>
    public Quaternion RotationOf(int index) => Rotations.Euler(0f, -_AngleStep * index, 0f);

    /// <summary>Turns at once to the boss that a "ShowTrophy" value names (stage in the high bits), which then plays its unlock effect.</summary>
    public void ShowBoss(int value)
    {
        int index = 0;
        if (value >= 1)
        {
            int stage = value >> 4;
            for (int i = 0; i < _Bosses.Length; i++)
            {
                if (_Bosses[i] is not { } node || node._StageRequired != stage) continue;
                node.ShowEffect = true;
                index = i;
            }
        }
        m_qStartRotation = m_qTargetRotation = RotationOf(index);
        if (_ScenePivot is { } pivot) pivot.LocalRotation = m_qTargetRotation;
        ActivateBoss(index, false);
    }

    /// <summary>Turns smoothly to boss <paramref name="num"/> (the dots); a number outside the list does nothing.</summary>
    public void SelectBossNum(int num)
    {
        if (num < 0 || num >= _Bosses.Length) return;
        m_qTargetRotation = RotationOf(num);
        ActivateBoss(num, false);
    }

    public void ActivateBoss(int n, bool setDifficulty)
    {
        if (n < 0 || n >= _Bosses.Length) return;
        m_nActiveBoss = n;
        if (m_activeNodeDifficulty is { } previous) Unsubscribe(previous);
        m_ActiveNode = _Bosses[n];
        if (m_ActiveNode is not { } node) return;
        m_activeNodeDifficulty = node.OnEventDifficultyChanged(this, EvDifficultyChanged);
        S.EventBossActivated?.Invoke(this, node);
        if (setDifficulty) node.SetDifficulty(node.CurrentDifficulty, false);
    }

    // The gallery listens to the node in front; nothing more is done with the change here.
    private void EvDifficultyChanged(BossesShowroomNode node, EGameDifficulty difficulty)
    {
    }

    public void EvPreviewActivated(bool on) => SetState(on ? ECameraState.Preview : ECameraState.Selector);

    public void SetState(ECameraState state)
    {
        UnregisterSelectorInput();
        UnregisterPreviewInput();
        m_State = state;
        if (state == ECameraState.Preview) RegisterPreviewInput();
        else if (state == ECameraState.Selector)
        {
            RegisterSelectorInput();
            m_fZoomTarget = 0f;
        }
        EventCameraStateChanged?.Invoke(state);
    }

    public void RegisterSelectorInput()
    {
        m_bSelectorInput = true;
        GameInput.OnEventTouchDown(this, EvSelectorTouchDown);
        GameInput.OnEventTouchPressed(this, EvSelectorTouchPressed);
        GameInput.OnEventTouchUp(this, EvSelectorTouchUp);
    }

    public void UnregisterSelectorInput()
    {
        m_bSelectorInput = false;
        Unsubscribe((Action<int>)EvSelectorTouchDown);
        Unsubscribe((Action<int>)EvSelectorTouchPressed);
        Unsubscribe((Action<int>)EvSelectorTouchUp);
        m_nTouchID = -1;
    }

    // The desktop's pinch is the mouse wheel, which the dialog over the showroom hands on (EvWheel).
    public void RegisterPreviewInput()
    {
        m_bPreviewInput = true;
        m_bWheelPinch = false;
    }

    public void UnregisterPreviewInput()
    {
        m_bPreviewInput = false;
        if (m_bWheelPinch)
        {
            m_bWheelPinch = false;
            EvPinchInputFinish();
        }
    }

    public bool SelectorInputRegistered => m_bSelectorInput;
    public bool PreviewInputRegistered => m_bPreviewInput;

    public Vector3 GetTouchPosition() => GameInput.GetTouchPositionByID(m_nTouchID);

    private static float Width => Math.Max(1, ScreenManager.Width);
    private static float Height => Math.Max(1, ScreenManager.Height);

    public void EvSelectorTouchDown(int id)
    {
        if (BlockInput || m_nTouchID != -1) return;
        m_SwipeDirection = ESwipeDirection.None;
        m_nTouchID = id;
        m_vGrabPos = m_vHeldPos = GetTouchPosition();
        m_qStartRotation = m_qTargetRotation;
    }

    public void EvSelectorTouchPressed(int id)
    {
        if (id != m_nTouchID) return;
        m_vHeldPos = GetTouchPosition();
        float dx = (m_vHeldPos.X - m_vGrabPos.X) / Width;
        float dy = (m_vHeldPos.Y - m_vGrabPos.Y) / Height;
        if (m_SwipeDirection == ESwipeDirection.None)
        {
            if (MathF.Abs(dx) > _SlideDirectionDetectionDistance) m_SwipeDirection = ESwipeDirection.Horizontal;
            else if (MathF.Abs(dy) > _SlideDirectionDetectionDistance) m_SwipeDirection = ESwipeDirection.Vertical;
        }
        float aspect = _Camera?.Aspect ?? 1f, fov = _Camera?.FieldOfView ?? BaseFieldOfView;
        float angle = m_SwipeDirection == ESwipeDirection.Vertical ? 0f : dx * aspect * fov;
        m_qTargetRotation = Rotations.Euler(0f, angle, 0f) * m_qStartRotation;
    }

    public void EvSelectorTouchUp(int id)
    {
        if (id != m_nTouchID) return;
        m_nTouchID = -1;
        if (m_SwipeDirection == ESwipeDirection.Horizontal)
        {
            float d = (m_vHeldPos.X - m_vGrabPos.X) / Width;
            int result = m_nActiveBoss;
            if (d > _SlideDeltaMin) result--;
            else if (d < -_SlideDeltaMin) result++;
            result = Math.Clamp(result, 0, m_MaxActiveBoss);
            m_qTargetRotation = RotationOf(result);
            if (result != m_nActiveBoss) ActivateBoss(result, true);
        }
        else m_qTargetRotation = RotationOf(m_nActiveBoss);
    }

    /// <summary>A pinch change: <paramref name="scale"/> is the change of the fingers' distance over their distance at the pinch's start.</summary>
    public void EvPinchInputBegin(float scale)
    {
        m_fZoomTarget = Math.Clamp(m_fZoomTarget + scale / Math.Max(1, ScreenManager.ScreenWidth) * -5000f, -1.2f, 1.2f);
        if (m_ActiveNode is { } node) node.m_nTouchID = BossesShowroomNode.TouchBlocked;
    }

    public void EvPinchInputFinish()
    {
        m_fZoomTarget = Math.Clamp(m_fZoomTarget, -1f, 1f);
        if (m_ActiveNode is { } node)
        {
            node.Enabled = true;
            node.m_nTouchID = -1;
        }
    }

    /// <summary>A wheel notch in the preview: up spreads the fingers (zooms in); a pause ends the pinch.</summary>
    public void EvWheel(float delta)
    {
        if (!m_bPreviewInput || delta == 0f) return;
        m_bWheelPinch = true;
        m_fWheelIdle = 0f;
        EvPinchInputBegin(delta * _WheelPinchStep);
    }

    /// <summary>The field of view the camera heads for.</summary>
    public float TargetFieldOfView => BaseFieldOfView + ZoomFieldOfView * m_fZoomTarget;

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (_ScenePivot is { } pivot) pivot.LocalRotation = Rotations.Slerp(pivot.LocalRotation, m_qTargetRotation, dt * _SlideSpeed);
        if (_Camera is { } cam) cam.FieldOfView += (TargetFieldOfView - cam.FieldOfView) * Math.Clamp(2f * dt, 0f, 1f);
        if (m_bWheelPinch)
        {
            m_fWheelIdle += Time.UnscaledDeltaTime;
            if (m_fWheelIdle >= _WheelPinchEnd)
            {
                m_bWheelPinch = false;
                EvPinchInputFinish();
            }
        }
    }

    /// <summary>The pivot's yaw in degrees, 0 to 360.</summary>
    public float PivotYaw
    {
        get
        {
            if (_ScenePivot is not { } pivot) return 0f;
            float a = Rotations.ToEuler(pivot.LocalRotation).Y % 360f;
            return a < 0f ? a + 360f : a;
        }
    }

    protected override void OnDestroyed()
    {
        UnregisterSelectorInput();
        UnregisterPreviewInput();
        base.OnDestroyed();
    }
}
