using Noctaris.Engine.Rendering;

namespace Noctaris.TextAudio;

/// <summary>
/// Side-by-side controls in the order a reader meets them: the first on the left, or on the right while a
/// right-to-left language (Arabic) is selected. The pair swaps places when it stands the other way round, so
/// asking again, or after the language changed, always ends in the right order.
/// </summary>
public static class ReadingOrder
{
    /// <summary>True while the selected language reads from right to left.</summary>
    public static bool RightToLeft => LocalizationManager.SelectedReadsRightToLeft;

    /// <summary>Puts <paramref name="first"/> and <paramref name="second"/> (siblings) in reading order.</summary>
    public static void Place(Component? first, Component? second)
    {
        if (first is null || second is null) return;
        Transform a = first.Transform, b = second.Transform;
        Vector3 pa = a.LocalPosition, pb = b.LocalPosition;
        if (pa.X == pb.X || pa.X < pb.X != RightToLeft) return;
        a.LocalPosition = new Vector3(pb.X, pa.Y, pa.Z);
        b.LocalPosition = new Vector3(pa.X, pb.Y, pb.Z);
    }

    /// <summary>
    /// <paramref name="first"/> and <paramref name="second"/> (texts ready for display) as one line, joined by a
    /// space so that the first is read first: right of the second in a right-to-left language.
    /// </summary>
    public static string Join(string first, string second)
    {
        if (first.Length == 0) return second;
        if (second.Length == 0) return first;
        return RightToLeft ? second + " " + first : first + " " + second;
    }

    /// <summary>Moves <paramref name="t"/> to the mirrored place across its parent's centre line.</summary>
    public static void MirrorX(Transform t)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(-p.X, p.Y, p.Z);
    }

    /// <summary>The anchor of a text laid out the other way round: left and right swap, centred ones stay.</summary>
    public static TextAnchor Flip(TextAnchor anchor) => anchor switch
    {
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.UpperRight => TextAnchor.UpperLeft,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        TextAnchor.LowerRight => TextAnchor.LowerLeft,
        _ => anchor,
    };
}
