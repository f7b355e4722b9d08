using Noctaris.Server.Storage;
using static Noctaris.Server.Protocol;

namespace Noctaris.Server;

/// <summary>
/// "delete_progress": a player who reset all progress in the game asks the server to forget it too, so that
/// the boards, the friends' comparisons, the cloud file and the wrecks no longer show the old progress. Signed,
/// and only for the caller's own records.
/// </summary>
public static class ProgressReset
{
    /// <summary>The request's name.</summary>
    public const string RequestName = "delete_progress";

    /// <summary>The request kind: a signed player is required.</summary>
    public static readonly GameRequests.Kind Kind = new(true, HandleAsync);

    private static async Task<string> HandleAsync(RequestContext c)
    {
        c.RequireOwn(Text(Object(c.Data), "uid"), "progress of");
        if (c.Store is not IProgressEraser eraser)
            throw new RequestRefused(501, "Not supported", "the storage cannot erase progress");
        await eraser.EraseProgressAsync(c.Player);
        return "ok";
    }
}
