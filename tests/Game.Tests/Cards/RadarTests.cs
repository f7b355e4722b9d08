using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Inputs;
using Noctaris.Progression;
using Radar = Noctaris.Cards.DialogMobileRadar;

namespace Noctaris.Game.Tests.Cards;

public class RadarRuleTests
{
    // Beam half-width 20, blip half-width 5: the leading edge (yaw + 20) meets the blip's near edge
    // (card - 5), the trailing edge (yaw - 20) its far edge (card + 5).
    [Theory]
    [InlineData(70f, 76f, 100f, true, false)]      // lead edge 90 -> 96 passes 95: in
    [InlineData(74f, 75f, 100f, false, false)]     // lead edge 94 -> 95: the angle reaches 0, which counts as positive
    [InlineData(75f, 76f, 100f, true, false)]      // ... and from 0 to negative it enters
    [InlineData(120f, 130f, 100f, false, true)]    // trail edge 100 -> 110 passes 105: out
    [InlineData(330f, 345f, 5f, true, false)]      // across the wrap: lead 350 -> 5 passes 0 (card 5 - 5)
    [InlineData(5f, 355f, 100f, false, false)]     // turning backwards never enters
    [InlineData(250f, 270f, 100f, false, false)]   // the far side: the angle jumps from -180 to +180, no entry
    public void The_blip_enters_and_leaves_where_the_signed_angle_turns_negative(float oldYaw, float newYaw, float card, bool enters, bool leaves)
    {
        var (entered, left) = Radar.Sweep(oldYaw, newYaw, 20f, card, 5f);
        Assert.Equal(enters, entered);
        Assert.Equal(leaves, left);
    }

    [Theory]
    [InlineData(0f, "5.0 %")]
    [InlineData(0.5f, "32.5 %")]
    [InlineData(1f, "60.0 %")]
    public void The_shown_chance_runs_from_five_to_sixty_per_cent(float v, string text) => Assert.Equal(text, Radar.ChanceText(v));
}

/// <summary>The shipped showroom's radar, headless.</summary>
public class RadarDialogTests
{
    private static void Unlock(int stages)
    {
        for (int s = 1; s <= stages; s++) PlayerPrefsWrapper.SetInt(GameSettings.GetStageStatusKey(GameSettings.EStageType.NORMAL, s), 1);
    }

    private static ShowroomWorld Open(int stars, int stages, params (int, int)[] held)
    {
        var w = new ShowroomWorld(() =>
        {
            SaveGame.CurrentNumCollectedStars = stars;
            Unlock(stages);
            Radar.DescriptionShown = true;
        }, held);
        w.B.OpenRadar();
        w.T.StepSeconds(1f);
        Assert.True(w.B.DialogRadar!.IsActive);
        return w;
    }

    [Fact]
    public void The_price_follows_the_slider_and_the_cards_held_and_the_go_button_needs_the_stars()
    {
        using var w = Open(500, 2, (1, 1), (2, 1));
        var r = w.B.DialogRadar!;
        Assert.Equal(r.BasePriceRange[0], r.PriceFor(0f, 0));
        Assert.Equal(r.BasePriceRange[1] + 6000, r.PriceFor(1f, 10));
        Assert.Equal((r.BasePriceRange[0] + 40).ToString(), r.ScanCost!.Text);
        Assert.Equal("5.0 %", r.SuccessChance!.Text);
        Assert.True(r.ButtonGo!.Enabled);
        Assert.Equal("500", r.CurrentStars!.Text);
        r.SliderScanCost!.Value = 1f;
        Assert.Equal((r.BasePriceRange[1] + 1200).ToString(), r.ScanCost.Text);
        Assert.Equal("60.0 %", r.SuccessChance.Text);
        Assert.False(r.ButtonGo.Enabled);
        // The wider beam: its half-width grows with the slider.
        Assert.True(r.angleSpan > r.AngleSpanFor(0f));
        // Every showing starts again from the narrowest beam, the knob back at its start.
        var knob = r.SliderScanCost.Transform.LocalPosition.X;
        r.ShowDialog();
        Assert.Equal(0f, r.SliderScanCost.Value);
        Assert.Equal(knob - r.SliderScanCost._MaxDeltaX, r.SliderScanCost.Transform.LocalPosition.X, 3);
        Assert.Equal((r.BasePriceRange[0] + 40).ToString(), r.ScanCost.Text);
    }

    [Fact]
    public void A_paid_scan_that_stops_with_the_blip_in_the_beam_stores_the_card_its_stage_and_difficulty()
    {
        using var w = Open(1000, 3, (1, 1));
        var r = w.B.DialogRadar!;
        r.BeginScan();
        Assert.Equal(1000 - r.scanPrice, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(Radar.RotationState.Starting, r.rotationState);
        // Stop during the spin-up goes straight to stopping.
        r.StopScan();
        Assert.Equal(Radar.RotationState.Stopping, r.rotationState);
        // Keep the blip under the beam whatever the radar does until it rests: a blip nearly a full turn wide
        // that follows the beam never meets either of its edges.
        r.CardAngleSpan = 170f;
        for (int i = 0; i < 400 && r.rotationState == Radar.RotationState.Stopping; i++)
        {
            r.cardPosition = r.currentRot;
            r.cardInRange = true;
            w.T.Step();
        }
        Assert.Equal(Radar.RotationState.Stopped, r.rotationState);
        Assert.True(r.m_bScanSuccesfull);
        int card = PlayerPrefsWrapper.GetIntSecure(Radar.ForceCardOnStageKey, -1);
        int stage = PlayerPrefsWrapper.GetIntSecure(Radar.ForceCardStageNumKey, -1);
        int difficulty = PlayerPrefsWrapper.GetIntSecure(Radar.ForceCardStageDifficultyKey, -1);
        Assert.InRange(card, 2, 23);
        Assert.InRange(stage, 1, 3);
        Assert.Equal(0, difficulty);
        Assert.Equal(stage, GameSettings.SelectedStage);
        Assert.Equal(GameSettings.EStageType.NORMAL, GameSettings.SelectedStageType);
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(GameSettings.StageNamePrefix + "_SelDif" + (stage - 1), -1));
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(CardsManager.PP_FORCE_SPAWN_TIMED_CARD, -1));
        Assert.True(r.ButtonNext!.Visible);
        Assert.False(r.ButtonGo!.Visible);
        Assert.Contains(" 0" + stage + " - ", r.OutcomeSuccessLocationTxt!.Text);

        // Closed, the showroom no longer offers the radar while its card waits for the stage.
        r.EvKeyESCPressed();
        w.T.StepSeconds(1f);
        Assert.False(r.Visible);
        Assert.False(w.B.BtnRadar!.Enabled);
        Assert.True(w.B.m_bInputRegistered);
    }

    // Where the radar rests and where the blip is against it (in reach = beam half-width + blip half-width):
    // the outcome is what the player sees, whatever way the beam came there.
    [Fact]
    public void The_outcome_is_where_the_blip_rests_against_the_beam()
    {
        using var w = Open(100000, 2, (1, 1));
        var r = w.B.DialogRadar!;
        // The blip at rest + reaches x reach + degrees.
        var cases = new (float At, float Reaches, float Degrees, bool Found)[]
        {
            (90f, 0f, 0f, true),      // dead centre
            (90f, -1f, 0.5f, true),   // just inside the near side
            (90f, 1f, -0.5f, true),   // just inside the far side
            (90f, 1f, 0.5f, false),   // just outside, either side
            (90f, -1f, -0.5f, false),
            (90f, 0f, 180f, false),   // behind the radar
            (355f, 1f, -0.5f, true),  // inside across the wrap, the blip past 360
            (3f, -1f, 0.5f, true),    // and the beam past 0
            (3f, 0f, 90f, false),
        };
        foreach (var (rest, reaches, degrees, found) in cases)
        {
            r.ShowDialog();
            w.T.Step();
            int stars = SaveGame.CurrentNumCollectedStars;
            r.BeginScan();
            r.StopScan();
            r.fullSpeed = 0f; // the radar stays where it is put while it stops
            float reach = r.angleSpan + r.CardAngleSpan;
            float card = Maths.Repeat(rest + reaches * reach + degrees, 360f);
            r.currentRot = rest;
            r.cardPosition = card;
            w.T.StepUntil(() => r.rotationState == Radar.RotationState.Stopped, 400);
            Assert.True(found == r.m_bScanSuccesfull, $"rest {rest}, blip {card}, reach {reach}: expected found={found}");
            Assert.Equal(found, PlayerPrefsWrapper.GetIntSecure(Radar.ForceCardOnStageKey, -1) > 0);
            Assert.Equal(stars - r.scanPrice, SaveGame.CurrentNumCollectedStars);
            Noctaris.Cards.CardsManager.ClearRadarCard();
        }
    }

    [Fact]
    public void A_failed_scan_keeps_its_price_and_the_radar_is_ready_to_pay_again()
    {
        using var w = Open(1000, 2, (1, 1));
        var r = w.B.DialogRadar!;
        r.BeginScan();
        int price = r.scanPrice;
        w.T.StepSeconds(1.2f);
        Assert.Equal(Radar.RotationState.Rotating, r.rotationState);
        r.StopScan();
        for (int i = 0; i < 400 && r.rotationState == Radar.RotationState.Stopping; i++)
        {
            r.cardPosition = r.currentRot + 180f;
            r.cardInRange = false;
            w.T.Step();
        }
        Assert.False(r.m_bScanSuccesfull);
        Assert.Equal(-1, PlayerPrefsWrapper.GetIntSecure(Radar.ForceCardOnStageKey, -1));
        w.T.StepSeconds(1f);
        Assert.Equal(Radar.RotationState.Idle, r.rotationState);
        Assert.True(r.ButtonGo!.Visible && r.ButtonGo.Enabled);
        r.BeginScan();
        Assert.Equal(1000 - 2 * price, SaveGame.CurrentNumCollectedStars);
        // The back key during a scan abandons it; the price stays paid.
        w.T.Input.KeyDown(KeyCode.Escape);
        w.T.Step();
        w.T.Input.KeyUp(KeyCode.Escape);
        w.T.StepSeconds(1f);
        Assert.False(r.Visible);
        Assert.Equal(1000 - 2 * price, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(0, w.B.ZoomLevel);
        Assert.True(w.B.m_bExitButtonActive);
    }

    [Fact]
    public void The_keyboard_moves_the_focus_to_the_slider_widens_the_beam_and_presses_search()
    {
        using var w = new ShowroomWorld(() =>
        {
            SaveGame.CurrentNumCollectedStars = 5000;
            Unlock(2);
            Radar.DescriptionShown = true;
        }, (1, 1));
        var r = w.B.DialogRadar!;
        void Key(KeyCode k)
        {
            w.T.Input.KeyDown(k);
            w.T.Step();
            w.T.Input.KeyUp(k);
            w.T.Step();
        }
        // R opens the radar from the showroom.
        Key(KeyCode.R);
        w.T.StepSeconds(1f);
        Assert.True(r.IsActive);
        Key(KeyCode.Down);                 // the first press takes the first control, the close button
        Key(KeyCode.Down);                 // down to the slider
        Assert.Equal("SliderScanCost", r.SelectedDialogComponent?.GameObject.Name);
        Key(KeyCode.Right);
        Key(KeyCode.Right);
        Assert.Equal(0.2f, r.SliderScanCost!.Value, 3);
        Key(KeyCode.Down);
        Assert.Same(r.ButtonGo, r.SelectedDialogComponent);
        Key(KeyCode.Enter);
        Assert.Equal(Radar.RotationState.Starting, r.rotationState);
        Assert.Equal(5000 - r.PriceFor(0.2f, 1), SaveGame.CurrentNumCollectedStars);
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]    // a radar card waits for its stage
    public void The_radar_button_is_open_only_while_no_radar_card_waits(bool pending, bool shown, bool open)
    {
        using var w = new ShowroomWorld(() =>
        {
            Unlock(2);
            if (pending) PlayerPrefsWrapper.SetIntSecure(Radar.ForceCardOnStageKey, 4);
        }, (1, 1));
        Assert.Equal(shown, w.B.BtnRadar!.GameObject.ActiveInHierarchy);
        Assert.Equal(open, w.B.BtnRadar.Enabled);
        // Pressing a closed button opens nothing.
        w.Click(w.FrontScreenOf(w.B.BtnRadar));
        w.T.StepSeconds(1f);
        Assert.Equal(open, w.B.DialogRadar!.Visible || w.B.RadarStory!.Visible);
    }

    [Fact]
    public void A_holder_of_the_last_permanent_card_sees_no_radar_button()
    {
        using var w = new ShowroomWorld(() => Unlock(2), (1, 1), (24, 1));
        Assert.False(w.B.BtnRadar!.GameObject.ActiveInHierarchy);
        Assert.False(w.B.BtnRadar.Enabled);
    }

    [Fact]
    public void The_first_showing_opens_the_description_whose_ok_brings_the_radar_back()
    {
        using var w = new ShowroomWorld(() => Unlock(1), (1, 1));
        w.B.OpenRadar();
        w.T.StepSeconds(1f);
        var story = w.B.RadarStory!;
        Assert.True(story.Visible);
        Assert.False(w.B.DialogRadar!.Visible);
        Assert.True(Radar.DescriptionShown);
        story.Close();
        w.T.StepSeconds(1f);
        Assert.False(story.Visible);
        Assert.True(w.B.DialogRadar.IsActive);
    }
}

public class RadarLocationTests : IDisposable
{
    private readonly CardsWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static void Medals(int stage, int count)
    {
        for (int i = 0; i < count; i++)
            PlayerPrefsWrapper.SetInt(MissionsManager.GetNameForMission(stage, i % 4, (EGameDifficulty)(i / 4), GameSettings.EStageType.NORMAL), 1);
    }

    [Fact]
    public void Locations_skip_stage_5_take_the_hardest_difficulty_and_insane_beside_nightmare()
    {
        for (int s = 1; s <= 7; s++) PlayerPrefsWrapper.SetInt(GameSettings.GetStageStatusKey(GameSettings.EStageType.NORMAL, s), 1);
        PlayerPrefsWrapper.SetInt("Stage13Status", 2);   // Nightmare open
        Medals(2, 16);                                   // stage 2 up to Nightmare
        Medals(3, 4);                                    // stage 3 up to Hard
        PlayerPrefsWrapper.SetIntSecure("CCard1", 1);
        _w.Start();
        var list = Radar.FindCardLocations();
        Assert.NotEmpty(list);
        Assert.DoesNotContain(list, l => l.stageNum == 5 || l.stageNum > 7);
        Assert.DoesNotContain(list, l => l.CardNum == 24 || l.CardNum > 24);
        Assert.All(list.Where(l => l.stageNum == 2), l => Assert.True(l.difficulty is EGameDifficulty.Insane or EGameDifficulty.Nightmare));
        Assert.Contains(list, l => l.stageNum == 2 && l.difficulty == EGameDifficulty.Insane);
        Assert.Contains(list, l => l.stageNum == 2 && l.difficulty == EGameDifficulty.Nightmare);
        Assert.All(list.Where(l => l.stageNum == 3), l => Assert.Equal(EGameDifficulty.Hard, l.difficulty));
        Assert.All(list.Where(l => l.stageNum is 1 or 4), l => Assert.Equal(EGameDifficulty.Default, l.difficulty));
    }

    [Fact]
    public void The_last_permanent_card_is_a_location_only_while_exactly_23_are_held()
    {
        PlayerPrefsWrapper.SetInt(GameSettings.GetStageStatusKey(GameSettings.EStageType.NORMAL, 1), 1);
        for (int n = 1; n <= 22; n++) PlayerPrefsWrapper.SetIntSecure("CCard" + n, 2);
        _w.Start();
        Assert.DoesNotContain(Radar.FindCardLocations(), l => l.CardNum == 24);
        _w.Cards.AwardCard("CCard23", true);
        Assert.Equal(23, _w.Cards.NumCollectedPermanentCards);
        var list = Radar.FindCardLocations();
        Assert.Contains(list, l => l.CardNum == 24);
    }

    [Fact]
    public void Without_an_open_stage_nothing_is_stored()
    {
        PlayerPrefsWrapper.SetIntSecure("CCard1", 1);
        _w.Start();
        Assert.Empty(Radar.FindCardLocations());
        Radar.ApplyLocation(new Radar.CardLocation(3, 1, EGameDifficulty.Hard));
        Assert.Equal(-1, PlayerPrefsWrapper.GetIntSecure(Radar.ForceCardOnStageKey, -1));
    }
}
