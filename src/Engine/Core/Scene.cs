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

    public string Name { get; }

    /// <summary>Index in content/scenes/list.json, or -1 for scenes outside it.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public bool IsKeptScene => Name == KeptSceneName;

    public int RootCount => _roots.Count;

    public GameObject[] GetRootObjects() => _roots.ToArray();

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

    public override string ToString() => Name;
}
