namespace Noctaris.Effects.Blinking;

/// <summary>
/// What the object blinkers share: every <see cref="_TimeBtwBlink"/> seconds of game time the subclass switches
/// its objects to the other phase; after <see cref="_NumBlinks"/> switches on (never with <see cref="_Loop"/>)
/// blinking ends, raising <see cref="EventStoppedBlinking"/>. Enabling the component for the first time starts it.
/// </summary>
public abstract class TObjectBlinker : Behaviour
{
    /// <summary>Blinking ended by count or by a stop.</summary>
    public event Action? EventStoppedBlinking;

    [Setting] public int _NumBlinks = 3;
    [Setting] public bool _Loop;
    [Setting] public float _TimeBtwBlink = 0.2f;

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

    /// <summary>Starts counting blinks from 0, from the phase <see cref="OnStartBlinking"/> leaves.</summary>
    public void StartBlinking()
    {
        m_bStartedOnce = true;
        OnStartBlinking();
        m_fTimer = 0f;
        m_nCurrNumBlinks = 0;
        Enabled = true;
    }

    /// <summary>Ends blinking with the objects shown; nothing when not blinking.</summary>
    public void Stop() => Stop(true);

    /// <summary>Ends blinking with the objects set to <paramref name="visible"/>; nothing when not blinking.</summary>
    public void Stop(bool visible)
    {
        if (!IsBlinking) return;
        ShowObjects(visible);
        EndBlinking();
    }

    /// <summary>The phase blinking starts from.</summary>
    protected virtual void OnStartBlinking()
    {
    }

    /// <summary>Sets the objects to one phase.</summary>
    protected abstract void ShowObjects(bool visible);

    /// <summary>Switches the objects to the other phase; true when they came on (which counts a blink).</summary>
    protected abstract bool SwitchPhase();

    protected override void OnUpdate()
    {
        m_fTimer += EngineTime.DeltaTime;
        if (m_fTimer < _TimeBtwBlink) return;
        m_fTimer = 0f;
        if (!SwitchPhase()) return;
        m_nCurrNumBlinks++;
        if (m_nCurrNumBlinks < _NumBlinks) return;
        EndBlinking();
    }

    private void EndBlinking()
    {
        Enabled = false;
        EventStoppedBlinking?.Invoke();
    }
}
