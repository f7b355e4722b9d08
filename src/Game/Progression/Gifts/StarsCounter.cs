/*
 * Each time the object is enabled, a routine blanks the text, waits half a second, then raises the
 * number frame by frame to the target, which is read live and so can still be set during the wait.
 */
using System.Collections;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;

namespace Noctaris.Progression.Gifts;

/// <summary>Counts the awarded stars up from 0 over <see cref="AnimTime"/> seconds, starting when its scene is shown.</summary>
public class StarsCounter : Behaviour
{
    [Setting] public TextMesh? Text;
    [Setting] public float AnimTime = 2f;

    public int m_targetStars;
    private int m_nCurrentNumStars;

    public int CurrentNumStars => m_nCurrentNumStars;

    public void setTarget(int num) => m_targetStars = num;

    protected override void OnEnabled() => StartShowing();

    public void StartShowing()
    {
        m_nCurrentNumStars = 0;
        // A count still running would advance the same number alongside the new one.
        StopAllRoutines();
        StartRoutine(Count());
    }

    private IEnumerator Count()
    {
        if (Text is not null) Text.Text = string.Empty;
        yield return new WaitSeconds(0.5f);
        float timer = 0f;
        while (m_nCurrentNumStars < m_targetStars)
        {
            timer += Time.UnscaledDeltaTime;
            float t = AnimTime > 0f ? Math.Clamp(timer / AnimTime, 0f, 1f) : 1f;
            // With 200 stars over 2 seconds, 0.5 s gives 50; from AnimTime on the exact target is
            // taken, which ends the loop.
            m_nCurrentNumStars = timer >= AnimTime ? m_targetStars : (int)MathF.Round(m_targetStars * t, MidpointRounding.ToEven);
            if (Text is not null) Text.Text = m_nCurrentNumStars.ToString();
            yield return null;
        }
        // A target of 0 skips the loop, so only this line replaces the blank text.
        if (Text is not null) Text.Text = m_targetStars.ToString();
    }
}
