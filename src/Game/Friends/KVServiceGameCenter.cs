using Noctaris.Core;

namespace Noctaris.Friends;

/// <summary>
/// The player's own-server identity. For now the singleton that the application root adds with the
/// game-service wrapper, and the player id and alias that tell whether the player is signed in to the game
/// server; the sign-in itself comes with the friends issue.
/// </summary>
public class KVServiceGameCenter : TSingleton<KVServiceGameCenter>
{
    /// <summary>The player's own-server id ("" until signed in).</summary>
    public string m_strPlayerId = string.Empty;

    /// <summary>The player's own-server alias ("" until signed in).</summary>
    public string m_strPlayerAlias = string.Empty;

    public string PlayerId
    {
        get => m_strPlayerId;
        set => m_strPlayerId = value ?? string.Empty;
    }

    public string PlayerAlias
    {
        get => m_strPlayerAlias;
        set => m_strPlayerAlias = value ?? string.Empty;
    }

    /// <summary>Signed in to the game server: both the player id and the alias are known.</summary>
    public bool IsLoggedIn => m_strPlayerId.Length > 0 && m_strPlayerAlias.Length > 0;
}
