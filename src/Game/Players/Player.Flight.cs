using Noctaris.Core;

namespace Noctaris.Players;

using Noctaris.Play;

// The flight states: the frame step in its fixed order and every state's handler except steering.
public partial class Player
{
    // The queue is drained through a second list, so hits queued while the queue is applied wait a frame.
    private List<BulletHit> m_vBulletHitsDraining = new();

    /// <summary>
    /// The frame step, in this order: the queued bullet hits; nothing more while the ship is down; the decay
    /// of extra health; the copilot's grace timer; the release of a steering touch the device no longer
    /// reports; the current state's handler; the hit sphere; ramming; the copilot.
    /// </summary>
    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        ApplyQueuedBulletHits();
        if (IsDestroyed) return;

        if (m_fCurrentShield > m_fCurrentMaxShield)
            Shield = MathF.Max(m_fCurrentMaxShield, m_fCurrentShield - m_fCurrentMaxShield * m_fMaxExtraShieldDamping / 100f * dt);

        if (m_fZoduriziTimer > 0f) m_fZoduriziTimer -= dt;

        if (GameInput.touchCount == 0 && m_nSteerTouchID >= 0 && !GameInput.GetTouchPressedByIndex(GameInput.m_nPenTouchID))
            m_nSteerTouchID = -1;

        UpdateForceTouch();

        switch (m_eState)
        {
            case EState.FLYING_INTO:
                UpdateFlyingInto();
                break;
            case EState.FLYING_START:
                UpdateFlyingIntoExit();
                break;
            case EState.FLYING:
                UpdateFuryCooldown();
                UpdateFlying();
                break;
            case EState.REVIVING:
                UpdateReviving();
                break;
            case EState.FLAYING_OUT:
                UpdateFlyingOut();
                break;
            case EState.DEBUG_MODE:
                UpdateFlyingDebug();
                break;
            case EState.FURY:
                UpdateFlying();
                UpdateFury();
                break;
            case EState.FLYING_OUT_TO_CHANGE_SKIN:
                UpdateFlyingOutToChangeSkin();
                break;
            case EState.FLYING_OUT_TO_SELECT_COPILOT:
                UpdateFlyingOutToSelectCopilot(false);
                break;
            case EState.FLYING_IN_FROM_SELECT_COPILOT:
                UpdateFlyingOutToSelectCopilot(true);
                break;
        }

        RefreshHitSphere();
        if (!IsDestroyed) RamEnemies();
        UpdateCopilot();
    }

    /// <summary>The world hit sphere: the ship's position plus its rotation applied to the collider's centre.</summary>
    internal void RefreshHitSphere()
    {
        var t = Transform;
        if (_ShipCollider is null)
        {
            m_vColliderPosition = t.Position;
            return;
        }
        m_vColliderPosition = t.Position + Vector3.Transform(_ShipCollider.Center, t.Rotation);
        m_fColliderRadius = _ShipCollider.Radius;
        m_fSqrColliderRadius = m_fColliderRadius * m_fColliderRadius;
    }

    // ---- Fly-in and the start of flight ----

    /// <summary>
    /// Hovers at the fly-in point, 5 units up at the idle depth: eases there, banks with the sideways offset
    /// and keeps the velocity of the easing, which the glide down starts from.
    /// </summary>
    protected void UpdateFlyingInto()
    {
        float dt = EngineTime.DeltaTime;
        var t = Transform;
        m_vMoveTarget = new Vector3(0f, 5f, m_fCloudsIdleOffsetZ) + m_vFlyingIntoOffset;
        przechyl = integrator.getValue();
        var old = t.LocalPosition;
        var position = Vectors.Lerp(old, m_vMoveTarget + m_vMoveTargetOffset, 2f * dt);
        integrator.Target = (old.X - m_vMoveTarget.X) * -400f;
        integrator.b = 5f;
        integrator.Update(dt);
        SetModelBank(Maths.Clamp(-przechyl, -MAX_PRZECHYL, MAX_PRZECHYL));
        // The velocity of this frame's easing step (the glide down starts from it).
        current_velocity = dt > 0f ? (position - old) / dt : Vector3.Zero;
        t.LocalPosition = position;
    }

    /// <summary>Glides down to the play plane towards the steering target, kept on the screen.</summary>
    protected void UpdateFlyingIntoExit()
    {
        float dt = EngineTime.DeltaTime;
        if (!IsPerformingBarrelRoll)
        {
            integrator.b = 5f;
            integrator.Target = Maths.Lerp(integrator.getValue(), 0f, dt);
            integrator.Update(dt);
            przechyl = integrator.getValue();
        }
        var target = ClampScenePosition(m_vMoveTarget + m_vMoveTargetOffset);
        var t = Transform;
        t.LocalPosition = Maths.SmoothDamp(t.LocalPosition, target, ref current_velocity, AccelerationTime, m_fCurrentSpeed, dt);
        UpdateShipRotation();
    }

    /// <summary>Called by name 1 s after the stage's start: relative steering registers, the glide down begins.</summary>
    public void _DelayedFlyingStart()
    {
        if (GameSettings.ControlType == GameSettings.EControlType.RELATIVE_TOUCH) RegisterInput();
        FlyingState = EState.FLYING_START;
        Schedule(nameof(BeginFlying), 0.1f);
    }

    /// <summary>
    /// Called by name 0.1 s after the glide begins: the ship flies, the copilot's first action comes 2 s
    /// later, the guns go on (not on the intro stage), input is switched on and the fly-in is announced.
    /// </summary>
    public void BeginFlying()
    {
        FlyingState = EState.FLYING;
        m_fCopilotTimer = 2f;
        var copilot = RunRecord.Copilot;
        if (copilot is not null && copilot.BulletSpeedMultiplier < 1f && Exists(_SloMoChanFX))
        {
            var fx = Instantiate(_SloMoChanFX, Transform);
            fx.Transform.LocalPosition = Vector3.Zero;
            Destroy(fx, 5f);
        }
        if (GameSettings.SelectedStage != 0) EnableWeapons(true, false, -1f);
        GameInput.IsActive = true;
        // The fly-in is the main ship's: a co-op ship joining later does not announce it again.
        if (!ReferenceEquals(this, secondPlayer)) S.EventEndAnimFlyIntoStage?.Invoke();
    }

    /// <summary>Counts the revive time down, then flies; the ship can be steered meanwhile.</summary>
    protected void UpdateReviving()
    {
        m_fReviveTimer -= EngineTime.DeltaTime;
        if (m_fReviveTimer <= 0f) FlyingState = EState.FLYING;
        UpdateFlying();
    }

    // ---- The end of the stage ----

    /// <summary>Levels out with a wobbling damping and flies to its target without being kept on the screen.</summary>
    protected void UpdateFlyingOut()
    {
        float dt = EngineTime.DeltaTime;
        if (!IsPerformingBarrelRoll)
        {
            float r = 0.5f * EngineTime.SinceStart % 10f;
            integrator.b = (Maths.PerlinNoise(r, r) - 0.5f) * 3f + 5f;
            integrator.Target = 0f;
            integrator.Update(dt);
            przechyl = integrator.getValue();
        }
        var t = Transform;
        var position = Maths.SmoothDamp(t.LocalPosition, m_vMoveTarget + m_vMoveTargetOffset, ref current_velocity, AccelerationTime, m_fCurrentSpeed, dt);
        SetEngineFlames();
        t.LocalPosition = position;
        UpdateShipRotation();
    }

    /// <summary>The developer flight: back and forth across the screen at 2 units per second.</summary>
    protected void UpdateFlyingDebug()
    {
        float q = Maths.PingPong(2f * EngineTime.SinceStart, 7f);
        Transform.LocalPosition = new Vector3(q - 3.5f, 0f, -1f);
    }

    // ---- The scripted flights of the loadout ----

    /// <summary>The idle circling point around the hover point (a slow wandering of a few tenths of a unit).</summary>
    protected void UpdateCircleTarget()
    {
        float t = 0.9f * EngineTime.SinceStart;
        float x = (MathF.Sin(0.3f * t + 1f) * 0.6f + MathF.Sin(1.4f * t + 5f) * 0.4f) * (MathF.Sin(0.1f * t) + 0.2f) * 0.3f;
        float y = MathF.Sin(0.3f * t + 1f) * 0.5f * 0.3f + 5f;
        float z = m_fCloudsIdleOffsetZ + (MathF.Sin(1.3f * t + 3f) * 0.3f + MathF.Sin(0.7568f * t + 2f) * 0.3f) * 0.1f;
        moveTargetForCircle = new Vector3(x, y, z) + m_vFlyingIntoOffset + m_vMoveTargetOffset;
    }

    /// <summary>The loadout's next-ship button: the ship flies out to the left and the next ship comes in from the right.</summary>
    public void NextSkin()
    {
        skinChangeNext = true;
        skinChangeFlyOut = true;
        FlyingState = EState.FLYING_OUT_TO_CHANGE_SKIN;
    }

    /// <summary>The loadout's previous-ship button: out to the right, in from the left.</summary>
    public void PreviousSkin()
    {
        skinChangeNext = false;
        skinChangeFlyOut = true;
        FlyingState = EState.FLYING_OUT_TO_CHANGE_SKIN;
    }

    /// <summary>
    /// The ship-change flight: out to x = -3 (next) or +3 (previous); there the look changes and the ship
    /// jumps to the other side, then it flies back to the idle point.
    /// </summary>
    protected void UpdateFlyingOutToChangeSkin()
    {
        float dt = EngineTime.DeltaTime;
        UpdateCircleTarget();
        if (skinChangeFlyOut) m_vMoveTarget.X = skinChangeNext ? -3f : 3f;
        else m_vMoveTarget = moveTargetForCircle;

        przechyl = integrator.getValue();
        current_velocity.X = -przechyl;
        var goal = m_vMoveTarget + m_vMoveTargetOffset;
        var t = Transform;
        var position = Vectors.Lerp(t.LocalPosition, goal, 25f * dt);
        bool jumped = false;
        if (Vector3.Distance(position, goal) < 0.01f)
        {
            if (skinChangeFlyOut)
            {
                jumped = true;
                if (RunRecord.Ships is { } ships)
                {
                    if (skinChangeNext) ships.selectNextUnlockedSkin();
                    else ships.selectPreviousUnlockedSkin();
                }
                ResetSkin();
                S.EventSkinChanged?.Invoke();
                skinChangeFlyOut = false;
                m_vMoveTarget.X += skinChangeNext ? 6f : -6f;
                position = m_vMoveTarget + m_vMoveTargetOffset;
            }
            else
            {
                FlyingState = EState.FLYING_INTO;
                S.EventSkinChangeComplete?.Invoke();
            }
        }
        SetModelBank(Maths.Clamp(-przechyl, -30f, 30f));
        t.LocalPosition = position;
        if (jumped) ResetTrails();
    }

    /// <summary>Collapses every engine trail onto the ship.</summary>
    protected void ResetTrails()
    {
        foreach (var trail in TrailEffects)
            if (Exists(trail)) trail.ResetPosition();
    }

    /// <summary>The loadout's copilot button: the ship flies down and out of the screen.</summary>
    public virtual void EvBtnSelectCopilotPressed() => FlyingState = EState.FLYING_OUT_TO_SELECT_COPILOT;

    /// <summary>The copilot selection faded back to the loadout: the ship comes back to the idle point.</summary>
    public virtual void EvBtnBackFromSelectCopilotPressed() => FlyingState = EState.FLYING_IN_FROM_SELECT_COPILOT;

    public void UpdateFlyingInFromSelectCopilot() => UpdateFlyingOutToSelectCopilot(true);

    /// <summary>Out: down to z = -6 and waits there. Back: eases to the idle point and hovers again.</summary>
    public void UpdateFlyingOutToSelectCopilot(bool returning)
    {
        float dt = EngineTime.DeltaTime;
        UpdateCircleTarget();
        if (returning) m_vMoveTarget = moveTargetForCircle;
        else m_vMoveTarget.Z = -6f;

        przechyl = integrator.getValue();
        current_velocity.X = przechyl / -20f;
        var goal = m_vMoveTarget + m_vMoveTargetOffset;
        var t = Transform;
        var position = returning
            ? Vectors.Lerp(t.LocalPosition, goal, 5f * dt)
            : Maths.SmoothDamp(t.LocalPosition, goal, ref current_velocity, 50f * AccelerationTime, m_fCurrentSpeed, dt);
        if (Vector3.Distance(position, goal) < 0.01f)
        {
            if (returning) FlyingState = EState.FLYING_INTO;
            else position = goal;
        }
        SetModelBank(Maths.Clamp(-przechyl, -30f, 30f));
        t.LocalPosition = position;
    }

    // ---- Shared pieces ----

    /// <summary>The model's world rotation: a roll about the forward axis by <paramref name="degrees"/>.</summary>
    protected void SetModelBank(float degrees)
    {
        if (ShipModel is not null) ShipModel.Rotation = Rotations.AngleAxis(degrees, Vector3.UnitZ);
    }

    /// <summary>Engine flames: start speed -1.5 moving up the screen at 1 unit/s or faster, -0.5 moving down as fast.</summary>
    protected void SetEngineFlames()
    {
        var fx = EngineFx;
        if (fx.Length == 0) return;
        float t = Maths.InverseLerp(-1f, 1f, -current_velocity.Z);
        var speed = new MinMax(Maths.Lerp(-1.5f, -0.5f, t));
        for (int i = 0; i < fx.Length; i++)
            if (fx[i] is not null) fx[i].StartSpeed = speed;
    }
}
