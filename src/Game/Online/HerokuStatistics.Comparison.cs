using Noctaris.Engine;

namespace Noctaris.Online;

/// <summary>
/// The player-versus-friend comparison that the loading hint shows: which friend is compared, on which
/// statistic, the two values, aliases and avatars. Downloading it is the statistics client's; until that
/// fills it no friend is selected and no comparison is shown. The player's own alias is kept in
/// <see cref="FriendAlias"/> and the friend's in <see cref="PlayerAlias"/>, as the server names them.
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
        public string? selected_friend;
        public eStatsType _StatType;
        public float PlayerValue, FriendValue;
        public string PlayerAlias = string.Empty, FriendAlias = string.Empty;
        public int PlayerAvatar, FriendAvatar;
    }

    private static ComparisonStatics C => World.Current.Local<ComparisonStatics>();

    /// <summary>The friend selected for comparison; null while none is.</summary>
    public static string? selected_friend { get => C.selected_friend; set => C.selected_friend = value; }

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
