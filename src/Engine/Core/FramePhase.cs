namespace Noctaris.Engine;

/// <summary>
/// The phases of one frame, in the order <see cref="World.Step(double)"/> runs them. Engine systems take part in
/// the phases that have a hook on <see cref="EngineSystem"/>; the others belong to the world itself.
/// </summary>
internal enum FramePhase
{
    /// <summary>Input poll and main-thread queue, then <see cref="EngineSystem.BeginFrame"/>.</summary>
    Input = 1,

    /// <summary>Pending start steps; the dispatch arrays take their new members.</summary>
    Start = 2,

    /// <summary>Each fixed step's hooks, then <see cref="EngineSystem.AfterFixedStep"/> (physics).</summary>
    FixedStep = 3,

    /// <summary>Per-frame hooks.</summary>
    Update = 4,

    /// <summary>Routines and scheduled calls, then <see cref="EngineSystem.AfterRoutines"/> (tweens).</summary>
    Routines = 5,

    /// <summary><see cref="EngineSystem.Animate"/>: clips and animators.</summary>
    Animation = 6,

    /// <summary>Late hooks.</summary>
    LateUpdate = 7,

    /// <summary><see cref="EngineSystem.Simulate"/>: particles and trails.</summary>
    Particles = 8,

    /// <summary>Deferred destruction.</summary>
    Destruction = 9,

    /// <summary><see cref="EngineSystem.Render"/>, then the draw callback.</summary>
    Render = 10,

    /// <summary>End-of-frame routines, <see cref="EngineSystem.EndOfFrame"/>, second destruction point, a pending scene load.</summary>
    EndOfFrame = 11,

    /// <summary><see cref="EngineSystem.EndFrame"/> (audio), then preferences written if changed.</summary>
    Audio = 12,
}
