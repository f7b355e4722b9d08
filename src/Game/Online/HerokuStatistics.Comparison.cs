using Noctaris.Friends;

namespace Noctaris.Online;

/// <summary>
/// The player-versus-friend comparison that the loading hint shows: which friend is compared, on which
/// statistic, the two values, aliases and avatars, drawn at each stage start from the last download. The
/// player's own alias is kept in <see cref="FriendAlias"/> and the friend's in <see cref="PlayerAlias"/>,
/// as the loading dialog reads them.
/// </summary>
public partial class HerokuStatistics
{
    /// <summary>The statistics that can be compared.</summary>
    public enum eStatsType
    {
        kills = 0,
        medals = 1,
        humans = 2,
        stars = 3,
        firepower = 4,
    }

    /// <summary>The friend selected for comparison; null while none is.</summary>
    [WorldLocal] public static partial KVServiceFriendData? selected_friend { get; set; }

    /// <summary>The news item prepared for the loading dialog; null while none is.</summary>
    [WorldLocal] public static partial GameNews.cNewsData? news { get; set; }

    /// <summary>The statistic compared.</summary>
    [WorldLocal] public static partial eStatsType _StatType { get; set; }

    /// <summary>The player's value of the statistic.</summary>
    [WorldLocal] public static partial float PlayerValue { get; set; }

    /// <summary>The friend's value of the statistic.</summary>
    [WorldLocal] public static partial float FriendValue { get; set; }

    [WorldLocal("")] private static partial string StoredPlayerAlias { get; set; }
    [WorldLocal("")] private static partial string StoredFriendAlias { get; set; }

    /// <summary>The friend's alias (the server's naming: see the class).</summary>
    public static string PlayerAlias { get => S.StoredPlayerAlias; set => S.StoredPlayerAlias = value ?? string.Empty; }

    /// <summary>The player's own alias (the server's naming: see the class).</summary>
    public static string FriendAlias { get => S.StoredFriendAlias; set => S.StoredFriendAlias = value ?? string.Empty; }

    /// <summary>The player's avatar number.</summary>
    [WorldLocal] public static partial int PlayerAvatar { get; set; }

    /// <summary>The friend's avatar number.</summary>
    [WorldLocal] public static partial int FriendAvatar { get; set; }
}
