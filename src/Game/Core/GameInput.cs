using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;

namespace Noctaris.Core;

/// <summary>
/// The one place the game reads touches, the mouse, keys and the accelerometer. Each frame it turns the
/// engine's touch list into per-finger events, offering every touch to the dialog layer first so that a
/// touch on a dialog does not also steer the ship; it passes the back key on, reports screen rotations,
/// and while input is locked turns taps into the "skip" input that cutscenes and radio messages follow.
/// <para>Everything it offers is static, so callers never hold a reference to it; the static state
/// (the lock, the calibration, the subscribers) belongs to the current world. A scene is expected to
/// hold exactly one active instance: each instance runs the per-frame step, so two would report every
/// touch twice.</para>
/// <para>Without any touch the mouse (button 0) is reported as the finger <see cref="m_nPenTouchID"/>; as
/// soon as a touch exists the mouse is ignored. Positions are screen pixels (origin bottom-left) as
/// vectors with z = 0. Main thread only.</para>
/// </summary>
public partial class GameInput : Behaviour
{
    /// <summary>The pseudo finger id under which the mouse is reported when no touch exists.</summary>
    public const int m_nPenTouchID = 100;

    /// <summary>Longest press, in seconds of game time, that still counts as a click.</summary>
    public const float TIME_CLICK = 0.5f;

    /// <summary>Largest squared distance, in screen pixels, between the press and release points of a click.</summary>
    public const float DISTANCE_CLICK_SQR = 250f;

    /// <summary>
    /// The global input lock: false blocks the touch events, the back key and the key and mouse-button
    /// queries, and turns taps into the skip input. Dialogs, the screen fade, the ship and cutscenes
    /// write it directly (also as <see cref="IsActive"/>).
    /// </summary>
    public static bool m_bIsActive
    {
        get => S.m_bIsActiveStored;
        set => S.m_bIsActiveStored = value;
    }

    /// <summary>Rotation applied to raw accelerometer readings.</summary>
    [WorldLocal(Initializer = "Quaternion.Identity")] public static partial Quaternion m_vCalibrationQuaternion { get; set; }

    [WorldLocal(true)] private static partial bool m_bIsActiveStored { get; set; }

    /// <summary>The scene's dialog manager (an <see cref="IInputLayer"/>); when empty, touches go straight to the game.</summary>
    [Setting] public Behaviour? _DialogManager;

    private ScreenOrientation m_eCurrentScreenOrientation;

    // Per finger id: game time of the press (-1 after the release) and where it went down (zero after
    // the release). An id gets its entries at its first press and keeps them, so the maps only grow.
    private readonly Dictionary<int, float> m_vTimeButtonPressed = new();
    private readonly Dictionary<int, Vector3> m_vButtonDownPos = new();

    /// <inheritdoc cref="m_bIsActive"/>
    public static bool IsActive
    {
        get => S.m_bIsActiveStored;
        set => S.m_bIsActiveStored = value;
    }

    /// <summary>Writes "GameInput: " and the text to the information log.</summary>
    public static void Log(string text) => EngineLog.Info("GameInput: " + text);

    protected override void OnCreate() => Input.MultiTouchEnabled = true;

    protected override void OnStart() => m_eCurrentScreenOrientation = Screen.Orientation;

    protected override void OnUpdate()
    {
        var s = S;
        var orientation = Screen.Orientation;
        if (orientation != m_eCurrentScreenOrientation)
        {
            m_eCurrentScreenOrientation = orientation;
            s.EventScreenRotated?.Invoke(orientation);
        }

        if (s.m_bIsActiveStored)
        {
            if (Input.BackKeyDown)
            {
                var dialogs = DialogLayer;
                if (dialogs is not null) dialogs.EvKeyBackPressed();
                s.EventBtnBackPressed?.Invoke();
            }

            // Handlers may end touches' lives or change the list's length; it is only read again here.
            for (int i = 0; i < Input.TouchCount; i++) UpdatedTouch(i);
            if (Input.TouchCount == 0) UpdatedTouch(m_nPenTouchID);
        }

        // Read again: a handler above may just have locked input (a fade or cutscene starting).
        if (!s.m_bIsActiveStored)
        {
            if (Input.GetPointerButtonDown(0)) s.EventSkipPressed?.Invoke(true);
            else if (Input.GetPointerButtonUp(0)) s.EventSkipReleased?.Invoke();
        }
    }

    /// <summary>The dialog manager while it exists; a destroyed one counts as none.</summary>
    private IInputLayer? DialogLayer => Exists(_DialogManager) ? _DialogManager as IInputLayer : null;

    /// <summary>Turns the touch at <paramref name="index"/> (or the mouse, for index 100) into events.</summary>
    private void UpdatedTouch(int index)
    {
        int id = GetTouchID(index);
        Vector3 position = GetTouchPositionByIndex(index);

        if (GetTouchDownByIndex(index))
        {
            SetTouchPressedTime(id, Time.SinceStart);
            SetTouchDownPos(id, position);
            var dialogs = DialogLayer;
            if (dialogs is null || !dialogs.EvMouseButtonDown(id, position)) S.EventTouchDown?.Invoke(id);
            S.EventTouchDownEx?.Invoke(id);
        }
        else if (GetTouchUpByIndex(index))
        {
            OnTouchUp(id, position);
        }
        else if (GetTouchPressedByIndex(index))
        {
            DialogLayer?.EvMouseButton(id, position);
            S.EventTouchPressed?.Invoke(id);
        }
    }

    /// <summary>The release of a finger: decides whether it was a click, tells the dialogs, raises the events.</summary>
    private void OnTouchUp(int id, Vector3 position)
    {
        bool clicked = IsClick(GetTouchPressedTime(id), Time.SinceStart, GetTouchDownPos(id), position);
        DialogLayer?.EvMouseButtonUp(id, position, clicked);
        var s = S;
        if (clicked) s.EventTouchClicked?.Invoke(id);
        s.EventTouchUp?.Invoke(id);
        ResetTouchPressedTime(id);
        ResetTouchDownPos(id);
    }

    /// <summary>
    /// A click is a release at most <see cref="TIME_CLICK"/> seconds of game time after the press and at
    /// most <see cref="DISTANCE_CLICK_SQR"/> squared pixels from where it went down. Game time stands still
    /// at time scale 0, so a press held through a pause still counts if the finger did not move. After a
    /// release the press time is -1, so a second release without a new press is never a click; a release
    /// whose id never had a press counts its press time as 0.
    /// </summary>
    internal static bool IsClick(float pressTime, float now, Vector3 downPosition, Vector3 upPosition) =>
        now - pressTime <= TIME_CLICK && Vector3.DistanceSquared(upPosition, downPosition) <= DISTANCE_CLICK_SQR;

    private void SetTouchPressedTime(int id, float time) => m_vTimeButtonPressed[id] = time;

    /// <summary>The press time of the id; 0 when the id has no entry.</summary>
    private float GetTouchPressedTime(int id) => m_vTimeButtonPressed.TryGetValue(id, out float t) ? t : 0f;

    private void ResetTouchPressedTime(int id)
    {
        if (m_vTimeButtonPressed.ContainsKey(id)) m_vTimeButtonPressed[id] = -1f;
    }

    private void SetTouchDownPos(int id, Vector3 position) => m_vButtonDownPos[id] = position;

    /// <summary>The press position of the id; zero when the id has no entry.</summary>
    private Vector3 GetTouchDownPos(int id) => m_vButtonDownPos.TryGetValue(id, out var p) ? p : Vector3.Zero;

    private void ResetTouchDownPos(int id)
    {
        if (m_vButtonDownPos.ContainsKey(id)) m_vButtonDownPos[id] = Vector3.Zero;
    }
}
