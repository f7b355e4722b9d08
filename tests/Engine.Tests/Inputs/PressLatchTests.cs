/*
 * Drives a PressLatch through tables of frames: NotePress for each press that arrived, then one
 * Resolve with the button's present state, which returns what the frame reports. The cases show
 * that a tap shorter than a frame is still reported, and that a tap in the next frame stays
 * separate from it.
 */
using Noctaris.Engine.Inputs;

namespace Noctaris.Engine.Tests.Inputs;

public class PressLatchTests
{
    // Each step: presses that arrived since the last frame, whether the button is down now, what the frame reports.
    public static TheoryData<string, (int Presses, bool Down, bool Reported)[]> Cases => new()
    {
        { "held press", new[] { (1, true, true), (0, true, true), (0, false, false) } },
        { "tap within one frame", new[] { (1, false, true), (0, false, false), (0, false, false) } },
        { "two taps within one frame show as one", new[] { (2, false, true), (0, false, false) } },
        { "tap while the last tap's release is owed", new[] { (1, false, true), (1, false, false), (0, false, true), (0, false, false) } },
        { "new press held right after a tap", new[] { (1, false, true), (1, true, false), (0, true, true), (0, false, false) } },
        { "nothing", new[] { (0, false, false) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ReportsEveryPressForAtLeastOneFrame(string name, (int Presses, bool Down, bool Reported)[] steps)
    {
        var latch = new PressLatch();
        // In the "release is owed" case frame 0 reports the first tap, frame 1 reports up although
        // a second tap arrived, and frame 2 reports that second tap. Without the gap both would
        // look like one long press.
        for (int i = 0; i < steps.Length; i++)
        {
            for (int n = 0; n < steps[i].Presses; n++) latch.NotePress();
            Assert.True(steps[i].Reported == latch.Resolve(steps[i].Down), $"{name}: frame {i}");
        }
    }
}
