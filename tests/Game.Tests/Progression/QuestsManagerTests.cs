using Noctaris.Core;
using Noctaris.Enemies;
using Noctaris.Engine;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Platform.Testing;
using Noctaris.Engine.Testing;
using Noctaris.Online;
using Noctaris.Progression;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Progression;

/// <summary>Quest event steps from stage moments, and quest rewards with their toasts.</summary>
public sealed class QuestsManagerTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly FakeAlertService _alerts = new();
    private readonly RecordingGameService _gc;

    public QuestsManagerTests()
    {
        // Set before the manager is touched, so that its toasts land in the recording list.
        PlatformServices.Alerts = _alerts;
        _gc = new GameObject("GameService").AddComponent<RecordingGameService>();
        _gc.PlatformLogIn();
        // Reading the singleton brings the manager up. The reward test depends on this, since it
        // raises its event before it names the manager.
        _ = QuestsManager.singleton;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds the enemy without announcing its death; the caller raises the kill.
    /// </summary>
    private static Enemy Kill(string tag, bool byShield, bool ignoreStats = false)
    {
        var go = new GameObject("Enemy") { Tag = tag };
        var e = go.AddComponent<Enemy>();
        e.m_bDestroyedByEnergyShield = byShield;
        e.ignoreStats = ignoreStats;
        return e;
    }

    [Fact]
    public void TaggedKillsAndShieldKillsCountAndAStageEndSubmitsTheRunsCounts()
    {
        var q = QuestsManager.singleton;
        foreach (var (tag, shield, ignore) in new[] { ("Bonus", true, false), ("Ponton", false, false), ("Lantern", true, true), ("Untagged", true, false) })
            Enemy.RaiseKilled(Kill(tag, shield, ignore));
        // Three of the four kills are by shield, one of them with ignoreStats, and the count of 2
        // matches the other two.
        Assert.Equal((1, 1, 1, 2), (_gc.Steps["VLE_07"], _gc.Steps["VLE_11"], _gc.Steps["VLE_10"], _gc.Steps["VLE_12"]));
        Assert.Equal(0, _gc.Submits);

        // Kills add steps without a submit; the end of the stage sends them.
        Stage.RaiseGameOver();
        Assert.Equal(1, _gc.Submits);
    }

    [Fact]
    public void RewardsAreGrantedOnceEachWithTheirToastsEvenOfAnUnknownKind()
    {
        int stars = SaveGame.CurrentNumCollectedStars;
        _gc.CacheReward("q1", "Sky sweep", "{\"reward\":\"Stars\",\"type\":\"\",\"value\":75,\"time\":0}");
        // No stars come from this kind, so the total rises by 75, yet it is toasted and taken off
        // the list like the first.
        _gc.CacheReward("q2", "Odd one", "{\"reward\":\"Gems\",\"type\":\"\",\"value\":5,\"time\":0}");
        _gc.LaunchEventRewardClaimed();
        Assert.Equal(stars + 75, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(new[] { "Quest Completed: Sky sweep", "Quest Completed: Odd one" }, _alerts.Toasts);
        Assert.Empty(_gc.GetRewards());
        // The list is empty by now, so another check adds no third toast.
        QuestsManager.singleton.CheckRewards();
        Assert.Equal(2, _alerts.Toasts.Count);
    }
}

/// <summary>The push-consent panel's answers.</summary>
public sealed class PushPanelTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void YesStoresTheConsentKeepsThePanelAWhileAndRegistersOnlyOnceItHid()
    {
        var push = new GameObject("Push").AddComponent<PushNotifications>();
        var panel = new GameObject(PanelMobileSSRegisterToPush.DialogName).AddComponent<PanelMobileSSRegisterToPush>();
        int agreed = 0;
        PanelMobileSSRegisterToPush.EventButtonRegisterToPushPressed += () => agreed++;
        panel.ShowDialog();
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(GameInput.IsActive);
        _t.StepSeconds(1.7f);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.True(GameInput.IsActive);

        panel.EvBtnNotificationYesPressed();
        Assert.Equal((1, 1), (PlayerPrefsWrapper.GetInt(PushNotifications.PushAllowedKey, 0), agreed));
        // One second after the answer the panel is still up with input off and no token; at 2.2
        // seconds it is hidden and the token is there.
        _t.StepSeconds(1f);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.False(GameInput.IsActive);
        Assert.Empty(push.android_token);
        _t.StepSeconds(1.2f);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.NotEmpty(push.android_token);
    }

    [Fact]
    public void NoLeavesTheConsentUnset()
    {
        var panel = new GameObject(PanelMobileSSRegisterToPush.DialogName).AddComponent<PanelMobileSSRegisterToPush>();
        panel.ShowDialog();
        _t.StepSeconds(1.7f);
        panel.EvBtnNotificationNoPressed();
        Assert.False(panel.GameObject.ActiveSelf);
        // A refusal writes no key at all, which differs from a stored 0.
        Assert.False(PlayerPrefsWrapper.HasKey(PushNotifications.PushAllowedKey));
    }
}
