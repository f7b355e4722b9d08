using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.UI;

namespace Noctaris.Social;

/// <summary>
/// One suggested player in the add-friend dialog: avatar, alias, whether the suggestion comes from a
/// real-friend request, and the add button ("Btn_Add"); after a press the row takes its added look.
/// </summary>
public class SuggestedFriendScrollSlot : Behaviour
{
    [Setting] public GameObject? _NotAddedRoot;
    [Setting] public GameObject? _AddedRoot;
    [Setting] public TextMesh? _Alias;
    [Setting] public Renderer? _AvatarFace;
    [Setting] public TextMesh? _AvatarNumber;
    [Setting] public GameObject? _IconPlatform;
    [Setting] public GameObject? _IconPlatformInvite;
    [Setting] public TButton? _BtnAdd;

    /// <summary>The suggested player.</summary>
    public KVServiceFriendData? Friend { get; private set; }

    /// <summary>True once the player picked this suggestion.</summary>
    public bool IsAdded => _AddedRoot is not null && _AddedRoot.ActiveSelf;

    /// <summary>Shows a suggested player; <paramref name="fromInvitation"/> marks a player who asked first.</summary>
    public void Init(KVServiceFriendData friend, bool fromInvitation)
    {
        Friend = friend;
        if (_Alias is not null) _Alias.Text = friend.FacebookAlias.Length > 0 ? friend.FacebookAlias : friend.Alias;
        AvatarsManager.ApplyAvatar(_AvatarFace, _AvatarNumber, friend.AvatarId);
        _IconPlatform?.SetActive(!fromInvitation);
        _IconPlatformInvite?.SetActive(fromInvitation);
        SetAdded(false);
    }

    /// <summary>Switches between the two looks.</summary>
    public void SetAdded(bool added)
    {
        _NotAddedRoot?.SetActive(!added);
        _AddedRoot?.SetActive(added);
        if (_BtnAdd is not null) _BtnAdd.GameObject.SetActive(!added);
    }
}
