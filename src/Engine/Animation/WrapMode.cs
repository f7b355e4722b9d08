namespace Noctaris.Engine.Animation;

/// <summary>What a curve or clip does outside its keyed time range.</summary>
public enum WrapMode
{
    /// <summary>Hold the end value. A clip playing once stops at its end.</summary>
    Once = 0,

    /// <summary>Start over from the other end.</summary>
    Loop = 1,

    /// <summary>Run back and forth between the ends.</summary>
    PingPong = 2,

    /// <summary>Hold the end value; a clip keeps playing, holding its end pose.</summary>
    ClampForever = 3,

    /// <summary>Same as <see cref="Once"/>.</summary>
    Clamp = Once,
}
