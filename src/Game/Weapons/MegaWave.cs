namespace Noctaris.Weapons;

using Noctaris.Play;

/// <summary>
/// What the mega bomb's waves (<see cref="MegaBombWave"/>, <see cref="MegaFreeze"/>) share: the cards' mega-bomb
/// force on their damage at each launch, and the end of the wave announced under the kind's own
/// <see cref="EventWaveFinished"/> with the enemies it destroyed.
/// </summary>
public abstract partial class MegaWave<TSelf> : BulletWave where TSelf : MegaWave<TSelf>
{
    /// <summary>A wave's time ran out, with the number of enemies it destroyed (a freeze wave counts none).</summary>
    [WorldLocal] public static partial event Action<int>? EventWaveFinished;

    /// <summary>Enemies whose destruction a hit of this wave caused.</summary>
    public int m_nNumEnemiesDestroyed;

    public override void ActivateBullet()
    {
        base.ActivateBullet();
        if (RunRecord.Cards is { } cards) m_fDamage *= cards.MegabombForceModificator;
    }

    public override void EvWaveFinished()
    {
        base.EvWaveFinished();
        S.EventWaveFinished?.Invoke(m_nNumEnemiesDestroyed);
    }
}
