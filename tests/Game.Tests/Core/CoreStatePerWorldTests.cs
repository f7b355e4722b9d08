/*
 * Checks that values behind static members of the core classes belong to the current World and are
 * not shared by the whole process. Creating a TestWorld makes it current, and World.SetCurrent
 * switches back to an earlier one that is still alive. The tests change state in one world and
 * read the same members in another.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core;

/// <summary>The static members of the core classes hold the state of the world that is current.</summary>
public sealed class CoreStatePerWorldTests
{
    [Fact]
    public void ANewWorldStartsWithNoneOfTheLastWorldsStateOrSubscribers()
    {
        int heard = 0;
        using (new TestWorld())
        {
            SaveGame.CurrentNumCollectedStars = 500;
            SaveGame.EventNumLaserChanged += _ => heard++;
            GameSettings.EventSfxMaxVolumeChanged += _ => heard++;
            GameSettings.SelectedStage = 7;
            GameInput.m_bIsActive = false;
            QualityManager._EnableExplosions = false;
            SystemManager.QuitGame();
        }

        using var next = new TestWorld();
        Assert.Equal(0, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(1, GameSettings.SelectedStage);
        Assert.True(GameInput.m_bIsActive);
        Assert.True(QualityManager._EnableExplosions);
        Assert.False(SystemManager.IsQuitting);
        // Both setters would notify the handlers added in the first world if subscribers outlived
        // it, so the counter has to stay at 0.
        SaveGame.CollectedNumLaser = 2;
        GameSettings.SfxVolume = 0.5f;
        Assert.Equal(0, heard);
    }

    [Fact]
    public void TwoWorldsKeepTheirOwnStateWhileTheCurrentOneChanges()
    {
        using var first = new TestWorld();
        SaveGame.CurrentNumCollectedStars = 10;
        NotificationAndroid.ScheduleNotification("channel", 0, "title", "body", 0f, 0f, 0f, 0f, 60f);

        using var second = new TestWorld();
        Assert.Equal(0, SaveGame.CurrentNumCollectedStars);
        Assert.Empty(NotificationAndroid.m_vIdentifiers);
        SaveGame.CurrentNumCollectedStars = 20;

        // The first world was not disposed, so its 10 stars and its one notification identifier
        // must reappear, untouched by the 20 set in the second.
        World.SetCurrent(first.World);
        Assert.Equal(10, SaveGame.CurrentNumCollectedStars);
        Assert.Single(NotificationAndroid.m_vIdentifiers);
        World.SetCurrent(second.World);
        Assert.Equal(20, SaveGame.CurrentNumCollectedStars);
    }
}
