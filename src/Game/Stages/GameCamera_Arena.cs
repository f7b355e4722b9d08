using Noctaris.Players;

namespace Noctaris.Stages;

/// <summary>
/// The stage camera of a scene that does not scroll: the rig stays in place and turns about its own vertical
/// axis when the ship nears the left or right part of the screen, so the view swings after the ship. Outside
/// the turn it behaves as the base camera (everything visible, fast position 0, no forward motion). After game
/// over, completion or quitting the turning rate is 0 and the rig keeps its last heading.
/// </summary>
public class GameCamera_Arena : GameCamera
{
    /// <summary>Turning rate in degrees per second at full deflection; 0 once the stage has ended.</summary>
    [Setting] public float _BonusRotationSpeed = 20f;

    /// <summary>Dead zone: deflection (0 at the screen centre, 1 at either edge) below which the rig does not turn.</summary>
    [Setting] public float _BonusRotationMargin = 0.25f;

    /// <summary>
    /// Degrees per second the rig turns at deflection <paramref name="c"/> (1 at the left edge, -1 at the
    /// right): positive while the ship is in the left part of the screen, 0 inside the dead zone.
    /// </summary>
    public static float TurnRate(float c, float speed, float margin)
    {
        float a = MathF.Abs(c);
        if (a <= margin) return 0f;
        return speed * MathF.Sign(c) * (a - margin) / (1f - margin);
    }

    /// <inheritdoc/>
    public override void EvQuitGame()
    {
        base.EvQuitGame();
        _BonusRotationSpeed = 0f;
    }

    /// <inheritdoc/>
    public override void EvGameOver()
    {
        base.EvGameOver();
        _BonusRotationSpeed = 0f;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var cam = _MainCamera;
        var ship = Player.singleton;
        if (!Exists(cam) || !Exists(ship)) return;

        float dt = EngineTime.DeltaTime;
        var rig = CoTransform;
        var shipPos = ship!.Position;
        float sx = shipPos.X;
        if (dt > 0.01f && !m_bGameOver)
        {
            float toward = (rig.Position.X + sx + ship.m_vMoveTarget.X + ship.m_vMoveTargetOffset.X) * 0.5f;
            sx = Maths.Lerp(sx, toward, Maths.Clamp01(EngineTime.TimeScale));
        }
        float c = 1f - 2f * cam.WorldToViewportPoint(new Vector3(sx, shipPos.Y, shipPos.Z)).X;

        float yaw = TurnRate(c, _BonusRotationSpeed, _BonusRotationMargin) * dt;
        if (yaw != 0f) rig.Rotation = Rotation * Rotations.Euler(0f, yaw, 0f);
    }
}
