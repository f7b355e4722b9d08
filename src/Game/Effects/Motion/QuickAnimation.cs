/*
 * Drives one chosen property from a curve, writing the curve's value as the property's absolute
 * value rather than adding it to the starting one. OnStart fetches the material if a texture
 * offset is to be animated; OnUpdate then advances the curve time, evaluates the curve and writes
 * the result through the switch. The other components of the same vector are read back and kept,
 * so several of these can share an object when each drives a different one.
 */
using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Motion;

/// <summary>
/// Plays one property of its object along a curve: a local position coordinate, a local angle, a scale
/// component (or all three) or the main texture offset of its own material. It switches itself off at the
/// curve's end unless the curve loops or ping-pongs.
/// </summary>
public class QuickAnimation : Behaviour
{
    /// <summary>The property the curve drives.</summary>
    public enum EAnimatedProperty
    {
        LocalPositionX = 0,
        LocalPositionY = 1,
        LocalPositionZ = 2,
        LocalEulerX = 3,
        LocalEulerY = 4,
        LocalEulerZ = 5,
        ScaleX = 6,
        ScaleY = 7,
        ScaleZ = 8,
        ScaleUniform = 9,
        TextureOffsetX = 10,
        TextureOffsetY = 11,
    }

    [Setting] public EAnimatedProperty Affect;
    [Setting] public AnimationCurve? Curve;

    /// <summary>Curve time per second.</summary>
    [Setting] public float Speed = 1f;

    /// <summary>
    /// Runs on past the last key and is not reset when the component switches off, so playing a
    /// finished curve again needs this set back to 0 as well as Enabled.
    /// </summary>
    public float m_fTime;
    private Material? m_Material;

    protected override void OnStart()
    {
        var renderer = GetComponent<Renderer>();
        // The material is fetched only here, so changing Affect to a texture offset after the
        // start finds m_Material null and writes nothing.
        if (renderer is not null && Affect is EAnimatedProperty.TextureOffsetX or EAnimatedProperty.TextureOffsetY)
            m_Material = renderer.Material;
    }

    protected override void OnUpdate()
    {
        var curve = Curve;
        // Without keys the time stands still and the component stays on, so a curve assigned later
        // plays from its beginning.
        if (curve is null || curve.Length == 0) return;
        m_fTime += EngineTime.DeltaTime * Speed;
        float value = curve.Evaluate(m_fTime);
        var t = Transform;
        switch (Affect)
        {
            case EAnimatedProperty.LocalPositionX: t.LocalPosition = t.LocalPosition with { X = value }; break;
            case EAnimatedProperty.LocalPositionY: t.LocalPosition = t.LocalPosition with { Y = value }; break;
            case EAnimatedProperty.LocalPositionZ: t.LocalPosition = t.LocalPosition with { Z = value }; break;
            case EAnimatedProperty.LocalEulerX: t.LocalEulerAngles = t.LocalEulerAngles with { X = value }; break;
            case EAnimatedProperty.LocalEulerY: t.LocalEulerAngles = t.LocalEulerAngles with { Y = value }; break;
            case EAnimatedProperty.LocalEulerZ: t.LocalEulerAngles = t.LocalEulerAngles with { Z = value }; break;
            case EAnimatedProperty.ScaleX: t.LocalScale = t.LocalScale with { X = value }; break;
            case EAnimatedProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = value }; break;
            case EAnimatedProperty.ScaleZ: t.LocalScale = t.LocalScale with { Z = value }; break;
            case EAnimatedProperty.ScaleUniform: t.LocalScale = Vector3.One * value; break;
            case EAnimatedProperty.TextureOffsetX:
                if (m_Material is not null) m_Material.MainTextureOffset = m_Material.MainTextureOffset with { X = value };
                break;
            case EAnimatedProperty.TextureOffsetY:
                if (m_Material is not null) m_Material.MainTextureOffset = m_Material.MainTextureOffset with { Y = value };
                break;
        }
        // Tested after the write, so the frame that reaches the end still applies its value. With
        // Speed 2 and a last key at 1, that is after about half a second.
        if (m_fTime >= curve.LastKeyTime && curve.PostWrapMode is not (WrapMode.Loop or WrapMode.PingPong)) Enabled = false;
    }
}
