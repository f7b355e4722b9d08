using System.Collections;
using Noctaris.Engine.Routines;
using Noctaris.Friends;
using Noctaris.Hub;
using Noctaris.UI;

namespace Noctaris.Tournaments.Dev;

/// <summary>
/// A developer scene's driver for the friends-to-beat screen without a game server: it signs a stand-in
/// player in, gives him a few friends, shows the screen with the list as it was before a stage and the list
/// with the player's new best, and lets the animation run.
/// </summary>
public class FriendsToBeatSampleScene : Behaviour
{
    [Setting] public DialogManager? _DialogManager;

    /// <summary>The player's score before and after the stage.</summary>
    [Setting] public long _ScoreBefore = 41000;

    [Setting] public long _ScoreAfter = 77500;

    private static readonly (string Id, string Alias, long Score)[] SampleFriends =
    {
        ("1000101", "Kestrel", 98000), ("1000102", "Mira", 81250), ("1000103", "Tobiasz", 69900),
        ("1000104", "Juno", 52000), ("1000105", "Rook", 38750), ("1000106", "Selene", 12000),
    };

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitRealSeconds(0.3f);
        var identity = KVServiceGameCenter.singleton;
        identity.m_strPlayerId = "1000100";
        identity.m_strPlayerAlias = "You";
        var before = Ranked(_ScoreBefore);
        var after = Ranked(_ScoreAfter);
        if (_DialogManager is not { } manager || !Exists(manager) || !manager.TryShowDialog(DialogMobileStageFriendsToBeat.DialogName)) yield break;
        var dialog = (DialogMobileStageFriendsToBeat)manager[DialogMobileStageFriendsToBeat.DialogName];
        dialog.ShowSample(before, after);
    }

    private List<KVServiceFriendData> Ranked(long player)
    {
        // Mira is a real friend: stars she sent (the "harvest_" preference) can be collected from her row.
        var list = SampleFriends.Select(f => new KVServiceFriendData(f.Id, f.Alias, 0) { Value = f.Score, IsRealFriend = f.Id == "1000102" }).ToList();
        list.Add(new KVServiceFriendData("1000100", "You", 0) { Value = player });
        list.Sort(FriendsManager.SortFriends);
        for (int i = 0; i < list.Count; i++) list[i].Rank = i + 1;
        return list;
    }
}
