using Noctaris.Engine.Platform;

namespace Noctaris.Engine.Tests.Platform;

public class WindowPauseStateTests
{
    // Each step: minimised, focused, and whether the application is paused afterwards.
    [Theory]
    [InlineData(true, true, "f:-, -:P, f:-")]          // focus lost pauses; focused again resumes
    [InlineData(true, true, "Mf:P, M-:P, -:P, f:-")]     // minimised, restored without the focus: still away until focused
    [InlineData(false, true, "-:-, -:-, f:-, -:P")]      // never focused: no pause until the focus came and went
    [InlineData(true, false, "-:-, M-:P, f:-")]          // focus pausing off: only minimising pauses
    public void MinimisingOrLosingTheFocusIsBeingAway(bool focusedAtStart, bool focusPauses, string steps)
    {
        var state = new WindowPauseState(focusedAtStart, focusPauses);
        foreach (string step in steps.Split(", "))
        {
            var (input, expected) = (step.Split(':')[0], step.Split(':')[1]);
            state.Update(minimized: input.Contains('M'), focused: input.Contains('f'));
            Assert.True((expected == "P") == state.Paused, $"after {step} in {steps}");
        }
    }
}
