using Noctaris.Core;
using EngineScreen = Noctaris.Engine.Rendering.Screen;

namespace Noctaris.Players;

using Noctaris.Play;
using Noctaris.Stages;

// Steering: the control types, the touch and joystick handlers, the flight with its smoothing, screen
// clamping and banking, and the barrel roll a hard bank triggers.
public partial class Player
{
    /// <summary>True while a barrel roll runs.</summary>
    public bool IsPerformingBarrelRoll => m_fTimerAngleToPerformBarrelRoll >= _TimeAngleToPerformBarrelRoll;

    // ---- Registration ----

    /// <summary>
    /// Connects the handlers of the ship's control type to the input layer (after removing every handler,
    /// so none is held twice), and lets a finger already on the screen steer at once.
    /// </summary>
    public virtual void RegisterInput()
    {
        UnregisterInput();
        if (m_eControllerType == GameSettings.EControlType.JOYSTICK)
        {
            GameInput.EventGamePad1AxisUpdated += EvInputVectorChanged;
            return;
        }
        GameInput.EventTouchDown += TouchDownHandler;
        GameInput.EventTouchPressed += EvTouchPressed;
        GameInput.EventTouchUp += EvTouchUp;
        SetTouchDown();
    }

    /// <summary>Removes every steering handler from the input layer.</summary>
    public virtual void UnregisterInput()
    {
        GameInput.EventTouchDown -= EvTouchDown;
        GameInput.EventTouchDown -= EvTouchDownRelative;
        GameInput.EventTouchDown -= EvTouchDownBonusRelative;
        GameInput.EventTouchPressed -= EvTouchPressed;
        GameInput.EventTouchUp -= EvTouchUp;
        GameInput.EventGamePad1AxisUpdated -= EvInputVectorChanged;
    }

    /// <summary>Starts steering from the first touch on the screen, when there is one (not for the joystick).</summary>
    public void SetTouchDown()
    {
        if (m_eControllerType == GameSettings.EControlType.JOYSTICK || GameInput.touchCount <= 0) return;
        TouchDownHandler(GameInput.GetTouchID(0));
    }

    /// <summary>The control type changed: the offset goes and the handlers are connected again.</summary>
    public void EvControlTypeChanged(GameSettings.EControlType type)
    {
        m_eControllerType = type;
        m_vMoveTargetOffset = Vector3.Zero;
        RegisterInput();
    }

    /// <summary>The touch-down handler of the ship's control type.</summary>
    private Action<int> TouchDownHandler =>
        m_eControllerType == GameSettings.EControlType.TOUCH ? EvTouchDown
        : GameSettings.IsSelectedBonusStage ? EvTouchDownBonusRelative
        : EvTouchDownRelative;

    // ---- Touch handlers ----

    /// <summary>Absolute steering: the ship goes to the point of the play plane under the finger (and a little ahead of it).</summary>
    public void EvTouchDown(int nTouchID)
    {
        if (m_nSteerTouchID != -1) return;
        GetMainPlanePosition(ToScreen(GameInput.GetPosition(nTouchID)), out var p);
        m_vMoveTarget = p - PivotPosition;
        m_nSteerTouchID = nTouchID;
    }

    /// <summary>Relative steering: the ship keeps its offset from where the finger came down, so it does not jump.</summary>
    public void EvTouchDownRelative(int nTouchID)
    {
        if (m_nSteerTouchID != -1) return;
        GetMainPlanePosition(ToScreen(GameInput.GetPosition(nTouchID)), out var p);
        var pivot = PivotPosition;
        var offset = (Transform.Position - pivot) - (p - pivot);
        offset.Y = 0f;
        m_vMoveTargetOffset = offset;
        m_vMoveTarget = p - pivot;
        m_nSteerTouchID = nTouchID;
    }

    /// <summary>Relative steering on bonus stages, whose camera may turn: the offset is taken in the camera's frame.</summary>
    public void EvTouchDownBonusRelative(int nTouchID)
    {
        if (m_nSteerTouchID != -1) return;
        GetMainPlanePosition(ToScreen(GameInput.GetPosition(nTouchID)), out var p);
        var offset = Vector3.Transform(Transform.Position - p, InverseCameraRotation);
        offset.Y = 0f;
        m_vMoveTargetOffset = offset;
        m_vMoveTarget = p - PivotPosition;
        m_nSteerTouchID = nTouchID;
    }

    /// <summary>The steering finger moved or stayed: the target follows it.</summary>
    public void EvTouchPressed(int nTouchID)
    {
        if (nTouchID != m_nSteerTouchID) return;
        GetMainPlanePosition(ToScreen(GameInput.GetPosition(nTouchID)), out var p);
        m_vMoveTarget = Vector3.Transform(p - PivotPosition, InverseCameraRotation);
    }

    /// <summary>The steering finger lifted: the ship stops where it is (kept on the screen), not at the finger.</summary>
    public void EvTouchUp(int nTouchID)
    {
        if (nTouchID != m_nSteerTouchID) return;
        m_nSteerTouchID = -1;
        m_vMoveTarget = ClampScenePosition(Transform.LocalPosition - m_vMoveTargetOffset);
    }

    // ---- Joystick ----

    /// <summary>
    /// The gamepad-1 stick: the first value drives the motion up the screen and the second the motion across
    /// it (the vector is formed as (second, first)).
    /// </summary>
    public void EvInputVectorChanged(float fHorizontal, float fVertical, bool bMoved) =>
        EvInputVectorChanged(new Vector3(fVertical, fHorizontal, 0f));

    /// <summary>Moves the target from the ship by the input: x across and y up the screen, at up to speed x joystick speed.</summary>
    public void EvInputVectorChanged(Vector3 vInputVector)
    {
        float dt = EngineTime.DeltaTime;
        float s = m_fCurrentSpeed * _JoystickSpeed;
        m_vMoveTarget = Transform.LocalPosition + dt * new Vector3(s * vInputVector.X, 0f, s * vInputVector.Y);
        m_vLastJoystickInput = vInputVector;
    }

    // ---- The play plane ----

    /// <summary>
    /// The point of the play plane under a screen point (pixels, origin bottom-left), seen through the stage's
    /// ray-cast camera. For absolute steering it also sets how far ahead of the finger the ship flies: the
    /// full offset in the middle of the screen, fading to none in the bands at the bottom and top edges.
    /// Always true.
    /// </summary>
    public bool GetMainPlanePosition(Vector2 vScreenPosition, out Vector3 vScenePosition)
    {
        float h = EngineScreen.Height;
        float band = m_fHideShipMargin * h;
        float y = vScreenPosition.Y;
        float f = 1f;
        if (band > 0f)
        {
            if (y < band) f = y / band;
            else if (y > h - band) f = (h - y) / band;
        }
        if (m_eControllerType == GameSettings.EControlType.TOUCH)
            m_vMoveTargetOffset.Z = Maths.Lerp(0f, m_fSpaceshipTouchOffset, f);

        var camera = GameCamera.CoRaycastCamera;
        if (!Exists(camera))
        {
            vScenePosition = new Vector3(vScreenPosition.X, 0f, vScreenPosition.Y);
            return true;
        }
        var ray = camera.ScreenPointToRay(new Vector3(vScreenPosition.X, vScreenPosition.Y, 0f));
        float k = MathF.Abs(ray.Direction.Y) > 1e-6f ? -ray.Origin.Y / ray.Direction.Y : 0f;
        vScenePosition = ray.Origin + ray.Direction * k;
        return true;
    }

    /// <summary>
    /// Keeps a pivot-relative target on the play plane and inside the screen: the point is taken to world
    /// space, pushed along the main camera's line of sight onto the plane, clamped to the viewport and taken
    /// back relative to the pivot. It uses nothing of the ship.
    /// </summary>
    public static Vector3 ClampScenePosition(Vector3 p)
    {
        if (!GameCamera.IsSingletonCreated) return new Vector3(p.X, 0f, p.Z);
        var camera = GameCamera.singleton;
        var pivot = camera.PivotPosition;
        var w = pivot + Vector3.Transform(p, camera.Rotation);
        var c = camera.ClampScreenPosition(w, 0f);
        return Vector3.Transform(new Vector3(c.X, 0f, c.Z) - pivot, camera.InverseRotation);
    }

    private static Vector3 PivotPosition => GameCamera.IsSingletonCreated ? GameCamera.singleton.PivotPosition : Vector3.Zero;

    private static Quaternion InverseCameraRotation => GameCamera.IsSingletonCreated ? GameCamera.singleton.InverseRotation : Quaternion.Identity;

    private static Vector2 ToScreen(Vector3 v) => new(v.X, v.Y);

    // ---- Flight ----

    /// <summary>
    /// One frame of steered flight (<see cref="EState.FLYING"/>, <see cref="EState.FURY"/>,
    /// <see cref="EState.REVIVING"/>): the joystick puts the ship at its clamped target; the touch modes ease
    /// it there (slower the longer fury is held) without passing the top of the play plane. Then the engine
    /// flames, the barrel-roll detection and the model's bank.
    /// </summary>
    public virtual void UpdateFlying()
    {
        float dt = EngineTime.DeltaTime;
        var t = Transform;
        Vector3 position;
        if (m_eControllerType == GameSettings.EControlType.JOYSTICK)
        {
            if (!IsPerformingBarrelRoll)
            {
                integrator.b = 5f;
                integrator.Target = m_vLastJoystickInput.X * (_BaseSpeed > 0f ? m_fCurrentSpeed / _BaseSpeed : 1f) * 50f;
                integrator.Update(dt);
                przechyl = integrator.getValue();
            }
            position = ClampScenePosition(m_vMoveTarget);
        }
        else
        {
            if (!IsPerformingBarrelRoll)
            {
                integrator.b = 5f;
                integrator.Target = current_velocity.X * ratio;
                integrator.Update(dt);
                przechyl = integrator.getValue();
            }
            float s = m_eState == EState.FURY ? FurySpeedFactor() : 1f;
            var target = ClampScenePosition(m_vMoveTarget + m_vMoveTargetOffset);
            position = Maths.SmoothDamp(t.LocalPosition, target, ref current_velocity, AccelerationTime, s * m_fCurrentSpeed, dt);
            if (GameCamera.IsSingletonCreated) position.Z = MathF.Min(position.Z, GameCamera.singleton.MainPlaneMinMaxZ.Y);
        }

        SetEngineFlames();
        t.LocalPosition = position;

        if (!IsPerformingBarrelRoll)
        {
            if (m_fTimerBtwBarrelRolls <= _MinTimeBtwBarrelRolls)
            {
                m_fTimerBtwBarrelRolls += dt;
            }
            else if (MathF.Abs(Maths.Clamp(-przechyl, -MAX_PRZECHYL, MAX_PRZECHYL)) >= _AngleToPerformBarrelRoll)
            {
                m_fTimerAngleToPerformBarrelRoll += dt;
                if (IsPerformingBarrelRoll)
                {
                    m_fBarrelRollAngle = 360f;
                    m_fBarrelRollDir = Maths.Sign(-przechyl);
                    S.EventBarrelRollStarted?.Invoke(this);
                }
            }
            else
            {
                m_fTimerAngleToPerformBarrelRoll = 0f;
            }
        }
        UpdateShipRotation();
    }

    /// <summary>In fury the ship slows with the heat: 1 / (heat + 1)^(fury damping x the copilot's), not for a ship with the EMP fury.</summary>
    protected internal float FurySpeedFactor()
    {
        var skin = RunRecord.Ship;
        if (skin is not null && skin.HasEmpFury) return 1f;
        var copilot = RunRecord.Copilot;
        float e = FuryDamping * (copilot is not null ? copilot.FuryMoveDamping : 1f);
        return 1f / MathF.Pow(m_fFuryTimer + 1f, e);
    }

    /// <summary>The model banks by the spring, or turns on through a roll; a finished roll starts the pause between rolls.</summary>
    public void UpdateShipRotation()
    {
        if (!IsPerformingBarrelRoll)
        {
            SetModelBank(Maths.Clamp(-przechyl, -MAX_PRZECHYL, MAX_PRZECHYL));
            return;
        }
        float dt = EngineTime.DeltaTime;
        float step = dt * _BarrelRollAngleSpeed;
        m_fBarrelRollAngle -= step;
        if (ShipModel is not null) ShipModel.Rotation = ShipModel.Rotation * Rotations.AngleAxis(step * m_fBarrelRollDir, Vector3.UnitZ);
        if (m_fBarrelRollAngle <= 0f)
        {
            m_fTimerBtwBarrelRolls = 0f;
            m_fTimerAngleToPerformBarrelRoll = 0f;
            S.EventBarrelRollEnded?.Invoke(this);
        }
    }
}
