/*
 * Exercises the ships and copilots of SkinsManager together with the values stored for them. A
 * ship keeps a mask of its parts under "Skin3Parts" and their count under "Skin3", with its own
 * number in the key; the selected ship and copilot have keys of their own. Tests act on the
 * manager or its ships and then read the stored values, or store values first and let the manager
 * load them. Temporary selections change the manager but not the store, which several tests rely
 * on.
 */
using Noctaris.Core;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Progression;
using Noctaris.Shop;
using Part = Noctaris.Shop.Skin.SkinParts;

namespace Noctaris.Game.Tests.Shop;

/// <summary>The shipped ship collection: part keys, selection of ships and copilots, and damaged stored data.</summary>
public sealed class ShipCollectionTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static SkinsManager Skins => SkinsManager.singleton;

    /// <summary>
    /// Ships are numbered from 1 but the array starts at 0, so Ship(3) is _AllSkins[2].
    /// </summary>
    private static Skin Ship(int number) => Skins._AllSkins[number - 1];

    [Fact]
    public void TheTemplateGivesNineShipsTheFirstCompleteAndNineCopilotsTheFirstSelected()
    {
        Assert.Equal(SkinsManager.NUM_SKINS, Skins._AllSkins.Length);
        Assert.Equal(Enumerable.Range(1, 9), Skins._AllSkins.Select(s => s._SkinNumber));
        Assert.Equal(1, Skins.NumCollectedSkins);
        Assert.Same(Ship(1), Skins.SelectedSkin);
        // 31 is 16 + 8 + 4 + 2 + 1, all five part bits set.
        Assert.Equal(31, PlayerPrefsWrapper.GetIntSecure("Skin1Parts", 0));
        Assert.Equal(1, Skins.SelectedCopilot!._CopilotNumber);
        Assert.Equal("StreamGun", Ship(2).MainWeaponOverride!.GameObject.Name);
    }

    [Theory]
    // parts collected, mask, count
    [InlineData(new[] { Part.Body }, 16, 1)]
    [InlineData(new[] { Part.RightWing }, 1, 1)]
    [InlineData(new[] { Part.Body, Part.LeftShield, Part.RightShield, Part.LeftWing, Part.RightWing }, 31, 5)]
    public void PartsAreStoredAsAMaskWithBodyHighestAndACount(Part[] parts, int mask, int count)
    {
        var ship = Ship(3);
        foreach (var p in parts) Assert.True(ship.AddCollectedPart(p));
        // Adding a part the ship already holds returns false and must leave both the mask and the
        // count as they were.
        Assert.False(ship.AddCollectedPart(parts[0]));
        Assert.Equal(mask, PlayerPrefsWrapper.GetIntSecure("Skin3Parts", -1));
        Assert.Equal(count, PlayerPrefsWrapper.GetIntSecure("Skin3", -1));
        Assert.Equal(count == 5, ship.IsCollected());

        // An untouched ship decodes the same mask, which checks the way back. The expected parts
        // are sorted because the indices are read in ascending order.
        var other = Ship(4);
        other.DecodePartsHash(mask);
        Assert.Equal(parts.OrderBy(p => p), Enumerable.Range(0, 5).Where(i => other.CollectedParts[i]).Select(i => (Part)i));
    }

    /// <summary>
    /// Clamping is not the same as cutting off high bits: 40 &amp; 31 would be 8, whereas the clamp
    /// gives 31. Negative values become 0.
    /// </summary>
    [Theory]
    [InlineData(40, 31)]
    [InlineData(-3, 0)]
    public void AStoredMaskOutsideTheFiveBitsIsClampedAndWrittenBack(int stored, int kept)
    {
        PlayerPrefsWrapper.SetIntSecure("Skin5Parts", stored);
        // The stored count is wrong on purpose. Init has to count again from the clamped mask,
        // giving 5 for 31 and 0 for 0.
        PlayerPrefsWrapper.SetIntSecure("Skin5", 9);
        Ship(5).Init();
        Assert.Equal(kept, PlayerPrefsWrapper.GetIntSecure("Skin5Parts", -1));
        Assert.Equal(kept == 31 ? 5 : 0, Ship(5).NumCollectedParts);
    }

    [Fact]
    public void ADownloadedMaskCompletesAShipAndResetLeavesOnlyTheFirst()
    {
        var seen = new List<string>();
        SkinsManager.EventNewSkinFromCloud += d => seen.Add(d.SkinID);
        // EvSkinFromCloud receives only the key, so the mask must be in the store before the call.
        PlayerPrefsWrapper.SetIntSecure("Skin4Parts", 31);
        Skins.EvSkinFromCloud("Skin4Parts");
        // A key too short to name a ship is ignored: no event is raised for it, as the single
        // entry in seen shows.
        Skins.EvSkinFromCloud("Sk");
        Assert.Equal(new[] { "Skin4" }, seen);
        Assert.Equal(5, PlayerPrefsWrapper.GetIntSecure("Skin4", 0));
        Assert.True(Skins.SelectSkin(4, false));

        Skins.Reset();
        Assert.Equal(1, Skins.NumCollectedSkins);
        Assert.Same(Ship(1), Skins.SelectedSkin);
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure("SelectedSkin", 0));
    }

    [Fact]
    public void OnlyCompleteShipsAreSelectedAndTheStepWrapsRoundTheList()
    {
        // Reads the singleton before the handler is attached, so that attempts starts with the
        // selections made below.
        _ = Skins;
        var attempts = new List<(int, bool)>();
        SkinsManager.EventShowroomShipSelected += (n, ok) => attempts.Add((n, ok));
        Ship(3).AddCollectedPart(Part.Body);
        Assert.False(Skins.SelectSkin(3, false));
        // No ship has number 12, yet the attempt is still reported as (12, false). Copilots
        // differ: an unknown number raises nothing there.
        Assert.False(Skins.SelectSkin(12, false));
        Assert.Same(Ship(1), Skins.SelectedSkin);

        // MarkSkinCollected takes the zero-based index, while SelectSkin takes the ship number.
        Skins.MarkSkinCollected(8); // ship 9
        Skins.MarkSkinCollected(2); // ship 3
        Assert.True(Skins.SelectSkin(9, true));
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure("SelectedSkin", 0)); // a temporary choice is not stored
        // Only ships 1, 3 and 9 are complete. From 9 the step wraps to 1, then passes over ship 2
        // to reach 3; going back runs through the same ships in reverse.
        Skins.selectNextUnlockedSkin();
        Assert.Same(Ship(1), Skins.SelectedSkin);
        Skins.selectNextUnlockedSkin();
        Assert.Same(Ship(3), Skins.SelectedSkin);
        Skins.selectPreviousUnlockedSkin();
        Assert.Same(Ship(1), Skins.SelectedSkin);
        Skins.selectPreviousUnlockedSkin();
        Assert.Same(Ship(9), Skins.SelectedSkin);
        // Stepping stores its choice, unlike the temporary selection of the same ship above.
        Assert.Equal(9, PlayerPrefsWrapper.GetIntSecure("SelectedSkin", 0));
        Assert.Equal(new[] { (3, false), (12, false), (9, true) }, attempts.Take(3));
    }

    [Fact]
    public void CopilotsUnlockByPrestigePointsAndTheFirstIsNeverCounted()
    {
        var events = new List<(int, bool)>();
        SkinsManager.EventCopilotSelected += (n, ok) => events.Add((n, ok));
        var skins = Skins;
        Assert.Equal(0, skins.NumUnlockedCopilots);
        Assert.False(skins.AnyCopilotUnlocked);
        Assert.False(skins.SelectCopilot(2, false));
        Assert.False(skins.SelectCopilot(42, false));
        Assert.Equal(new[] { (2, false) }, events); // a number no copilot has raises nothing

        // The requirement is read from the copilot, so the test holds whatever the number is.
        int need = skins.GetCopilot(3)!._PrestigeRequired;
        PrestigeManager.singleton.CurrentNumPrestige = need;
        // Copilots 2 and 3 make the two; the first is selectable but left out of the count.
        Assert.Equal(2, skins.NumUnlockedCopilots);
        Assert.True(skins.SelectCopilot(3, false));
        Assert.IsType<Copilot_SlowBullets>(skins.SelectedCopilot);
        Assert.Equal(3, PlayerPrefsWrapper.GetIntSecure("SelectedCopilot", 0));
        // The temporary choice leaves 3 in the store, and ResetTempSkin goes back to that stored
        // copilot.
        Assert.True(skins.SelectCopilot(1, true));
        Assert.Equal(3, PlayerPrefsWrapper.GetIntSecure("SelectedCopilot", 0));
        skins.ResetTempSkin();
        Assert.Equal(3, skins.SelectedCopilot!._CopilotNumber);
    }

    [Fact]
    public void AStoredShipThatIsNotCompleteOrALockedCopilotFallsBackToTheFirst()
    {
        var w = _w;
        PlayerPrefsWrapper.SetIntSecure("SelectedSkin", 7);
        PlayerPrefsWrapper.SetIntSecure("SelectedCopilot", 9);
        var skins = SkinsManager.singleton;
        w.T.Step();
        Assert.Equal(1, skins.SelectedSkin!._SkinNumber);
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure("SelectedSkin", 0));
        Assert.Equal(1, skins.SelectedCopilot!._CopilotNumber);
        Assert.Contains(w.T.LogSink.Lines, l => l.Message.Contains("stored ship 7", StringComparison.Ordinal));
    }
}
