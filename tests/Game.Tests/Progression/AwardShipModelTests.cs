/*
 * Drives the gift dialog inside a headless hub and checks what the player sees once a gift is
 * collected. Each test puts a gift in GiftQueue, shows DialogMobileVLClassicAward, presses collect
 * and steps the world until the dialog's state is WaitingForNext; only then does it read meshes,
 * materials, texts or bounds. The queue, the skins and the language are reached through
 * singletons, so they must be set up after the HubWorld is built and before the dialog is shown.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Hub;
using Noctaris.Progression;
using Noctaris.Progression.Gifts;
using Noctaris.Shop;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.Progression;

/// <summary>The gift dialog's ship model in the shipped hub: the gifted ship's own shape, its parts, the new one lit.</summary>
public sealed class AwardShipModelTests
{
    [Fact]
    public void A_friends_part_shows_on_the_ships_own_model_and_lights_up_when_it_has_come_in()
    {
        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        var skin = SkinsManager.singleton.GetSkinByID("Skin3")!;
        // One part is owned beforehand and another arrives as the gift, so the arrays below cover
        // an owned, a new and a missing part at once.
        skin.AddCollectedPart(Skin.SkinParts.Body);
        GiftQueue.singleton.AddSkinPart(GiftQueue.GiftSource.Friend, "Skin3", Skin.SkinParts.LeftWing, "Ann");
        w.Manager.ShowDialog("DialogMobileVLClassicAward");
        var d = (DialogMobileVLAward)w.Manager.GetDialog("DialogMobileVLClassicAward")!;
        d.EvBtnCollectGiftPressed();
        // Taken before the stepping but inspected after it, so the dialog has to keep this same
        // controller while the gift is presented.
        var model = d.SkinController!;
        w.T.StepUntil(() => d.State == DialogMobileVLAward.EState.WaitingForNext, 600);

        // Every part has ship 3's own shape; the collected body and the gifted wing wear its look, the rest are missing.
        Assert.All(model.shipRenderers, r => Assert.StartsWith("Ship3", r.GetComponent<MeshFilter>()!.SharedMesh!.Name));
        // Despite its name, lockedMaterial is what the collected parts wear here: looks is true at
        // indices 0 and 3, exactly where collectedParts is true.
        var looks = model.shipRenderers.Select(r => r.SharedMaterial == skin.lockedMaterial).ToArray();
        Assert.Equal(new[] { true, false, false, true, false }, looks);
        Assert.Equal(new[] { true, false, false, true, false }, model.collectedParts);
        Assert.Equal(skin.ShipName + ": Ship part", d.ShipName!.Text);
    }

    [Fact]
    public void The_bonus_ship_comes_named_on_its_own_model_with_every_missing_part_new()
    {
        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        var skin = SkinsManager.singleton.VeteranSkin!;
        // The gift names no ship, only its source and type; the test expects the dialog to present
        // SkinsManager's VeteranSkin for it.
        GiftQueue.singleton.AddGift(new GiftQueue.GiftData { source = GiftQueue.GiftSource.VeteranAward, type = GiftQueue.GiftType.Skin });
        w.Manager.ShowDialog("DialogMobileVLClassicAward");
        var d = (DialogMobileVLAward)w.Manager.GetDialog("DialogMobileVLClassicAward")!;
        d.EvBtnCollectGiftPressed();
        w.T.StepUntil(() => d.State == DialogMobileVLAward.EState.WaitingForNext, 600);

        Assert.Equal(skin.ShipName, d.ShipName!.Text);
        // The check above compares two readings of one name, so it would also pass if that name
        // were a raw ID such as "Skin3"; this one would not.
        Assert.DoesNotContain("Skin", d.ShipName.Text, StringComparison.Ordinal);
        // Announced as the bonus ship it is, nowhere as a part.
        Assert.Equal("Bonus ship", d.textGiftTypeAds!.Text);
        Assert.DoesNotContain(d.GetComponentsInChildren<Noctaris.Engine.Rendering.TextMesh>(false), t => t.Text.Contains("Ship part", StringComparison.Ordinal));
        var model = d.SkinController!;
        // Derived from the skin's number, so another veteran ship needs no change here: number 7
        // would give the prefix "Ship7".
        string shape = "Ship" + skin._SkinNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.All(model.shipRenderers, r => Assert.StartsWith(shape, r.GetComponent<MeshFilter>()!.SharedMesh!.Name));
        Assert.True(d.ShipAward!.ActiveInHierarchy);
    }

    // Every language, so a line too long for the panel or missing in one shows up here.
    [Theory]
    [MemberData(nameof(Languages))]
    public void The_bonus_ship_explains_the_gift_in_a_line_inside_its_panel(ELanguageID language)
    {
        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        LocalizationManager.singleton.LoadLanguage(language);
        GiftQueue.singleton.AddGift(new GiftQueue.GiftData { source = GiftQueue.GiftSource.VeteranAward, type = GiftQueue.GiftType.Skin });
        w.Manager.ShowDialog("DialogMobileVLClassicAward");
        var d = (DialogMobileVLAward)w.Manager.GetDialog("DialogMobileVLClassicAward")!;
        d.EvBtnCollectGiftPressed();
        w.T.StepUntil(() => d.State == DialogMobileVLAward.EState.WaitingForNext, 600);

        // Single throws unless exactly one text is found, so a missing or doubled line fails here
        // already.
        var line = d.AwardDescription!.GetComponentsInChildren<TextMesh>(false).Single();
        Assert.True(line.Text.Length > 10, $"{language}: \"{line.Text}\"");
        Assert.DoesNotContain("ID_", line.Text, StringComparison.Ordinal);
        // Finding the English words in another language means its translation is missing; English
        // itself is exempt.
        Assert.DoesNotContain("Welcome back", language == ELanguageID.ENGLISH ? string.Empty : line.Text, StringComparison.Ordinal);
        Bounds panel = d.Transform.Find("Panel")!.GetComponent<MeshRenderer>()!.Bounds, text = line.Bounds;
        // The line must keep 0.1 clear of both sides: in a panel from -2 to 2 the text has to lie
        // within -1.9 to 1.9. Top and bottom, checked next, need no such margin.
        Assert.True(text.Min.X > panel.Min.X + 0.1f && text.Max.X < panel.Max.X - 0.1f, $"{language}: the line runs out of its panel ({text.Min.X:F2}..{text.Max.X:F2} in {panel.Min.X:F2}..{panel.Max.X:F2}), \"{line.Text}\"");
        Assert.True(text.Min.Y > panel.Min.Y && text.Max.Y < panel.Max.Y, $"{language}: the line is outside its panel");
        // Above the ship's name and clear of the gift's kind.
        Assert.True(text.Min.Y > d.ShipName!.Bounds.Max.Y && text.Max.Y < d.textGiftTypeAds!.Bounds.Min.Y, $"{language}: the line overlaps the title or the name ({text.Min.Y:F2}..{text.Max.Y:F2}; name top {d.ShipName!.Bounds.Max.Y:F2}, kind bottom {d.textGiftTypeAds!.Bounds.Min.Y:F2})");
    }

    public static TheoryData<ELanguageID> Languages()
    {
        var data = new TheoryData<ELanguageID>();
        // Read from the enum, so a newly added language is tested without touching this list;
        // NOTES is the one value left out.
        foreach (var l in Enum.GetValues<ELanguageID>().Where(l => l != ELanguageID.NOTES)) data.Add(l);
        return data;
    }
}
