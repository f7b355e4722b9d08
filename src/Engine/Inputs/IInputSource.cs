namespace Noctaris.Engine.Inputs;

/// <summary>
/// Where raw input comes from: the window backend, or a script in tests and scripted runs. Polled once
/// at the start of every frame on the main thread.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Fills <paramref name="frame"/> (already cleared) with what is down right now: touches, pointer,
    /// keys, characters typed since the last poll, gamepads and acceleration. Must not allocate.
    /// </summary>
    void Poll(InputFrame frame);
}
