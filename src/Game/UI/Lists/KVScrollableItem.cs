namespace Noctaris.UI.Lists;

/// <summary>
/// Marks a scene object as one item of a scrollable list and tells the list its size; the lists lay
/// items out edge to edge by <see cref="_Size"/> and move them only through this component.
/// </summary>
public class KVScrollableItem : Behaviour
{
    /// <summary>The item's full width and height.</summary>
    [Setting] public Vector2 _Size;

    [Setting] public bool _DrawGizmos;

    public Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public Vector3 Size => new(_Size.X, _Size.Y, 0f);

    /// <summary>The half width and half height.</summary>
    public Vector2 Extends => _Size * 0.5f;

    public void MoveItemVertical(float dy) => Transform.LocalPosition += new Vector3(0f, dy, 0f);

    public void MoveItemHorizontal(float dx) => Transform.LocalPosition += new Vector3(dx, 0f, 0f);
}
