#if DEBUG
using System.Globalization;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Particles;

namespace Noctaris.Core.Dev;

/// <summary>
/// Steps through a particle system in an effects test scene: its row of controls (name and time, play or
/// pause, one step, stop) sits below those of the systems created before it, Space shows or hides them, and
/// it can pause itself once at a chosen time. Developer builds only.
/// </summary>
public partial class ShurikenSim : Behaviour
{

    /// <summary>How many of these were created in this world; each takes the next number as its row.</summary>
    [WorldLocal] public static partial int SimCounter { get; }

    /// <summary>System time at which it pauses itself once; 0 for never.</summary>
    [Setting] public float _AutoPauseTime;

    private ParticleSystem? _system;
    private int _number;
    private bool _autoPause;
    private bool _showControls = true;
    private bool _stepPending;

    /// <summary>This tool's row number.</summary>
    public int Number => _number;

    /// <summary>Whether its controls are shown.</summary>
    public bool ControlsShown => _showControls;

    protected override void OnCreate()
    {
        _system = GetComponent<ParticleSystem>();
        _number = S.SimCounter++;
        _autoPause = true;
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(KeyCode.Space)) _showControls = !_showControls;
        var system = _system;
        if (system is null) return;
        if (_autoPause && _AutoPauseTime != 0f && system.Time >= _AutoPauseTime)
        {
            system.Pause();
            _autoPause = false;
        }
        if (_stepPending)
        {
            system.Pause();
            _stepPending = false;
        }
        if (_showControls) DrawControls(system);
    }

    private void DrawControls(ParticleSystem system)
    {
        float x = 32f, y = 32f + 32f * _number;
        DevOverlay.Label(new Rect(x, y, 128, 64), GameObject.Name + "\ntime: " + system.Time.ToString("F2", CultureInfo.InvariantCulture));
        x += 128f;
        if (DevOverlay.Button(new Rect(x, y, 96, 64), system.IsPlaying ? "Pause" : "Play"))
        {
            if (system.IsPlaying) system.Pause();
            else system.Play();
        }
        x += 96f;
        if (DevOverlay.Button(new Rect(x, y, 48, 64), ">>"))
        {
            system.Play();
            _stepPending = true;
        }
        x += 48f;
        if (DevOverlay.Button(new Rect(x, y, 96, 64), "Stop"))
        {
            system.Stop(true, ParticleStopMode.Clear);
            system.Clear();
        }
    }
}
#endif
