namespace Noctaris.Engine.Animation;

/// <summary>
/// One animated value of a clip: the object at <see cref="Path"/> below the animated object ("" for the
/// object itself, "Turret/Barrel" for a grandchild), the member written there, and the curve giving its
/// value over the clip's time.
/// <para>Members: "localPosition.x|y|z", "localEulerAngles.x|y|z", "localScale.x|y|z",
/// "localRotation.x|y|z|w", "active" (the object's own active flag), "Type.enabled" (the enabled flag of
/// the first component whose type, or a base type, is named Type, e.g. "MeshRenderer.enabled"),
/// "Type.Property" for a property the component's member table lists (a float or bool as it is, a vector
/// with ".x|y|z", a colour with ".r|g|b|a"), and whatever a registered <see cref="IClipMemberBinder"/>
/// understands (material properties, "material._Color.r").</para>
/// </summary>
/// <param name="path">Path of the animated object (not null).</param>
/// <param name="member">The member written (not empty).</param>
/// <param name="curve">The member's value over the clip's time (not null).</param>
public sealed class ClipBinding(string path, string member, AnimationCurve curve)
{
    /// <summary>
    /// Path of the animated object below the clip's root, names joined by '/'; "" for the root itself.
    /// </summary>
    public string Path { get; } = Checked.NotNull(path);

    /// <summary>The member written, e.g. "localPosition.x" (see the type's remarks for the forms).</summary>
    public string Member { get; } = Checked.NotEmpty(member);

    /// <summary>The value of the member over the clip's time, in seconds.</summary>
    public AnimationCurve Curve { get; } = Checked.NotNull(curve);

    /// <summary>"path:member", or the member alone for the root.</summary>
    public override string ToString() => Path.Length == 0 ? Member : Path + ":" + Member;
}
