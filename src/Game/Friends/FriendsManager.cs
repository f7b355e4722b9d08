using Noctaris.Core;

namespace Noctaris.Friends;

/// <summary>The friend list. For now the singleton that the application root adds when it is missing.</summary>
public class FriendsManager : TSingleton<FriendsManager>
{
    /// <summary>Entries of the cached sorted friend list, which the friends-to-beat screen compares against.</summary>
    public int NumCachedSortedAllAppFriends { get; private set; }

    /// <summary>The number of friends; none until the friend list is downloaded.</summary>
    public int NumAllAppFriends { get; private set; }

    /// <summary>
    /// Takes the snapshot of the sorted friend list: with more than one friend the list is copied into the
    /// cache. The friend list is not downloaded on this build, so the cache stays as it is.
    /// </summary>
    public void CacheSortedAllAppFriends()
    {
        if (NumAllAppFriends > 1) NumCachedSortedAllAppFriends = NumAllAppFriends;
    }
}
