/*
 * Drives the ScreenManager in a simulated world and checks the size it stores, the size the
 * engine's Screen takes and the frame of the announcement. Native builds a manager on a 1080 x
 * 1920 screen and logs each announcement into _events; a test then requests a scale, steps _t and
 * reads the log. The stored size changes at once, Screen follows within a few steps and the event
 * comes at the seventh, so a test has to step far enough before it looks. The last two tests tie
 * this to the stage camera and to dialogs that pick a scale.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI;

public sealed class ScreenManagerTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// Filled by Native alone, so a test that sets up its screen itself must not read it.
    /// </summary>
    private Camera? _clear;

    public void Dispose() => _t.Dispose();

    /// <summary>A native 1080 x 1920 screen at <paramref name="dpi"/> with a manager that has a clear camera.</summary>
    private void Native(float dpi, float lowScale = 0.75f)
    {
        Screen.SetResolution(1080, 1920);
        Screen.Dpi = dpi;
        var go = new GameObject("ScreenManager");
        // Kept inactive until both components are on it, so that the manager finds the camera when
        // SetActive(true) wakes it.
        go.SetActive(false);
        _clear = go.AddComponent<Camera>();
        go.AddComponent<ScreenManager>();
        go.SetActive(true);
        ScreenManager.ScreenScaleLow = lowScale;
        // The frame number goes into the entry so that a test can check when the announcement
        // came, not only its size.
        ScreenManager.ResolutionChangedEvent += (w, h) => _events.Add($"{w}x{h} at frame {Time.FrameCount}");
    }

    [Fact]
    public void TheLowResolutionIsSetAtOnceAndAnnouncedSevenFrameEndsLater()
    {
        Native(280f);
        Assert.False(ScreenManager.FixedResolution);
        Assert.False(_clear!.Enabled);

        ScreenManager.SetLowResolution(false);
        Assert.Equal((810, 1440), (ScreenManager.Width, ScreenManager.Height));
        // 280 x 0.75 x 0.75 = 157.5: the scale enters the stored density twice.
        Assert.Equal(157.5f, ScreenManager.DPI, 3);
        Assert.Equal(0.75f, ScreenManager.ScreenScale);

        int start = Time.FrameCount;
        _t.Step(3);
        // The clear camera is on at the third step and off again by the sixth, one step before the
        // announcement.
        Assert.True(_clear.Enabled);
        Assert.Equal(810, Screen.Width);
        _t.Step(3);
        Assert.False(_clear.Enabled);
        Assert.Empty(_events);
        _t.Step();
        Assert.Equal(new[] { $"810x1440 at frame {start + 7}" }, _events);

        ScreenManager.SetFullResolution();
        _t.Step(7);
        Assert.Equal((1080, 1920), (Screen.Width, Screen.Height));
        Assert.Equal(2, _events.Count);

        // The size it has already starts nothing.
        ScreenManager.SetFullResolution();
        // One step more than an announcement needs, so a late one would show up in the count.
        _t.Step(8);
        Assert.Equal(2, _events.Count);
    }

    [Fact]
    public void AFixedResolutionScreenChangesOnlyOnAForcedRequest()
    {
        Native(480f);
        Assert.True(ScreenManager.FixedResolution);
        ScreenManager.SetLowResolution(false);
        Assert.Equal((1080, 1920), (ScreenManager.Width, ScreenManager.Height));
        // The scale is stored even though the size was refused, so the two can disagree on a fixed
        // screen.
        Assert.Equal(0.75f, ScreenManager.ScreenScale);

        ScreenManager.SetLowResolution(true);
        Assert.Equal((810, 1440), (ScreenManager.Width, ScreenManager.Height));
        _t.Step(7);
        Assert.Single(_events);
    }

    [Fact]
    public void ATinyRequestFallsBackToTheNativeSizeWhichIsAlreadySet()
    {
        // A scale of 0.1 would give 108 x 192. The manager stores the native size instead, and as
        // the screen has that size already, no change starts and no event follows.
        Native(280f, lowScale: 0.1f);
        ScreenManager.SetLowResolution(false);
        _t.Step(8);
        Assert.Equal((1080, 1920), (ScreenManager.Width, ScreenManager.Height));
        Assert.Empty(_events);
    }

    [Fact]
    public void AManagerWithoutAClearCameraOnlyStoresTheValues()
    {
        Screen.SetResolution(1080, 1920);
        Screen.Dpi = 280f;
        ScreenManager.ScreenScaleLow = 0.75f;
        ScreenManager.SetLowResolution(false);
        // No manager object is built in this test, so the static request has nothing to carry it
        // out: the stored width is 1080 x 0.75 = 810 while Screen stays at 1080.
        _t.Step(8);
        Assert.Equal(810, ScreenManager.Width);
        Assert.Equal(1080, Screen.Width);
    }

    [Fact]
    public void TheStageCameraTakesTheNewSizeWhenTheChangeIsAnnounced()
    {
        using var stage = new Noctaris.Game.Tests.Stages.StageTestScene();
        Assert.True(stage.Load());
        var go = new GameObject("ScreenManager");
        go.SetActive(false);
        go.AddComponent<Camera>();
        go.AddComponent<ScreenManager>();
        go.SetActive(true);
        ScreenManager.ScreenScaleLow = 0.5f;
        var camera = stage.ScrollCamera;
        var main = camera.MainCamera!;

        ScreenManager.SetLowResolution(false);
        stage.T.Step(4); // the engine's surface is 270 wide now; the announcement is still to come
        Assert.Equal(270, Screen.Width);
        // x = 250 is near the right edge of the 270 wide surface but left of the middle of the
        // former 540. A camera that still works with the old width leaves the velocity alone; with
        // the new one it turns it round.
        var nearRightEdge = main.ScreenToWorldPoint(new Vector3(250f, 240f, 20f));
        var right = new Vector3(1f, 0f, 0f);
        Assert.Equal(right, camera.FixPopupVelocity(nearRightEdge, right, 0.1f));
        // Four steps and these three make the seven at which the change is announced.
        stage.T.Step(3);
        Assert.Equal(-right, camera.FixPopupVelocity(nearRightEdge, right, 0.1f));
    }

    [Fact]
    public void AShownDialogPicksTheResolutionItAsksForAndOnlyThePreEndOfAHideSwitchesBack()
    {
        Native(280f, lowScale: 0.5f);
        var low = MakeDialog("Low", scaleOnShow: true);
        var full = MakeDialog("Full", scaleOnShow: false);
        low.ShowDialog();
        Assert.Equal(540, ScreenManager.Width);
        // A dialog without the scale flag asks for the full size; it does not leave the low one in
        // place.
        full.ShowDialog();
        Assert.Equal(1080, ScreenManager.Width);
        full.HideDialog();
        Assert.Equal(1080, ScreenManager.Width);

        full._ScaleScreenSizeOnHide = true;
        var fade = full.GetComponent<DialogAnimInOutNormalized>()!;
        // Raises the event by hand, so the test need not wait for a hide animation. The earlier
        // HideDialog changed nothing, as the flag was still off.
        fade._EvPreEndHiding!.Invoke();
        Assert.Equal(540, ScreenManager.Width);
    }

    private static TDialog MakeDialog(string name, bool scaleOnShow)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var inOut = go.AddComponent<DialogAnimInOutNormalized>();
        var dialog = go.AddComponent<TDialog>();
        dialog._DialogInOut = inOut;
        dialog._ScaleScreenSize = scaleOnShow;
        go.SetActive(true);
        return dialog;
    }
}
