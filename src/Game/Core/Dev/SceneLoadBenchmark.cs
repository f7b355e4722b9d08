#if DEBUG
using System.Collections;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Core.Dev;

/// <summary>
/// Measures how long an asynchronous load of the benchmark's second scene takes: a "LoadScene" button
/// starts it, and once it is done the time is shown as "Loading Time: " with two decimals. Kept across
/// scene loads so it sees the end of the load. Developer builds only.
/// </summary>
public class SceneLoadBenchmark : Behaviour
{
    /// <summary>The scene whose load is measured.</summary>
    public const string TargetScene = "SceneLoadBenchmark_2";

    private static readonly Rect ButtonArea = new(10, 10, 200, 40);
    private static readonly Rect LabelArea = new(10, 60, 300, 30);

    private bool _buttonActive = true;
    private string _result = "";

    /// <summary>Seconds of real time the last load took; negative until one finished.</summary>
    public double LoadingTime { get; private set; } = -1;

    protected override void OnCreate() => KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
        if (_buttonActive && DevOverlay.Button(ButtonArea, "LoadScene")) StartRoutine(Load());
        if (_result.Length > 0) DevOverlay.Label(LabelArea, _result);
    }

    private IEnumerator Load()
    {
        yield return Noctaris.Engine.Routines.WaitEndOfFrame.Instance;
        _buttonActive = false;
        double start = EngineTime.RealSinceStart;
        var load = World.Current.LoadSceneAsync(TargetScene);
        while (!load.IsDone) yield return Noctaris.Engine.Routines.WaitEndOfFrame.Instance;
        LoadingTime = EngineTime.RealSinceStart - start;
        _result = "Loading Time: " + LoadingTime.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
    }
}
#endif
