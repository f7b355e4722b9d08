using System.Collections;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Members;
using Noctaris.Engine.Routines;

namespace Noctaris.Stages;

using Noctaris.UI;

/// <summary>
/// The first-run intro flight. The flight's timeline (an animation or a sequencer on the scene) calls
/// <see cref="onIntroStarted"/>, <see cref="onIntroFlyInto"/> and <see cref="onIntroFinished"/> in that
/// order, and this turns them into the class-wide events the stage, the camera, the map and the ship follow.
/// A cover hides the scene until it has settled three frames after the start, and covers it again when the
/// intro stage ends, when <see cref="_Activate"/> is switched on to close the intro.
/// </summary>
public partial class Intro : Behaviour
{

    /// <summary>Switched on when the intro stage ends (optional).</summary>
    [Setting] public GameObject? _Activate;

    /// <summary>The cover that fades the scene in and out (optional).</summary>
    [Setting] public DialogFadeInOut? _FadeInOut;

    /// <summary>The flight animation has ended.</summary>
    [WorldLocal] public static partial event Action? EventIntroFlightFinished;

    /// <summary>The intro flight has started.</summary>
    [WorldLocal] public static partial event Action? EventIntroStarted;

    /// <summary>Raises <see cref="EventIntroStarted"/>.</summary>
    internal static void RaiseIntroStarted() => S.EventIntroStarted?.Invoke();

    /// <summary>The flight has reached the point where the intro ship flies into the stage.</summary>
    [WorldLocal] public static partial event Action? EventIntroFlyInto;

    /// <summary>Raises <see cref="EventIntroFlyInto"/>.</summary>
    internal static void RaiseIntroFlyInto() => S.EventIntroFlyInto?.Invoke();

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<Intro>()
            .Action(nameof(onIntroStarted), c => c.onIntroStarted())
            .Action(nameof(onIntroFlyInto), c => c.onIntroFlyInto())
            .Action(nameof(onIntroFinished), c => c.onIntroFinished());
    }

    protected override void OnCreate() => Stage._IntroStage = true;

    protected override void OnStart()
    {
        StageIntro.OnEventIntroCompleted(this, EvGameOver);
        StartRoutine(DelayedFade());
    }

    protected override void OnDestroyed() => Stage._IntroStage = false;

    /// <summary>The flight has started (a keyframe of the flight).</summary>
    public void onIntroStarted() => S.EventIntroStarted?.Invoke();

    /// <summary>The ship flies into the stage (a keyframe of the flight).</summary>
    public void onIntroFlyInto() => S.EventIntroFlyInto?.Invoke();

    /// <summary>The flight has ended (its last keyframe): the event, then the object's animator stops for good.</summary>
    public void onIntroFinished()
    {
        S.EventIntroFlightFinished?.Invoke();
        var animator = GetComponent<Animator>();
        if (animator is null) return;
        animator.Speed = 0f;
        animator.Enabled = false;
    }

    /// <summary>Waits for the end of three frames, then fades the cover away.</summary>
    public IEnumerator DelayedFade()
    {
        for (int i = 0; i < 3; i++) yield return WaitEndOfFrame.Instance;
        if (Exists(_FadeInOut)) _FadeInOut.Visible = false;
    }

    /// <summary>
    /// The intro stage ended: the cover fades in, the story's end card tells what happened (the ship's loss is
    /// the intro's story, not a failed stage), and the closing object is switched on.
    /// </summary>
    public void EvGameOver()
    {
        if (Exists(_FadeInOut)) _FadeInOut.Visible = true;
        if (GameObject.FindFirstOfType<IntroEndCard>() is null) new GameObject(nameof(IntroEndCard)).AddComponent<IntroEndCard>();
        if (Exists(_Activate)) _Activate.SetActive(true);
    }
}
