using Noctaris.Engine.Audio;

namespace Noctaris.UI;

/// <summary>
/// A strip of pages side by side on one root, with a dot per page under it. The root glides towards the
/// selected page (<see cref="m_vDestPosition"/>) while the component is enabled; just before it arrives the
/// dot's light moves to the selected page and the strip's sound clicks at that page's pitch, and once close
/// enough the root rests on the page and the glide stops. The strips differ in their pages and in how a drag
/// or a button picks the page.
/// </summary>
public abstract class PageStripMover : TDialogComponent
{
    [Setting] public Transform? _Root;
    [Setting] public Vector2 _MinMaxDrag = new(1f, 0f);
    [Setting] public float _BackSpeed = 5f;
    [Setting] public float _DotDist_for_3 = 6f;
    [Setting] public float _SwitchDotDistance = 4f;
    [Setting] public float _MinDistPosToStop = 0.1f;

    public int m_nSelectedPage;

    /// <summary>The page whose dot is lit; it follows <see cref="m_nSelectedPage"/> when the dots settle.</summary>
    public int m_nPrevSelectedPage;

    public int m_nNumUnlockedPages = 1;
    public Vector2 m_vMinMaxPosX;
    public Vector3 m_vInitPos;
    public Vector3 m_vDestPosition;
    public Vector3 m_vPrevPosition;
    public Vector3 m_vDeltaMove;

    protected static bool Alive(EngineObject? o) => o is not null && EngineObject.Exists(o);

    /// <summary>The page the root goes to (or rests on).</summary>
    public int SelectedPage => m_nSelectedPage;

    /// <summary>Whether the strip glides this frame.</summary>
    public bool Gliding => ((Component)this).Enabled;

    protected void SetGliding(bool on) => ((Component)this).Enabled = on;

    /// <summary>How many pages the strip has.</summary>
    protected abstract int PageCount { get; }

    /// <summary>Lights or dims the dot of <paramref name="page"/> (a page there is).</summary>
    protected abstract void LightDot(int page, bool on);

    /// <summary>The pitch the dot of <paramref name="page"/> (a page there is) clicks at.</summary>
    protected abstract float DotPitch(int page);

    /// <summary>The root has come to rest on the selected page.</summary>
    protected virtual void OnArrived()
    {
    }

    protected bool InRange(int page) => page >= 0 && page < PageCount;

    /// <summary>The previous page's dot goes out, the selected page's lights.</summary>
    protected void SettleDots()
    {
        if (InRange(m_nPrevSelectedPage)) LightDot(m_nPrevSelectedPage, false);
        if (InRange(m_nSelectedPage)) LightDot(m_nSelectedPage, true);
        m_nPrevSelectedPage = m_nSelectedPage;
    }

    protected override void OnUpdate() => Glide(Time.DeltaTime);

    /// <summary>One frame of the glide towards the selected page.</summary>
    public void Glide(float dt)
    {
        if (!Alive(_Root)) return;
        var p = Vector3.Lerp(_Root!.LocalPosition, m_vDestPosition, Math.Clamp(_BackSpeed * dt, 0f, 1f));
        _Root.LocalPosition = p;
        float d = Vector3.DistanceSquared(m_vDestPosition, p);
        if (m_nPrevSelectedPage != m_nSelectedPage && d < _SwitchDotDistance)
        {
            SettleDots();
            var sfx = GetComponent<AudioSource>();
            if (sfx is not null && InRange(m_nSelectedPage))
            {
                sfx.Pitch = DotPitch(m_nSelectedPage);
                sfx.Play();
            }
        }
        if (d < _MinDistPosToStop)
        {
            _Root.LocalPosition = m_vDestPosition;
            SetGliding(false);
            OnArrived();
        }
    }
}
