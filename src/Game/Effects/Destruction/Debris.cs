using Noctaris.Engine.Collision;

namespace Noctaris.Effects.Destruction;

using Noctaris.Core;
using Noctaris.Stages;

/// <summary>
/// A piece of debris that marks where it lands: on the ground it shows a ground impact and goes; on water it
/// shows a splash and floats where it stopped, without physics. On the lowest quality levels only half of
/// the impacts show an effect.
/// </summary>
public class Debris : Behaviour
{
    /// <summary>Effect of a landing on the ground.</summary>
    [Setting] public GameObject? _GroundHitFx;

    /// <summary>Layers that count as ground.</summary>
    [Setting] public int _GroundLayerMask;

    /// <summary>Effect of a landing on water.</summary>
    [Setting] public GameObject? _WaterHitFx;

    /// <summary>Layers that count as water.</summary>
    [Setting] public int _WaterLayerMask;

    protected override void OnTriggerBegin(Collider other)
    {
        var quality = QualityManager._Selected;
        bool show = quality is null || quality._QualityLevel > CustomQualityLevel.Low || GameRandom.Value < 0.5f;
        int layer = other.GameObject.Layer;

        if (LayerMask.Contains(_GroundLayerMask, layer) && _GroundHitFx is not null)
        {
            if (show) Spawn(_GroundHitFx);
            Destroy(GameObject);
        }
        if (LayerMask.Contains(_WaterLayerMask, layer) && _WaterHitFx is not null)
        {
            if (show) Spawn(_WaterHitFx);
            var body = GetComponent<Rigidbody>();
            if (body is not null) Destroy(body);
            var collider = GetComponent<Collider>();
            if (collider is not null) Destroy(collider);
        }
    }

    private void Spawn(GameObject template)
    {
        var parent = PoolManager.IsSingletonCreated ? PoolManager.singleton.Transform : null;
        var copy = Instantiate(template, Transform.Position, Quaternion.Identity);
        if (parent is not null) copy.Transform.SetParent(parent, keepWorldPose: true);
    }
}
