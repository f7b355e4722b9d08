namespace Noctaris.Engine;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an own active flag, one <see cref="Transform"/> and an
/// ordered list of components. New objects join the active scene as roots.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>The tag of an object that was given none (an empty tag becomes this).</summary>
    public const string DefaultTag = "Untagged";

    internal readonly List<Component> _components = new(4);
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _isTemplate;
    internal Scene? _scene;
    private string _name;
    private string _tag = DefaultTag;
    private int _layer;

    /// <summary>A new root object named "GameObject" in the current world's active scene.</summary>
    public GameObject() : this("GameObject")
    {
    }

    /// <summary>A new root object named <paramref name="name"/> in the current world's active scene.</summary>
    public GameObject(string name) : this(name, World.Current, template: false)
    {
    }

    internal GameObject(string name, World world, bool template)
    {
        _name = name;
        World = world;
        _isTemplate = template;
        Transform = new Transform();
        Transform._go = this;
        Transform._world = world;
        _components.Add(Transform);
        if (!template) world.AdoptNewRoot(this);
    }

    internal World World { get; }

    /// <summary>The object's name; null becomes "".</summary>
    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>
    /// A label for look-ups (<see cref="FindWithTag"/>, <see cref="CompareTag"/>); null or "" becomes
    /// <see cref="DefaultTag"/>.
    /// </summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? DefaultTag : value;
    }

    /// <summary>Layer 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            if (value == _layer) return;
            _layer = value;
            World._layerClock++;
        }
    }

    /// <summary>The object's transform, always its first component.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag (see <see cref="ActiveInHierarchy"/> for the effective one).</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Own flag and every ancestor's flag; always false for templates.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>A template (loaded resource) is an inert tree: no hooks, no look-ups, no physics.</summary>
    public bool IsTemplate => _isTemplate;

    /// <summary>The scene the object belongs to; null for templates.</summary>
    public Scene? Scene => _scene;

    /// <summary>The name of the object's scene; "" for templates.</summary>
    public string SceneName => _scene?.Name ?? string.Empty;

    /// <summary>True when the tag is exactly <paramref name="tag"/> (ordinal).</summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Sets the own active flag. Activation and deactivation hooks run inside the call; throws on a destroyed object.
    /// </summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value) return;
        _activeSelf = value;
        World.OnActiveSelfChanged(this);
    }

    // ---- Components ----

    /// <summary>Number of components, the transform included.</summary>
    public int ComponentCount => _components.Count;

    /// <summary>The component at <paramref name="index"/> (0 is the transform).</summary>
    public Component GetComponentAt(int index) => _components[index];

    /// <summary>
    /// Adds a new <typeparamref name="T"/>; on an active object its creation and enable steps run inside the call.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// Adds a new component of <paramref name="type"/> (a concrete component type other than Transform with a
    /// parameterless constructor, else throws).
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.Name} has no parameterless constructor."));
        return AddComponent(c);
    }

    internal Component AddComponent(Component c)
    {
        ThrowIfDestroyed();
        if (c._go is not null) throw new InvalidOperationException("The component already belongs to an object.");
        c._go = this;
        c._objectPending = _destroyPending;
        _components.Add(c);
        if (c is Collision.Rigidbody) World._bodyClock++;
        World.OnComponentAdded(c);
        return c;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (polymorphic, disabled ones included).</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is T t && !c._destroyed) return t;
        }
        return null;
    }

    /// <summary>The first component of <paramref name="type"/> or a type derived from it, or null.</summary>
    public Component? GetComponent(Type type)
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c._destroyed && type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> in <paramref name="component"/>; false when there is none.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object, in list order.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
    }

    /// <summary>The object first, then descendants depth-first pre-order; inactive ones skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Lookup.FirstInChildren<T>(this, includeInactive);

    /// <summary>
    /// Every component of type <typeparamref name="T"/> on the object and its descendants, depth-first pre-order;
    /// inactive ones skipped unless asked.
    /// </summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Lookup.AllInChildren(this, includeInactive, result);
        return result.ToArray();
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) as <see cref="GetComponentsInChildren{T}(bool)"/> does.
    /// </summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        Lookup.AllInChildren(this, includeInactive, results);
    }

    /// <summary>The object, then its ancestors; inactive ones skipped unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        Lookup.FirstInParents<T>(this, includeInactive);

    /// <summary>
    /// Every component of type <typeparamref name="T"/> on the object and its ancestors, nearest first; inactive
    /// objects skipped unless asked.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go._activeInHierarchy) continue;
            for (int i = 0; i < go._components.Count; i++)
                if (go._components[i] is T c && !go._components[i]._destroyed) result.Add(c);
        }
        return result.ToArray();
    }

    // ---- Scene-wide look-ups (active objects, creation order) ----

    /// <summary>
    /// An active object by name: a plain name matches at any depth, "A/B" finds B under an active A,
    /// a leading "/" anchors at a root.
    /// </summary>
    public static GameObject? Find(string path) => World.Current.FindByPath(path);

    /// <inheritdoc cref="World.FindWithTag"/>
    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    /// <inheritdoc cref="World.FindAllWithTag"/>
    public static GameObject[] FindAllWithTag(string tag) => World.Current.FindAllWithTag(tag);

    /// <inheritdoc cref="World.FindFirstOfType{T}"/>
    public static T? FindFirstOfType<T>() where T : class => World.Current.FindFirstOfType<T>();

    /// <inheritdoc cref="World.FindAllOfType{T}"/>
    public static T[] FindAllOfType<T>() where T : class => World.Current.FindAllOfType<T>();
}
