/*
 * Finds components by recursing down child lists or looping up parent links, testing an object's
 * own list before moving on and passing over destroyed components.
 */
namespace Noctaris.Engine;

/// <summary>Tree walks behind the component look-ups.</summary>
internal static class Lookup
{
    public static T? FirstInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        // The effective flag includes every ancestor's flag, so nothing below an inactive object
        // can be active and the whole branch is skipped.
        if (!includeInactive && !go._activeInHierarchy) return null;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i]._destroyed) return t;
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            // With children A and B, a match on A's grandchild wins over one on B itself.
            var found = FirstInChildren<T>(children[i].GameObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing, since the recursion shares one list and clearing would drop
    /// earlier matches.
    /// </summary>
    public static void AllInChildren<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !go._activeInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i]._destroyed) results.Add(t);
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
            AllInChildren(children[i].GameObject, includeInactive, results);
    }

    public static T? FirstInParents<T>(GameObject go, bool includeInactive) where T : class
    {
        for (var t = go.Transform; t is not null; t = t._parent)
        {
            var o = t.GameObject;
            // Skips rather than stops: an object switched off by its own flag can still have
            // active ancestors.
            if (!includeInactive && !o._activeInHierarchy) continue;
            var comps = o._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T c && !comps[i]._destroyed) return c;
        }
        return null;
    }

    /// <summary>Pre-order walk of an object tree.</summary>
    public static void PreOrder(GameObject go, List<GameObject> into)
    {
        // Unfiltered: inactive and destroyed objects are added too.
        into.Add(go);
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++) PreOrder(children[i].GameObject, into);
    }
}
