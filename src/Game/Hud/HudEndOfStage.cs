using System.Globalization;
using Noctaris.Core;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Hud;

using Noctaris.Play;

/// <summary>
/// The end of the stage on the HUD: the star count with its multiplier, the next and restart buttons, and the
/// extra stars of a rewarded video after a game over.
/// </summary>
public sealed partial class HudEndOfStage : HudPart
{
    /// <summary>The next (collect) button was pressed at the stage's end.</summary>
    [WorldLocal] public static partial event Action? EventBtnNextPressed;

    /// <summary>Raised just before the restart loads the stage scene again.</summary>
    [WorldLocal] public static partial event Action? EventRestartStage;

    /// <summary>Raises <see cref="EventBtnNextPressed"/>.</summary>
    public static void RaiseBtnNextPressed() => S.EventBtnNextPressed?.Invoke();

    [Setting] public TButton? _BtnNext;
    [Setting] public TButton? _BtnRestart;
    [Setting] public GameObject? SfxCollectStars;
    [Setting] public GameObject? _CoinsMultiplierX2;
    [Setting] public GameObject? _CoinsMultiplierX4;
    [Setting] public TextMesh? _TextNumStarsCollected;
    [Setting] public GameObject? _BtnExtraStars;

    protected override void OnCreate()
    {
        base.OnCreate();
        Stage.OnEventGameOver(this, EvGameOver);
        Stage.OnEventStageCompleted(this, EvGameCompleted);
        if (_BtnNext is not null)
        {
            var btn = _BtnNext;
            Subscribe(h => btn.EvComponentEndShowing += h, h => btn.EvComponentEndShowing -= h, (Action<string>)(_ => EvEndAnimBtnCollect()));
        }
        _BtnExtraStars?.SetActive(false);
    }

    /// <summary>The ad location of the extra stars.</summary>
    public const string RewardedAdLocation = "RewardedAd";

    private bool m_bNextPressed;
    private bool m_bExtraStarsAsked;
    private bool m_bExtraStarsGranted;
    private Action<string, bool>? m_onVideoAd;

    /// <summary>The star count shown first: the stage's stars before the ×2 (or ×4 with the star-doubling card) multiplier.</summary>
    public static int StarsBeforeMultiplier(int starsEarned, bool christmasCard) => christmasCard ? starsEarned / 4 : starsEarned / 2;

    // The star-doubling card is in play when the cards double the collected stars.
    private static bool PlayingWithChristmasCard => RunRecord.Cards is { } cards && cards.CollectedStarsModyficator > 1f;

    private static int StarsEarned => Stage.singleton?._Stats_StarsEarned ?? 0;

    private void WriteStars(int n)
    {
        if (_TextNumStarsCollected is not null) _TextNumStarsCollected.Text = n.ToString(CultureInfo.InvariantCulture);
    }

    private void WriteStarsBeforeMultiplier() => WriteStars(StarsBeforeMultiplier(StarsEarned, PlayingWithChristmasCard));

    public void EvGameCompleted()
    {
        Panel.StopAllRoutines();
        Panel.SlowMotionPart.DisableSlowMotion(false, false);
        PlayerPrefsWrapper.SetInt("DMGPComplete", 1);
        if (_BtnNext is not null) _BtnNext.Visible = true;
        _BtnRestart?.SetVisible(false);
        WriteStarsBeforeMultiplier();
        RestoreFadeTime();
    }

    public void EvGameOver()
    {
        Panel.StopAllRoutines();
        Panel.SlowMotionPart.DisableSlowMotion(false, false);
        // The intro's end is its story's end: it goes on by itself, with no next or restart to offer.
        bool intro = Stage._IntroStage;
        if (intro)
        {
            Panel._BtnPause?.SetVisible(false);
            Panel._BtnScreenshot?.SetVisible(false);
            Panel.SlowMotionPart.CanShowSlowMotion = false;
        }
        else if (_BtnNext is not null) _BtnNext.Visible = true;
        // A restart costs a hangar ship and is offered only once Nightmare is open.
        if (!intro && StageRestart.ShipAvailable && SaveGame.NightmareUnlocked)
        {
            if (_BtnRestart is not null) _BtnRestart.Visible = true;
        }
        else _BtnRestart?.SetVisible(false);
        WriteStarsBeforeMultiplier();
        Panel.Bars.InitFireRateSlots(0);
        RestoreFadeTime();
        Panel.Bars.StopBossBonus();
        if (!intro && StageAds.IsAvailable(RewardedAdLocation)) _BtnExtraStars?.SetActive(true);
    }

    private static void RestoreFadeTime()
    {
        if (FadeScreen.IsSingletonCreated) FadeScreen.singleton.SetFadeTime(FadeScreen.singleton.DefaultFadeTime);
    }

    public void EvEndAnimBtnCollect()
    {
        bool card = PlayingWithChristmasCard;
        _CoinsMultiplierX2?.SetActive(!card);
        _CoinsMultiplierX4?.SetActive(card);
    }

    public void UpdateTxtCollectedStars() => WriteStars(StarsEarned);

    public void UpdateTxtCollectedStarsHalf() => WriteStars(StarsEarned / 2);

    /// <summary>
    /// The next action, once: the button is disabled after it, and the back key, which also leads here, does
    /// nothing the second time.
    /// </summary>
    public void EvBtnCollectPressed()
    {
        if (m_bNextPressed) return;
        m_bNextPressed = true;
        S.EventBtnNextPressed?.Invoke();
        if (_BtnNext is not null)
        {
            _BtnNext._DisabledOnTouchDown = null;
            _BtnNext._DisabledOnTouchUp = null;
            _BtnNext.Enabled = false;
        }
        if (SfxCollectStars is not null) SfxManager.Play(SfxCollectStars, Transform.Position);
        if (Panel.m_bOutroStarted && _BtnNext is not null) _BtnNext.Visible = false;
    }

    private StageRestart? m_Restart;

    /// <summary>The restart: one hangar ship less, the fade to black and the loading notice, then the stage again.</summary>
    public void EvBtnRestartPressed()
    {
        if (m_Restart is not null) return;
        m_Restart = new StageRestart(() => S.EventRestartStage?.Invoke());
        m_Restart.Start(Panel);
    }

    /// <summary>The extra-stars press: the button takes no further touch, and the ad is asked for a little later.</summary>
    public void EvBtnExtraStarsPressed()
    {
        if (m_bExtraStarsAsked) return;
        m_bExtraStarsAsked = true;
        if (_BtnExtraStars?.GetComponent<Collider>() is { } collider) collider.Enabled = false;
        Panel.Schedule("EvExtraStars", 0.6f);
    }

    /// <summary>Shows the rewarded video; the reward waits for the ad service's answer.</summary>
    public void EvExtraStars()
    {
        // One reward a run: once granted, asking again would only use up the location's limit.
        if (m_bExtraStarsGranted) return;
        if (m_onVideoAd is null)
            StageAds.OnEventAnswered(this, m_onVideoAd = EvVideoAdCompleted);
        StageAds.Request(RewardedAdLocation);
    }

    /// <summary>
    /// The ad service's answer: for the rewarded location the button goes, and only a video watched to its end
    /// adds the stage's stars to the balance (saved at once) and doubles the stage's count.
    /// </summary>
    public void EvVideoAdCompleted(string strLocation, bool bSuccess)
    {
        if (strLocation is null || !strLocation.Contains(RewardedAdLocation, StringComparison.Ordinal)) return;
        if (m_onVideoAd is not null)
        {
            Unsubscribe(m_onVideoAd);
            m_onVideoAd = null;
        }
        _BtnExtraStars?.SetActive(false);
        if (!bSuccess || m_bExtraStarsGranted || Stage.singleton is not { } stage) return;
        m_bExtraStarsGranted = true;
        int n = stage._Stats_StarsEarned;
        SaveGame.AddStars(n);
        _CoinsMultiplierX4?.SetActive(true);
        _CoinsMultiplierX2?.SetActive(false);
        stage._Stats_StarsEarned = n * 2;
    }
}
