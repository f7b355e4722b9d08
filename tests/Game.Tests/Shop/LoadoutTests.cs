/*
 * Runs the loadout dialog of the real Stage_1 scene through ContentStageWorld. A test calls Open,
 * which sets the upgrade levels, applies the test's own profile, loads the stage and steps until
 * the loadout can be used with the stage still in its intro. Controls are then pressed with Tap,
 * or the dialog is called directly, and the results are read from SaveGame, the skin manager and
 * the live Player. The last helpers turn world bounds into screen rectangles and name the ship's
 * meshes.
 */
using System.Numerics;
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Players;
using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.Stages;
using Noctaris.UI;
using Noctaris.Weapons;

namespace Noctaris.Game.Tests.Shop;

/// <summary>The loadout in the shipped "Stage_1", headless: charges, purchases, ship and copilot change, the start.</summary>
public sealed class LoadoutTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The slot numbers BuyCharge takes; they must keep to the dialog's own order of slots.
    /// </summary>
    private const int Laser = 0, Bomb = 1, Shield = 2;

    /// <summary>Loads Stage_1 after <paramref name="profile"/> and steps until the loadout's start button shows.</summary>
    private DialogMobileEquipShip Open(Action? profile = null)
    {
        // Keeps the automatic start from pressing the button, so the loadout stays open for the
        // test.
        StageAutoStart.PressLoadoutStart = false;
        _ = UpgradeManager.singleton;
        // A level of -1 means the track is not owned and 0 is its first owned level. Laser and
        // energy shield can therefore be bought here, the mega bomb not.
        SaveGame.SetLevelsForTests(shield: 0, single: 0, dbl: -1, missile: -1, magnet: -1, laser: 0, energyShield: 0, megaBomb: -1);
        // Runs after the default levels, so a test can override them, and before the scene loads,
        // because opening the loadout already empties charges and applies cards.
        profile?.Invoke();
        Assert.True(_w.T.World.LoadSceneNow("Stage_1"), string.Join("\n", _w.T.LogSink.Lines));
        var loadout = (DialogMobileEquipShip)StageAutoStart.Loadout!;
        // StepUntil gives a negative number when the limit passes without the condition coming
        // true.
        Assert.True(_w.T.StepUntil(() => loadout.WasOpened && loadout._BtnStart!.GameObject.ActiveInHierarchy && loadout.IsActive, 600) >= 0, "the loadout never showed");
        Assert.Equal(Stage.eStageState.Intro, Stage.singleton!.StageState);
        return loadout;
    }

    /// <summary>
    /// Sends a real touch at the control's place on the screen instead of calling it, so layout and
    /// input are tested too. An unknown control name throws, and three steps let the tap take
    /// effect.
    /// </summary>
    private void Tap(TDialog dialog, string control)
    {
        var c = dialog.GetDialogComponent(control) ?? throw new ArgumentException(control);
        var p = DialogManager.singleton._Camera!.WorldToScreenPoint(c.Transform.Position);
        _w.T.Input.Tap(3, new Vector2(p.X, p.Y));
        _w.T.Step(3);
    }

    [Fact]
    public void ChargesAreEmptiedExceptOnceAfterAnActivationAndCardsAddTheirsUpToTheMaximum()
    {
        var loadout = Open(() =>
        {
            SaveGame.CollectedNumLaser = 5;
            // This mark spares the laser charges for one opening and is then set back to 0.
            PlayerPrefsWrapper.SetIntSecure("DontResetEquipLaser", 1);
            // These 3 charges are emptied first, and only then does the card add its 2, so 2 are
            // left and not 5.
            SaveGame.CollectedNumEnergyShield = 3;
            CardsManager.singleton.MarkCollected("CCard20", 0f, 2); // two extra energy-shield charges
            CardsManager.singleton.MarkCollected("CCard22", 0f, 7); // bomb charges, but the track is not owned
        });
        Assert.Equal(5, SaveGame.CollectedNumLaser);
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure("DontResetEquipLaser", -1));
        Assert.Equal(2, SaveGame.CollectedNumEnergyShield);
        Assert.Equal(0, SaveGame.CollectedNumMegaBomb);
        Assert.Equal(5, loadout._LaserSlot.m_nNumActiveQuads);
        Assert.False(loadout._LaserSlot._BtnPlus!.Enabled); // full: the price reads the full text
        Assert.Equal("MAX", loadout._LaserSlot._PriceActiveText!.Text);
        Assert.False(loadout._MegabombSlot._BtnPlus!.GameObject.ActiveSelf);
        Assert.True(loadout._MegabombSlot._IconLocked!.ActiveSelf);

        // The next opening empties them again.
        loadout.InitDialog();
        // The mark is used up, so the laser drops from 5 to 0. The shield reads 2 again and not 4,
        // because the cards add to an emptied count each time.
        Assert.Equal(0, SaveGame.CollectedNumLaser);
        Assert.Equal(2, SaveGame.CollectedNumEnergyShield);
    }

    [Fact]
    public void ChargesSellAtTheirListPricesWhileTheStarsLast()
    {
        var loadout = Open(() => SaveGame.CurrentNumCollectedStars = 150);
        // The price depends on how many charges are held: the first costs entry 0, the second
        // entry 1.
        var prices = loadout._EnergyShieldSlot._Price;
        Assert.Equal(prices[0].ToString(), loadout._EnergyShieldSlot._PriceActiveText!.Text);
        Tap(loadout, "plus_energy_shield");
        Tap(loadout, "plus_energy_shield");
        Assert.Equal(2, SaveGame.CollectedNumEnergyShield);
        int left = 150 - prices[0] - prices[1];
        Assert.Equal(left, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(left.ToString(), loadout._CurrentNumStart!.Text);
        // Guards the test's own premise: the third charge must be too dear for the stars left, or
        // the refusals below would prove nothing.
        Assert.True(left < prices[2]);
        Assert.False(loadout._EnergyShieldSlot._BtnPlus!.Enabled);
        // Called past the disabled button, to show that the purchase itself also refuses when
        // stars are short or the track is not owned.
        Assert.False(loadout.BuyCharge(Shield));
        Assert.False(loadout.BuyCharge(Bomb)); // not owned
        Assert.Equal(left, SaveGame.CurrentNumCollectedStars);
    }

    [Fact]
    public void LeftShiftOnABuyButtonChoosesTheHardPressTargetAndBuysNothing()
    {
        var loadout = Open(() => SaveGame.CurrentNumCollectedStars = 500);
        // The key has to be held during the whole tap, including the steps Tap makes, since it
        // decides whether the press buys or chooses.
        _w.T.Input.KeyDown(Player.HardPressKey);
        Tap(loadout, "plus_laser");
        _w.T.Input.KeyUp(Player.HardPressKey);
        Assert.Equal(Player.ForceTouchTarget.Laser, Player.ForceTouchType);
        Assert.Equal(0, SaveGame.CollectedNumLaser);
        Assert.Equal(500, SaveGame.CurrentNumCollectedStars);
        Assert.True(loadout._LaserSlot._ForceTouchMarker!.ActiveSelf);
        Assert.False(loadout._EnergyShieldSlot._ForceTouchMarker!.ActiveSelf);
    }

    [Fact]
    public void OnTheStageWithoutChargesNoSlotShowsNorTheirPanel()
    {
        var loadout = Open();
        Assert.True(loadout._SlotsBand!.ActiveSelf);
        // The stage is changed after the loadout has opened, so the dialog must be initialised
        // again to hide the slots.
        GameSettings.m_nSelectedStage = DialogMobileEquipShip.StageWithoutCharges;
        loadout.InitDialog();
        Assert.False(loadout._LaserSlot._SlotRoot!.ActiveSelf);
        Assert.False(loadout._StarsLeft!.ActiveSelf);
        Assert.False(loadout._SlotsBand.ActiveSelf);
    }

    [Fact]
    public void TheArrowChangesTheShipAndTheStageStartsWithItAndTheChosenCopilotLive()
    {
        var loadout = Open(() =>
        {
            // The argument counts from zero while _SkinNumber counts from one, so 1 unlocks ship
            // 2, the Viper.
            SkinsManager.singleton.MarkSkinCollected(1);
            PrestigeManager.singleton.CurrentNumPrestige = 1000;
        });
        Assert.True(loadout.SkinChangeButtons!.ActiveSelf);
        Assert.Equal("Kestrel", loadout._SkinName!.Text);
        Assert.Equal("Ship1Full", Shape(Player.singleton!));
        Tap(loadout, "right_skin");
        // The name changes only some steps after the tap, so it is waited for before the
        // selection, the stored value and the weapon are read.
        Assert.True(_w.T.StepUntil(() => loadout._SkinName!.Text == "Viper", 300) >= 0, loadout._SkinName!.Text);
        Assert.Equal(2, SkinsManager.singleton.SelectedSkin!._SkinNumber);
        Assert.Equal(2, PlayerPrefsWrapper.GetIntSecure("SelectedSkin", 0));
        var ship = Player.singleton!;
        Assert.IsType<Weapon_Stream>(ship.weapons_dictionary[eWeaponType.SingleShot]);
        // The ship in the loadout takes the chosen ship's own model, the one its showroom stand shows.
        Assert.Equal("Ship2Full", Shape(ship));

        // To the copilot selection and back with the lightning copilot.
        Tap(loadout, "BtnCopilots");
        var copilots = (DialogMobileStageCopilots)DialogManager.singleton.GetDialog(DialogMobileStageCopilots.DialogName)!;
        Assert.True(_w.T.StepUntil(() => copilots.IsActive, 300) >= 0, "the copilot selection never showed");
        Tap(copilots, "BtnCopilot7");
        Assert.IsType<Copilot_Lightning>(SkinsManager.singleton.SelectedCopilot);
        Tap(copilots, "BtnBack");
        Assert.True(_w.T.StepUntil(() => loadout._BtnStart!.GameObject.ActiveInHierarchy && loadout.IsActive, 600) >= 0, "never back");

        Tap(loadout, "BtnClose");
        // Waits for the stage's state and the ship's flight together, as the weapons are checked
        // on a ship that is really in play.
        Assert.True(_w.T.StepUntil(() => Stage.singleton!.StageState == Stage.eStageState.Game && ship.IsFlying, 600) >= 0);
        // The copilot's weapon must be live on the same Player, beside the ship's own stream
        // weapon, without either replacing the other.
        Assert.True(ship.weapons_dictionary[eWeaponType.Lightning].GameObject.ActiveSelf);
        Assert.IsType<Weapon_Stream>(ship.weapons_dictionary[eWeaponType.SingleShot]);
        Assert.Equal("Ship2Full", Shape(ship));
    }

    /// <summary>
    /// The ship hovers over the loadout's lower half: each ship's name and its good and bad points stay clear
    /// of its model on the screen, in every language.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ar")]
    public void TheShipsTextsKeepClearOfItsModel(string language)
    {
        Noctaris.TextAudio.LocalizationManager.TryParseLanguage(language, out var lang);
        // Set before the stage loads, so that the loadout writes its texts in this language from
        // the start.
        Noctaris.TextAudio.LocalizationManager.ForcedLanguage = lang;
        var loadout = Open(() =>
        {
            for (int n = 2; n <= 9; n++) SkinsManager.singleton.MarkSkinCollected(n - 1);
        });
        var ship = Player.singleton!;
        for (int n = 1; n <= 9; n++)
        {
            // The selection changes before the new ship is in place, so its arrival is awaited
            // too; otherwise the previous model could be measured.
            Assert.True(_w.T.StepUntil(() => SkinsManager.singleton.SelectedSkin!._SkinNumber == n && ship.FlyingState == Player.EState.FLYING_INTO, 600) >= 0,
                $"ship {n} never came in");
            // Lets the ship fly in and settle before its bounds are taken.
            _w.T.Step(90);
            // The model is seen by the main camera and the texts by the dialog camera, so their
            // bounds can be compared only after both are turned into screen points.
            var model = ScreenRect(Camera.Main!, ship.ShipModel!.GetComponentInChildren<MeshRenderer>()!.Bounds);
            foreach (var text in new[] { loadout._SkinName!, loadout._SkinPositives!, loadout._SkinNegatives! })
            {
                // A ship may have no good or bad points to list, and an empty text covers nothing.
                if (text.Text.Length == 0) continue;
                var box = ScreenRect(DialogManager.singleton._Camera!, text.Bounds);
                Assert.False(box.Overlaps(model), $"ship {n}: \"{text.Text}\" at {box} runs into the model at {model}");
            }
            if (n < 9) Tap(loadout, "right_skin");
        }
    }

    /// <summary>
    /// Projects the corners of the box and takes the smallest rectangle around them, which holds
    /// the whole box whatever the camera's angle. The start values are the extremes, so the first
    /// corner replaces them all.
    /// </summary>
    private static Rect ScreenRect(Camera camera, Bounds b)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i choose the low or high side on X, Y and Z: i = 5 sets bits 1 and
            // 4 and gives Max.X, Min.Y, Max.Z.
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = camera.WorldToScreenPoint(corner);
            (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The mesh names of the flown ship's drawn model, joined: its one hull (the shadow's simple parts draw nothing).</summary>
    private static string Shape(Player ship) =>
        string.Join(",", ship.ShipModel!.GameObject.GetComponentsInChildren<MeshFilter>(true)
            .Where(f => f.GetComponent<MeshRenderer>() is not null).Select(f => f.SharedMesh?.Name));
}
