namespace Noctaris.Engine;

public sealed partial class World
{
    /// <summary>
    /// An active object by name: a plain name at any depth; "A/B" finds B under an active A; a leading
    /// "/" anchors at a root.
    /// </summary>
    public GameObject? FindByPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        bool anchored = path[0] == '/';
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var scene in AllScenes())
        {
            var roots = scene._roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = anchored ? MatchFrom(roots[i], parts, 0) : SearchAnyDepth(roots[i], parts);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static GameObject? SearchAnyDepth(GameObject go, string[] parts)
    {
        if (!go._activeInHierarchy || go._destroyed) return null;
        var m = MatchFrom(go, parts, 0);
        if (m is not null) return m;
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = SearchAnyDepth(children[i].GameObject, parts);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? MatchFrom(GameObject go, string[] parts, int index)
    {
        if (!go._activeInHierarchy || go._destroyed || go.Name != parts[index]) return null;
        if (index == parts.Length - 1) return go;
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = MatchFrom(children[i].GameObject, parts, index + 1);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>
    /// The first active object tagged <paramref name="tag"/>, depth-first through the roots of every loaded scene and
    /// the kept one; null when none.
    /// </summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var scene in AllScenes())
            foreach (var root in scene._roots)
            {
                var f = FirstWithTag(root, tag);
                if (f is not null) return f;
            }
        return null;
    }

    private static GameObject? FirstWithTag(GameObject go, string tag)
    {
        if (!go._activeInHierarchy || go._destroyed) return null;
        if (go.CompareTag(tag)) return go;
        foreach (var child in go.Transform._children)
        {
            var f = FirstWithTag(child.GameObject, tag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>
    /// Every active object tagged <paramref name="tag"/>, in the order <see cref="FindWithTag"/> searches.
    /// </summary>
    public GameObject[] FindAllWithTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var scene in AllScenes())
            foreach (var root in scene._roots)
                AllWithTag(root, tag, result);
        return result.ToArray();
    }

    private static void AllWithTag(GameObject go, string tag, List<GameObject> into)
    {
        if (!go._activeInHierarchy || go._destroyed) return;
        if (go.CompareTag(tag)) into.Add(go);
        foreach (var child in go.Transform._children) AllWithTag(child.GameObject, tag, into);
    }

    /// <summary>The first component of a type on an active object, in creation order.</summary>
    public T? FindFirstOfType<T>() where T : class
    {
        T? best = null;
        long bestOrder = long.MaxValue;
        foreach (var scene in AllScenes())
            foreach (var root in scene._roots)
                FirstOfType(root, ref best, ref bestOrder);
        return best;
    }

    private static void FirstOfType<T>(GameObject go, ref T? best, ref long bestOrder) where T : class
    {
        if (!go._activeInHierarchy || go._destroyed) return;
        foreach (var c in go._components)
            if (c is T t && c._created && !c._destroyed && c._creationOrder < bestOrder)
            {
                best = t;
                bestOrder = c._creationOrder;
            }
        foreach (var child in go.Transform._children) FirstOfType(child.GameObject, ref best, ref bestOrder);
    }

    /// <summary>Every component of a type on active objects of every loaded scene and the kept one, in creation order.</summary>
    public T[] FindAllOfType<T>() where T : class
    {
        var list = new List<Component>();
        foreach (var scene in AllScenes())
            foreach (var root in scene._roots)
                AllOfType<T>(root, list);
        list.Sort(static (a, b) => a._creationOrder.CompareTo(b._creationOrder));
        var result = new T[list.Count];
        for (int i = 0; i < list.Count; i++) result[i] = (T)(object)list[i];
        return result;
    }

    private static void AllOfType<T>(GameObject go, List<Component> into) where T : class
    {
        if (!go._activeInHierarchy || go._destroyed) return;
        foreach (var c in go._components)
            if (c is T && c._created && !c._destroyed) into.Add(c);
        foreach (var child in go.Transform._children) AllOfType<T>(child.GameObject, into);
    }
}
