/*
 * Drives the ship and copilot showrooms through the real hub scene, mostly with simulated taps,
 * keys and drags. A test seeds the save through HubWorld before the scene loads, uses Open to go
 * from the hub's extras into a dialog, and then compares three things: what the dialog shows, what
 * SkinsManager has selected and what the save holds. Showing an item and selecting it are separate
 * throughout: an incomplete ship or locked copilot can be shown while the earlier choice stays
 * selected. Ship and copilot numbers start at 1, while the carousel's stands, models and focus
 * index start at 0.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine.Inputs;
using Noctaris.Hub;
using Noctaris.Hub.Showrooms;
using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Hub;

/// <summary>The ships and copilots showrooms, opened from the hub's extras and closed back to them.</summary>
public class ShipAndCopilotShowroomTests
{
    /// <summary>
    /// Expects a settled hub. It waits up to 120 frames for the extras group to come in, since the
    /// showroom button belongs to that group, and returns only when the dialog is up, the fade is
    /// gone and input is on again, so callers can tap at once.
    /// </summary>
    private static void Open(HubWorld w, string button, string dialog)
    {
        w.Tap("BtnExtras");
        w.T.StepUntil(() => w.Hub._ExtraButtonsAnimator!.State == MenuButtonGroups.EState.Extra, 120);
        var b = w.Hub.GetDialogComponent(button)!;
        // Checked before the tap, so that a disabled button is reported as such and not as a
        // dialog that failed to open.
        Assert.True(b.IsActive && b.Enabled, $"{button} active {b.IsActive} enabled {b.Enabled}");
        w.Tap(button);
        Assert.True(w.Hub.Leaving, "not leaving");
        w.T.StepSeconds(3f);
        Assert.True(w.Manager.GetDialog(dialog) is { IsActive: true }, "not shown: " + string.Join(" | ", w.T.LogSink.Lines.Select(e => e.Message)));
        Assert.False(FadeScreen.singleton.Visible, "fade");
        Assert.True(GameInput.IsActive, "input");
        Assert.False(w.Hub.Visible);
    }

    /// <summary>
    /// Both flags must hold, so a panel whose object is still active but which is no longer visible
    /// does not count as shown.
    /// </summary>
    private static bool Shown(DialogInOut? panel) => panel!.GameObject.ActiveSelf && panel.Visible;

    /// <summary>
    /// Leaves by the dialog's own button and waits until the hub takes input again. The hub must
    /// come back with its extras group open, the state it was left in.
    /// </summary>
    private static void Back(HubWorld w, TDialog d)
    {
        w.Tap(d.GetDialogComponent("BtnBack")!);
        w.Settle();
        Assert.False(d.Visible);
        Assert.True(w.Hub.Visible);
        Assert.Equal(MenuButtonGroups.EState.Extra, w.Hub._ExtraButtonsAnimator!.State);
    }

    [Fact]
    public void A_complete_ship_is_flown_at_once_an_incomplete_one_shows_its_parts_and_back_returns_to_the_extras()
    {
        using var w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            PlayerPrefsWrapper.SetIntSecure("Skin2", 5);
            // The mask agrees with the count above: 31 is 11111 in binary, all five parts. Ship 3
            // gets 7, which is 00111, three parts.
            PlayerPrefsWrapper.SetIntSecure("Skin2Parts", 31);
            PlayerPrefsWrapper.SetIntSecure("Skin3", 3);
            PlayerPrefsWrapper.SetIntSecure("Skin3Parts", 7);
            PlayerPrefsWrapper.SetInt(ButtonMobileExtras.NewSkinUnlockedKey, 2);
            PlayerPrefsWrapper.SetInt("AchSkins_Skin2_3", 1);
            PlayerPrefsWrapper.SetInt("AchSkins_Skin2_4", 1);
            PlayerPrefsWrapper.SetInt("AchSkins_Skin2_6", 1);
        });
        Assert.True(w.Hub.GetDialogComponent("BtnSkins")!.Enabled);
        Open(w, "BtnSkins", DialogMobileShowroomShips.DialogName);
        var d = (DialogMobileShowroomShips)w.Manager.GetDialog(DialogMobileShowroomShips.DialogName)!;
        // Opening the showroom uses up the new-ship mark. The default of -1 tells a stored 0 from
        // a missing key.
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(ButtonMobileExtras.NewSkinUnlockedKey, -1));
        Assert.Equal(1, SkinsManager.singleton.SelectedSkin!._SkinNumber);
        Assert.True(Shown(d.UnlockedInOut) && !Shown(d.LockedInOut), $"ship {d.shipToShow} name {d.ShipNameText!.Text}");

        w.Tap(d.GetDialogComponent("BtnShip3")!);
        // The complete ship's panel fades out, and the part count fades in.
        Assert.False(d.UnlockedInOut!.IsActive);
        // Long enough for one panel to fade out and the other to fade in; the panel checks that
        // follow rely on it.
        w.T.StepSeconds(0.6f);
        Assert.True(Shown(d.LockedInOut) && !Shown(d.UnlockedInOut));
        Assert.Equal("Parts: 3/5", d.CollectedPartsText!.Text);
        // Looking at an incomplete ship leaves the flown ship alone.
        Assert.Equal(1, SkinsManager.singleton.SelectedSkin!._SkinNumber);
        // The page dots mark the ship shown, not the one flown.
        string[] dots = d.shipButtons.Select(b => b!.Transform.Find("FaceSelected")!.GameObject.ActiveSelf ? "on" : "off").ToArray();
        // Ship 3 is the third of nine dots.
        Assert.Equal(new[] { "off", "off", "on", "off", "off", "off", "off", "off", "off" }, dots);

        w.Tap(d.GetDialogComponent("BtnShip2")!);
        w.T.StepSeconds(0.6f);
        Assert.Equal(2, SkinsManager.singleton.SelectedSkin!._SkinNumber);
        // The choice must reach the save as well as the manager, or it would be lost on the next
        // start.
        Assert.Equal(2, PlayerPrefsWrapper.GetIntSecure("SelectedSkin", 0));
        Assert.Equal("Viper", d.ShipNameText!.Text);
        // Stages 3, 4 and 6 done with this ship: their markers light, and only the line from 3 to 4.
        bool[] lit = d._Stages.Select(s => s._Unlocked!.ActiveSelf).ToArray();
        // The array starts at stage 1, so indices 2, 3 and 5 are stages 3, 4 and 6.
        Assert.Equal(new[] { 2, 3, 5 }, Enumerable.Range(0, lit.Length).Where(i => lit[i]));
        // A marker's line joins it to the stage before. Index 3 is lit because stages 3 and 4 are
        // both done; index 2 lacks stage 2 and index 5 lacks stage 5.
        Assert.True(d._Stages[3]._LineUnlocked!.ActiveSelf);
        Assert.False(d._Stages[2]._LineUnlocked!.ActiveSelf);
        Assert.False(d._Stages[5]._LineUnlocked!.ActiveSelf);

        Back(w, d);
        Assert.Equal(2, SkinsManager.singleton.SelectedSkin!._SkinNumber);
    }

    [Fact]
    public void Copilot_tiles_show_the_opened_ones_and_the_next_and_a_locked_tap_keeps_the_copilot()
    {
        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        var skins = SkinsManager.singleton;
        int needed = skins.GetCopilot(2)!._PrestigeRequired;
        Open(w, "BtnCopilots", DialogMobileShowroomCopilots.DialogName);
        var d = (DialogMobileShowroomCopilots)w.Manager.GetDialog(DialogMobileShowroomCopilots.DialogName)!;
        bool[] shown = Enumerable.Range(1, 9).Select(n => Tile(d, n).Visible).ToArray();
        // With no prestige points the first copilot is open and the second is the next to earn, so
        // these two tiles are visible and the rest are hidden.
        Assert.Equal(new[] { true, true, false, false, false, false, false, false, false }, shown);

        w.Tap(d.GetDialogComponent("BtnCopilot2")!);
        w.T.StepSeconds(0.6f);
        Assert.True(Shown(d.LockedInOut) && !Shown(d.UnlockedInOut));
        // The locked copilot's panel comes up, but the selection stays on copilot 1.
        Assert.Equal(1, skins.SelectedCopilot!._CopilotNumber);

        // Set while the dialog is already open, so the 0 read after Back can only come from
        // closing it.
        PlayerPrefsWrapper.SetInt(ButtonMobileExtras.NewCopilotUnlockedKey, 2);
        Back(w, d);
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(ButtonMobileExtras.NewCopilotUnlockedKey, -1));
        // A requirement of zero would leave copilot 2 open from the start and make the locked case
        // above meaningless.
        Assert.True(needed > 0);
    }

    [Theory]
    [InlineData(Noctaris.TextAudio.ELanguageID.ENGLISH, false)]
    [InlineData(Noctaris.TextAudio.ELanguageID.JAPANESE, false)]
    [InlineData(Noctaris.TextAudio.ELanguageID.ARABIC, true)]
    public void In_arabic_the_copilot_track_runs_from_the_right_and_the_arrows_keys_and_flicks_go_on_leftwards(
        Noctaris.TextAudio.ELanguageID language, bool mirrored)
    {
        using var w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            // The language is forced in the seed, before the scene loads, so the dialog is built
            // in its mirrored or plain layout from the start.
            Noctaris.TextAudio.LocalizationManager.ForcedLanguage = language;
        });
        Open(w, "BtnCopilots", DialogMobileShowroomCopilots.DialogName);
        var d = (DialogMobileShowroomCopilots)w.Manager.GetDialog(DialogMobileShowroomCopilots.DialogName)!;
        // Multiplying a screen x by this lets one inequality serve both directions: tiles at 400
        // and then 300 in Arabic compare as -400 < -300.
        float sign = mirrored ? -1f : 1f;
        float X(int n) => w.ScreenOf(Tile(d, n)).X;
        Assert.Equal(mirrored, d.IsMirrored);
        // Tile 1 at the reader's start, each next one further the reading way; the stands follow the tiles.
        Assert.True(X(1) < 270f != mirrored, $"tile 1 at {X(1)}");
        Assert.All(Enumerable.Range(1, DialogMobileShowroomCopilots.CopilotCount - 1), n => Assert.True(sign * X(n) < sign * X(n + 1), $"tiles {n} and {n + 1}"));
        var stands = d._Carousel!._Stands;
        Assert.True(sign * stands[0]!.Position.X < sign * stands[1]!.Position.X);

        // The arrow on the reading way's side brings copilot 2; the other goes back.
        var (onwards, backwards) = mirrored ? ("BtnPrev", "BtnNext") : ("BtnNext", "BtnPrev");
        // The comparison binds tighter than the inequality, so this reads (x > 270) != mirrored:
        // the onward arrow is in the right half normally and in the left half when mirrored. 270
        // is the middle of the 540 pixel screen.
        Assert.True(w.ScreenOf(d.GetDialogComponent(onwards)!).X > 270f != mirrored);
        w.Tap(d.GetDialogComponent(onwards)!);
        Assert.Equal(2, d.m_nSelectedCopilotID);
        w.Tap(d.GetDialogComponent(backwards)!);
        Assert.Equal(1, d.m_nSelectedCopilotID);

        // So do the side keys, and a flick towards the reader's start.
        w.Key(mirrored ? KeyCode.Left : KeyCode.Right);
        Assert.Equal(2, d.m_nSelectedCopilotID);
        w.Key(mirrored ? KeyCode.Right : KeyCode.Left);
        Assert.Equal(1, d.m_nSelectedCopilotID);
        var view = d._Carousel._Camera!.PixelRect;
        var centre = new Vector2(view.X + view.Width / 2, view.Y + view.Height / 2);
        // Covering 40 percent of the view in four frames and letting go on the last move makes
        // this a flick: to the left normally, to the right when mirrored.
        w.Drag(centre, new Vector2(-sign * view.Width * 0.4f, 0), 4);
        Assert.Equal(2, d.m_nSelectedCopilotID);
        // The focus index counts from 0, so copilot 2 has index 1.
        Assert.Equal(1, d._Carousel.FocusedIndex);
    }

    /// <summary>
    /// The cast and the null-forgiving mark make a missing or differently typed tile fail the test
    /// at the point of use.
    /// </summary>
    private static ButtonMobileCheckCopilot Tile(TDialog d, int n) => (ButtonMobileCheckCopilot)d.GetDialogComponent("BtnCopilot" + n)!;

    // The share of the ring drawn in the strip's filled (gold) half, read from the ring's own texture the way
    // the ring samples it: u runs once round from the top, shifted by the offset and clamped to the strip.
    private static (float Share, bool FromTop) DrawnShare(float offset)
    {
        var strip = Noctaris.Engine.Assets.Resources.Load<Noctaris.Engine.Rendering.Texture2D>("Ui/RingFill")!;
        // One sample per degree, taken along the middle row of the strip.
        int filled = 0, samples = 360, y = strip.Height / 2;
        bool Gold(float u)
        {
            // The inner clamp holds the shifted coordinate at the strip's ends. The outer one is
            // needed because a coordinate of exactly 1 gives x = Width, one past the last column.
            int x = Math.Clamp((int)MathF.Floor(Math.Clamp(u + offset, 0f, 1f) * strip.Width), 0, strip.Width - 1);
            var c = strip.GetPixel(x, y);
            // Gold is recognised by having more red than blue.
            return c.R > c.B;
        }
        // Samples sit in the middle of their degree, which keeps them off the seam at the top.
        for (int i = 0; i < samples; i++)
            if (Gold((i + 0.5f) / samples)) filled++;
        // The second value looks half a degree past the top, so it tells whether the filled arc
        // begins there and not just how long it is.
        return ((float)filled / samples, Gold(0.5f / samples));
    }

    /// <summary>
    /// The rows cover nothing reached, a quarter, a half, one point short, and more than required,
    /// where 500 of 120 must be capped at a full ring.
    /// </summary>
    [Theory]
    [InlineData(0, 120)]
    [InlineData(30, 120)]
    [InlineData(60, 120)]
    [InlineData(119, 120)]
    [InlineData(500, 120)]
    public void A_locked_tiles_ring_draws_the_share_of_the_requirement_reached_from_the_top(int points, int required)
    {
        using var w = new HubWorld();
        float expected = Math.Min(1f, (float)points / required);
        var (share, fromTop) = DrawnShare(ButtonMobileCheckCopilot.RingOffset(points, required));
        // The margin of 0.02, about seven of the 360 samples, leaves room for the width of the
        // strip's columns.
        Assert.InRange(share, expected - 0.02f, expected + 0.02f);
        // With no points nothing is filled, so there is no arc whose start could be checked.
        if (points > 0) Assert.True(fromTop, "the filled arc does not start at the top");
    }

    [Fact]
    public void A_locked_tile_shows_its_lock_ring_and_points_in_two_colours_and_the_track_ends_with_hidden_tiles()
    {
        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        int needed = SkinsManager.singleton.GetCopilot(2)!._PrestigeRequired;
        // A quarter of the requirement, rounded down, keeps copilot 2 locked. It is set before the
        // dialog opens, and the expected text and ring offset below use the same rounded number.
        PrestigeManager.singleton!.CurrentNumPrestige = needed / 4;
        Open(w, "BtnCopilots", DialogMobileShowroomCopilots.DialogName);
        var d = (DialogMobileShowroomCopilots)w.Manager.GetDialog(DialogMobileShowroomCopilots.DialogName)!;
        var open = Tile(d, 1);
        var locked = Tile(d, 2);
        Assert.True(open.Unlocked && open.IsSelected && open.UnlockedSelected!.ActiveSelf && !open.LockedSelected!.ActiveSelf);
        Assert.True(!locked.Unlocked && locked.LockedNotSelected!.ActiveSelf && !locked.UnlockedNotSelected!.ActiveSelf);
        string p = (needed / 4).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/";
        string r = needed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The points reached and the points required carry separate colour tags. Only the first
        // colour changes between the unselected and the selected look.
        Assert.Equal($"<color=#FFE27AFF>{p}</color><color=#D6DDEAFF>{r}</color>", locked.PointsRequiredNotSelected!.Text);
        Assert.Equal($"<color=#FFFFFFFF>{p}</color><color=#D6DDEAFF>{r}</color>", locked.PointsRequiredSelected!.Text);
        Assert.Equal(ButtonMobileCheckCopilot.RingOffset(needed / 4, needed), locked.ProgressRingNotSelected!.Material.MainTextureOffset.X, 4);
        // The points and their icon sit side by side, centred together: the icon starts where the text ends.
        var text = locked.PointsRequiredNotSelected.Bounds;
        var icon = locked.PointsIconNotSelected!.Bounds;
        Assert.Equal(text.Max.X, icon.Min.X, 2);
        // The pair is centred as a whole: the midpoint between the text's left edge and the icon's
        // right edge must be the tile's own x.
        Assert.Equal(locked.Transform.Position.X, (text.Min.X + icon.Max.X) / 2f, 2);

        // Beyond the locked one the tiles keep their places with the hidden look, and a tap on one does nothing.
        var beyond = Tile(d, 3);
        Assert.True(beyond.GameObject.ActiveInHierarchy && !beyond.Visible && beyond.RootNotVisible!.ActiveSelf);
        w.Tap(beyond);
        Assert.Equal(1, d.m_nSelectedCopilotID);
        // A hidden tile stays active in the scene, so the state, not the object's active flag,
        // tells that copilot 3 is off the track.
        Assert.Equal(DialogMobileShowroomCopilots.ECopilotState.Hidden, d.StateOf(3));
        // Flying without one, the panel under the track says how copilots come rather than standing empty.
        Assert.True(Shown(d.UnlockedInOut));
        Assert.Equal("Prestige points unlock copilots", d.Bonus1Text!.Text);
    }

    [Fact]
    public void The_copilots_button_marks_a_new_copilot_until_it_is_pressed()
    {
        using var w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            // Seeded before the hub loads, so that the button already carries its mark when the
            // scene comes up.
            PlayerPrefsWrapper.SetInt(ButtonMobileExtras.NewCopilotUnlockedKey, 2);
        });
        var button = Assert.IsType<ButtonMobileCopilots>(w.Hub.GetDialogComponent("BtnCopilots"));
        Assert.True(button.IsNewItemIndicationVisible);
        int pressed = 0;
        void Count() => pressed++;
        // The event is static and outlives this world. Removing the handler in the finally block
        // keeps it from staying attached when Open throws.
        ButtonMobileCopilots.EventButtonPressed += Count;
        try
        {
            Open(w, "BtnCopilots", DialogMobileShowroomCopilots.DialogName);
        }
        finally
        {
            ButtonMobileCopilots.EventButtonPressed -= Count;
        }
        // One tap must raise the event exactly once, and pressing the button also clears its mark.
        Assert.Equal(1, pressed);
        Assert.False(button.IsNewItemIndicationVisible);
    }

    [Fact]
    public void The_copilot_opened_last_glows_until_its_tile_is_selected_and_then_fades_to_its_colour()
    {
        using var w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            PlayerPrefsWrapper.SetInt(ButtonMobileExtras.NewCopilotUnlockedKey, 2);
        });
        // Exactly the required number of points, the lowest total that opens copilot 2. Together
        // with the seeded mark this makes its tile the newly opened one.
        PrestigeManager.singleton!.CurrentNumPrestige = SkinsManager.singleton.GetCopilot(2)!._PrestigeRequired;
        Open(w, "BtnCopilots", DialogMobileShowroomCopilots.DialogName);
        var d = (DialogMobileShowroomCopilots)w.Manager.GetDialog(DialogMobileShowroomCopilots.DialogName)!;
        var fresh = Tile(d, 2);
        Assert.True(fresh.JustUnlocked && fresh.FxJustUnlocked!.Visible);
        Assert.False(Tile(d, 1).JustUnlocked || Tile(d, 1).FxJustUnlocked!.Visible);
        // Tile 2 is not selected yet, so the glow is read from its unselected badge; after the tap
        // the selected badge is the one to read.
        var badge = fresh.JustUnlockedNotSelected.Renderer!.Material;
        Assert.Equal(fresh.JustUnlockedNotSelected.ColorJustUnlocked.ToHex(), badge.Color.ToHex());

        w.Tap(fresh);
        Assert.False(fresh.JustUnlocked);
        Assert.False(fresh.FxJustUnlocked.Visible);
        // The flag and the effect go off with the tap, but the badge colour takes time to fade, so
        // it is compared only after this wait.
        w.T.StepSeconds(0.4f);
        var normal = fresh.JustUnlockedSelected.ColorNormal;
        // Colours are compared as hex text, which ignores float differences too small to change
        // the written value.
        Assert.Equal(normal.ToHex(), fresh.JustUnlockedSelected.Renderer!.Material.Color.ToHex());
        Assert.Equal(2, SkinsManager.singleton.SelectedCopilot!._CopilotNumber);

        // Closing clears the mark: the glow shows once.
        Back(w, d);
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(ButtonMobileExtras.NewCopilotUnlockedKey, -1));
    }

    /// <summary>
    /// A save with three kinds of ship: 1 and 2 complete, 3 with three of five parts, and 4 to 9
    /// with none seeded. Ship 2 is also marked as completed last. The caller owns the world and
    /// must dispose it.
    /// </summary>
    private static HubWorld ShipsWorld() => new(() =>
    {
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        PlayerPrefsWrapper.SetIntSecure("Skin2", 5);
        PlayerPrefsWrapper.SetIntSecure("Skin2Parts", 31);
        PlayerPrefsWrapper.SetIntSecure("Skin3", 3);
        PlayerPrefsWrapper.SetIntSecure("Skin3Parts", 0b00111);
        PlayerPrefsWrapper.SetInt(ButtonMobileExtras.NewSkinUnlockedKey, 2);
    });

    [Fact]
    public void Ship_models_light_the_collected_parts_stand_complete_ships_whole_and_mark_the_ship_completed_last()
    {
        using var w = ShipsWorld();
        Open(w, "BtnSkins", DialogMobileShowroomShips.DialogName);
        var d = (DialogMobileShowroomShips)w.Manager.GetDialog(DialogMobileShowroomShips.DialogName)!;
        Assert.Equal(9, d._Models.Length);
        // The models array counts from 0, so ship 2 is at index 1.
        var ship2 = d._Models[1]!;
        var ship3 = d._Models[2]!;
        var ship4 = d._Models[3]!;
        Assert.True(ship2.FullShip!.ActiveSelf && !ship2.ShipParts!.ActiveSelf && ship2.Shadow!.ActiveSelf && !ship2.Silhouette!.ActiveSelf);
        // Compared by reference: the model must use the skin's own material, not an equal copy.
        Assert.Same(ship2.theSkin!.damageMaterials[0], ship2.fullRenderer!.SharedMaterial);
        Assert.True(!ship3.FullShip!.ActiveSelf && ship3.ShipParts!.ActiveSelf && ship3.Silhouette!.ActiveSelf);
        // Mask 00111: the right shield and both wings are collected, the body and the left shield are missing.
        var lit = ship3.partRenderers.Select(r => ReferenceEquals(r!.SharedMaterial, ship3.theSkin!.lockedMaterial)).ToArray();
        // The names mislead here: the skin's lockedMaterial is worn by collected parts, and the
        // model's own lockedMaterial by missing ones. The mask 00111 read from left to right
        // matches the order of the renderers.
        Assert.Equal(new[] { false, false, true, true, true }, lit);
        Assert.All(ship3.partRenderers.Take(2), r => Assert.Same(ship3.lockedMaterial, r!.SharedMaterial));
        // Ship 4 has no parts in the save, so all its renderers wear the model's material for
        // missing parts.
        Assert.All(ship4.partRenderers, r => Assert.Same(ship4.lockedMaterial, r!.SharedMaterial));
        // The ship completed last shows its effect on this visit only.
        Assert.Equal(new[] { 2 }, d._Models.Where(m => m!.justUnlockedEffect!.GameObject.ActiveSelf).Select(m => m!.theSkin!._SkinNumber));
    }

    [Fact]
    public void Keys_and_flicks_walk_the_ships_one_by_one_selecting_only_complete_ones_and_the_focus_follows()
    {
        using var w = ShipsWorld();
        Open(w, "BtnSkins", DialogMobileShowroomShips.DialogName);
        var d = (DialogMobileShowroomShips)w.Manager.GetDialog(DialogMobileShowroomShips.DialogName)!;
        var carousel = d._Carousel!;
        var skins = SkinsManager.singleton;
        // Nothing selected is seeded, so the dialog starts on ship 1, which has focus index 0.
        Assert.Equal(0, carousel.FocusedIndex);
        Assert.Equal("Selected", d._ShownStateText!.Text);

        w.Key(KeyCode.Left);   // nothing before the first
        Assert.Equal(1, d.shipToShow);
        w.Key(KeyCode.Right);
        Assert.Equal(2, d.shipToShow);
        // Ship 2 is complete, so stepping onto it selects it without a further press.
        Assert.Equal(2, skins.SelectedSkin!._SkinNumber);
        Assert.Equal(("Viper", "Selected"), (d._ShownNameText!.Text, d._ShownStateText.Text));
        Assert.Equal(1, carousel.FocusedIndex);

        // A quick flick to the left over the stage brings the next ship; incomplete, it is not flown.
        var view = carousel._Camera!.PixelRect;
        var centre = new Vector2(view.X + view.Width / 2, view.Y + view.Height / 2);
        w.Drag(centre, new Vector2(-view.Width * 0.4f, 0), 4);
        Assert.Equal(3, d.shipToShow);
        // The flick moves what is shown to ship 3, but ship 2 stays the one flown.
        Assert.Equal(2, skins.SelectedSkin!._SkinNumber);
        Assert.Equal("Locked", d._ShownStateText.Text);
        Assert.Equal(2, carousel.FocusedIndex);
        // Ship 1 reads as Complete and not as selected, because ship 2 is the one flown now.
        Assert.Equal(DialogMobileShowroomShips.EShipState.Complete, DialogMobileShowroomShips.StateOf(1));

        // A slow drag only turns the ship in front.
        var yaw = carousel.FocusedStand!.LocalRotation;
        // The same distance as the flick but spread over 60 frames, one second, with the finger
        // still down; speed is what separates turning from paging.
        w.Drag(centre, new Vector2(view.Width * 0.4f, 0), 60, release: false);
        Assert.Equal(3, d.shipToShow);
        Assert.NotEqual(yaw, carousel.FocusedStand!.LocalRotation);
        // Drag uses touch 2, so the same id must be lifted here. Letting go after a slow drag must
        // not change the ship either.
        w.T.Input.TouchUp(2);
        w.T.Step();
        Assert.Equal(3, d.shipToShow);

        // Six presses would reach ship 9 from ship 3; the two extra ones show that the walk stops
        // at the last ship.
        for (int i = 0; i < 8; i++) w.Key(KeyCode.Right);
        Assert.Equal(DialogMobileShowroomShips.ShipCount, d.shipToShow);
        w.T.StepSeconds(2f);
        // The rig glides after the focus, hence the two seconds before it is compared with the
        // ninth stand, index 8.
        Assert.True(Vector3.Distance(carousel._Rig!.Position, carousel._Stands[8]!.Position) < 0.05f, "the camera follows the focus");

        w.Key(KeyCode.Escape);
        w.Settle();
        Assert.False(d.Visible);
        // Escape closes the dialog as the back button does, and walking over incomplete ships has
        // left the saved choice at 2.
        Assert.Equal(2, PlayerPrefsWrapper.GetIntSecure("SelectedSkin", 0));
    }

    [Fact]
    public void Copilot_models_show_only_the_track_and_walking_past_the_locked_one_goes_nowhere()
    {
        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        var skins = SkinsManager.singleton;
        Open(w, "BtnCopilots", DialogMobileShowroomCopilots.DialogName);
        var d = (DialogMobileShowroomCopilots)w.Manager.GetDialog(DialogMobileShowroomCopilots.DialogName)!;
        var stands = d._Carousel!._Stands;
        // Ten stands, of which only the open copilot's and the next one's are active.
        Assert.Equal(new[] { true, true, false, false, false, false, false, false, false, false }, stands.Select(s => s!.GameObject.ActiveSelf));
        // A stand holds an open and a locked model, of which one is active: copilot 1 shows the
        // open one, copilot 2 the locked one.
        Assert.True(d._OpenModels[0]!.ActiveSelf && !d._LockedModels[0]!.ActiveSelf);
        Assert.True(!d._OpenModels[1]!.ActiveSelf && d._LockedModels[1]!.ActiveSelf);
        Assert.Equal(DialogMobileShowroomCopilots.ECopilotState.Selected, d.StateOf(1));
        Assert.Equal(DialogMobileShowroomCopilots.ECopilotState.Hidden, d.StateOf(3));

        w.Key(KeyCode.Right);
        w.T.StepSeconds(0.6f);
        Assert.Equal(2, d.m_nSelectedCopilotID);
        Assert.Equal("Locked", d._ShownStateText!.Text);
        // The text is built from the requirement in the copilot data, so a change of balance there
        // does not break the test.
        Assert.Equal("Prestige points: 0/" + skins.GetCopilot(2)!._PrestigeRequired, d._ProgressText!.Text);
        // Walking onto a locked copilot shows it without selecting it.
        Assert.Equal(1, skins.SelectedCopilot!._CopilotNumber);
        Assert.Equal(1, d._Carousel.FocusedIndex);
        w.Key(KeyCode.Right);   // copilot 3 is off the track
        Assert.Equal(2, d.m_nSelectedCopilotID);
        w.Key(KeyCode.Left);
        Assert.Equal(1, d.m_nSelectedCopilotID);
        Assert.Equal("Selected", d._ShownStateText.Text);
    }

    [Fact]
    public void With_every_copilot_open_the_tenth_the_sweeper_stands_on_the_track_as_a_bust_of_its_own()
    {
        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        // Enough points to open all ten copilots; the check that all the stands are active would
        // fail if a requirement rose above this.
        PrestigeManager.singleton!.CurrentNumPrestige = 1000;
        Open(w, "BtnCopilots", DialogMobileShowroomCopilots.DialogName);
        var d = (DialogMobileShowroomCopilots)w.Manager.GetDialog(DialogMobileShowroomCopilots.DialogName)!;
        Assert.All(d._Carousel!._Stands, s => Assert.True(s!.GameObject.ActiveSelf));
        w.Tap(d.GetDialogComponent("BtnCopilot10")!);
        w.T.StepSeconds(0.6f);
        Assert.Equal(10, d.m_nSelectedCopilotID);
        Assert.Equal(DialogMobileShowroomCopilots.ECopilotState.Selected, d.StateOf(10));
        // Each copilot shows its own bust (the first the empty seat), not a shared shape.
        var meshes = d._OpenModels.Select(m => m!.GetComponentsInChildren<Noctaris.Engine.Rendering.MeshFilter>().Single().SharedMesh!.Name).ToArray();
        Assert.Equal("CopilotSeat", meshes[0]);
        // Ten different mesh names mean that no two copilots share a bust.
        Assert.Equal(10, meshes.Distinct().Count());
    }

    [Fact]
    public void Switching_ships_faster_than_the_panels_fade_ends_on_the_panel_of_the_last_ship()
    {
        using var w = ShipsWorld();
        Open(w, "BtnSkins", DialogMobileShowroomShips.DialogName);
        var d = (DialogMobileShowroomShips)w.Manager.GetDialog(DialogMobileShowroomShips.DialogName)!;
        foreach (int ship in new[] { 3, 2, 3 })
        {
            // The handler is called directly, with one frame between presses, so a new switch
            // begins while the last fade is still running.
            d.EvBtnShipPressed(ship);
            w.T.Step();
        }
        w.T.StepSeconds(0.6f);
        Assert.True(Shown(d.LockedInOut) && !Shown(d.UnlockedInOut));
        Assert.Equal("Parts: 3/5", d.CollectedPartsText!.Text);
        // Ship 3 is incomplete, so the last complete ship pressed, 2, stays selected although the
        // locked panel is showing.
        Assert.Equal(2, SkinsManager.singleton.SelectedSkin!._SkinNumber);

        // Here two presses fall in the same frame, without any step between them. Both ships are
        // complete, so the unlocked panel must end up with the name of the second one.
        d.EvBtnShipPressed(2);
        d.EvBtnShipPressed(1);
        w.T.StepSeconds(0.6f);
        Assert.True(Shown(d.UnlockedInOut) && !Shown(d.LockedInOut));
        Assert.Equal("Kestrel", d.ShipNameText!.Text);
    }

    [Fact]
    public void A_pixel_ship_shows_its_pixel_model_only_with_the_last_permanent_card_and_two_complete_ships()
    {
        using var w = ShipsWorld();
        Open(w, "BtnSkins", DialogMobileShowroomShips.DialogName);
        var d = (DialogMobileShowroomShips)w.Manager.GetDialog(DialogMobileShowroomShips.DialogName)!;
        var model = d._Models[1]!;
        // The ordinary ship 2 is turned into a pixel ship by hand: the flag on its skin, an empty
        // object as the pixel model, and a renderer on the full ship so that hiding it can be
        // observed.
        model.theSkin!._IsPixelSkin = true;
        model._PixelShip = new Noctaris.Engine.GameObject("Pixel");
        var full = model.FullShip!.AddComponent<Noctaris.Engine.Rendering.MeshRenderer>();

        model.InitShip();
        // Two ships are complete but the card is missing, so the ordinary model stays.
        Assert.False(model._PixelShip.ActiveSelf);
        Assert.True(full.Enabled);

        PlayerPrefsWrapper.SetIntSecure("CCard24", 1);   // the last permanent card; ships 1 and 2 are complete
        model.InitShip();
        Assert.True(model._PixelShip.ActiveSelf);
        // The full ship is hidden through its renderer's Enabled flag, which is why the test looks
        // at that and not at the object's active state.
        Assert.False(full.Enabled);

        PlayerPrefsWrapper.SetIntSecure("Skin2", 4);
        // 11110 has four bits set, in step with the count of 4 above, so ship 2 is incomplete and
        // only ship 1 remains complete.
        PlayerPrefsWrapper.SetIntSecure("Skin2Parts", 0b11110);
        // The skin is initialised again before the model, so that InitShip works from the part
        // values just written.
        model.theSkin.Init();
        model.InitShip();   // one complete ship: the ordinary look, part by part
        Assert.False(model._PixelShip.ActiveSelf);
        Assert.True(model.ShipParts!.ActiveSelf);
    }
}
