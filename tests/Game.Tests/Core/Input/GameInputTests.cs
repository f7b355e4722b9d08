/*
 * Checks how GameInput turns raw touches, mouse, keys, screen size and acceleration into static
 * events and queries. Handlers write every event to one text log, and the dialog stub can write to
 * the same log, so a test compares the exact order of calls within a frame. The usual pattern is
 * to change the simulated input, call Frame to run one step, and compare what that step logged.
 * The click limits have a class of their own, because they need worlds with a chosen frame time.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Core.Input;

/// <summary>A dialog layer that takes every touch-down inside its box and records what it is told.</summary>
public sealed class BoxDialogManager : DialogManager
{
    public List<string> Calls = new();
    /// <summary>
    /// Optional second list, shared with the game's event log so that dialog calls and game events
    /// appear in their true order. Calls keeps the dialog's own entries and is not cleared between
    /// frames.
    /// </summary>
    public List<string>? Journal;
    public Rect Box = new(0f, 0f, 100f, 100f);

    public override bool EvMouseButtonDown(int nID, Vector3 vPos)
    {
        Write($"dlg-down {nID}");
        // The call is recorded before the box is tested, so a touch outside still shows that the
        // dialogs were asked first.
        return Box.Contains(new Vector2(vPos.X, vPos.Y));
    }

    public override bool EvMouseButton(int nID, Vector3 vPos)
    {
        Write($"dlg-held {nID}");
        // Claims the touch wherever it is; the tests show that the game gets its held event all
        // the same.
        return true;
    }

    public override bool EvMouseButtonUp(int nID, Vector3 vPos, bool bClicked)
    {
        Write($"dlg-up {nID} {bClicked}");
        return true;
    }

    public override void EvKeyBackPressed() => Write("dlg-back");

    private void Write(string s)
    {
        Calls.Add(s);
        Journal?.Add(s);
    }
}

public sealed class GameInputTests : IDisposable
{
    private readonly TestWorld _t;
    private readonly List<string> _log = new();

    public GameInputTests()
    {
        _t = new TestWorld();
        new GameObject("Input").AddComponent<GameInput>();
        GameInput.EventTouchDown += id => _log.Add($"down {id}");
        GameInput.EventTouchDownEx += id => _log.Add($"downEx {id}");
        GameInput.EventTouchPressed += id => _log.Add($"held {id}");
        GameInput.EventTouchClicked += id => _log.Add($"click {id}");
        GameInput.EventTouchUp += id => _log.Add($"up {id}");
        GameInput.EventBtnBackPressed += () => _log.Add("back");
        GameInput.EventSkipPressed += b => _log.Add($"skip {b}");
        GameInput.EventSkipReleased += () => _log.Add("skip-released");
        GameInput.EventScreenRotated += o => _log.Add($"rotated {o}");
        _t.Step(); // first frame: the component's start step records the orientation
    }

    public void Dispose()
    {
        _t.Dispose();
    }

    private BoxDialogManager AddDialogLayer()
    {
        var dm = new GameObject("Dialogs").AddComponent<BoxDialogManager>();
        dm.Journal = _log;
        // GameInput reaches the dialogs through this field, so a layer that is merely created
        // would receive nothing.
        GameObject.FindFirstOfType<GameInput>()!._DialogManager = dm;
        return dm;
    }

    private List<string> Frame()
    {
        // Clearing first limits the result to this frame. A copy is returned because the next call
        // empties the same list.
        _log.Clear();
        _t.Step();
        return new List<string>(_log);
    }

    [Fact]
    public void ATapOnADialogIsOfferedToItAndOnlyTheExtendedDownEventReachesTheGame()
    {
        AddDialogLayer();
        _t.Input.TouchDown(3, new Vector2(50f, 50f));
        // The point lies in the stub's 100 x 100 box, so the dialog takes it and "down" is
        // withheld. "downEx" is raised regardless.
        Assert.Equal(new[] { "dlg-down 3", "downEx 3" }, Frame());
        Assert.Equal(new[] { "dlg-held 3", "held 3" }, Frame());
        _t.Input.TouchUp(3);
        // The dialog hears of the release first, along with whether it was a click. For the game,
        // the click comes before the up event.
        Assert.Equal(new[] { "dlg-up 3 True", "click 3", "up 3" }, Frame());

        // Outside every dialog the game gets its own down event first.
        _t.Input.TouchDown(4, new Vector2(300f, 300f));
        Assert.Equal(new[] { "dlg-down 4", "down 4", "downEx 4" }, Frame());
    }

    [Fact]
    public void WithoutADialogLayerTouchesGoStraightToTheGame()
    {
        var dm = AddDialogLayer();
        // The field still refers to the destroyed layer, so GameInput must treat that as having no
        // dialogs. The touch falls where the box used to be, and "down" now reaches the game.
        EngineObject.Destroy(dm.GameObject);
        _t.Step();
        _t.Input.TouchDown(1, new Vector2(50f, 50f));
        Assert.Equal(new[] { "down 1", "downEx 1" }, Frame());
    }

    [Fact]
    public void EachHeldFingerIsReportedOncePerFrameInTouchListOrder()
    {
        _t.Input.TouchDown(5, new Vector2(10f, 10f));
        _t.Input.TouchDown(2, new Vector2(90f, 90f));
        // The order follows the touch list, here the order of the presses, and not the finger ids:
        // 5 comes before 2.
        Assert.Equal(new[] { "down 5", "downEx 5", "down 2", "downEx 2" }, Frame());
        _t.Input.TouchMove(2, new Vector2(95f, 90f)); // one moving, one stationary
        Assert.Equal(new[] { "held 5", "held 2" }, Frame());
        Assert.Equal(2, GameInput.NumTouchPressed);
        Assert.Equal(new[] { "held 5", "held 2" }, Frame());
    }

    [Fact]
    public void TheMouseIsFinger100OnlyWhileNoTouchExists()
    {
        _t.Input.SetPointer(new Vector2(40f, 60f));
        _t.Input.PointerButton(0, true);
        Assert.Equal(new[] { "down 100", "downEx 100" }, Frame());
        Assert.Equal(new[] { "held 100" }, Frame());
        // The mouse raises the touch events under id 100, yet this count covers real touches
        // alone.
        Assert.Equal(0, GameInput.NumTouchPressed); // the mouse is not counted
        _t.Input.PointerButton(0, false);
        Assert.Equal(new[] { "click 100", "up 100" }, Frame());

        // A touch present: the mouse is ignored, whatever its button does.
        _t.Input.TouchDown(0, new Vector2(300f, 300f));
        _t.Input.PointerButton(0, true);
        Assert.Equal(new[] { "down 0", "downEx 0" }, Frame());
        Assert.Equal(new[] { "held 0" }, Frame());
    }

    [Fact]
    public void TheBackKeyGoesToTheDialogsFirstThenToTheGame()
    {
        AddDialogLayer();
        _t.Input.PressKey(KeyCode.Escape);
        Assert.Equal(new[] { "dlg-back", "back" }, Frame());
        Assert.Empty(Frame()); // only the frame it went down
    }

    [Fact]
    public void WhileLockedTapsBecomeTheSkipInputAndTheGameSeesNothing()
    {
        var dm = AddDialogLayer();
        // The lock acts on keys, mouse-style queries, dialogs and touch events, while touch
        // queries by id or index and the rotation event keep working.
        GameInput.IsActive = false;

        _t.Input.TouchDown(1, new Vector2(300f, 300f));
        _t.Input.KeyDown(KeyCode.Escape);
        _t.Input.KeyDown(KeyCode.Space);
        // One entry for the whole frame: Escape reaches neither the dialogs nor the game, and the
        // touch raises no down event.
        Assert.Equal(new[] { "skip True" }, Frame()); // the first touch is mouse button 0
        Assert.False(GameInput.GetKey(KeyCode.Space));
        Assert.False(GameInput.GetKeyDown(KeyCode.Space));
        // The argument is a touch id, and finger 1 is held, so it is the lock that makes this
        // false.
        Assert.False(GameInput.GetMouseButton(1));
        Assert.True(GameInput.GetTouchDownByID(1)); // touch queries still answer
        Assert.Equal(new Vector3(300f, 300f, 0f), GameInput.GetTouchPositionByID(1));

        _t.Input.TouchUp(1);
        Assert.Equal(new[] { "skip-released" }, Frame());
        Assert.False(GameInput.GetMouseButtonUp(1));
        Assert.True(GameInput.GetTouchUpByIndex(0));
        // The layer was in place throughout and was not asked once.
        Assert.Empty(dm.Calls);

        Screen.SetDeviceSize(1920, 1080); // a rotation is still reported
        Assert.Equal(new[] { $"rotated {ScreenOrientation.LandscapeLeft}" }, Frame());

        GameInput.IsActive = true;
        // Space has been down since the locked frames. Unlocking reveals the held state but does
        // not replay the press, so GetKeyDown stays false.
        Assert.True(GameInput.GetKey(KeyCode.Space));
        Assert.False(GameInput.GetKeyDown(KeyCode.Space));
    }

    [Fact]
    public void ARotationIsReportedOncePerChange()
    {
        Screen.SetDeviceSize(1920, 1080);
        Assert.Equal(new[] { $"rotated {ScreenOrientation.LandscapeLeft}" }, Frame());
        // The new orientation is remembered once reported, so an unchanged screen stays silent in
        // the next frame.
        Assert.Empty(Frame());
        Screen.SetDeviceSize(1080, 1920);
        Assert.Equal(new[] { $"rotated {ScreenOrientation.Portrait}" }, Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void QueriesByIndexAndIdAnswerForPresentTouchesAndTheMouse()
    {
        _t.Input.SetPointer(new Vector2(7f, 8f));
        // Finger 4 takes index 0 and finger 9 index 1; the queries below tell index and id apart
        // by these values.
        _t.Input.TouchDown(4, new Vector2(10f, 20f));
        _t.Input.TouchDown(9, new Vector2(30f, 40f));
        _t.Step();
        _t.Input.TouchMove(9, new Vector2(33f, 44f));
        _t.Step();

        Assert.Equal(2, GameInput.touchCount);
        Assert.Equal(9, GameInput.GetTouchID(1));
        // 100 stands for the mouse both as index and as id, and answers even while touches exist.
        // An index or id that is not present gives -1.
        Assert.Equal(100, GameInput.GetTouchID(100));
        Assert.Equal(-1, GameInput.GetTouchID(5));
        Assert.Equal(1, GameInput.GetTouchIndex(9));
        Assert.Equal(-1, GameInput.GetTouchIndex(3));

        Assert.True(GameInput.Moved(1));
        Assert.False(GameInput.Moved(0));
        Assert.True(GameInput.GetTouchPhaseByID(4, TouchPhase.Stationary));
        Assert.False(GameInput.GetTouchPhaseByID(4, TouchPhase.Moved));
        Assert.True(GameInput.GetTouchPressedByIndex(0)); // stationary counts as held
        // The movement within the last frame: (33 - 30, 44 - 40).
        Assert.Equal(new Vector3(3f, 4f, 0f), GameInput.DeltaPosition(1));

        Assert.Equal(new Vector3(33f, 44f, 0f), GameInput.GetPosition(9));
        // An unknown id gives zero here, whereas GetPosition falls back to the pointer.
        Assert.Equal(Vector3.Zero, GameInput.GetTouchPositionByID(3));
        // With touches down the pointer answers for the first of them, as on a touch device.
        Assert.Equal(new Vector3(10f, 20f, 0f), GameInput.GetPosition(3));

        // Finger 9 is held, so its id answers true, although no mouse button was pressed.
        Assert.True(GameInput.GetMouseButton(9));
        Assert.False(GameInput.GetMouseButton(3));
        Assert.False(GameInput.GetTouchUpByID(3));
    }

    [Fact]
    public void MouseButtonQueriesFollowTouchIdsNotTheMouse()
    {
        _t.Input.SetPointer(new Vector2(7f, 8f));
        _t.Input.PointerButton(0, true);
        _t.Step();
        Assert.True(GameInput.GetTouchDownByID(100));
        Assert.True(GameInput.GetTouchPhaseByIndex(100, TouchPhase.Began));
        // The touch queries accept 100 for the mouse, but this one searches the real touches and
        // finds none.
        Assert.False(GameInput.GetMouseButtonDown(100));
        Assert.Equal(new Vector3(7f, 8f, 0f), GameInput.GetTouchPositionByIndex(100));
        // With no touch present, the fallback for an unknown id is the mouse pointer itself.
        Assert.Equal(new Vector3(7f, 8f, 0f), GameInput.GetPosition(3));
    }

    [Fact]
    public void CalibrationMakesThePresentAttitudeReadAsStraightDown()
    {
        var raw = new Vector3(0.3f, -0.2f, -0.9f);
        _t.Input.SetAcceleration(raw);
        _t.Step();
        // Before any calibration the reading passes through unchanged.
        Assert.Equal(raw, GameInput.calibratedAcceleration);

        GameInput.CalibrateAccelerometr();
        var fixedReading = GameInput.calibratedAcceleration;
        Assert.Equal(0f, fixedReading.X, 4);
        Assert.Equal(0f, fixedReading.Y, 4);
        // Calibration rotates the reading and does not scale it: the length of about 0.97 is kept
        // and now lies wholly along -Z.
        Assert.Equal(-raw.Length(), fixedReading.Z, 4);
    }
}

/// <summary>The click rule, on worlds whose frame time makes the game time exact.</summary>
public sealed class GameInputClickTests
{
    /// <summary>
    /// Time is frames x frame time x time scale: 2 x 0.25 x 1 = 0.5 s is still a click, and 2 x
    /// 0.25 x 1.02 = 0.51 s is not. Distance is tested at 15 pixels, which passes, and at 16, which
    /// fails. A time scale of 0 adds no game time, so forty frames of holding still end in a click.
    /// </summary>
    public static IEnumerable<object[]> ClickCases() => new[]
    {
        // frame time, time scale, frames held after the press, pixels moved, click?
        new object[] { 0.25f, 1f, 2, 15f, true },     // exactly 0.5 s, 225 px²
        new object[] { 0.25f, 1f, 2, 16f, false },    // 256 px²
        new object[] { 0.25f, 1.02f, 2, 0f, false },  // 0.51 s of game time
        new object[] { 0.25f, 0.1f, 10, 0f, true },   // 2.5 s of real time in slow motion is 0.25 s of game time
        new object[] { 0.25f, 0f, 40, 0f, true },     // held through a pause
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void AReleaseIsAClickWithinHalfASecondOfGameTimeAndAboutSixteenPixels(
        float frameTime, float timeScale, int heldFrames, float moved, bool click)
    {
        using var t = new TestWorld(frameTime);
        var log = new List<string>();
        new GameObject("Input").AddComponent<GameInput>();
        GameInput.EventTouchClicked += id => log.Add($"click {id}");
        GameInput.EventTouchUp += id => log.Add($"up {id}");
        t.Step();

        t.Input.TouchDown(7, new Vector2(200f, 200f));
        t.Step();
        // Set after the frame of the press, so the scale applies to exactly the frames counted as
        // held.
        Time.TimeScale = timeScale;
        t.Input.TouchMove(7, new Vector2(200f + moved, 200f));
        // One frame fewer, because the step that handles the release also adds its frame time: for
        // 2 held frames, one here and one there.
        t.Step(heldFrames - 1);
        t.Input.TouchUp(7);
        t.Step();

        // The up event is raised in either case; a click is an addition before it, not a
        // replacement.
        Assert.Equal(click ? new[] { "click 7", "up 7" } : new[] { "up 7" }, log);
    }
}
