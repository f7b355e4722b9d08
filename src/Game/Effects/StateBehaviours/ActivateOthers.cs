namespace Noctaris.Effects.StateBehaviours;

/// <summary>Keeps a list of other objects active exactly while this component is enabled on an active object.</summary>
public class ActivateOthers : Behaviour
{
    [Setting] public List<GameObject?> _Objects = new();

    protected override void OnCreate() => Activate(GameObject.ActiveSelf);

    protected override void OnEnabled() => Activate(true);

    protected override void OnDisabled() => Activate(false);

    /// <summary>Sets the active flag of every listed object that exists.</summary>
    public void Activate(bool active)
    {
        foreach (var go in _Objects)
            if (go is not null && Exists(go)) go.SetActive(active);
    }
}
