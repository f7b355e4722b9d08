namespace Noctaris.Server.Storage;

/// <summary>One waiting text of a player's message cache and the player who pushed it.</summary>
public readonly record struct CacheEntry(string Value, string Sender);

/// <summary>A player's best score on one board.</summary>
public readonly record struct ScoreEntry(string PlayerId, long Score);

/// <summary>The outcome of a registration: the player id and whether this call created it.</summary>
public readonly record struct Registration(string PlayerId, bool Created, int SecretGeneration);

/// <summary>How far one sender may fill message caches: live entries of a cache, of one sender in a cache, and the bytes of one sender.</summary>
public readonly record struct CacheQuota(int EntriesPerCache, int EntriesPerSenderInCache, long BytesPerSender);

/// <summary>What the replay guard made of a request signature.</summary>
public enum SignatureUse
{
    /// <summary>Not seen before: recorded, the request goes on.</summary>
    Fresh,

    /// <summary>Seen within its lifetime: a replay.</summary>
    Replayed,

    /// <summary>
    /// Not recorded: the generation it was made with is no longer the player's (its secret was renewed, or
    /// the player is unknown).
    /// </summary>
    StaleGeneration,
}

/// <summary>What became of a push into message caches.</summary>
public enum PushOutcome
{
    /// <summary>Every value is in every cache (values already waiting there from the same sender are kept once).</summary>
    Stored,

    /// <summary>Nothing stored: a cache holds as many entries as it may (in all, or from this sender).</summary>
    CacheFull,

    /// <summary>Nothing stored: the sender's waiting entries hold as many bytes as one sender may keep.</summary>
    SenderFull,
}

/// <summary>Request limits kept in the store, shared by every server on it.</summary>
public interface ISharedLimits
{
    /// <summary>
    /// Takes up to <paramref name="count"/> requests from the token bucket of a key (refilled at
    /// <paramref name="perMinute"/>, holding up to <paramref name="burst"/>): how many it took, 0 when empty.
    /// </summary>
    Task<int> TryTakeAsync(string key, int perMinute, int burst, int count);
}

/// <summary>
/// Everything the server keeps. Two engines implement it: SQLite (one file, the default) and Redis.
/// Every write is durable once the returned task has completed: the server answers only after that.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>
    /// How many news items wait for one player at most: a player who is passed again and again while not
    /// playing keeps the latest ones.
    /// </summary>
    const int NewsQueueLength = 100;

    /// <summary>Creates the tables or checks the connection; run once before serving.</summary>
    Task InitializeAsync();

    /// <summary>Checks that the store reads and takes writes (the health endpoint); throws when it does not.</summary>
    Task PingAsync();

    // Players -----------------------------------------------------------------------------------

    /// <summary>
    /// Returns the player of a game-service id, or allocates the next player id (1000000 upwards), writing
    /// "kvcenter:auths" and "kvcenter:kvid2userdata" at once. The packed record is
    /// <paramref name="userDataBeforeId"/> + the new id + <paramref name="userDataAfterId"/>.
    /// </summary>
    Task<Registration> RegisterAsync(string gameServiceId, string userDataBeforeId, string userDataAfterId);

    /// <summary>Starts a new secret generation for a player and returns it.</summary>
    Task<int> RenewSecretAsync(string playerId);

    /// <summary>The secret generation of a player, or null for an unknown player.</summary>
    Task<int?> GetSecretGenerationAsync(string playerId);

    /// <summary>
    /// The secret generation this process last saw for a player, without asking the storage: a hint that
    /// another server may have renewed since (<see cref="TryUseSignatureAsync(string, int, string, DateTimeOffset, TimeSpan)"/>
    /// checks it), or null when none was seen.
    /// </summary>
    int? LastSeenGeneration(string playerId);

    /// <summary>The game-service id a player registered with, or null.</summary>
    Task<string?> GetGameServiceIdAsync(string playerId);

    /// <summary>
    /// Keeps the digest of a player's recovery code, replacing the player's earlier one (which then
    /// redeems nothing). The code itself is never stored.
    /// </summary>
    Task SetRecoveryCodeAsync(string playerId, string codeDigest);

    /// <summary>
    /// Redeems a recovery code: when <paramref name="codeDigest"/> is a player's current code, links the
    /// game-service id to that player (in place of any player it named before) in the same step and
    /// returns the player and its secret generation; null for an unknown code. The code stays valid.
    /// </summary>
    Task<(string PlayerId, int SecretGeneration)?> RedeemRecoveryCodeAsync(string codeDigest, string gameServiceId);

    // Hash tables -------------------------------------------------------------------------------

    /// <summary>Values of the fields of a table, in field order; null where a field is absent.</summary>
    Task<IReadOnlyList<string?>> HashGetAsync(string table, IReadOnlyList<string> fields);

    /// <summary>Sets fields of a table.</summary>
    Task HashSetAsync(string table, IReadOnlyDictionary<string, string> values);

    // Message caches ----------------------------------------------------------------------------

    /// <summary>
    /// Adds each value to each cache, stamped with the sender, living <paramref name="expireSeconds"/>, unless
    /// that would break the quota (then nothing is stored). A value the sender already has waiting in a cache
    /// is not added twice there.
    /// </summary>
    Task<PushOutcome> PushCacheAsync(IReadOnlyList<string> cacheIds, IReadOnlyList<string> values, long expireSeconds, string sender, DateTimeOffset now, CacheQuota quota);

    /// <summary>Hands out and removes every live entry of the caches, oldest first.</summary>
    Task<IReadOnlyList<CacheEntry>> PullCacheAsync(IReadOnlyList<string> cacheIds, DateTimeOffset now);

    /// <summary>The number of live entries of each cache.</summary>
    Task<IReadOnlyDictionary<string, long>> PeekCacheAsync(IReadOnlyList<string> cacheIds, DateTimeOffset now);

    // Statistics --------------------------------------------------------------------------------

    /// <summary>Where a statistic's total stops: the largest 32-bit integer, the most the game reads as a number.</summary>
    const long MaxStatTotal = int.MaxValue;

    /// <summary>
    /// Adds the increments to a player's totals (each stops at <see cref="MaxStatTotal"/>) and keeps the
    /// larger of stored and sent maxima.
    /// </summary>
    Task AddStatsAsync(string playerId, IReadOnlyDictionary<string, long> increments, IReadOnlyDictionary<string, long> maxima);

    /// <summary>The statistics of each player that has any.</summary>
    Task<IReadOnlyDictionary<string, IReadOnlyDictionary<string, long>>> GetStatsAsync(IReadOnlyList<string> playerIds);

    // Cloud files -------------------------------------------------------------------------------

    /// <summary>Stores a player's cloud file; true when it replaced an earlier one.</summary>
    Task<bool> PutCloudFileAsync(string playerId, string fileName, string content);

    /// <summary>A player's cloud file content, or null.</summary>
    Task<string?> GetCloudFileAsync(string playerId);

    // Boards ------------------------------------------------------------------------------------

    /// <summary>
    /// Keeps the best score of a player on a board; returns the best the board held for the player before
    /// (null when none), read in the same step as the write so that two reports at once see different ones.
    /// </summary>
    Task<long?> SetScoreAsync(string board, string playerId, long score);

    /// <summary>The scores of the given players that have one on the board.</summary>
    Task<IReadOnlyList<ScoreEntry>> GetScoresAsync(string board, IReadOnlyList<string> playerIds);

    /// <summary>The best <paramref name="count"/> scores of a board, best first (equal scores by id).</summary>
    Task<IReadOnlyList<ScoreEntry>> TopScoresAsync(string board, int count);

    /// <summary>The scores ranked around a player (up to <paramref name="radius"/> either side, the player included).</summary>
    Task<IReadOnlyList<ScoreEntry>> ScoresAroundAsync(string board, string playerId, int radius);

    // Wrecks ------------------------------------------------------------------------------------

    /// <summary>Keeps a player's latest wreck record for a stage postfix.</summary>
    Task PutWreckAsync(string postfix, string playerId, string record);

    /// <summary>The wreck records of the given players for a postfix.</summary>
    Task<IReadOnlyList<string>> GetWrecksAsync(string postfix, IReadOnlyList<string> playerIds);

    // Compensation records, news, keys ----------------------------------------------------------

    /// <summary>Adds a compensation record for a player unless that player's code is already known (offered or handed out); false when it was.</summary>
    Task<bool> OfferRefundAsync(string code, string playerId, string record);

    /// <summary>Hands out a player's compensation record once; null when there is none for that player or it was handed out.</summary>
    Task<string?> TakeRefundAsync(string code, string playerId);

    // Social links and friendships --------------------------------------------------------------

    /// <summary>Links a social-network id to a player ("kvcenter:fb2kvid"); false when it is linked to another player.</summary>
    Task<bool> LinkSocialIdAsync(string socialId, string playerId);

    /// <summary>Records that a player asked another to be friends (a request or a confirmation).</summary>
    Task AddFriendAskAsync(string fromPlayer, string toPlayer);

    /// <summary>Whether a player has asked another to be friends.</summary>
    Task<bool> HasAskedAsync(string fromPlayer, string toPlayer);

    /// <summary>Ends a friendship or request between two players, both ways.</summary>
    Task RemoveFriendAsync(string a, string b);

    /// <summary>
    /// A player's friends (both players asked), lowest id first, at most <paramref name="max"/> of them.
    /// </summary>
    Task<IReadOnlyList<string>> GetFriendsAsync(string playerId, int max);

    /// <summary>Queues a news item for a player; the queue keeps the latest <see cref="NewsQueueLength"/> items.</summary>
    Task AddNewsAsync(string playerId, string item);

    /// <summary>Hands out and removes a player's queued news items.</summary>
    Task<IReadOnlyList<string>> TakeNewsAsync(string playerId);

    /// <summary>A stored key's value, or null when absent or expired.</summary>
    Task<string?> GetKeyAsync(string key, DateTimeOffset now);

    /// <summary>Stores a key for <paramref name="ttlSeconds"/> (0 or less: no expiry).</summary>
    Task SetKeyAsync(string key, string value, long ttlSeconds, DateTimeOffset now);

    // Push log and replay guard -----------------------------------------------------------------

    /// <summary>Records one push-server request; the log keeps the latest ten thousand.</summary>
    Task LogPushAsync(string kind, string fieldsJson, string? sender, DateTimeOffset at);

    /// <summary>The recorded push requests, oldest first, as (kind, fields JSON, verified sender).</summary>
    Task<IReadOnlyList<(string Kind, string Fields, string? Sender)>> ReadPushLogAsync();

    /// <summary>
    /// Records a request signature for <paramref name="lifetime"/> from <paramref name="now"/>; false when it
    /// was seen within its lifetime (a replay). Kept across restarts; expired ones are swept.
    /// </summary>
    Task<bool> TryUseSignatureAsync(string signature, DateTimeOffset now, TimeSpan lifetime);

    /// <summary>
    /// As <see cref="TryUseSignatureAsync(string, DateTimeOffset, TimeSpan)"/> for a signature made with the
    /// secret of <paramref name="generation"/>, in one step with the check that this is still the player's
    /// generation; a stale one records nothing. Signed requests ask this once each.
    /// </summary>
    Task<SignatureUse> TryUseSignatureAsync(string playerId, int generation, string signature, DateTimeOffset now, TimeSpan lifetime);
}
