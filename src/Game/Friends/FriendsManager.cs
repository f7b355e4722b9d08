using Noctaris.Core;

namespace Noctaris.Friends;

/// <summary>The friend list. For now the singleton that the application root adds when it is missing.</summary>
public class FriendsManager : TSingleton<FriendsManager>
{
}
