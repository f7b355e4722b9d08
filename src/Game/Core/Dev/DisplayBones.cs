#if DEBUG

namespace Noctaris.Core.Dev;

/// <summary>
/// Shows a skeleton's bones for inspection: a wire sphere at every bone below the object and a line to its
/// parent, and for an end bone a line along its left side five bone sizes long. There is no scene editor
/// to draw these in, so the tool hands out the shapes for whatever view wants them. Developer builds only.
/// </summary>
public class DisplayBones : Behaviour
{
    /// <summary>Colour of the shapes.</summary>
    [Setting] public Color _Color = new(1f, 0f, 0f, 1f);

    /// <summary>Sphere radius; end bones' lines are five times as long.</summary>
    [Setting] public float _BoneSize = 1f;

    /// <summary>A wire sphere of the bone view.</summary>
    public readonly record struct Sphere(Vector3 Centre, float Radius);

    /// <summary>A line of the bone view.</summary>
    public readonly record struct Line(Vector3 From, Vector3 To);

    /// <summary>Fills <paramref name="spheres"/> and <paramref name="lines"/> with the bones below the object
    /// (the object itself not included), in world space.</summary>
    public void CollectShapes(List<Sphere> spheres, List<Line> lines)
    {
        ArgumentNullException.ThrowIfNull(spheres);
        ArgumentNullException.ThrowIfNull(lines);
        for (int i = 0; i < Transform.ChildCount; i++) Collect(Transform.GetChild(i), spheres, lines);
    }

    private void Collect(Transform bone, List<Sphere> spheres, List<Line> lines)
    {
        var parent = bone.Parent;
        if (parent is not null)
        {
            spheres.Add(new Sphere(bone.Position, _BoneSize));
            lines.Add(new Line(bone.Position, parent.Position));
            if (bone.ChildCount == 0) lines.Add(new Line(bone.Position, bone.Position - bone.Right * (_BoneSize * 5f)));
        }
        for (int i = 0; i < bone.ChildCount; i++) Collect(bone.GetChild(i), spheres, lines);
    }
}
#endif
