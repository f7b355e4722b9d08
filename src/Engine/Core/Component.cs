using Noctaris.Engine.Members;

namespace Noctaris.Engine;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Every component goes through creation, enable,
/// disable and destruction (see <see cref="Behaviour"/> for the full order); engine components
/// (colliders, renderers, cameras, audio sources) use those steps to join and leave their systems.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject? _go;
    internal bool _created;
    internal bool _enabledState;   // enable step ran and no disable step since
    internal long _creationOrder;  // assigned at the creation step; orders every dispatch
    // The object is pending destruction (a copy of its flag, which never clears): the per-frame dispatch
    // tests it here rather than reading each behaviour's object as well.
    internal bool _objectPending;
    private bool _enabled = true;

    /// <summary>The object the component is on; throws for a component not attached to one.</summary>
    public GameObject GameObject => _go ?? throw new InvalidOperationException("The component is not attached to an object.");

    /// <summary>The transform of the component's object.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The object's name (the type's name while detached); setting renames the object.</summary>
    public override string Name
    {
        get => _go?.Name ?? GetType().Name;
        set { if (_go is not null) _go.Name = value; }
    }

    /// <summary>The object's tag.</summary>
    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>
    /// The component's own flag. For behaviours it gates the start step and the per-frame hooks; for
    /// engine components it decides whether they take part in their system.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            ThrowIfDestroyed();
            _enabled = value;
            _go?.World.OnComponentEnabledChanged(this);
        }
    }

    internal bool EnabledRaw
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>Enabled, on an object active in the hierarchy, with its enable step done.</summary>
    public bool IsActiveAndEnabled => _enabledState;

    /// <summary>True once the creation step ran.</summary>
    public bool IsCreated => _created;

    /// <inheritdoc cref="GameObject.CompareTag"/>
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <inheritdoc cref="GameObject.GetComponent{T}"/>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <inheritdoc cref="GameObject.GetComponent(Type)"/>
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);

    /// <inheritdoc cref="GameObject.GetComponents{T}()"/>
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    /// <inheritdoc cref="GameObject.GetComponentInChildren{T}"/>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    /// <inheritdoc cref="GameObject.GetComponentsInChildren{T}(bool)"/>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <inheritdoc cref="GameObject.GetComponentInParent{T}"/>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Calls the named operation on every component of this object that lists it.</summary>
    public void SendMessage(string name) => Messages.Send(GameObject, name, MessageArg.None);

    /// <summary>
    /// Calls the named operation, with <paramref name="arg"/>, on every component of this object that lists it.
    /// </summary>
    public void SendMessage(string name, MessageArg arg) => Messages.Send(GameObject, name, arg);

    // ---- Steps every component receives ----

    /// <summary>Once per component life, when its object is first active in the hierarchy.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>When it becomes enabled on an object active in the hierarchy (right after creation too).</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Mirror of <see cref="OnEnabled"/>; also before destruction and at scene unload.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Once, when the component or its object is destroyed (only if it was created).</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Declares the operations, routines and animatable properties that data may reach by name.
    /// Called once per concrete type on its first instance; must not depend on instance state.
    /// Overrides call the base method first so entries are inherited.
    /// </summary>
    protected internal virtual void DeclareMembers(MemberTable.Builder members) { }

    internal MemberTable Members => MemberTable.Of(this);
}
