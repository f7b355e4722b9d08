namespace Noctaris.Engine;

/// <summary>
/// A part of the engine that takes part in the frame at fixed phases (physics after each fixed step,
/// animation, particles, drawing, audio, storage). Systems run in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The world the system was added to.</summary>
    public World World { get; internal set; } = null!;

    /// <summary>Phase 1, after the input poll: native answers, web completions.</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>Phase 3, after each fixed step's hooks: body integration and trigger events.</summary>
    protected internal virtual void AfterFixedStep() { }

    /// <summary>Phase 5, after routines and scheduled calls: tweens.</summary>
    protected internal virtual void AfterRoutines() { }

    /// <summary>Phase 6: clips and animators advance, events fire.</summary>
    protected internal virtual void Animate() { }

    /// <summary>Phase 8, after late hooks: particles simulate, trails record.</summary>
    protected internal virtual void Simulate() { }

    /// <summary>Phase 10: visibility, camera hooks, drawing (headless: no pixels).</summary>
    protected internal virtual void Render() { }

    /// <summary>Phase 11, after end-of-frame routines: screen captures.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>Phase 12: audio mixing, preferences written if changed.</summary>
    protected internal virtual void EndFrame() { }

    /// <summary>The application goes to the background (true) or returns (false).</summary>
    protected internal virtual void OnPause(bool paused) { }

    /// <summary>The world shuts down after every quit hook ran.</summary>
    protected internal virtual void OnQuit() { }

    /// <summary>This frame's scaled and unscaled seconds, for a phase that steps its items by either.</summary>
    private protected (float Scaled, float Unscaled) FrameDeltas => (World.Time.DeltaTime, World.Time.UnscaledDeltaTime);
}
