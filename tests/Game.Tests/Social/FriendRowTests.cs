/*
 * Checks the text rules of a friend row, the correction of avatar ids and the star harvest. The
 * theories call the static helpers with plain values, while the last test wires a GUIFriend by
 * hand in a TestWorld and reads its text meshes back. That test also goes through saved state: the
 * harvest stored under the friend's id must be there before InitForGC, and HarvestStars moves it
 * to the player's stars.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.Social;

namespace Noctaris.Game.Tests.Social;

/// <summary>What a friend row writes and what an avatar id becomes.</summary>
public sealed class FriendRowTests
{
    [Theory]
    [InlineData(12345L, "000 012 345")]
    [InlineData(0L, "000 000 000")]
    [InlineData(1234567L, "001 234 567")]
    [InlineData(999999999L, "999 999 999")]
    [InlineData(4294967295L, "4 294 967 295")] // past nine digits every three still make a group
    [InlineData(6000000007L, "6 000 000 007")]
    [InlineData(9007199254740991L, "9 007 199 254 740 991")]
    [InlineData(-5L, "000 000 000")]
    public void Scores_show_as_nine_grouped_digits(long score, string shown)
    {
        // Two separate formatters must agree on every row above, including -5, which shows as
        // zero.
        Assert.Equal(shown, GUIFriend.FormatScore(score));
        Assert.Equal(shown, PanelMobileSocialsAndroid.FormatPanelScore(score));
    }

    [Theory]
    [InlineData(5, "05")]
    [InlineData(10, "10")]
    [InlineData(123, "123")]
    public void Ranks_show_with_at_least_two_digits(int rank, string shown) => Assert.Equal(shown, GUIFriend.FormatRank(rank));

    /// <summary>
    /// Not a plain clamp: 0 and 35 are kept, 40 and 50 land on 35, but 36, 51 and -1 become 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(35, 35)]
    [InlineData(36, 0)]
    [InlineData(-1, 0)]
    [InlineData(40, 35)]
    [InlineData(50, 35)]
    [InlineData(51, 0)]
    public void Avatar_ids_outside_the_set_show_a_real_avatar(int id, int shown) => Assert.Equal(shown, AvatarsManager.ValidAvatarId(id));

    [Fact]
    public void A_row_cuts_long_names_hides_negative_values_and_harvest_pays_the_stars_once()
    {
        using var t = new TestWorld();
        var go = new GameObject("Row");
        var row = go.AddComponent<GUIFriend>();
        row._FriendName = new GameObject("Name").AddComponent<TextMesh>();
        row._FriendScore = new GameObject("Score").AddComponent<TextMesh>();
        row._FriendIndex = new GameObject("Rank").AddComponent<TextMesh>();
        PlayerPrefsWrapper.SetInt(GUIFriend.HarvestKeyPrefix + "2000001", 250);
        SaveGame.CurrentNumCollectedStars = 7;

        row.InitForGC(5, "A name much longer than twenty characters", 12345, 0, true, "2000001", 3);
        // Exactly the first twenty characters, with no ellipsis added.
        Assert.Equal("A name much longer t", row.FriendName);
        Assert.Equal("05", row._FriendIndex.Text);
        Assert.Equal("000 012 345", row._FriendScore.Text);
        Assert.Equal(100, row.StarsToHarvest); // a stored harvest is clamped
        row.HarvestStars();
        // The 7 stars held plus the clamped 100, not the stored 250.
        Assert.Equal(107, SaveGame.CurrentNumCollectedStars);
        // The default of -1 tells a key written as 0 from a missing one.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(GUIFriend.HarvestKeyPrefix + "2000001", -1));
        Assert.False(row.HasStarsToHarvest);

        row.InitEmpty();
        Assert.False(row._FriendScore.GameObject.ActiveSelf);
        Assert.False(row._FriendIndex.GameObject.ActiveSelf);
    }
}
