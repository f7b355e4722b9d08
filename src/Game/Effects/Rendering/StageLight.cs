using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;
using Noctaris.Stages;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// A real light of a stage (the map streaming keeps only lights that carry one). Only the boss light may cast
/// shadows, and only where the quality option allows them (or none is chosen); the engine's own shadow
/// cascades are switched off. When play starts, the light's animation plays its default clip.
/// </summary>
public class StageLight : Behaviour
{
    [Setting] public bool _BossLight;

    private Light? m_coLight;

    /// <summary>The light on this object, looked up on first use.</summary>
    public Light? CoLight => m_coLight ??= GetComponent<Light>();

    protected override void OnCreate()
    {
        Stage.OnEventStartGame(this, EvStartStage);
        GraphicsQualityState.ShadowCascades = 0;
        if (CoLight is { } light)
            light.Shadows = _BossLight && (QualityManager._Selected is null || QualityManager._Selected._RenderShadows);
    }

    /// <summary>Play has started: the light's animation plays.</summary>
    public void EvStartStage() => GetComponent<ClipPlayer>()?.Play();
}
