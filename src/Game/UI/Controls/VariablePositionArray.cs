namespace Noctaris.UI;

/// <summary>
/// Alternative arrangements of a dialog's elements: layout state names and the transforms they move, each
/// with its local position per state. Applying state k puts every observed transform at its entry k.
/// </summary>
[Serializable]
public class VariablePositionArray
{
    public string[] _States = Array.Empty<string>();
    public VariablePositionTransform[] _ObservedTransforms = Array.Empty<VariablePositionTransform>();

    /// <summary>
    /// Puts every observed transform at its local position for state <paramref name="nState"/>; a transform
    /// that is missing or has no entry for that state stays where it is.
    /// </summary>
    public void ApplyState(int nState)
    {
        var observed = _ObservedTransforms;
        for (int i = 0; i < observed.Length; i++)
        {
            var o = observed[i];
            var t = o?.transform;
            if (o is null || t is null || !EngineObject.Exists(t) || nState < 0 || nState >= o.localPos.Length) continue;
            t.LocalPosition = o.localPos[nState];
        }
    }
}

/// <summary>One observed transform of a <see cref="VariablePositionArray"/>: its local position for each state, by state index.</summary>
[Serializable]
public class VariablePositionTransform
{
    public Transform? transform;
    public Vector3[] localPos = Array.Empty<Vector3>();
    public string[] _states = Array.Empty<string>();
}
