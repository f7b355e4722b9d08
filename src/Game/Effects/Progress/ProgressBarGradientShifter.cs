using System.Collections;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;

namespace Noctaris.Effects;

/// <summary>
/// Scrolls a bar's gradient texture endlessly while enabled: the main texture offset moves by
/// <see cref="_Speed"/> a second of real time, and each time it reaches ±1.5 it jumps back to ±0.5 and
/// rests <see cref="_WaitLoop"/> seconds of game time (so a paused game holds it in that rest).
/// </summary>
public class ProgressBarGradientShifter : Behaviour
{
    [Setting] public float _Speed = 0.1f;
    [Setting] public float _WaitLoop = 0.4f;
    [Setting] public Renderer? _Renderer;

    private Material? m_COMaterial;
    private Vector2 m_vOffeset;

    /// <summary>The current main texture offset.</summary>
    public Vector2 Offset => m_vOffeset;

    protected override void OnCreate()
    {
        if (_Renderer is null || !Exists(_Renderer)) return;
        m_COMaterial = _Renderer.Material;
        m_vOffeset = m_COMaterial.MainTextureOffset;
    }

    protected override void OnEnabled()
    {
        if (m_COMaterial is not null) StartRoutine(Shift());
    }

    protected override void OnDisabled() => StopAllRoutines();

    private IEnumerator Shift()
    {
        while (true)
        {
            m_vOffeset.X += _Speed * EngineTime.UnscaledDeltaTime;
            if (MathF.Abs(m_vOffeset.X) >= 1.5f)
            {
                m_vOffeset.X = 0.5f * MathF.Sign(m_vOffeset.X);
                m_COMaterial!.MainTextureOffset = m_vOffeset;
                yield return new WaitSeconds(_WaitLoop);
            }
            else
            {
                m_COMaterial!.MainTextureOffset = m_vOffeset;
                yield return null;
            }
        }
    }
}
