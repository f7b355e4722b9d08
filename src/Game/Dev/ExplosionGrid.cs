#if DEBUG
using System.Collections;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;

namespace Noctaris.Core.Dev;

/// <summary>
/// An effects test scene's grid: each "Detonate" button lays the grid of one quality variant of an
/// explosion and, after the pause delay, freezes time for 240 frames so the frame can be looked at.
/// Developer builds only.
/// </summary>
public class ExplosionGrid : CreateGrid
{
    /// <summary>Frames the scene stays frozen after a detonation.</summary>
    public const int FrozenFrames = 240;

    /// <summary>The explosion at full quality.</summary>
    [Setting] public GameObject? _PrefabFX1;
    /// <summary>Lower quality variants 1 to 6.</summary>
    [Setting] public GameObject? _PrefabFX1_low;
    /// <inheritdoc cref="_PrefabFX1_low"/>
    [Setting] public GameObject? _PrefabFX1_low2;
    /// <inheritdoc cref="_PrefabFX1_low"/>
    [Setting] public GameObject? _PrefabFX1_low3;
    /// <inheritdoc cref="_PrefabFX1_low"/>
    [Setting] public GameObject? _PrefabFX1_low4;
    /// <inheritdoc cref="_PrefabFX1_low"/>
    [Setting] public GameObject? _PrefabFX1_low5;
    /// <inheritdoc cref="_PrefabFX1_low"/>
    [Setting] public GameObject? _PrefabFX1_low6;

    /// <summary>Seconds between a detonation and the freeze; 0.01 or less freezes nothing.</summary>
    public float m_fPauseDelay = 0.5f;

    private int _screenWidth, _screenHeight;

    protected override void OnCreate()
    {
        base.OnCreate();
        _screenWidth = Screen.Width;
        _screenHeight = Screen.Height;
    }

    protected override void OnUpdate()
    {
        const int w = 200, h = 40;
        var templates = new[] { _PrefabFX1, _PrefabFX1_low, _PrefabFX1_low2, _PrefabFX1_low3, _PrefabFX1_low4, _PrefabFX1_low5, _PrefabFX1_low6 };
        for (int i = 0; i < templates.Length; i++)
        {
            string text = i == 0 ? "Detonate FX1" : "Detonate FX1 Low" + i;
            if (DevOverlay.Button(new Rect(10, 10 + (h + 4) * i, w, h), text)) Detonate(templates[i]);
        }
        int row = 0;
        Rect Second() => new(20 + w, 10 + (h + 4) * row++, w, h);
        if (DevOverlay.Button(Second(), "Clear Scene")) CleanScene();
        if (DevOverlay.Button(Second(), "Pause Delay 0.5")) m_fPauseDelay = 0.5f;
        if (DevOverlay.Button(Second(), "Pause Delay 1.0")) m_fPauseDelay = 1f;
        if (DevOverlay.Button(Second(), "Pause Off")) m_fPauseDelay = 0f;
        // The resolution buttons are there to be pressed in a measurement and change nothing.
        foreach (var text in new[] { "Res Full", "Res 1080p", "Res 720p", "Res 540p" }) DevOverlay.Button(Second(), text);
    }

    /// <summary>Lays the grid of <paramref name="template"/> and starts the freeze when a delay is set.</summary>
    public void Detonate(GameObject? template)
    {
        Create(template);
        if (m_fPauseDelay > 0.01f) StartRoutine(Pause(m_fPauseDelay));
    }

    /// <summary>The screen size when the tool was created.</summary>
    public (int Width, int Height) ScreenSizeAtStart => (_screenWidth, _screenHeight);

    private IEnumerator Pause(float delay)
    {
        yield return new WaitSeconds(delay);
        EngineTime.Scales.Push(this, 0f);
        for (int i = 0; i < FrozenFrames; i++) yield return WaitEndOfFrame.Instance;
        EngineTime.Scales.Pop(this);
    }
}
#endif
