using System.Text;

namespace Noctaris.Core;

/// <summary>Searching an object hierarchy by name and describing where an object sits in it.</summary>
public static class TransformExtension
{
    /// <summary>
    /// A direct child of that name first; otherwise the same search, depth first, in each child in child
    /// order. The first match, or null.
    /// </summary>
    public static Transform? FindChildRecursively(this Transform transform, string name)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Transform? direct = transform.Find(name);
        if (direct is not null) return direct;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Transform? found = transform.GetChild(i).FindChildRecursively(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The names from the root down to the transform, joined by "->" ("A->B" for B under the root A).</summary>
    public static string GetHierarhyPath(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var names = new List<string>();
        for (Transform? t = transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        var sb = new StringBuilder();
        for (int i = names.Count - 1; i >= 0; i--)
        {
            sb.Append(names[i]);
            if (i > 0) sb.Append("->");
        }
        return sb.ToString();
    }
}
