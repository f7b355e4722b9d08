using System.Globalization;
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Social;

/// <summary>
/// One row of a list of players: rank, avatar, name, nine-digit score, the mark of a real (mutual) friend,
/// the frame behind the player's own avatar and the button that collects stars harvested from a friend.
/// The social hub's rows (<see cref="GUILeaderboardEntryGC"/>) can also be swiped open over a delete button
/// (<see cref="SlidePosition"/>, 0 closed, 1 open). The row holds no list logic; its dialog fills it and moves it.
/// </summary>
public class GUIFriend : Behaviour
{
    /// <summary>Preference prefix of the stars waiting to be collected from a friend.</summary>
    public const string HarvestKeyPrefix = "harvest_";

    [Setting] public BoxCollider? _Collider;
    [Setting] public Color[] _BgrColors = Array.Empty<Color>();
    [Setting] public Renderer? _BgrRenderer;
    [Setting] public Renderer? _AvatarFace;
    [Setting] public TextMesh? _AvatarNumber;
    [Setting] public GameObject? _AvatarBgr;
    [Setting] public GameObject? _IsRealFriend;
    [Setting] public TextMesh? _FriendName;
    [Setting] public TextMesh? _FriendScore;
    [Setting] public TextMesh? _FriendIndex;
    [Setting] public int _FriendMaxLength = 20;
    [Setting] public TextMesh? _HarvestStars;
    [Setting] public TButton? _HarvestButton;
    /// <summary>The part of the row that slides aside to reveal the delete button.</summary>
    /// <summary>The player id of the row's entry.</summary>
    public string FriendID { get; private set; } = string.Empty;

    /// <summary>Stars waiting to be collected from this friend.</summary>
    public int StarsToHarvest { get; private set; }

    /// <summary>True when stars wait to be collected.</summary>
    public bool HasStarsToHarvest => StarsToHarvest > 0;

    /// <summary>True when the row has a delete button to slide to (the social hub's rows).</summary>
    public virtual bool CanSlide => false;

    /// <summary>The sideways direction of a drag that opens the row: -1 leftwards, 1 rightwards (mirrored rows).</summary>
    public virtual float SlideOpenDirection => -1f;

    /// <summary>How far a drag goes to open the row fully, in world units.</summary>
    public virtual float SlideDistance => 1f;

    /// <summary>The name text; setting it cuts the name to <see cref="_FriendMaxLength"/> characters.</summary>
    public string FriendName
    {
        get => _FriendName?.Text ?? string.Empty;
        set
        {
            if (_FriendName is null) return;
            value ??= string.Empty;
            _FriendName.Text = value.Length > _FriendMaxLength ? value[.._FriendMaxLength] : value;
        }
    }

    /// <summary>The slide position, 0 (closed) to 1 (delete button shown); a row without one stays closed.</summary>
    public virtual float SlidePosition
    {
        get => 0f;
        set { }
    }

    /// <summary>
    /// A score as at least nine digits in groups of three from the right: 12345 gives "000 012 345",
    /// 6000000007 gives "6 000 000 007". A negative score shows as 0.
    /// </summary>
    public static string FormatScore(long score)
    {
        string grouped = UtilText.GroupDigits(score);
        // Nine digits at least: "12 345" is padded to "000 012 345".
        return grouped.Length >= 11 ? grouped : "000 000 000"[..(11 - grouped.Length)] + grouped;
    }

    /// <summary>A rank with at least two digits: 5 gives "05", 123 stays "123".</summary>
    public static string FormatRank(int rank) => rank.ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>An empty row: no rank, name or score.</summary>
    public virtual void InitEmpty()
    {
        FriendID = string.Empty;
        SetFriendIndex(-1);
        FriendName = string.Empty;
        SetFriendScore(-1);
        SetBgrColor(0);
        if (_AvatarBgr is not null) _AvatarBgr.SetActive(false);
        if (_IsRealFriend is not null) _IsRealFriend.SetActive(false);
        SetHarvestStars(0);
    }

    /// <summary>Fills the row for one entry of the friends' list.</summary>
    public virtual void InitForGC(int rank, string name, long score, int colorIndex, bool realFriend, string id, int avatarId)
    {
        FriendID = id ?? string.Empty;
        SetFriendIndex(rank);
        FriendName = name;
        SetFriendScore(score);
        SetBgrColor(colorIndex);
        if (_AvatarBgr is not null) _AvatarBgr.SetActive(false);
        if (_IsRealFriend is not null) _IsRealFriend.SetActive(realFriend);
        AvatarsManager.ApplyAvatar(_AvatarFace, _AvatarNumber, avatarId);
        SetHarvestStars(FriendID.Length > 0 ? Math.Clamp(PlayerPrefsWrapper.GetInt(HarvestKeyPrefix + FriendID, 0), 0, 100) : 0);
        ShowStarsToHarvest();
    }

    /// <summary>Marks the row as the player's own: the avatar frame shows and the texts take the colour.</summary>
    public void SetAsPlayer(Color color)
    {
        if (_AvatarBgr is not null) _AvatarBgr.SetActive(true);
        // Stars are harvested from friends only: the player's own row offers none.
        SetHarvestStars(0);
        foreach (var t in new[] { _FriendName, _FriendScore, _FriendIndex })
            if (t is not null) t.Color = color;
    }

    /// <summary>The background colour <paramref name="index"/> of the row's colour table, when it has one.</summary>
    public void SetBgrColor(int index)
    {
        if (_BgrRenderer is null || index < 0 || index >= _BgrColors.Length) return;
        _BgrRenderer.Material.SetColor(_BgrColors[index]);
    }

    /// <summary>A negative score hides the score text; others show through <see cref="FormatScore"/>.</summary>
    public void SetFriendScore(long score)
    {
        if (_FriendScore is null) return;
        _FriendScore.GameObject.SetActive(score >= 0);
        if (score >= 0) _FriendScore.Text = FormatScore(score);
    }

    /// <summary>A negative rank hides the rank text; others show through <see cref="FormatRank"/>.</summary>
    public void SetFriendIndex(int rank)
    {
        if (_FriendIndex is null) return;
        _FriendIndex.GameObject.SetActive(rank >= 0);
        if (rank >= 0) _FriendIndex.Text = FormatRank(rank);
    }

    /// <summary>Keeps the stars to harvest and writes them; the button waits for <see cref="ShowStarsToHarvest"/>.</summary>
    public void SetHarvestStars(int n)
    {
        StarsToHarvest = n;
        if (n > 0 && _HarvestStars is not null) _HarvestStars.Text = n.ToString(CultureInfo.InvariantCulture);
        if (_HarvestButton is not null) _HarvestButton.GameObject.SetActive(false);
    }

    /// <summary>Shows the collect button while stars wait.</summary>
    public void ShowStarsToHarvest()
    {
        if (_HarvestButton is not null) _HarvestButton.GameObject.SetActive(HasStarsToHarvest);
    }

    /// <summary>Collects the friend's stars into the balance and zeroes the stored harvest.</summary>
    public void HarvestStars()
    {
        if (FriendID.Length > 0) PlayerPrefsWrapper.SetInt(HarvestKeyPrefix + FriendID, 0);
        SaveGame.AddStars(StarsToHarvest);
        StarsToHarvest = 0;
        if (_HarvestButton is not null) _HarvestButton.GameObject.SetActive(false);
    }

    /// <summary>Whether a ray hits the row.</summary>
    public bool RayHits(Ray ray) => _Collider is not null && GameObject.ActiveInHierarchy && _Collider.Raycast(ray, out _, 1000f);

    /// <summary>Whether a ray hits the row's harvest button while it shows.</summary>
    public bool RayHitsHarvest(Ray ray) =>
        HasStarsToHarvest && _HarvestButton is { } button && button.GameObject.ActiveInHierarchy
        && button.GetComponent<BoxCollider>() is { } hit && hit.Raycast(ray, out _, 1000f);

    /// <summary>Whether a ray hits the row's delete button while it shows.</summary>
    public virtual bool RayHitsDelete(Ray ray) => false;

    /// <summary>Opens the row (the delete button shows); a plain row has nothing to open.</summary>
    public virtual void EvSwipeLeft() { }

    /// <summary>Closes the row.</summary>
    public virtual void EvSwipeRight() { }
}
