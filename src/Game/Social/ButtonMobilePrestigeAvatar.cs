using Noctaris.Core.KVUtils;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.Progression;

namespace Noctaris.Social;

/// <summary>
/// An avatar that opens at a prestige count: until the player's count reaches <see cref="_Prestige"/> the
/// button shows its locked looks and the count reached so far against the requirement ("3/5").
/// </summary>
public class ButtonMobilePrestigeAvatar : ButtonMobileSelectAvatar
{
    /// <summary>The prestige count the avatar needs.</summary>
    [Setting] public int _Prestige;
    [Setting] public GameObject? _AvailableRoot;
    [Setting] public GameObject? _NotAvailableRoot;
    [Setting] public TextMesh? _TextMeshPrestigeNotAvailable;
    [Setting] public Color _ColorCurrentPrestige = new(1f, 0.82f, 0.12f, 1f);

    public override EUnlockType UnlockType => EUnlockType.PRESTIGE;

    public override int UnlockValue => _Prestige;

    public override bool IsUnlocked
    {
        get => PrestigeManager.PrestigeCount >= _Prestige;
        set { }
    }

    public override bool CanUnlock => false;

    protected override AudioClip? ClickSound => IsUnlocked || CanUnlock ? _SfxOnTouchClick : _SfxOnTouchDownDisabled;

    public override void Init()
    {
        bool locked = !IsUnlocked;
        _AvailableRoot?.SetActive(locked);
        _NotAvailableRoot?.SetActive(locked);
        if (_TextMeshPrestigeNotAvailable is not null)
        {
            string current = PrestigeManager.PrestigeCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _TextMeshPrestigeNotAvailable.Text = UtilText.SetColor(_ColorCurrentPrestige, current) + "/"
                                                 + _Prestige.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
