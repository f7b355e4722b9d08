using System.Numerics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Stage.End;

/// <summary>
/// Flies the ship the way a player would: one finger held on the lower part of the screen (the guns fire
/// while the ship flies), weaving from side to side so the ship sweeps the width of the play. Call
/// <see cref="Frame"/> before each stepped frame.
/// </summary>
internal sealed class ScriptedShip
{
    public const int FingerId = 0;

    private readonly TestWorld _t;
    private bool _down;
    private int _frame;

    public ScriptedShip(TestWorld t) => _t = t;

    /// <summary>
    /// Keeps the ship out of harm's way, for runs that are about the stage reaching its end rather than
    /// about the ship surviving the enemy fire.
    /// </summary>
    public bool Invincible { get; set; }

    /// <summary>Seconds of one left-right-left sweep.</summary>
    public float SweepSeconds { get; set; } = 4f;

    /// <summary>Moves the finger to this frame's place (touching down on the first call).</summary>
    public void Frame()
    {
        if (Invincible) Noctaris.Player.Player.singleton?.EnableInvincibilty();
        float time = _frame++ * _t.FrameTime;
        float x = 0.5f + 0.3f * MathF.Sin(2f * MathF.PI * time / SweepSeconds);
        var p = new Vector2(x * Screen.Width, 0.25f * Screen.Height);
        if (!_down)
        {
            _t.Input.TouchDown(FingerId, p);
            _down = true;
        }
        else
        {
            _t.Input.TouchMove(FingerId, p);
        }
    }

    /// <summary>Lifts the finger.</summary>
    public void Release()
    {
        if (!_down) return;
        _t.Input.TouchUp(FingerId);
        _down = false;
    }

    /// <summary>Steps frame by frame, flying, until <paramref name="done"/> holds; the frames stepped (-1 when it never did).</summary>
    public int FlyUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            Frame();
            _t.Step();
        }
        return done() ? maxFrames : -1;
    }
}
