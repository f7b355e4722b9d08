namespace Noctaris.Engine.Particles;

/// <summary>What <see cref="ParticleSystem.Stop"/> does with the live particles.</summary>
public enum ParticleStopMode
{
    /// <summary>Stop emitting; live particles run to the end of their lifetime.</summary>
    LetLiveFinish = 0,

    /// <summary>Stop emitting and remove every live particle.</summary>
    Clear = 1,
}
