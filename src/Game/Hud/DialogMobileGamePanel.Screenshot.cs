using System.Collections;
using System.Globalization;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Stages;
using Noctaris.UI;

namespace Noctaris.Hud;

// The HUD screenshot: freeze, render the stage and GUI cameras into a texture without the power-up buttons,
// the overlay and the pause buttons, flash, and hand the picture to the saver.
public partial class DialogMobileGamePanel
{
    /// <summary>The preference that counts the screenshots (plain integer, kept between launches).</summary>
    public const string ScreenShotIdxKey = "ScreenShotIdx";

    /// <summary>The data folder's sub-folder that holds the screenshots.</summary>
    public const string ScreenShotFolder = "screenshots";

    /// <summary>The file name of screenshot number <paramref name="n"/>: "NCT_" and at least five digits, ".jpg".</summary>
    public static string ScreenShotFileName(int n) => "NCT_" + n.ToString("D5", CultureInfo.InvariantCulture) + ".jpg";

    private bool m_bScreenshotRunning;

    // From the capture until the resume the game stands still.
    private bool m_bScreenshotHold;

    public void EvBtnScreenshotPressed() => SaveScreenShot();

    /// <summary>Starts the screenshot routine on the HUD (a second press while one runs is ignored).</summary>
    public void SaveScreenShot()
    {
        if (m_bScreenshotRunning) return;
        StartRoutine(ScreenshotRoutine());
    }

    private IEnumerator ScreenshotRoutine()
    {
        m_bScreenshotRunning = true;
        m_bScreenshotHold = true;
        var slow = SlowMotionPart;
        slow.SetOwnTimeScale(0f);
        slow.AttachPauseFade(false);
        PowerUps.ShowSets(false);
        slow.CanShowSlowMotion = false;
        slow._FadePause?.GameObject.SetActive(false);
        _BtnPause?.SetVisible(false);
        _BtnScreenshot?.SetVisible(false);

        int n = PlayerPrefsWrapper.GetInt(ScreenShotIdxKey, 0) + 1;
        PlayerPrefsWrapper.SetInt(ScreenShotIdxKey, n);
        string fileName = ScreenShotFileName(n);

        var picture = GetScreenShot(out var target);
        // The cameras draw in this frame's draw phase, after which the HUD's looks come back.
        yield return WaitEndOfFrame.Instance;
        if (target is not null) RenderTexture.ReleaseTemporary(target);
        PowerUps.ShowSets(true);
        slow._FadePause?.GameObject.SetActive(true);
        _PhotoFlash?.SetVisible(true);
        yield return WaitEndOfFrame.Instance;

        if (_ScreenShot is not null && Exists(_ScreenShot) && picture is not null)
        {
            _ScreenShot.EventScreenshotFinished -= EvScreenshotFinished;
            _ScreenShot.EventScreenshotFinished += EvScreenshotFinished;
            _ScreenShot.TakeScreenShot(ScreenShotFolder + "/" + fileName, picture);
        }
        yield return WaitEndOfFrame.Instance;
        if (_PhotoFlash is not null)
        {
            _PhotoFlash.Visible = false;
            _PhotoFlash._EvEndHiding -= EvFlashFinished;
            _PhotoFlash._EvEndHiding += EvFlashFinished;
        }
        else ResumeAfterScreenshot();
        m_bScreenshotRunning = false;
    }

    /// <summary>
    /// The stage's main camera, the GUI camera and the HUD's dialog camera rendered into one texture of the native screen size with
    /// a 16-bit depth buffer, and read back into the returned picture (filled in this frame's draw phase).
    /// </summary>
    private static Texture2D? GetScreenShot(out RenderTexture? target)
    {
        target = null;
        int w = ScreenManager.m_nScreenWidth > 0 ? ScreenManager.m_nScreenWidth : Screen.Width;
        int h = ScreenManager.m_nScreenHeight > 0 ? ScreenManager.m_nScreenHeight : Screen.Height;
        w = Math.Clamp(w, 1, RenderTexture.MaxSize);
        h = Math.Clamp(h, 1, RenderTexture.MaxSize);
        var main = GameCamera.IsSingletonCreated ? GameCamera.singleton.MainCamera : null;
        var gui = GUICamera.IsSingletonCreated ? GUICamera.singleton._GUICamera : null;
        // The HUD itself is drawn by its dialog manager's camera, not the GUI camera: without it the picture
        // would hold the stage and none of the HUD's read-outs.
        var dialogs = DialogManager.IsSingletonCreated ? DialogManager.singleton._Camera : null;
        target = RenderTexture.GetTemporary(w, h, 16);
        RenderInto(main, target);
        RenderInto(gui, target);
        if (!ReferenceEquals(dialogs, gui)) RenderInto(dialogs, target);
        var picture = new Texture2D(w, h) { Name = "Screenshot" };
        Graphics.ReadPixels(target, picture);
        return picture;
    }

    private static void RenderInto(Camera? camera, RenderTexture target)
    {
        if (camera is null || !Exists(camera)) return;
        var before = camera.TargetTexture;
        camera.TargetTexture = target;
        camera.Render();
        // The render request keeps the camera; its target is read when the request is drawn, so the camera's
        // own target comes back once that has happened (the end of this frame).
        RestoreTargetAtEndOfFrame(camera, before);
    }

    private static void RestoreTargetAtEndOfFrame(Camera camera, RenderTexture? before)
    {
        var system = RenderSystem.Current;
        void Restore(Camera c)
        {
            if (!ReferenceEquals(c, camera)) return;
            system.CameraPostRender -= Restore;
            if (Exists(camera)) camera.TargetTexture = before;
        }
        system.CameraPostRender += Restore;
    }

    // While the flash shows or the saver saves, the game stands still behind the overlay. The overlay's own
    // fade length is left as designed.
    private void HoldPauseFadeDuringFlash()
    {
        if (m_bScreenshotHold) SlowMotionPart.SetOwnTimeScale(0f);
    }

    public void EvFlashFinished()
    {
        if (_PhotoFlash is not null) _PhotoFlash._EvEndHiding -= EvFlashFinished;
        ResumeAfterScreenshot();
    }

    public void EvScreenshotFinished()
    {
        if (_ScreenShot is not null) _ScreenShot.EventScreenshotFinished -= EvScreenshotFinished;
        if (_PhotoFlash is null || !_PhotoFlash.Visible) ResumeAfterScreenshot();
        ShowActivityView(false);
    }

    public void ShowActivityView(bool bShow)
    {
        if (bShow) return;
        KVEtceteraWrapper.HideActivityView();
        GameInput.IsActive = true;
    }

    public void ResumeAfterScreenshot()
    {
        if (_PhotoFlash is not null) _PhotoFlash._EvEndHiding -= EvFlashFinished;
        if (_ScreenShot is not null && Exists(_ScreenShot)) _ScreenShot.EventScreenshotFinished -= EvScreenshotFinished;
        m_bScreenshotHold = false;
        var slow = SlowMotionPart;
        slow.AttachPauseFade(true);
        if (_BtnPause is not null) _BtnPause.Visible = true;
        if (_BtnScreenshot is not null) _BtnScreenshot.Visible = true;
        slow.CanShowSlowMotion = true;
        Enabled = true;
        // Back in slow motion the next step restores its values; a screenshot taken outside it must not leave
        // the game standing still.
        if (slow.IsShown) slow.SetOwnTimeScale(0f);
        else slow.EvEndHidingPause();
    }
}
