using Noctaris.Engine.Rendering;

namespace Noctaris.Cards;

/// <summary>
/// The hidden card's blip on the radar. It plays its own looks for the radar's triggers ("SetInvisible",
/// "Show", "Hide", "MakeInvisible", "Success") by fading its renderers, and reports the end of the hide
/// and of the make-invisible look through <see cref="EventCardHidden"/> and <see cref="EventCardInvisible"/>.
/// </summary>
public partial class RadarCard : Behaviour
{
    public const string TriggerSetInvisible = "SetInvisible";
    public const string TriggerShow = "Show";
    public const string TriggerHide = "Hide";
    public const string TriggerMakeInvisible = "MakeInvisible";
    public const string TriggerSuccess = "Success";

    /// <summary>The renderers whose material colour carries the blip's alpha.</summary>
    [Setting] public Renderer?[] _Renderers = Array.Empty<Renderer?>();
    [Setting] public float _ShowTime = 0.12f;
    [Setting] public float _HideTime = 0.9f;
    /// <summary>The alpha a swept blip keeps until it is made invisible.</summary>
    [Setting] public float _HiddenAlpha = 0.25f;
    [Setting] public float _InvisibleTime = 0.35f;

    /// <summary>The hide look has ended.</summary>
    [WorldLocal] public static partial event Action? EventCardHidden;

    /// <summary>The make-invisible look has ended.</summary>
    [WorldLocal] public static partial event Action? EventCardInvisible;

    private float m_fAlpha;
    private float m_fFrom;
    private float m_fTo;
    private float m_fTime;
    private float m_fDuration;
    private string m_strRunning = string.Empty;
    private readonly HashSet<string> m_vTriggers = new(StringComparer.Ordinal);

    /// <summary>The blip's current alpha (0 invisible, 1 fully shown).</summary>
    public float Alpha => m_fAlpha;

    /// <summary>The look now playing or last played.</summary>
    public string CurrentLook => m_strRunning;

    /// <summary>Whether a trigger is set and not consumed yet.</summary>
    public bool IsTriggerSet(string name) => m_vTriggers.Contains(name);

    public void SetTrigger(string name)
    {
        m_vTriggers.Add(name);
        ConsumeTriggers();
    }

    public void ResetTrigger(string name) => m_vTriggers.Remove(name);

    // A trigger starts its look at once; a newer trigger replaces the running look.
    private void ConsumeTriggers()
    {
        foreach (var name in new[] { TriggerSetInvisible, TriggerSuccess, TriggerShow, TriggerHide, TriggerMakeInvisible })
        {
            if (!m_vTriggers.Remove(name)) continue;
            switch (name)
            {
                case TriggerSetInvisible: Play(name, 0f, 0f); break;
                case TriggerShow: Play(name, 1f, _ShowTime); break;
                case TriggerHide: Play(name, _HiddenAlpha, _HideTime); break;
                case TriggerMakeInvisible: Play(name, 0f, _InvisibleTime); break;
                case TriggerSuccess: Play(name, 1f, _ShowTime); break;
            }
        }
    }

    private void Play(string look, float to, float duration)
    {
        m_strRunning = look;
        m_fFrom = m_fAlpha;
        m_fTo = to;
        m_fTime = 0f;
        m_fDuration = duration;
        if (duration <= 0f) Finish();
    }

    private void Finish()
    {
        m_fDuration = 0f;
        SetAlpha(m_fTo);
        if (m_strRunning == TriggerHide) AnimatorCardHidden();
        else if (m_strRunning == TriggerMakeInvisible) AnimatorCardMadeInvisible();
    }

    protected override void OnUpdate()
    {
        if (m_strRunning == TriggerSuccess)
        {
            // The found card pulses until the dialog resets it.
            float s = 1f + 0.15f * MathF.Sin(EngineTime.UnscaledSinceStart * 8f);
            Transform.LocalScale = new Vector3(s, s, s);
        }
        else if (Transform.LocalScale != Vector3.One) Transform.LocalScale = Vector3.One;
        if (m_fDuration <= 0f) return;
        m_fTime += EngineTime.DeltaTime;
        if (m_fTime >= m_fDuration)
        {
            Finish();
            return;
        }
        SetAlpha(m_fFrom + (m_fTo - m_fFrom) * (m_fTime / m_fDuration));
    }

    private void SetAlpha(float a)
    {
        m_fAlpha = a;
        foreach (var r in _Renderers)
        {
            if (r is null || !Exists(r)) continue;
            r.Enabled = a > 0.001f;
            var m = r.Material;
            var c = m.Color;
            m.Color = new Color(c.R, c.G, c.B, a);
        }
    }

    /// <summary>The hide look's end: raises <see cref="EventCardHidden"/>.</summary>
    public void AnimatorCardHidden() => S.EventCardHidden?.Invoke();

    /// <summary>The make-invisible look's end: raises <see cref="EventCardInvisible"/>.</summary>
    public void AnimatorCardMadeInvisible() => S.EventCardInvisible?.Invoke();
}
