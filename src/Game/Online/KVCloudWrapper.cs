using Noctaris.Core;

namespace Noctaris.Online;

/// <summary>The cloud switch as the screens read it. For now only the switch; the transfers are still to come.</summary>
public static class KVCloudWrapper
{
    /// <summary>The plain key of the player's choice (1 on, 0 off).</summary>
    public const string KeyCloudEnabled = "iCloudEnabled";

    /// <summary>Cloud save is on: the stored choice, on until the player switches it off.</summary>
    public static bool CloudEnabled
    {
        get => PlayerPrefsWrapper.GetInt(KeyCloudEnabled, 1) == 1;
        set => PlayerPrefsWrapper.SetInt(KeyCloudEnabled, value ? 1 : 0);
    }
}
