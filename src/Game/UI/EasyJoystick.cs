using Noctaris.Core;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// The in-stage panel's virtual joystick: a base and a thumb knob that appear where a finger touches the
/// screen and follow that one finger, the thumb kept within <see cref="Radius"/> of the base. The thumb's
/// offset is reported as a deflection of -1..1 per axis. The panel enables it with the id of a touch its
/// own controls did not take and disables it when the stage ends; it listens to the game input only
/// while enabled. Main thread only.
/// </summary>
public partial class EasyJoystick : Behaviour
{
    /// <summary>The camera that draws the panel; screen points become world points through it.</summary>
    [Setting] public Camera? GuiCamera;

    /// <summary>How far the thumb may move from the base, in the object's local units; multiplied once by
    /// the object's world scale along x when the object is created.</summary>
    [Setting] public float Radius = 1f;

    /// <summary>Deflections no longer than this read as zero from <see cref="Position"/>.</summary>
    [Setting] public float DeadZone;

    /// <summary>The thumb knob.</summary>
    [Setting] public Transform? Thumb;

    /// <summary>The visible control, shown while the joystick is enabled.</summary>
    [Setting] public TButton? _Btn;

    /// <summary>The followed finger id, -1 when none.</summary>
    public int m_nTouchId = -1;

    /// <summary>The last touch point in world space.</summary>
    public Vector3 m_vTouchPosition;

    /// <summary>The deflection.</summary>
    public Vector2 m_vOutputPosition;

    private Action<int>? _onPressed;
    private Action<int>? _onUp;

    /// <summary>Raised with (deflection x, deflection y, 0) whenever the followed finger moves the thumb or lifts.</summary>
    [WorldLocal] public static partial event Action<Vector3>? EventInputChanged;

    protected override void OnCreate()
    {
        _onPressed = EvTouchPressed;
        _onUp = EvTouchUp;
        SetButtonVisible(false);
        Radius *= Transform.LossyScale.X;
    }

    /// <summary>Shows the control, follows the finger <paramref name="nTouchID"/> and places the joystick at it.</summary>
    public void Enable(int nTouchID)
    {
        SetButtonVisible(true);
        // Held until the finger lifts, the joystick is disabled or it is destroyed; never attached twice.
        Detach();
        GameInput.OnEventTouchPressed(this, _onPressed!);
        GameInput.OnEventTouchUp(this, _onUp!);

        m_nTouchId = nTouchID;
        var basePosition = Transform.Position;
        if (TryScreenToWorld(nTouchID, basePosition.Z, out var world))
        {
            basePosition = world;
            Transform.Position = basePosition;
        }
        MoveThumb(basePosition.X, basePosition.Y);
    }

    /// <summary>Hides the control and stops listening; the deflection and the thumb stay as they are.</summary>
    public void Disable()
    {
        SetButtonVisible(false);
        Detach();
    }

    /// <summary>The deflection when it is longer than <see cref="DeadZone"/>, else zero.</summary>
    public Vector2 Position() => m_vOutputPosition.Length() > DeadZone ? m_vOutputPosition : Vector2.Zero;

    private void EvTouchPressed(int id)
    {
        if (id != m_nTouchId) return;
        var basePosition = Transform.Position;
        if (!TryScreenToWorld(id, basePosition.Z, out m_vTouchPosition)) return;

        var offset = m_vTouchPosition - basePosition;
        if (offset.LengthSquared() < Radius * Radius) MoveThumb(m_vTouchPosition.X, m_vTouchPosition.Y);
        else if (Thumb is not null) Thumb.Position = basePosition + Radius * Vectors.SafeNormalize(offset);

        var thumb = Thumb is not null ? Thumb.Position : basePosition;
        m_vOutputPosition = Radius != 0f
            ? new Vector2((thumb.X - basePosition.X) / Radius, (thumb.Y - basePosition.Y) / Radius)
            : Vector2.Zero;
        S.EventInputChanged?.Invoke(new Vector3(m_vOutputPosition, 0f));
    }

    private void EvTouchUp(int id)
    {
        if (id != m_nTouchId) return;
        m_vOutputPosition = Vector2.Zero;
        if (Thumb is not null) Thumb.Position = Transform.Position;
        m_nTouchId = -1;
        S.EventInputChanged?.Invoke(Vector3.Zero);
        Detach();
        SetButtonVisible(false);
    }

    /// <summary>The touch's screen point as a world point, with <paramref name="depth"/> as its depth.</summary>
    private bool TryScreenToWorld(int id, float depth, out Vector3 world)
    {
        var screen = GameInput.GetTouchPositionByID(id);
        if (!Exists(GuiCamera))
        {
            world = default;
            return false;
        }
        world = GuiCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth));
        return true;
    }

    /// <summary>Puts the thumb at that x and y, keeping its own z.</summary>
    private void MoveThumb(float x, float y)
    {
        if (Thumb is null) return;
        Thumb.Position = new Vector3(x, y, Thumb.Position.Z);
    }

    private void SetButtonVisible(bool visible)
    {
        if (Exists(_Btn)) _Btn.Visible = visible;
    }

    private void Detach()
    {
        if (_onPressed is not null) Unsubscribe(_onPressed);
        if (_onUp is not null) Unsubscribe(_onUp);
    }
}
