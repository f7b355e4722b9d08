using Noctaris.Engine;
using Noctaris.Engine.Storage;

namespace Noctaris.UI;

/// <summary>The privacy-consent screen. For now only the consent flag that the application root reads.</summary>
public class RodoUI : Behaviour
{
    /// <summary>The plain key whose presence records the player's consent.</summary>
    public const string AgreementSignedKey = "Agreement_Signed";

    /// <summary>True when the player has accepted the privacy consent (the key exists).</summary>
    public static bool AgreementSigned => Preferences.HasKey(AgreementSignedKey);
}
