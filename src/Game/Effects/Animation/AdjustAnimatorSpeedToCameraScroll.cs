using Noctaris.Core;
using Noctaris.Engine.Animation;

namespace Noctaris.Effects.Animation;

/// <summary>
/// On the harder difficulties, speeds its object's animator up in proportion to the scroll speed, so the
/// animation keeps pace with the camera; on the default difficulty the animator is left alone.
/// </summary>
public class AdjustAnimatorSpeedToCameraScroll : Behaviour
{
    protected override void OnStart()
    {
        var animator = GetComponent<Animator>();
        var data = GlobalGameData.singleton;
        var difficulty = GameSettings.m_eSelectedDifficulty;
        if (animator is null || data is null || difficulty <= EGameDifficulty.Default) return;
        float normal = data.difficultyNormal.scrollMultiplier;
        if (normal == 0f) return;
        float selected = difficulty switch
        {
            EGameDifficulty.Hard => data.difficultyHard.scrollMultiplier,
            EGameDifficulty.Insane => data.difficultyInsane.scrollMultiplier,
            _ => data.difficultyNightmare.scrollMultiplier,
        };
        animator.Speed = selected / normal;
    }
}
