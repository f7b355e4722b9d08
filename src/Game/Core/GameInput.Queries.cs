using Noctaris.Engine.Inputs;

namespace Noctaris.Core;

public partial class GameInput
{
    // Touches are addressed by index in this frame's list (0 .. count - 1) or by finger id (stable while
    // the finger is down). Index and id 100 stand for the mouse. An index outside the list, like an id no
    // current touch has, answers false, -1 or the zero vector.

    private static readonly Vector3 DownAxis = new(0f, 0f, -1f);

    /// <summary>Number of touches in this frame's list.</summary>
    public static int touchCount => Input.TouchCount;

    /// <summary>Number of touches that are moving or stationary (the mouse is not counted).</summary>
    public static int NumTouchPressed
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Input.TouchCount; i++)
                if (Input.GetTouch(i).Phase is TouchPhase.Moved or TouchPhase.Stationary) n++;
            return n;
        }
    }

    /// <summary>Finger id of the touch at that index; 100 maps to itself, an index outside the list to -1.</summary>
    public static int GetTouchID(int index)
    {
        if (index == m_nPenTouchID) return m_nPenTouchID;
        return IsTouchIndex(index) ? Input.GetTouch(index).FingerId : -1;
    }

    /// <summary>Index of the touch with that finger id, -1 when none has it.</summary>
    public static int GetTouchIndex(int id)
    {
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).FingerId == id) return i;
        return -1;
    }

    /// <summary>The touch at that index began this frame; for 100, mouse button 0 went down this frame.</summary>
    public static bool GetTouchDownByIndex(int index) => IndexInState(index, TouchState.Down);

    /// <summary>The touch at that index is moving or stationary; for 100, mouse button 0 is held.</summary>
    public static bool GetTouchPressedByIndex(int index) => IndexInState(index, TouchState.Held);

    /// <summary>The touch at that index ended or was cancelled; for 100, mouse button 0 was released this frame.</summary>
    public static bool GetTouchUpByIndex(int index) => IndexInState(index, TouchState.Released);

    /// <summary>As <see cref="GetTouchDownByIndex"/>, by finger id; false when no touch has the id, 100 asks the mouse.</summary>
    public static bool GetTouchDownByID(int id) => IdInState(id, TouchState.Down);

    /// <summary>As <see cref="GetTouchPressedByIndex"/>, by finger id; false when no touch has the id, 100 asks the mouse.</summary>
    public static bool GetTouchPressedByID(int id) => IdInState(id, TouchState.Held);

    /// <summary>As <see cref="GetTouchUpByIndex"/>, by finger id; false when no touch has the id, 100 asks the mouse.</summary>
    public static bool GetTouchUpByID(int id) => IdInState(id, TouchState.Released);

    /// <summary>
    /// The touch at that index is in exactly that phase. For 100 the mouse, which has coarser phases:
    /// began = button 0 pressed this frame, moved or stationary = held, ended or cancelled = released
    /// this frame.
    /// </summary>
    public static bool GetTouchPhaseByIndex(int index, TouchPhase phase)
    {
        if (index == m_nPenTouchID) return MouseInState(StateOf(phase));
        return IsTouchIndex(index) && Input.GetTouch(index).Phase == phase;
    }

    /// <summary>As <see cref="GetTouchPhaseByIndex"/>, by finger id; false when no touch has the id.</summary>
    public static bool GetTouchPhaseByID(int id, TouchPhase phase)
    {
        if (id == m_nPenTouchID) return MouseInState(StateOf(phase));
        int index = GetTouchIndex(id);
        return index >= 0 && Input.GetTouch(index).Phase == phase;
    }

    /// <summary>Screen position of the touch at that index; for 100 the mouse position.</summary>
    public static Vector3 GetTouchPositionByIndex(int index)
    {
        if (index == m_nPenTouchID) return MousePosition;
        return IsTouchIndex(index) ? ToVector3(Input.GetTouch(index).Position) : Vector3.Zero;
    }

    /// <summary>Screen position of the touch with that id; for 100 the mouse position; zero when not found.</summary>
    public static Vector3 GetTouchPositionByID(int id)
    {
        if (id == m_nPenTouchID) return MousePosition;
        int index = GetTouchIndex(id);
        return index >= 0 ? ToVector3(Input.GetTouch(index).Position) : Vector3.Zero;
    }

    /// <summary>Screen position of the touch with that id; the mouse position when no current touch has it.</summary>
    public static Vector3 GetPosition(int id)
    {
        int index = GetTouchIndex(id);
        return index >= 0 ? ToVector3(Input.GetTouch(index).Position) : MousePosition;
    }

    /// <summary>Movement of the touch at that index since the last frame (z = 0).</summary>
    public static Vector3 DeltaPosition(int index) =>
        IsTouchIndex(index) ? ToVector3(Input.GetTouch(index).DeltaPosition) : Vector3.Zero;

    /// <summary>The touch at that index is in phase moved (callers name the argument an id; it is an index).</summary>
    public static bool Moved(int index) => IsTouchIndex(index) && Input.GetTouch(index).Phase == TouchPhase.Moved;

    /// <summary>False while input is locked; otherwise the current touch with that finger id began this
    /// frame (the mouse is not consulted: 100 answers false unless a touch has that id).</summary>
    public static bool GetMouseButtonDown(int id) => m_bIsActive && TouchIdInState(id, TouchState.Down);

    /// <summary>False while input is locked; otherwise the current touch with that finger id is held.</summary>
    public static bool GetMouseButton(int id) => m_bIsActive && TouchIdInState(id, TouchState.Held);

    /// <summary>False while input is locked; otherwise the current touch with that finger id was released this frame.</summary>
    public static bool GetMouseButtonUp(int id) => m_bIsActive && TouchIdInState(id, TouchState.Released);

    /// <summary>False while input is locked; otherwise the engine's key state.</summary>
    public static bool GetKeyDown(KeyCode key) => m_bIsActive && Input.GetKeyDown(key);

    /// <inheritdoc cref="GetKeyDown"/>
    public static bool GetKey(KeyCode key) => m_bIsActive && Input.GetKey(key);

    /// <inheritdoc cref="GetKeyDown"/>
    public static bool GetKeyUp(KeyCode key) => m_bIsActive && Input.GetKeyUp(key);

    /// <summary>The raw accelerometer vector, in g (zero on desktop).</summary>
    public static Vector3 acceleration => Input.Acceleration;

    /// <summary>The raw reading turned by the calibration quaternion.</summary>
    public static Vector3 calibratedAcceleration => GetFixAcceleration(acceleration, m_vCalibrationQuaternion);

    /// <summary>Takes the device's present attitude as the rest attitude: afterwards it reads as (0, 0, -1).</summary>
    public static void CalibrateAccelerometr() => m_vCalibrationQuaternion = GetCalibrateAccelerometer();

    /// <summary>The inverse of the rotation that turns (0, 0, -1) into the current raw acceleration.</summary>
    public static Quaternion GetCalibrateAccelerometer() =>
        Quaternion.Inverse(Rotations.FromToRotation(DownAxis, acceleration));

    /// <summary>The calibration applied to a raw reading.</summary>
    public static Vector3 GetFixAcceleration(Vector3 raw, Quaternion calibration) => Vector3.Transform(raw, calibration);

    private static bool IsTouchIndex(int index) => (uint)index < (uint)Input.TouchCount;

    /// <summary>The three moments of a press that the game tells apart.</summary>
    private enum TouchState
    {
        Down,
        Held,
        Released,
    }

    private static TouchState StateOf(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => TouchState.Down,
        TouchPhase.Moved or TouchPhase.Stationary => TouchState.Held,
        _ => TouchState.Released,
    };

    private static bool IndexInState(int index, TouchState state)
    {
        if (index == m_nPenTouchID) return MouseInState(state);
        return IsTouchIndex(index) && StateOf(Input.GetTouch(index).Phase) == state;
    }

    private static bool IdInState(int id, TouchState state) =>
        id == m_nPenTouchID ? MouseInState(state) : TouchIdInState(id, state);

    /// <summary>The current touch with that finger id is in that state; the mouse is not consulted.</summary>
    private static bool TouchIdInState(int id, TouchState state)
    {
        int index = GetTouchIndex(id);
        return index >= 0 && StateOf(Input.GetTouch(index).Phase) == state;
    }

    private static bool MouseInState(TouchState state) => state switch
    {
        TouchState.Down => Input.GetPointerButtonDown(0),
        TouchState.Held => Input.GetPointerButton(0),
        _ => Input.GetPointerButtonUp(0),
    };

    private static Vector3 MousePosition => ToVector3(Input.PointerPosition);

    private static Vector3 ToVector3(Vector2 v) => new(v.X, v.Y, 0f);
}
