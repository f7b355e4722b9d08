using System.Collections;
using Noctaris.Core;
using Noctaris.Enemies;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Routines;
using Noctaris.Stages;
using Noctaris.UI;

namespace Noctaris.TextAudio;

/// <summary>
/// The stage scene's music: the stage song (song 0) when the game starts, the boss song (song 1) while
/// a music-changing boss is in the stage, the retro list while the pixel mode is on, and a stop or fade
/// at game over, completion and quitting.
/// </summary>
public class StageMusicManager : MusicManager<StageMusicManager>
{
    /// <summary>Resource names of the retro songs, loaded on first use.</summary>
    [Setting] public string[] _SongsRetro = Array.Empty<string>();

    public AudioClip?[]? m_tSongsRetro;
    public AudioClip?[] m_tSongsOrig = Array.Empty<AudioClip?>();

    protected override void AwakeMusicManager()
    {
        BuildSlots();
        m_tSongsOrig = m_tSongs;
        Stage.OnEventStartGame(this, EvStartGame);
        Boss.OnEventBossEnteredStage(this, EvBossEnteredStage);
        Boss.OnEventBossKilled(this, EvBossKilled);
        TimeBomb.OnEventMusicFadeOut(this, EvTimeBombMusicFadeOut);
        Stage.OnEventGameOver(this, EvGameOver);
        Stage.OnEventStageCompleted(this, EvGameCompleted);
        ScreenMoments.OnEventQuitStage(this, EvQuitStage);
        GameSettings.OnEventMusicMaxVolumeChanged(this, EvMusicMaxVolumeChanged);
    }

    public void EvStartGame()
    {
        if (m_nSelectedSongIndex < m_tSongs.Length) FadeIn(m_tSongs[m_nSelectedSongIndex]);
    }

    public void EvBossEnteredStage(Boss boss)
    {
        if (boss is null || !boss.changesMusic) return;
        TurnOnBossTheme(_DelayToPlayBossSong);
    }

    public override void TurnOnBossTheme(float delay)
    {
        if (m_nNumBossesOnStage++ != 0) return;
        FadeOut();
        StartRoutine(DelayPlayBossMusic(delay));
    }

    private IEnumerator DelayPlayBossMusic(float fDelay)
    {
        yield return new WaitSeconds(fDelay);
        if (m_nNumBossesOnStage <= 0 || m_tMusicSlots.Length == 0 || m_tSongs.Length < 2) yield break;
        m_nCurrentMusicSlot = (m_nCurrentMusicSlot + 1) % m_tMusicSlots.Length;
        m_tMusicSlots[m_nCurrentMusicSlot].FadeIn(m_tSongs[1]);
    }

    public void EvBossKilled(Boss boss)
    {
        if (boss is null || !boss.changesMusic) return;
        BossKilled();
    }

    /// <summary>One music-changing boss fewer; the last one brings the stage song back. Never below 0.</summary>
    public void BossKilled()
    {
        if (m_nNumBossesOnStage <= 0) return;
        if (m_nNumBossesOnStage-- == 1 && m_tSongs.Length > 0) FadeOutFadeIn(m_tSongs[0]);
    }

    public void EvGameOver()
    {
        Stop();
        m_nNumBossesOnStage = 0;
    }

    public void EvGameCompleted() => Stop();

    public void EvQuitStage() => FadeOut(0.5f);

    public void EvDialogSelectStageMobileStartInitializing() => FadeOut(0.5f);

    public void EvTimeBombMusicFadeOut(float fFadeOutTime) => MusicFadeOut(fFadeOutTime);

    public void MusicFadeOut(float fFadeOutTime) => FadeOut(fFadeOutTime);

    /// <summary>Swaps to the retro songs (loaded the first time) or back; what plays goes on.</summary>
    public void EvPixelizeEnabled(bool bEnabled)
    {
        if (bEnabled)
        {
            if (m_tSongsRetro is null)
            {
                m_tSongsRetro = new AudioClip?[_SongsRetro.Length];
                for (int i = 0; i < _SongsRetro.Length; i++) m_tSongsRetro[i] = Resources.Load<AudioClip>(_SongsRetro[i]);
            }
            m_tSongs = m_tSongsRetro;
        }
        else m_tSongs = m_tSongsOrig;
    }
}
