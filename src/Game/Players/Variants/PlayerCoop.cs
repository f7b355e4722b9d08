using Noctaris.Core;
using Noctaris.Engine.Inputs;

namespace Noctaris.Players;

/// <summary>
/// The second player's ship in co-operative play. It keeps the joystick steering of its constructor and
/// takes no touch and no first-gamepad input: it steers by the second gamepad's left stick, or by the keys
/// I (up the screen), K (down), J (left) and L (right), which nothing else of the game uses. Everything
/// else (flight states, damage, guns) is the ship's own.
/// </summary>
public class PlayerCoop : Player
{
    /// <summary>The second gamepad's index.</summary>
    public const int GamepadIndex = 1;

    /// <summary>The mark that tells the second ship from the first ("P2"), put on the ship when it starts.</summary>
    [Setting] public GameObject? _MarkPrefab;

    private bool m_bRegistered;
    private bool m_bJoinOnStart;

    /// <summary>The co-op ship registers as the second ship; the main ship, the input switch and the control type stay as they are.</summary>
    protected override void OnCreate()
    {
        secondPlayer = this;
        Init();
    }

    /// <summary>
    /// The ship is made while the stage is already played: it takes the stage's start itself once its guns
    /// are set up, so it flies in and steers like a ship that was there from the beginning.
    /// </summary>
    public void JoinRunningStage() => m_bJoinOnStart = true;

    protected override void OnStart()
    {
        base.OnStart();
        // Made once the ship's own set-up (its guns among its children) is done, at the place its template gives.
        if (_MarkPrefab is { } mark)
        {
            var made = Instantiate(mark, Transform);
            made.Transform.LocalPosition = mark.Transform.LocalPosition;
            made.Transform.LocalRotation = mark.Transform.LocalRotation;
        }
        if (!m_bJoinOnStart) return;
        m_bJoinOnStart = false;
        EvStartGame();
    }

    public override void RegisterInput()
    {
        UnregisterInput();
        GameInput.EventGamePad2AxisUpdated += EvInputVectorChanged;
        m_bRegistered = true;
    }

    public override void UnregisterInput()
    {
        GameInput.EventGamePad2AxisUpdated -= EvInputVectorChanged;
        m_bRegistered = false;
    }

    /// <summary>The second gamepad's stick and the co-op keys, as (up the screen, across); the larger of the two on each axis.</summary>
    public static Vector2 ReadSecondPad()
    {
        var pad = Input.GetGamepad(GamepadIndex);
        float up = pad.IsConnected ? -pad.GetAxis(GamepadAxis.LeftY) : 0f;
        float across = pad.IsConnected ? pad.GetAxis(GamepadAxis.LeftX) : 0f;
        float keyUp = (Input.GetKey(KeyCode.I) ? 1f : 0f) - (Input.GetKey(KeyCode.K) ? 1f : 0f);
        float keyAcross = (Input.GetKey(KeyCode.L) ? 1f : 0f) - (Input.GetKey(KeyCode.J) ? 1f : 0f);
        if (MathF.Abs(keyUp) > MathF.Abs(up)) up = keyUp;
        if (MathF.Abs(keyAcross) > MathF.Abs(across)) across = keyAcross;
        return new Vector2(Maths.Clamp(up, -1f, 1f), Maths.Clamp(across, -1f, 1f));
    }

    /// <summary>While it steers, the ship feeds the second pad's axes to the input layer before its frame step.</summary>
    protected override void OnUpdate()
    {
        if (m_bRegistered)
        {
            var p = ReadSecondPad();
            GameInput.RaiseGamePad2AxisUpdated(p.X, p.Y, p != Vector2.Zero);
        }
        base.OnUpdate();
    }
}
