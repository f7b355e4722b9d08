using Noctaris.Effects.Toolkit;

namespace Noctaris.Weapons;

/// <summary>
/// Gives the first clip of the sprite animation on its object a random frame time when it starts, so that
/// the squirts of several guns of one enemy do not flicker in step.
/// </summary>
public class SikaczRandom : Behaviour
{
    /// <summary>Shortest frame time, seconds.</summary>
    [Setting] public float _MinTime;

    /// <summary>Longest frame time, seconds.</summary>
    [Setting] public float _MaxTime;

    protected override void OnStart()
    {
        if (GetComponent<KVT_SpriteAnimations>() is not { } anim || anim._Clips.Length == 0 || anim._Clips[0] is null) return;
        anim._Clips[0]._FrameTime = GameRandom.Range(_MinTime, _MaxTime);
    }
}
