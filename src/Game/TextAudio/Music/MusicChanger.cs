/*
 * Fades out the stage manager's current slot, then a routine waits and fades the new clip in on
 * whichever slot is current by then; without a manager, nothing happens.
 */
using System.Collections;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Routines;

namespace Noctaris.TextAudio;

/// <summary>Replaces the stage music with another clip after a pause, when it starts.</summary>
public class MusicChanger : Behaviour
{
    [Setting] public AudioClip? _Clip;
    [Setting] public float _OldFadeOutTime = 1f;
    [Setting] public float _PauseTime;

    protected override void OnStart()
    {
        if (!StageMusicManager.IsSingletonCreated) return;
        StageMusicManager.singleton.FadeOut(_OldFadeOutTime);
        StartRoutine(Change());
    }

    private IEnumerator Change()
    {
        yield return new WaitSeconds(_OldFadeOutTime + _PauseTime);
        // Checked again because the manager can go away during the wait.
        if (StageMusicManager.IsSingletonCreated) StageMusicManager.singleton.FadeIn(_Clip);
    }
}
