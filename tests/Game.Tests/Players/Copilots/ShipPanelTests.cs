/*
 * Binds a ShipPanel to a ship whose maximum health is 100, writes the ship's Shield and reads back
 * the panel's warning flag, loop sound and visibility. With that maximum, health values read
 * directly as percentages. Make builds the pair and steps one frame before any health is written,
 * so a test sees only the panel's reaction to its own changes. The pause and timing tests then
 * move the panel on through the HUD's static pause call or by stepping time.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Audio;

namespace Noctaris.Game.Tests.Players.Copilots;

using Noctaris.Game.Tests.Players.Pickups;
using Noctaris.Hud;
using Noctaris.Players;

/// <summary>The health panel beside a ship: its text, its warning and its hiding.</summary>
public sealed class ShipPanelTests : IDisposable
{
    private readonly PickupWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The cases sit at the edges of the rounding: 98.6 goes up to 99, 0.2 is lifted to 1 where
    /// plain rounding would give 0, and 0 itself reads 0%. Health above the maximum is not capped,
    /// so 112.5 gives 112%.
    /// </summary>
    [Theory]
    [InlineData(100f, "100%")]
    [InlineData(99.4f, "99%")]
    [InlineData(99f, "99%")]
    [InlineData(98.6f, "99%")]
    [InlineData(0.2f, "1%")]
    [InlineData(0f, "0%")]
    [InlineData(112.5f, "112%")]
    public void TheHealthTextNeverShowsAFullScratchedShipOrAnEmptyLivingOne(float h, string text)
    {
        Assert.Equal(text, ShipPanel.HealthText(h));
    }

    private (Player ship, ShipPanel panel) Make(bool friend = false)
    {
        var ship = friend ? new GameObject("Friend").AddComponent<PlayerFriend>() : _w.Ship("Ship", Vector3.Zero);
        ship.Enabled = false;
        ship.m_fCurrentMaxShield = 100f;
        var go = new GameObject("Panel");
        var loop = go.AddComponent<AudioSource>();
        var panel = go.AddComponent<ShipPanel>();
        panel._Player = ship;
        panel._SfxHealthLowLoop = loop;
        // The panel gets this frame with its ship and loop already assigned, so both must be set
        // above it.
        _w.T.Step();
        return (ship, panel);
    }

    [Fact]
    public void TheWarningRunsAtLowHealthWithItsLoopAndStopsWhenHealthComesBack()
    {
        var (ship, panel) = Make();
        // 30 of 100 gives no warning and 20 does, so the limit lies between them. No frame is
        // stepped between a write and its check, so the warning has to follow the health change
        // itself.
        ship.Shield = 30f;
        Assert.False(panel.m_bHealthWarning);
        ship.Shield = 20f;
        Assert.True(panel.m_bHealthWarning);
        Assert.True(panel._SfxHealthLowLoop!.Loop);
        ship.Shield = 40f;
        Assert.False(panel.m_bHealthWarning);
        Assert.False(panel._SfxHealthLowLoop.Loop);
    }

    [Fact]
    public void TheFriendShipsPanelWarnsWithoutTheSounds()
    {
        var (ship, panel) = Make(friend: true);
        ship.Shield = 20f;
        Assert.True(panel.m_bHealthWarning);
        Assert.False(panel._SfxHealthLowLoop!.Loop);
    }

    [Theory]
    [InlineData(80f, false)]
    [InlineData(40f, true)]
    public void ThePauseOverlayHidesThePanelWhichComesBackAfterItOnlyAtLowHealth(float health, bool back)
    {
        var (ship, panel) = Make();
        // 40 is enough to end the warning in the test above, yet here it brings the panel back, so
        // the health that keeps the panel shown reaches higher than the health that warns.
        ship.Shield = health;
        Assert.True(panel.Visible);
        HudSlowMotion.RaisePauseFadeVisible(true);
        Assert.False(panel.Visible);
        HudSlowMotion.RaisePauseFadeVisible(false);
        Assert.Equal(back, panel.Visible);
    }

    [Fact]
    public void ThePanelHidesAMomentAfterAChangeUnlessHealthIsLow()
    {
        var (ship, panel) = Make();
        ship.Shield = 80f;
        // Steps past the panel's display time, with 0.2 s to spare for the hiding. At 80 it is
        // gone by then, at 45 it stays.
        _w.T.StepSeconds(panel._ActiveTime + 0.2f);
        Assert.False(panel.Visible);
        ship.Shield = 45f;
        _w.T.StepSeconds(panel._ActiveTime + 0.2f);
        Assert.True(panel.Visible);
    }
}
