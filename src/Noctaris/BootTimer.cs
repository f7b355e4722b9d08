using System.Diagnostics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.UI;

namespace Noctaris.App;

/// <summary>
/// Logs the two boot speeds in wall time: how long after the process start the title screen is up, and how
/// long each load of the loading screen takes, from the moment the old scene is covered to the new scene
/// being active; and the title's frame rate while the scenes after it are prepared in the background.
/// </summary>
internal sealed class BootTimer
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private readonly Stopwatch _load = new();
    private string _scene = string.Empty;
    private bool _titleLogged;
    private bool _titleDrawing;

    private readonly Func<BootWarmUp?>? _titleUp;
    private BootWarmUp? _warmUp;
    private readonly Stopwatch _warming = new();
    private int _warmingFrames;
    private double _lastFrame, _slowestFrame;

    /// <summary>Listens to the loading screen of the current world.</summary>
    /// <param name="titleUp">Called once, after the title screen's first frame; the warm-up it starts is
    /// watched until it ends.</param>
    public BootTimer(Func<BootWarmUp?>? titleUp = null)
    {
        _titleUp = titleUp;
        LevelLoadingScreen.EventLoadStarted += scene =>
        {
            _scene = scene;
            _load.Restart();
        };
        LevelLoadingScreen.EventStartNewGame += () =>
        {
            if (!_load.IsRunning) return;
            _load.Stop();
            string built = World.Current.ResolveSceneName(_scene);
            string name = built == _scene ? $"\"{_scene}\"" : $"\"{_scene}\" (scene \"{built}\")";
            Log.Info($"Timing: {name} loaded in {_load.Elapsed.TotalSeconds:0.000} s (from the covered old scene to the new one active).");
        };
    }

    /// <summary>Called once each frame is in the window: notes when the title screen's first frame was presented.</summary>
    public void AfterFrame(World world)
    {
        if (_warmUp is not null)
        {
            bool onTitle = world.ActiveScene.Name == ns.Scenes.TITLE_SCREEN;
            double now = _warming.Elapsed.TotalSeconds;
            _slowestFrame = Math.Max(_slowestFrame, now - _lastFrame);
            _lastFrame = now;
            if (onTitle && !_warmUp.Wait(TimeSpan.Zero))
            {
                _warmingFrames++;
                return;
            }
            double elapsed = _warming.Elapsed.TotalSeconds;
            string rate = elapsed > 0 ? (_warmingFrames / elapsed).ToString("0.0") : "-";
            Log.Info($"Timing: the title drew {rate} frames a second while the next scenes were prepared ({_warmingFrames} frames in {elapsed:0.00} s, the slowest {_slowestFrame * 1000:0} ms{(onTitle ? string.Empty : ", until the title was left")}).");
            _warmUp = null;
            return;
        }
        if (_titleLogged || world.ActiveScene.Name != ns.Scenes.TITLE_SCREEN) return;
        // A scene becomes active at the end of a frame that still showed the one before it: the title is
        // on the screen once the frame after that has been presented, which is when this is called next.
        if (!_titleDrawing)
        {
            _titleDrawing = true;
            return;
        }
        _titleLogged = true;
        double seconds = (DateTime.UtcNow - _processStart).TotalSeconds;
        Log.Info($"Timing: the title screen is up {seconds:0.000} s after the process start.");
        _warmUp = _titleUp?.Invoke();
        _warming.Restart();
    }
}
