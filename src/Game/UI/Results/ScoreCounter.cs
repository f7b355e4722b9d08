using System.Globalization;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// Counts a whole number from a start to an end value in unscaled time, over a duration that grows with
/// the end value, writing it into a text mesh as a number, a percentage, "n/max" or an inverted percentage,
/// with an optional progress ring, a looping tick whose pitch rises, and a second look for a reached
/// maximum. <see cref="EventEndCounting"/> reports the end, also at once for a count that has nothing to
/// count. Its per-frame step runs only while it counts.
/// </summary>
public class ScoreCounter : Behaviour
{
    public enum EFormatType
    {
        NUMBER = 0,
        PERCENT = 1,
        ONE_OF_MANY = 2,
        INVERT_PERCENT = 3,
    }

    /// <summary>A count has ended.</summary>
    public event Action? EventEndCounting;

    [Setting] public TextMesh? _TextMesh;

    /// <summary>Numeric format of the value; empty is plain decimal, "D9" gives three groups of three digits.</summary>
    [Setting] public string _Format = "";

    /// <summary>The end value at which a count takes the longest time.</summary>
    [Setting] public int _MaxVal = 1000;

    /// <summary>The shortest and longest count in seconds.</summary>
    [Setting] public Vector2 _MinMaxTime = new(0.5f, 2f);

    /// <summary>Blend between the shortest and longest time over end / <see cref="_MaxVal"/>; linear when empty.</summary>
    [Setting] public AnimationCurve? _TimeLerp;

    /// <summary>Seconds to wait before the next count starts.</summary>
    [Setting] public float _Delay;

    /// <summary>Progress of the count over its normalised time; linear when empty.</summary>
    [Setting] public AnimationCurve? _Animation;

    /// <summary>Pitch of the tick over time; linear when empty.</summary>
    [Setting] public AnimationCurve? _PitchAnimation;

    /// <summary>The looping tick; optional.</summary>
    [Setting] public AudioSource? _Sfx;

    [Setting] public Vector2 _MinMaxPitch = new(1f, 1.5f);

    [Setting] public EFormatType _FormatType = EFormatType.NUMBER;

    [Setting] public GameObject? _RootNotMax;
    [Setting] public GameObject? _RootMax;

    /// <summary>A ring whose texture offset shows the progress; optional.</summary>
    [Setting] public Renderer? _ProgressRing;

    // Totals can pass 2^31 (a big stage score times a high multiplier), so the counter counts in 64 bits.
    public long m_nStartVal;
    public long m_nEndVal;
    public long m_nMaxVal;
    public long m_nDelta;
    public float m_fTime = 0.5f;
    public float m_fTimer;
    public float m_fDelay;

    /// <summary>True while a count is delaying or counting.</summary>
    public bool IsCounting => Enabled;

    /// <summary>The value last written.</summary>
    public long CurrentValue { get; private set; }

    protected override void OnCreate()
    {
        Enabled = false;
        if (_RootMax is not null && Exists(_RootMax)) _RootMax.SetActive(false);
    }

    /// <summary>Prepares a count from <paramref name="nStart"/> to <paramref name="nEnd"/> and shows the start value.</summary>
    public void Init(long nStart, long nEnd)
    {
        m_nStartVal = nStart;
        m_nEndVal = nEnd;
        float blend = Curve(_TimeLerp, Math.Clamp((float)nEnd / _MaxVal, 0f, 1f));
        m_fTime = _MinMaxTime.X + (_MinMaxTime.Y - _MinMaxTime.X) * blend;
        m_nDelta = nEnd - nStart;
        SetVal(nStart, 0f);
    }

    /// <summary>The same, with the maximum that a "n/max" count shows.</summary>
    public void Init(long nStart, long nEnd, long nMax)
    {
        m_nMaxVal = nMax;
        Init(nStart, nEnd);
    }

    /// <summary>Starts the prepared count; one with nothing to count ends at once.</summary>
    public void StartAnim()
    {
        if (m_nStartVal == m_nEndVal)
        {
            EvAnimationCompleted();
            return;
        }
        m_fTimer = 0f;
        m_fDelay = _Delay;
        Enabled = true;
        if (_Sfx is not null && Exists(_Sfx))
        {
            UpdatePitch(0f);
            _Sfx.Loop = true;
            _Sfx.Play();
        }
    }

    /// <summary>Clears the configured start delay and divides the current duration by <paramref name="fSpeed"/>; a running delay is still served.</summary>
    public void FastForward(float fSpeed)
    {
        _Delay = 0f;
        if (fSpeed > 0f) m_fTime /= fSpeed;
    }

    protected override void OnUpdate()
    {
        float dt = EngineTime.UnscaledDeltaTime;
        if (m_fDelay > 0f)
        {
            m_fDelay -= dt;
            return;
        }
        m_fTimer += dt;
        if (m_fTimer >= m_fTime)
        {
            // The last frame lands on the end value: a count never stops short of what it counts to.
            SetVal(m_nEndVal, 1f);
            EvAnimationCompleted();
            return;
        }
        float progress = Curve(_Animation, m_fTimer / m_fTime);
        long value = (long)Math.Round(m_nStartVal + (double)progress * m_nDelta, MidpointRounding.ToEven);
        SetVal(value, progress);
        UpdatePitch(m_fTimer / _MinMaxTime.Y);
    }

    /// <summary>Sets the tick's pitch for time <paramref name="t"/> on its curve.</summary>
    public void UpdatePitch(float t)
    {
        if (_Sfx is null || !Exists(_Sfx)) return;
        float k = Math.Clamp(Curve(_PitchAnimation, t), 0f, 1f);
        _Sfx.Pitch = _MinMaxPitch.X + (_MinMaxPitch.Y - _MinMaxPitch.X) * k;
    }

    /// <summary>Ends the count: the tick stops, the maximum look shows where it applies, and <see cref="EventEndCounting"/> is raised.</summary>
    public void EvAnimationCompleted()
    {
        m_fTimer = m_fTime;
        Enabled = false;
        if (_Sfx is not null && Exists(_Sfx))
        {
            _Sfx.Loop = false;
            _Sfx.Stop();
        }
        if (_RootNotMax is not null && _RootMax is not null && Exists(_RootNotMax) && Exists(_RootMax) && ReachedMax())
        {
            _RootNotMax.SetActive(false);
            _RootMax.SetActive(true);
        }
        EventEndCounting?.Invoke();
    }

    private bool ReachedMax() => _FormatType switch
    {
        EFormatType.NUMBER => true,
        EFormatType.PERCENT or EFormatType.INVERT_PERCENT => m_nEndVal == 100,
        EFormatType.ONE_OF_MANY => m_nEndVal == m_nMaxVal,
        _ => false,
    };

    /// <summary>Writes a value in the configured format and moves the ring.</summary>
    public void SetVal(long nValue, float fProgress)
    {
        CurrentValue = nValue;
        switch (_FormatType)
        {
            case EFormatType.NUMBER: SetNumber(nValue); break;
            case EFormatType.PERCENT: SetPercent(nValue); break;
            case EFormatType.ONE_OF_MANY: SetOneOfMany(nValue, fProgress); break;
            case EFormatType.INVERT_PERCENT: SetInvertPercent(nValue); break;
        }
    }

    public void SetNumber(long nValue)
    {
        SetText(Formatted(nValue));
        SetRing(Math.Clamp(m_nEndVal != 0 ? (float)nValue / m_nEndVal : 0f, 0f, 1f) - 0.5f, true);
    }

    public void SetPercent(long nValue)
    {
        SetText(Formatted(nValue) + "%");
        SetRing(Math.Clamp(nValue / 100f, 0f, 1f) - 0.5f, nValue > 0);
    }

    public void SetOneOfMany(long nValue, float fProgress)
    {
        SetText(Formatted(nValue) + "/" + m_nMaxVal.ToString(CultureInfo.InvariantCulture));
        float share = m_nMaxVal != 0 ? (float)m_nEndVal / m_nMaxVal : 0f;
        SetRing(Math.Clamp((share + 0.01f) * fProgress, 0f, 1f) - 0.51f, true);
    }

    public void SetInvertPercent(long nValue)
    {
        if (_TextMesh is not null) SetText(Formatted(100 - nValue) + "%");
        SetRing(Math.Clamp(nValue / 100f, 0f, 1f) - 0.5f, nValue > 0);
    }

    /// <summary>The value in <see cref="_Format"/>; "D9" reads as three groups of three digits; a format that does not apply gives plain decimal.</summary>
    public string Formatted(long nValue)
    {
        if (_Format.Length == 0) return nValue.ToString(CultureInfo.InvariantCulture);
        if (_Format == "D9" && nValue >= 0)
        {
            string digits = nValue.ToString("D9", CultureInfo.InvariantCulture);
            if (digits.Length == 9) return digits[..3] + " " + digits[3..6] + " " + digits[6..];
            return digits;
        }
        try
        {
            return nValue.ToString(_Format, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            return nValue.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetText(string text)
    {
        if (_TextMesh is not null && Exists(_TextMesh)) _TextMesh.Text = text;
    }

    private void SetRing(float x, bool shown)
    {
        var ring = _ProgressRing;
        if (ring is null || !Exists(ring)) return;
        ring.Enabled = shown;
        ring.Material.SetTextureOffset("_MainTex", new Vector2(x, 0f));
    }

    private static float Curve(AnimationCurve? curve, float t) => curve is { Length: > 0 } ? curve.Evaluate(t) : t;
}
