namespace Noctaris.Engine;

/// <summary>A loaded scene: a name, its build index and its root objects in order.</summary>
public sealed class Scene
{
    /// <summary>Name of the pseudo-scene that holds objects kept across scene loads.</summary>
    public const string KeptSceneName = "KeptAcrossScenes";

    internal readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The scene's name: the file name without extension, or <see cref="KeptSceneName"/>.</summary>
    public string Name { get; }

    /// <summary>Index in content/scenes/list.json, or -1 for scenes outside it.</summary>
    public int BuildIndex { get; }

    /// <summary>False once the scene was unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>True for the pseudo-scene of objects kept across scene loads.</summary>
    public bool IsKeptScene => Name == KeptSceneName;

    /// <summary>Number of root objects.</summary>
    public int RootCount => _roots.Count;

    /// <summary>A new array of the root objects, in order.</summary>
    public GameObject[] GetRootObjects() => _roots.ToArray();

    /// <summary>Fills <paramref name="results"/> (cleared first) with the root objects, in order.</summary>
    public void GetRootObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>The scene's name.</summary>
    public override string ToString() => Name;
}
