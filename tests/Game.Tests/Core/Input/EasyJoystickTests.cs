/*
 * Drives an on-screen joystick with simulated touches and checks where it appears, how its thumb
 * moves and what it reports. The constructor builds a GameInput, a pixel-exact camera and a
 * joystick cloned from a template, then subscribes to EventInputChanged and runs one frame. A test
 * enables the stick for one finger id, changes the touches and steps the world, since input takes
 * effect as frames run. Reported vectors are deflections divided by the radius, so 1 is the rim.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Core.Input;

public sealed class EasyJoystickTests : IDisposable
{
    private readonly TestWorld _t;
    private readonly EasyJoystick _stick;
    private readonly TButton _button;
    /// <summary>
    /// Deflections in the order they were raised; the tests look at the newest entry or at the
    /// count.
    /// </summary>
    private readonly List<Vector3> _reports = new();

    public EasyJoystickTests()
    {
        _t = new TestWorld();
        new GameObject("Input").AddComponent<GameInput>();

        // An orthographic panel camera over the whole 540 x 960 screen: one world unit per pixel, and a
        // screen point's depth is its world z.
        var cam = new GameObject("GuiCamera").AddComponent<Camera>();
        cam.Orthographic = true;
        // The orthographic size is half the visible height: 480 units up and down cover 960
        // pixels. With the camera at the middle of the screen, world x and y equal screen x and y.
        cam.OrthographicSize = Screen.Height / 2f;
        cam.Transform.Position = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);

        // A template, so the settings are in place when the joystick's creation step runs.
        var template = _t.World.CreateTemplateObject("Joystick");
        template.Transform.LocalScale = new Vector3(50f, 50f, 1f); // radius 2 becomes 100 units
        template.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        var thumb = _t.World.CreateTemplateObject("Thumb");
        thumb.Transform.SetParent(template.Transform, false);
        var btn = _t.World.CreateTemplateObject("Btn");
        btn.Transform.SetParent(template.Transform, false);
        var stick = template.AddComponent<EasyJoystick>();
        stick.GuiCamera = cam;
        stick.Radius = 2f;
        stick.DeadZone = 0.2f;
        stick.Thumb = thumb.Transform;
        stick._Btn = btn.AddComponent<TButton>();

        // The fields kept for the tests come from the clone, as that is the joystick running in
        // the world, not the template.
        _stick = EngineObject.Instantiate(template).GetComponent<EasyJoystick>()!;
        _button = _stick._Btn!;
        EasyJoystick.EventInputChanged += v => _reports.Add(v);
        _t.Step();
    }

    public void Dispose()
    {
        _t.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        // Positions pass through camera and scale arithmetic, so they are compared by distance and
        // not for exact equality.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    private void EnableAt(int finger, Vector2 screen)
    {
        // Enable receives an id and no position, so the touch must already be known to the input;
        // hence the frame between the two calls.
        _t.Input.TouchDown(finger, screen);
        _t.Step();
        _stick.Enable(finger);
    }

    [Fact]
    public void ItAppearsUnderTheFingerAndTheThumbStaysWithinTheRadius()
    {
        Assert.False(_button.Visible); // hidden from creation
        // The radius reads 100 after creation: the template's 2 times its scale of 50.
        Assert.Equal(100f, _stick.Radius, 3);

        EnableAt(1, new Vector2(200f, 300f));
        Assert.True(_button.Visible);
        Near(new Vector3(200f, 300f, 5f), _stick.Transform.Position);
        Near(new Vector3(200f, 300f, 5f), _stick.Thumb!.Position);

        _t.Input.TouchMove(1, new Vector2(250f, 300f));
        _t.Step();
        Near(new Vector3(250f, 300f, 5f), _stick.Thumb.Position);
        // 50 pixels out of a radius of 100 is a deflection of 0.5.
        Near(new Vector3(0.5f, 0f, 0f), _reports[^1]);

        // Beyond the rim the thumb stops on it, along the direction of the finger.
        _t.Input.TouchMove(1, new Vector2(200f, 500f));
        _t.Step();
        // The finger is 200 above the centre, twice the radius, so the thumb stops at 300 + 100 =
        // 400 and the report is cut to length 1.
        Near(new Vector3(200f, 400f, 5f), _stick.Thumb.Position);
        Near(new Vector3(0f, 1f, 0f), _reports[^1]);

        // On the rim the deflection has length 1, whichever side of the rim rounding puts the finger.
        _t.Input.TouchMove(1, new Vector2(260f, 380f));
        _t.Step();
        Assert.Equal(1f, _reports[^1].Length(), 3);
    }

    [Fact]
    public void TheDeadZoneSilencesPositionButNotTheEvent()
    {
        EnableAt(1, new Vector2(200f, 300f));
        _t.Input.TouchMove(1, new Vector2(210f, 310f));
        _t.Step();
        // An offset of (10, 10) is a deflection of about 0.14, below the dead zone of 0.2.
        // Listeners still receive it, while Position answers zero.
        Near(new Vector3(0.1f, 0.1f, 0f), _reports[^1]);
        Assert.Equal(Vector2.Zero, _stick.Position());

        _t.Input.TouchMove(1, new Vector2(230f, 300f));
        _t.Step();
        // Past the dead zone the deflection is given as it is, 0.3, and is not rescaled to start
        // from the zone's edge.
        Assert.Equal(0.3f, _stick.Position().X, 3);
    }

    [Fact]
    public void OtherFingersAreIgnoredAndTheReleaseRecentresAndHides()
    {
        EnableAt(1, new Vector2(200f, 300f));
        _t.Input.TouchDown(2, new Vector2(400f, 600f));
        _t.Step();
        _t.Input.TouchMove(2, new Vector2(420f, 650f));
        _t.Input.TouchUp(2);
        _t.Step(2);
        Assert.NotEmpty(_reports); // finger 1 is held all along and keeps reporting
        // Finger 1 has not moved, so its reports are all zero; a non-zero entry would have to come
        // from finger 2.
        Assert.All(_reports, r => Assert.Equal(Vector3.Zero, r));
        Assert.Equal(1, _stick.m_nTouchId);

        _t.Input.TouchMove(1, new Vector2(240f, 300f));
        _t.Step();
        _t.Input.TouchUp(1);
        _t.Step();
        // The release sends a final zero, so a listener that keeps the last value does not go on
        // steering.
        Assert.Equal(Vector3.Zero, _reports[^1]);
        Near(_stick.Transform.Position, _stick.Thumb!.Position);
        // -1 stands for no finger being followed.
        Assert.Equal(-1, _stick.m_nTouchId);
        Assert.False(_button.Visible);

        // Detached: a later finger 1 does nothing.
        int count = _reports.Count;
        _t.Input.TouchDown(1, new Vector2(10f, 10f));
        _t.Step(2);
        Assert.Equal(count, _reports.Count);
    }

    [Fact]
    public void EnablingTwiceReactsOnceAndDisableKeepsTheDeflection()
    {
        EnableAt(1, new Vector2(200f, 300f));
        _stick.Enable(1);
        _t.Input.TouchMove(1, new Vector2(250f, 300f));
        _t.Step();
        // If the second Enable had attached the stick again, this one frame would have produced
        // two reports.
        Assert.Single(_reports);

        _stick.Disable();
        Assert.False(_button.Visible);
        _t.Input.TouchMove(1, new Vector2(300f, 300f));
        _t.Step();
        Assert.Single(_reports);
        // The finger has gone on to the rim, but Position keeps the last deflection from before
        // Disable. Unlike a release, Disable sends no closing zero.
        Assert.Equal(0.5f, _stick.Position().X, 3);
    }

    [Fact]
    public void ADestroyedJoystickNoLongerFollowsItsFinger()
    {
        EnableAt(1, new Vector2(200f, 300f));
        EngineObject.Destroy(_stick.GameObject);
        _t.Step(); // the held finger still reports in the frame the destruction waits for
        // The count is taken after the destruction frame, so that frame's report does not hide a
        // later one. The move and the release that follow must add nothing.
        int count = _reports.Count;

        _t.Input.TouchMove(1, new Vector2(250f, 300f));
        _t.Step();
        _t.Input.TouchUp(1);
        _t.Step();
        Assert.Equal(count, _reports.Count);
    }
}
