using System.Numerics;
using Noctaris.Hud;

namespace Noctaris.Game.Tests.Hud;

/// <summary>The HUD's small rules: which button set, where it stays, the clocks, bars and names it writes.</summary>
public sealed class HudRulesTests
{
    private static readonly Vector4 Defaults = new(0.1f, 0.9f, 0.1f, 0.9f);

    [Theory]
    [InlineData(0.05f, 0.5f, 1)] // left edge
    [InlineData(0.1f, 0.05f, 1)] // the left edge decides before the bottom
    [InlineData(0.5f, 0.05f, 0)] // bottom
    [InlineData(0.5f, 0.95f, 1)] // top
    [InlineData(0.5f, 0.5f, 0)]
    [InlineData(0.98f, 0.5f, 0)] // the right edge changes nothing
    [InlineData(0.98f, 0.9f, 1)]
    public void TheButtonSetFollowsTheShipsPlaceOnTheScreen(float fx, float fy, int set) =>
        Assert.Equal(set, HudPowerUps.ChooseButtonSet(fx, fy, Defaults));

    [Theory]
    [InlineData(9.5f, 500f, true, true, true, 5f)]    // right half with bombs: one width from the right edge
    [InlineData(9.5f, 500f, false, true, true, 7.5f)] // laser only: half a width
    [InlineData(9.5f, 500f, false, false, true, 9.5f)] // nothing on the right: follows the ship
    [InlineData(-9.5f, 20f, true, true, true, -5f)]  // left half with energy shields
    [InlineData(-9.5f, 20f, true, true, false, -7.5f)]
    [InlineData(-9.5f, 20f, true, false, false, -9.5f)]
    public void TheButtonSetStaysOnTheScreen(float gx, float sx, bool bomb, bool laser, bool shield, float expected)
    {
        var hud = new HudPowerUps { _BtnPowerUpWidth = 5f };
        Assert.Equal(expected, hud.ClampButtonSetX(gx, sx, 540, -10f, 10f, bomb, laser, shield), 4);
    }

    [Theory]
    [InlineData(59.5f, true, "00:60")]
    [InlineData(125f, true, "02:05")]
    [InlineData(0.4f, true, "00:00")]
    [InlineData(600f, true, "10:00")]
    [InlineData(125f, false, "")]
    public void TheTimeBombClock(float seconds, bool show, string text) =>
        Assert.Equal(text, HudBars.TimeBombClock(seconds, show));

    [Theory]
    [InlineData(0, 9, 10, 0.9f)]
    [InlineData(0, 10, 10, 1f)]
    [InlineData(10, 10, 30, 0f)]
    [InlineData(10, 20, 30, 0.5f)]
    [InlineData(5, 6, 6, 1f)]   // a range of one point neither divides by zero nor overshoots
    [InlineData(7, 7, 7, 0f)]   // an empty range
    [InlineData(0, 40, 30, 1f)] // points beyond the level stay full
    public void TheComboBarsFill(int min, int cur, int max, float fill) =>
        Assert.Equal(fill, HudBars.ComboFraction(min, cur, max), 5);

    [Theory]
    [InlineData(1, "NCT_00001.jpg")]
    [InlineData(42, "NCT_00042.jpg")]
    [InlineData(100000, "NCT_100000.jpg")]
    public void TheScreenshotsFileName(int n, string name) => Assert.Equal(name, DialogMobileGamePanel.ScreenShotFileName(n));

    [Theory]
    [InlineData(0.25f, "25%")]
    [InlineData(0.255f, "26%")]
    [InlineData(1f, "100%")]
    public void TheHealthReadOut(float health, string text) => Assert.Equal(text, HudPowerUps.HealthText(health));

    [Theory]
    [InlineData(37, false, 18)]
    [InlineData(37, true, 9)]
    public void TheStarCountBeforeTheMultiplier(int stars, bool card, int shown) =>
        Assert.Equal(shown, HudEndOfStage.StarsBeforeMultiplier(stars, card));
}
