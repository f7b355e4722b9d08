/*
 * Drives the music managers through their fades and game events in a world stepping 0.02 s a
 * frame. Manager builds an object with two child audio sources, one for each music slot, and the
 * songs "stage" and "boss"; Source reaches the audio source behind a slot. The tests call the
 * manager or raise Stage events, step a known number of frames, and read the slot's state, timer
 * and volume. A change of song moves to the other slot, so the old song can fade out while the new
 * one fades in.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.TextAudio;

using Noctaris.Enemies;
using Noctaris.Stages;

/// <summary>The music slots' fades, the stage music's boss theme and ends, and the menu music that outlives scenes.</summary>
public sealed class MusicTests : IDisposable
{
    // 50 frames a second: a fade of 1 s is 50 frames.
    private readonly TestWorld _t = new(0.02f);
    /// <summary>
    /// Each clip is 4800 silent samples at 48 kHz, or 0.1 s. The tests look at states, volumes and
    /// the clip names that SelectedClip returns, not at the sound.
    /// </summary>
    private readonly AudioClip _stage = AudioClip.Create("stage", new float[4800], 1, 48000);
    private readonly AudioClip _boss = AudioClip.Create("boss", new float[4800], 1, 48000);

    public MusicTests()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        // The setting is static, so it is put to full before each test; the expected volumes are
        // then just the fade level times the manager's own Volume.
        GameSettings.MusicVolume = 1f;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The object stays inactive until both child sources, the songs and the fade flag are set,
    /// because the manager takes them up when it wakes. The order of _Songs matters: the stage song
    /// is first and the boss song second.
    /// </summary>
    private T Manager<T>(bool fadeInOnAwake = false) where T : MusicManager<T>, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        foreach (var name in new[] { "A", "B" })
        {
            var child = new GameObject(name);
            child.Transform.SetParent(go.Transform, false);
            child.AddComponent<AudioSource>();
        }
        var manager = go.AddComponent<T>();
        manager._Songs = [_stage, _boss];
        manager._FadeInOnAwake = fadeInOnAwake;
        go.SetActive(true);
        return manager;
    }

    private static AudioSource Source<T>(MusicManager<T> m, int slot) where T : MusicManager<T> =>
        m.m_tMusicSlots[slot].m_COAudioSource!;

    [Fact]
    public void AFadeTurningRoundContinuesFromTheSameLevel_AndAVolumeChangeScalesARunningFade()
    {
        var m = Manager<StageMusicManager>();
        var slot = m.m_tMusicSlots[0];
        m.FadeIn(_stage);
        Assert.Equal(MusicSlot.EState.FADE_IN, slot.State);
        Assert.Equal(0f, Source(m, 0).Volume, 4);
        _t.Step(50); // halfway through the 2 s fade-in
        Assert.Equal(0.5f, Source(m, 0).Volume, 2);

        // The level is kept by converting it to the new fade's length: 0.5 of a 1 s fade-out is a
        // timer of 0.5 s. One frame later it is 0.52, which leaves a level of 0.48.
        m.FadeOut(1f); // the 1 s fade-out starts half done
        Assert.Equal(0.5f, slot.m_fFadeInOutTimer, 2);
        _t.Step();
        Assert.Equal(0.48f, Source(m, 0).Volume, 2);

        m.Volume = 0.5f; // half the level, same position
        Assert.Equal(0.24f, Source(m, 0).Volume, 2);
        // The level of 0.48 before the volume factor corresponds to 0.48 x 2 s = 0.96 s of the
        // fade-in. Taking the audible 0.24 instead would put the timer at 0.48.
        m.FadeIn(); // back up from the same position, not restarted
        Assert.Equal(0.96f, slot.m_fFadeInOutTimer, 2);
        Assert.True(Source(m, 0).IsPlaying);

        m.FadeIn(_boss); // ignored while fading in: the clip stays
        Assert.Equal("stage", m.SelectedClip);

        m.FadeOut();
        // 60 frames are 1.2 s, longer than a whole fade-out of 1 s.
        _t.Step(60);
        Assert.Equal(MusicSlot.EState.STOP, slot.State);
        Assert.False(Source(m, 0).IsPlaying);
        Assert.Equal(1f, slot.m_fTimeFadeOut);

        // From 0 the source goes straight to the new level.
        m.Volume = 0f;
        // No ratio of new to old volume can be formed from 0, so the level cannot be reached by
        // scaling the old one.
        m.Volume = 0.8f;
        Assert.Equal(0.8f, Source(m, 0).Volume, 4);
    }

    [Fact]
    public void FadesRunInUnscaledTime()
    {
        var m = Manager<StageMusicManager>();
        Time.TimeScale = 0f;
        m.FadeIn(_stage);
        // 101 frames are 2.02 s, just past the 2 s fade-in. In scaled time the fade would not have
        // moved at all.
        _t.Step(101);
        Assert.Equal(MusicSlot.EState.PLAY, m.State);
        Assert.Equal(1f, Source(m, 0).Volume, 4);
    }

    [Fact]
    public void TheStageSongStartsWithTheGame_AndTheBossThemeComesFourSecondsAfterAMusicChangingBossEntersUntilTheLastDies()
    {
        var m = Manager<StageMusicManager>();
        _t.Step();
        Assert.Equal(MusicSlot.EState.STOP, m.State);
        Stage.RaiseStartGame();
        Assert.Equal(MusicSlot.EState.FADE_IN, m.State);
        Assert.Equal("stage", m.SelectedClip);
        _t.StepSeconds(2.1f);
        Assert.Equal(MusicSlot.EState.PLAY, m.State);

        var quiet = Boss(changesMusic: false);
        // A boss that does not change the music is not counted either, so its death cannot end
        // another boss's theme.
        m.EvBossEnteredStage(quiet);
        Assert.Equal(0, m.m_nNumBossesOnStage);
        Assert.Equal(MusicSlot.EState.PLAY, m.State);

        var first = Boss(changesMusic: true);
        var second = Boss(changesMusic: true);
        m.EvBossEnteredStage(first);
        m.EvBossEnteredStage(second);
        Assert.Equal(2, m.m_nNumBossesOnStage);
        _t.StepSeconds(1.1f);
        Assert.Equal(MusicSlot.EState.STOP, m.m_tMusicSlots[0].State); // stage song faded out over 1 s
        // Together with the 1.1 s before, this makes 3.8 s since the bosses entered; the next 0.3
        // s passes the 4 s delay.
        _t.StepSeconds(2.7f);
        Assert.Equal(0, m.m_nCurrentMusicSlot); // 3.8 s: not yet
        _t.StepSeconds(0.3f);
        Assert.Equal(1, m.m_nCurrentMusicSlot);
        Assert.Equal("boss", m.SelectedClip);
        Assert.Equal(MusicSlot.EState.FADE_IN, m.State);

        // One of the two counted bosses is left, so the theme goes on. Only the second kill brings
        // the count to 0 and starts the stage song in slot 0 while slot 1 fades out.
        m.EvBossKilled(first);
        Assert.Equal("boss", m.SelectedClip);
        m.EvBossKilled(second);
        Assert.Equal(0, m.m_nCurrentMusicSlot);
        Assert.Equal("stage", m.SelectedClip);
        Assert.Equal(MusicSlot.EState.FADE_IN, m.State);
        Assert.Equal(MusicSlot.EState.FADE_OUT, m.m_tMusicSlots[1].State);

        // A kill with no boss counted leaves the count at 0 and the music alone.
        m.BossKilled();
        Assert.Equal(0, m.m_nNumBossesOnStage);
        Assert.Equal(0, m.m_nCurrentMusicSlot);
    }

    [Fact]
    public void ABossKilledBeforeItsDelayBringsTheStageSongBack_AndTheBossSongNeverStarts()
    {
        var m = Manager<StageMusicManager>();
        Stage.RaiseStartGame();
        _t.StepSeconds(2.1f);
        // This call counts a boss as well; with a count of 0, the BossKilled below would leave the
        // music alone.
        m.TurnOnBossTheme(4f);
        _t.StepSeconds(2f);
        m.BossKilled();
        // Now 5 s have passed since the theme was requested, so a delay still pending would have
        // fired. The stage song came back in slot 1, and its 2 s fade-in is over.
        _t.StepSeconds(3f);
        Assert.Equal(1, m.m_nCurrentMusicSlot);
        Assert.Equal("stage", m.SelectedClip);
        Assert.Equal(MusicSlot.EState.PLAY, m.State);
        Assert.Equal(MusicSlot.EState.STOP, m.m_tMusicSlots[0].State);
    }

    [Fact]
    public void GameOverStopsAtOnceAndClearsTheBossCount_CompletionStopsAtOnce()
    {
        var m = Manager<StageMusicManager>();
        Stage.RaiseStartGame();
        _t.StepSeconds(2.1f);
        m.TurnOnBossTheme(4f);
        Stage.RaiseGameOver();
        Assert.Equal(0, m.m_nNumBossesOnStage);
        // No frame is stepped after the event, so a fade-out would still show as FADE_OUT here.
        Assert.Equal(MusicSlot.EState.STOP, m.State);
        Assert.False(Source(m, 0).IsPlaying);

        Stage.RaiseStartGame();
        Assert.Equal(MusicSlot.EState.FADE_IN, m.State);
        Stage.RaiseStageCompleted();
        Assert.Equal(MusicSlot.EState.STOP, m.State);
    }

    [Fact]
    public void TheMenuMusicSurvivesSceneLoads_AndALaterCopyRemovesItself()
    {
        _t.World.RegisterScene("Hub", w => Manager<MainMenuMusicManager>(fadeInOnAwake: true));
        _t.World.RegisterScene("Other", w => new GameObject("Nothing"));
        Assert.True(_t.World.LoadSceneNow("Hub"));
        _t.StepSeconds(1f);
        var menu = MainMenuMusicManager.singleton;
        Assert.Equal(MusicSlot.EState.FADE_IN, menu.State);

        Assert.True(_t.World.LoadSceneNow("Other"));
        // 2.2 s since the first load: the fade begun in the first scene has finished in the
        // second, so it was neither restarted nor cut off.
        _t.StepSeconds(1.2f);
        Assert.True(menu.IsAlive);
        Assert.Equal(MusicSlot.EState.PLAY, menu.State);
        Assert.True(Source(menu, 0).IsPlaying);

        Assert.True(_t.World.LoadSceneNow("Hub"));
        // The second load builds another manager. One frame is given for the copy to be gone
        // before the instances are counted.
        _t.Step();
        Assert.Same(menu, MainMenuMusicManager.singleton);
        Assert.Single(_t.World.FindAllOfType<MainMenuMusicManager>());

        Stage.RaiseStartGame(); // a stage starts: the menu song goes
        _t.StepSeconds(1.1f);
        Assert.Equal(MusicSlot.EState.STOP, menu.State);
    }

    [Fact]
    public void TheDeveloperMusicPathTakesOnlyABareFileName()
    {
        var m = Manager<StageMusicManager>();
        m.Load("../../etc/passwd", 0);
        m.Load("sub/song", 0);
        // Both names contain a directory separator. They are turned down before a fade starts, so
        // the state is still STOP.
        Assert.Equal(MusicSlot.EState.STOP, m.State);
        Assert.True(_t.LogSink.Contains(Noctaris.Engine.Diagnostics.LogLevel.Warning, "refused"));
        m.Load("missing", 0); // no such file: the current slot fades in again
        Assert.Equal(MusicSlot.EState.FADE_IN, m.State);
    }

    /// <summary>
    /// The boss stays on an inactive object, since the music manager needs only its changesMusic
    /// flag here.
    /// </summary>
    private static Boss Boss(bool changesMusic)
    {
        var go = new GameObject("Boss");
        go.SetActive(false);
        var boss = go.AddComponent<Boss>();
        boss.changesMusic = changesMusic;
        return boss;
    }
}
