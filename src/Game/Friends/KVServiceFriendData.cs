namespace Noctaris.Friends;

/// <summary>One of the player's friends in the game: the friend's player id, alias and avatar number.</summary>
public class KVServiceFriendData
{
    public string Id = string.Empty;
    public string Alias = string.Empty;
    public int AvatarId;

    /// <summary>The friendship is confirmed on both sides (friend cards are exchanged only then).</summary>
    public bool IsRealFriend;

    public KVServiceFriendData()
    {
    }

    public KVServiceFriendData(string id, string alias, int avatarId)
    {
        Id = id ?? string.Empty;
        Alias = alias ?? string.Empty;
        AvatarId = avatarId;
    }
}
