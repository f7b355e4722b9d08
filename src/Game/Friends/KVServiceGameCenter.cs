using Noctaris.Core;

namespace Noctaris.Friends;

/// <summary>The player's own-server identity. For now the singleton that the application root adds with the game-service wrapper.</summary>
public class KVServiceGameCenter : TSingleton<KVServiceGameCenter>
{
}
