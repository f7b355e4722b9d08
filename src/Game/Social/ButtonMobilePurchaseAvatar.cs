using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Rendering;

namespace Noctaris.Social;

/// <summary>
/// An avatar bought with stars. Whether it was bought is kept in the secure preference
/// <see cref="AvatarsManager.UnlockedKeyPrefix"/> + id (1 = bought), which the cloud copy carries. The button
/// shows the bought look, the price while the balance covers it, or the price as out of reach.
/// </summary>
public class ButtonMobilePurchaseAvatar : ButtonMobileSelectAvatar
{
    /// <summary>The price in stars.</summary>
    [Setting] public int _Price;
    [Setting] public GameObject? _UnlockedRoot;
    [Setting] public GameObject? _AvailableRoot;
    [Setting] public TextMesh? _TextMeshPriceAvailable;
    [Setting] public GameObject? _NotAvailableRoot;
    [Setting] public TextMesh? _TextMeshPriceNotAvailable;

    private bool m_bUnlocked;

    public override EUnlockType UnlockType => EUnlockType.PURCHASE;

    public override int UnlockValue => _Price;

    /// <summary>Bought; setting it stores the flag at once.</summary>
    public override bool IsUnlocked
    {
        get => m_bUnlocked;
        set
        {
            m_bUnlocked = value;
            PlayerPrefsWrapper.SetIntSecure(AvatarsManager.UnlockedKeyPrefix + AvatarID.ToString(CultureInfo.InvariantCulture), value ? 1 : 0);
        }
    }

    public override bool CanUnlock => SaveGame.CurrentNumCollectedStars >= _Price;

    protected override void OnCreate()
    {
        base.OnCreate();
        string price = _Price.ToString(CultureInfo.InvariantCulture);
        if (_TextMeshPriceAvailable is not null) _TextMeshPriceAvailable.Text = price;
        if (_TextMeshPriceNotAvailable is not null) _TextMeshPriceNotAvailable.Text = price;
    }

    public override void Init()
    {
        m_bUnlocked = PlayerPrefsWrapper.GetIntSecure(AvatarsManager.UnlockedKeyPrefix + AvatarID.ToString(CultureInfo.InvariantCulture), 0) == 1;
        bool affordable = CanUnlock;
        _UnlockedRoot?.SetActive(m_bUnlocked);
        _AvailableRoot?.SetActive(!m_bUnlocked && affordable);
        _NotAvailableRoot?.SetActive(!m_bUnlocked && !affordable);
    }
}
