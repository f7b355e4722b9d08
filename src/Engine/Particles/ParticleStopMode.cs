namespace Noctaris.Engine.Particles;

public enum ParticleStopMode
{
    /// <summary>Stop emitting; live particles run to the end of their lifetime.</summary>
    LetLiveFinish = 0,

    /// <summary>Stop emitting and remove every live particle.</summary>
    Clear = 1,
}
