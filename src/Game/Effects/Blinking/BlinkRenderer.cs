using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Effects.Blinking;

/// <summary>
/// Alternates the material colour of its renderers between an active and a not-active colour every
/// <see cref="_TimeBtwBlink"/> seconds of game time, optionally after a start delay, and stops on the
/// active colour after <see cref="_NumBlinks"/> off-and-on cycles (never with <see cref="_Loop"/>),
/// raising <see cref="EventStoppedBlinking"/>. With a dialog fade set, every written alpha is multiplied
/// by the fade's current alpha. It can be started in step with another blinker by passing that one's
/// <see cref="Timer"/>, <see cref="IsActiveBlink"/> and <see cref="CurrentDelay"/>.
/// </summary>
public class BlinkRenderer : Behaviour
{
    /// <summary>Blinking ended by count or by <see cref="Stop"/>.</summary>
    public event Action? EventStoppedBlinking;

    [Setting] public int _NumBlinks = 3;
    [Setting] public bool _Loop;
    [Setting] public float _TimeBtwBlink = 0.2f;

    /// <summary>The object holding the blinking icon; callers activate it, the blinker does not touch it.</summary>
    [Setting] public GameObject? _Root;

    [Setting] public List<Renderer?> _Renderer = new();
    [Setting] public DialogFadeInOut? _FadeInOut;
    [Setting] public float _Delay;

    protected float m_fTimer;
    protected float m_fDelay;
    protected int m_nCurrNumBlinks;
    protected Color m_vColorActive = Color.White;
    protected Color m_vColorNotActive = Color.White;
    protected bool m_bActiveBlink = true;

    public bool IsBlinking => Enabled;
    public bool IsActiveBlink => m_bActiveBlink;
    public float Timer => m_fTimer;
    public float CurrentDelay => m_fDelay;

    protected override void OnCreate()
    {
        if (_Loop) _NumBlinks = int.MaxValue;
        Enabled = false;
    }

    /// <summary>Starts blinking between the two colours after <see cref="_Delay"/>; the phase and colours stay until the first change.</summary>
    public void StartAnim(Color active, Color notActive)
    {
        m_vColorActive = active;
        m_vColorNotActive = notActive;
        m_fTimer = 0f;
        m_fDelay = _Delay;
        m_nCurrNumBlinks = 0;
        Enabled = true;
    }

    /// <summary>Starts at the given point of a blink (phase, time since the last change, delay left), writing that phase's colour now.</summary>
    public void StartAnim(float timer, bool active, Color activeColor, Color notActiveColor, float delay)
    {
        m_bActiveBlink = active;
        m_fTimer = timer;
        m_fDelay = delay;
        m_nCurrNumBlinks = 0;
        m_vColorActive = activeColor;
        m_vColorNotActive = notActiveColor;
        Write(active ? activeColor : notActiveColor);
        Enabled = true;
    }

    /// <summary>Ends blinking on the active colour and reports it; nothing when not blinking.</summary>
    public void Stop()
    {
        if (!IsBlinking) return;
        m_bActiveBlink = true;
        Write(m_vColorActive);
        Enabled = false;
        EventStoppedBlinking?.Invoke();
    }

    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        if (m_fDelay > 0f)
        {
            m_fDelay -= dt;
            return;
        }
        m_fTimer += dt;
        if (m_fTimer < _TimeBtwBlink) return;
        m_bActiveBlink = !m_bActiveBlink;
        Write(m_bActiveBlink ? m_vColorActive : m_vColorNotActive);
        m_fTimer = 0f;
        if (!m_bActiveBlink) return;
        m_nCurrNumBlinks++;
        if (m_nCurrNumBlinks < _NumBlinks) return;
        Enabled = false;
        EventStoppedBlinking?.Invoke();
    }

    private void Write(Color c)
    {
        if (_FadeInOut is { } f && Exists(f)) c.A *= f.Alpha;
        foreach (var r in _Renderer)
            if (r is not null && Exists(r)) r.Material.SetColor(c);
    }
}
