using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;
using Noctaris.Stages;

namespace Noctaris.Effects;

/// <summary>
/// Blends the scene's linear fog (on or off, colour, start and end) and the main camera's background towards
/// its targets over <see cref="transitionDuration"/> seconds, keeping the distances relative to the stage
/// camera's fog offset. An animation on the object may drive the targets; it keeps pace with the faster
/// scroll of the harder difficulties. Game over and completion stop it.
/// </summary>
public class AnimateLinearFog : Behaviour
{
    [Setting] public bool _Fog = true;
    [Setting] public Color _FogColor = Color.White;
    [Setting] public float _FogStart;
    [Setting] public float _FogEnd = 100f;
    [Setting] public float transitionDuration = 2f;
    [Setting] public bool _IgnoreCameraOffset;

    private Color startingFogColor;
    private float startingFogStart;
    private float startingFogEnd;
    private float transitionTimer;

    private static float CameraFogOffset => GameCamera.IsSingletonCreated ? GameCamera.singleton.cameraFogOffset : 0f;

    /// <summary>Stops the blend and the object's animation.</summary>
    public void StopAnimating()
    {
        Enabled = false;
        GetComponent<ClipPlayer>()?.Stop();
    }

    protected override void OnCreate()
    {
        Stage.OnEventGameOver(this, StopAnimating);
        Stage.OnEventStageCompleted(this, StopAnimating);
    }

    protected override void OnStart()
    {
        var clips = GetComponent<ClipPlayer>();
        if (clips is not null && GameSettings.m_eSelectedDifficulty > EGameDifficulty.Default && GlobalGameData.IsSingletonCreated
            && clips.DefaultClip is { } clip && clips.GetState(clip.Name) is { } state)
        {
            var data = GlobalGameData.singleton;
            var level = GameSettings.m_eSelectedDifficulty switch
            {
                EGameDifficulty.Hard => data.difficultyHard,
                EGameDifficulty.Insane => data.difficultyInsane,
                _ => data.difficultyNightmare,
            };
            float normal = data.difficultyNormal.scrollMultiplier;
            if (normal > 0f) state.Speed = level.scrollMultiplier / normal;
        }
        startingFogColor = RenderSettings.FogColor;
        startingFogStart = RenderSettings.FogStartDistance;
        startingFogEnd = RenderSettings.FogEndDistance;
        _FogStart = startingFogStart - CameraFogOffset;
        _FogEnd = startingFogEnd - CameraFogOffset;
        transitionTimer = 0f;
        Blend();
    }

    protected override void OnUpdate()
    {
        transitionTimer += EngineTime.DeltaTime;
        Blend();
    }

    private void Blend()
    {
        float f = transitionDuration > 0f ? MathF.Min(1f, transitionTimer / transitionDuration) : 1f;
        float o = _IgnoreCameraOffset ? 0f : CameraFogOffset;
        RenderSettings.Fog = _Fog;
        var color = Color.Lerp(startingFogColor, _FogColor, f);
        RenderSettings.FogColor = color;
        RenderSettings.FogStartDistance = startingFogStart + (_FogStart + o - startingFogStart) * f;
        RenderSettings.FogEndDistance = startingFogEnd + (_FogEnd + o - startingFogEnd) * f;
        if (Camera.Main is { } main) main.BackgroundColor = color;
    }
}
