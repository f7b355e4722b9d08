using Noctaris.UI;

namespace Noctaris.Social;

/// <summary>
/// What every layout of the sign-in panel has: its root, the invite button and the button group that a screen
/// may borrow and give back. One panel object moves between the screens that show it, so it remembers where it
/// was made: its parent, its world position and the button group's local position.
/// </summary>
public abstract class PanelMobileSocials : Behaviour
{
    [Setting] public GameObject? _Root;
    [Setting] public GameObject? _RootButtons;
    [Setting] public TButton? _BtnInvite;

    /// <summary>The button group's local position when the panel was made.</summary>
    public Vector3 m_vButtonRootLocalPos;

    /// <summary>The panel's parent when it was made.</summary>
    public Transform? m_COInitParent;

    /// <summary>The panel's world position when it was made.</summary>
    public Vector3 m_vInitPosition;

    /// <summary>True while the panel shows.</summary>
    public bool IsShown => (_Root ?? GameObject).ActiveSelf;

    protected override void OnCreate()
    {
        if (_RootButtons is not null) m_vButtonRootLocalPos = _RootButtons.Transform.LocalPosition;
        m_COInitParent = Transform.Parent;
        m_vInitPosition = Transform.Position;
    }

    /// <summary>Shows the panel; a layout without a score block ignores the score.</summary>
    public virtual void Show(long score) => Show();

    /// <summary>Shows the panel's root.</summary>
    public virtual void Show() => (_Root ?? GameObject).SetActive(true);

    /// <summary>Brings the captions up to date; nothing to do for a layout without captions.</summary>
    public virtual void RefreshText()
    {
    }

    /// <summary>Hides the panel.</summary>
    public virtual void Hide() => (_Root ?? GameObject).SetActive(false);

    /// <summary>Puts the button group under <paramref name="parent"/> at <paramref name="localPosition"/>.</summary>
    public void SetButtonsParent(Transform parent, Vector3 localPosition)
    {
        if (_RootButtons is null) return;
        _RootButtons.Transform.SetParent(parent, keepWorldPose: false);
        _RootButtons.Transform.LocalPosition = localPosition;
    }

    /// <summary>The button group back under the panel where it was made.</summary>
    public void ResetButtonsParent()
    {
        if (_RootButtons is null) return;
        _RootButtons.Transform.SetParent(Transform, keepWorldPose: false);
        _RootButtons.Transform.LocalPosition = m_vButtonRootLocalPos;
    }

    /// <summary>The panel back under the parent it was made under, at the world position it had then.</summary>
    public void ResetParent()
    {
        Transform.SetParent(m_COInitParent is not null && Exists(m_COInitParent) ? m_COInitParent : null, keepWorldPose: true);
        Transform.Position = m_vInitPosition;
    }
}
