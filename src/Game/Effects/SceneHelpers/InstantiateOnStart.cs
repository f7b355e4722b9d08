namespace Noctaris.Effects.SceneHelpers;

/// <summary>Creates a copy of a template under its object when it first runs.</summary>
public class InstantiateOnStart : Behaviour
{
    [Setting] public GameObject? _Prefab;

    /// <summary>Place the copy at this object's position instead of the template's.</summary>
    [Setting] public bool _OverridePosition = true;

    /// <summary>Give the copy this object's rotation instead of the template's.</summary>
    [Setting] public bool _OverrideRotation = true;

    /// <summary>Reset the copy's local scale to 1.</summary>
    [Setting] public bool _OverrideLocalScale;

    protected override void OnStart()
    {
        if (_Prefab is null) return;
        var position = _OverridePosition ? Transform.Position : _Prefab.Transform.Position;
        var rotation = _OverrideRotation ? Transform.Rotation : _Prefab.Transform.Rotation;
        var copy = Instantiate(_Prefab, position, rotation);
        if (_OverrideLocalScale) copy.Transform.LocalScale = System.Numerics.Vector3.One;
        copy.Transform.SetParent(Transform, keepWorldPose: true);
    }
}
