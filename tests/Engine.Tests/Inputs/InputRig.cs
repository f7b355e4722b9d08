using System.Numerics;
using Noctaris.Engine.Inputs;

namespace Noctaris.Engine.Tests.Inputs;

/// <summary>A scripted source wired to a fresh input state; <see cref="Step"/> is one frame.</summary>
internal sealed class InputRig
{
    public const float Dt = 1f / 60f;

    public ScriptedInput Source { get; } = new();
    public InputFrame Frame { get; } = new();
    public InputState State { get; } = new();

    public InputState Step()
    {
        State.Poll(Source, Frame, Dt);
        return State;
    }

    public Touch Only()
    {
        Assert.Equal(1, State.TouchCount);
        return State.GetTouch(0);
    }

    public static Vector2 P(float x, float y) => new(x, y);
}
