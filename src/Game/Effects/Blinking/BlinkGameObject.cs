using Noctaris.Engine;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Effects.Blinking;

/// <summary>
/// Toggles one other object every <see cref="_TimeBtwBlink"/> seconds of game time, starting from the
/// object's own active flag, and stops after <see cref="_NumBlinks"/> switches on (never with
/// <see cref="_Loop"/>), raising <see cref="EventStoppedBlinking"/>. Enabling the component for the first
/// time starts it.
/// </summary>
public class BlinkGameObject : Behaviour
{
    /// <summary>Blinking ended by count or by <see cref="Stop"/>.</summary>
    public event Action? EventStoppedBlinking;

    [Setting] public int _NumBlinks = 3;
    [Setting] public bool _Loop;
    [Setting] public float _TimeBtwBlink = 0.2f;
    [Setting] public GameObject? _GameObject;

    protected float m_fTimer;
    protected int m_nCurrNumBlinks;
    private bool m_bStartedOnce;

    public bool IsBlinking => Enabled;

    protected override void OnCreate()
    {
        if (_Loop) _NumBlinks = int.MaxValue;
        Enabled = false;
    }

    protected override void OnEnabled()
    {
        if (!m_bStartedOnce) StartBlinking();
    }

    /// <summary>Starts counting blinks from 0; the object's current active flag is the starting phase.</summary>
    public void StartBlinking()
    {
        m_bStartedOnce = true;
        m_fTimer = 0f;
        m_nCurrNumBlinks = 0;
        Enabled = true;
    }

    /// <summary>Ends blinking with the object shown; nothing when not blinking.</summary>
    public void Stop()
    {
        if (!IsBlinking) return;
        if (_GameObject is { } go && Exists(go)) go.SetActive(true);
        Enabled = false;
        EventStoppedBlinking?.Invoke();
    }

    protected override void OnUpdate()
    {
        m_fTimer += EngineTime.DeltaTime;
        if (m_fTimer < _TimeBtwBlink) return;
        m_fTimer = 0f;
        if (_GameObject is not { } go || !Exists(go)) return;
        bool on = !go.ActiveSelf;
        go.SetActive(on);
        if (!on) return;
        m_nCurrNumBlinks++;
        if (m_nCurrNumBlinks < _NumBlinks) return;
        Enabled = false;
        EventStoppedBlinking?.Invoke();
    }
}
