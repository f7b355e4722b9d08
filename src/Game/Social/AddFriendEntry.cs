using Noctaris.Friends;
using Noctaris.Online;

namespace Noctaris.Social;

/// <summary>
/// The typed-id half of the add-friend dialog, without its looks: the id as typed (check digit first, at most
/// <see cref="MaxTypedLength"/> characters), its check when the player finishes typing, and the server's
/// answer to the look-up. The dialog shows what <see cref="Outcome"/> says.
/// </summary>
public sealed class AddFriendEntry
{
    /// <summary>Longest id kept while typing.</summary>
    public const int MaxTypedLength = 20;

    /// <summary>Where the entry stands after the last finished typing or look-up.</summary>
    public enum EOutcome
    {
        /// <summary>Nothing typed, or the entry was reset.</summary>
        None,
        /// <summary>Something was typed that is no player id (shown as "not found").</summary>
        Invalid,
        /// <summary>The typed player is already a friend.</summary>
        AlreadyAdded,
        /// <summary>The server is being asked.</summary>
        Looking,
        /// <summary>The server knows the player: alias and avatar are filled.</summary>
        Found,
        /// <summary>The server knows no player with that id.</summary>
        NotFound,
        /// <summary>The look-up failed (no answer, or an answer that could not be read).</summary>
        Failed,
    }

    private int m_nGeneration;

    /// <summary>The id as typed, check digit first.</summary>
    public string TypedId { get; private set; } = string.Empty;

    /// <summary>The last outcome.</summary>
    public EOutcome Outcome { get; private set; }

    /// <summary>The found player's alias ("" unless <see cref="Outcome"/> is Found).</summary>
    public string FoundAlias { get; private set; } = string.Empty;

    /// <summary>The found player's avatar (0 unless <see cref="Outcome"/> is Found).</summary>
    public int FoundAvatarId { get; private set; }

    /// <summary>True while a look-up runs.</summary>
    public bool IsLooking => Outcome == EOutcome.Looking;

    /// <summary>True when the typed player was found and can be added.</summary>
    public bool CanAdd => Outcome == EOutcome.Found && TypedId.Length > 0 && FoundAlias.Length > 0;

    /// <summary>The typed id without its check digit, as the server and the friend list know it.</summary>
    public string PlayerId => KVServiceGameCenter.GetPlayerIdNoChecksum(TypedId);

    /// <summary>Raised when a look-up ends, with its outcome.</summary>
    public event Action<EOutcome>? EventLookupEnded;

    /// <summary>The keyboard's text while the player types: kept, cut to <see cref="MaxTypedLength"/>.</summary>
    public void SetTyped(string? text)
    {
        TypedId = TextEntry.Cut(text, MaxTypedLength);
    }

    /// <summary>
    /// The player finished typing: a well-formed id of a friend already added ends as AlreadyAdded, another
    /// well-formed id is looked up on the server, anything else typed ends as Invalid.
    /// </summary>
    public void Finish()
    {
        FoundAlias = string.Empty;
        FoundAvatarId = 0;
        if (KVServiceGameCenter.ValidatePlayerID(TypedId))
        {
            var service = KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton : null;
            // One's own id counts as added: the player's own row is always in the list.
            if (service is not null && (service.ContainAppFriend(PlayerId) || PlayerId == service.PlayerId))
            {
                Outcome = EOutcome.AlreadyAdded;
                return;
            }
            Lookup();
        }
        else Outcome = TypedId.Length == 0 ? EOutcome.None : EOutcome.Invalid;
    }

    private void Lookup()
    {
        Outcome = EOutcome.Looking;
        int generation = ++m_nGeneration;
        HerokuStatistics.FindServerKVID(PlayerId, (ok, data) =>
        {
            // A reset (or a newer look-up) while the answer travelled makes this one stale.
            if (generation != m_nGeneration) return;
            if (!ok) Outcome = EOutcome.Failed;
            else if (string.IsNullOrEmpty(data)) Outcome = EOutcome.NotFound;
            else
            {
                try
                {
                    var record = KVServiceGameCenter.UnpackUserData(data);
                    FoundAlias = record.Alias;
                    FoundAvatarId = AvatarsManager.ValidAvatarId(record.AvatarId);
                    Outcome = FoundAlias.Length > 0 ? EOutcome.Found : EOutcome.Failed;
                }
                catch (Exception ex) when (ex is System.Text.Json.JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
                {
                    EngineLog.Error("DialogMobileAddFriend -> FindServerKVID -> " + ex.Message);
                    Outcome = EOutcome.Failed;
                }
            }
            EventLookupEnded?.Invoke(Outcome);
        });
    }

    /// <summary>Adds the found player as an app friend and resets the entry; false when nothing was found.</summary>
    public bool AddFound()
    {
        if (!CanAdd) return false;
        string id = PlayerId;
        if (KVServiceGameCenter.IsSingletonCreated) KVServiceGameCenter.singleton.AddAppFriend(id, FoundAlias, FoundAvatarId, true);
        Reset();
        return true;
    }

    /// <summary>Forgets the typed id and any found player; an answer still travelling is ignored.</summary>
    public void Reset()
    {
        m_nGeneration++;
        TypedId = string.Empty;
        FoundAlias = string.Empty;
        FoundAvatarId = 0;
        Outcome = EOutcome.None;
    }
}
