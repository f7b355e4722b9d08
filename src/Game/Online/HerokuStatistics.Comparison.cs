using Noctaris.Engine;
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

    private sealed class ComparisonStatics
    {
        public KVServiceFriendData? selected_friend;
        public GameNews.cNewsData? news;
        public eStatsType _StatType;
        public float PlayerValue, FriendValue;
        public string PlayerAlias = string.Empty, FriendAlias = string.Empty;
        public int PlayerAvatar, FriendAvatar;
    }

    private static ComparisonStatics C => World.Current.Local<ComparisonStatics>();

    /// <summary>The friend selected for comparison; null while none is.</summary>
    public static KVServiceFriendData? selected_friend { get => C.selected_friend; set => C.selected_friend = value; }

    /// <summary>The news item prepared for the loading dialog; null while none is.</summary>
    public static GameNews.cNewsData? news { get => C.news; set => C.news = value; }

    /// <summary>The statistic compared.</summary>
    public static eStatsType _StatType { get => C._StatType; set => C._StatType = value; }

    /// <summary>The player's value of the statistic.</summary>
    public static float PlayerValue { get => C.PlayerValue; set => C.PlayerValue = value; }

    /// <summary>The friend's value of the statistic.</summary>
    public static float FriendValue { get => C.FriendValue; set => C.FriendValue = value; }

    /// <summary>The friend's alias (the server's naming: see the class).</summary>
    public static string PlayerAlias { get => C.PlayerAlias; set => C.PlayerAlias = value ?? string.Empty; }

    /// <summary>The player's own alias (the server's naming: see the class).</summary>
    public static string FriendAlias { get => C.FriendAlias; set => C.FriendAlias = value ?? string.Empty; }

    /// <summary>The player's avatar number.</summary>
    public static int PlayerAvatar { get => C.PlayerAvatar; set => C.PlayerAvatar = value; }

    /// <summary>The friend's avatar number.</summary>
    public static int FriendAvatar { get => C.FriendAvatar; set => C.FriendAvatar = value; }
}
