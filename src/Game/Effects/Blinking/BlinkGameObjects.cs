using Noctaris.Engine;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Effects.Blinking;

/// <summary>
/// Switches a set of other objects off and on together every <see cref="_TimeBtwBlink"/> seconds of game
/// time and stops with them shown after <see cref="_NumBlinks"/> off-and-on cycles (never with
/// <see cref="_Loop"/>), raising <see cref="EventStoppedBlinking"/>. Enabling the component for the first
/// time starts it.
/// </summary>
public class BlinkGameObjects : Behaviour
{
    /// <summary>Blinking ended by count or by a stop.</summary>
    public event Action? EventStoppedBlinking;

    [Setting] public int _NumBlinks = 3;
    [Setting] public bool _Loop;
    [Setting] public float _TimeBtwBlink = 0.2f;
    [Setting] public List<GameObject?> _GameObjects = new();

    protected bool m_bIsActive = true;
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

    /// <summary>Shows the objects and starts counting blinks from 0.</summary>
    public void StartBlinking()
    {
        m_bStartedOnce = true;
        m_bIsActive = true;
        SetItemsVisible(true);
        m_fTimer = 0f;
        m_nCurrNumBlinks = 0;
        Enabled = true;
    }

    /// <summary>Ends blinking with the objects shown; nothing when not blinking.</summary>
    public void Stop()
    {
        if (!IsBlinking) return;
        SetItemsVisible(true);
        m_bIsActive = true;
        Enabled = false;
        EventStoppedBlinking?.Invoke();
    }

    /// <summary>Ends blinking with the objects set to <paramref name="visible"/>; nothing when not blinking.</summary>
    public void Stop(bool visible)
    {
        if (!IsBlinking) return;
        SetItemsVisible(visible);
        Enabled = false;
        EventStoppedBlinking?.Invoke();
    }

    /// <summary>Sets every listed object's active flag.</summary>
    public void SetItemsVisible(bool visible)
    {
        foreach (var go in _GameObjects)
            if (go is not null && Exists(go)) go.SetActive(visible);
    }

    protected override void OnUpdate()
    {
        m_fTimer += EngineTime.DeltaTime;
        if (m_fTimer < _TimeBtwBlink) return;
        m_bIsActive = !m_bIsActive;
        SetItemsVisible(m_bIsActive);
        m_fTimer = 0f;
        if (!m_bIsActive) return;
        m_nCurrNumBlinks++;
        if (m_nCurrNumBlinks < _NumBlinks) return;
        Enabled = false;
        EventStoppedBlinking?.Invoke();
    }
}
