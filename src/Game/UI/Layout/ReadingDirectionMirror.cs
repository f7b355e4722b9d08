using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;

namespace Noctaris.UI.Layout;

/// <summary>
/// A row, a table or a grid whose parts a reader meets in order along the line: while a right-to-left language
/// is selected it stands mirrored, each listed part at the mirrored place across its parent's centre line and,
/// inside it, every part and text the other way round too (a label's left anchor becomes a right one). Icons
/// and models keep their own look: only places and text anchors turn. A language changed while it shows is
/// followed at once, and changing back undoes the mirror exactly.
/// </summary>
public class ReadingDirectionMirror : Behaviour
{
    /// <summary>The parts to mirror; empty: every child of this object.</summary>
    [Setting] public List<Transform?> _Parts = new();

    private bool m_bMirrored;

    /// <summary>Whether the parts stand right to left now.</summary>
    public bool IsMirrored => m_bMirrored;

    protected override void OnCreate() => Follow();

    protected override void OnUpdate() => Follow();

    /// <summary>Lays the parts out for the reading direction of the selected language.</summary>
    public void Follow()
    {
        if (ReadingOrder.RightToLeft == m_bMirrored) return;
        m_bMirrored = !m_bMirrored;
        if (_Parts.Count == 0)
        {
            for (int i = 0; i < Transform.ChildCount; i++) Turn(Transform.GetChild(i));
            return;
        }
        foreach (var part in _Parts)
            if (part is not null && Exists(part)) Turn(part);
    }

    // The part to its mirrored place, its text's anchor flipped, and the same for everything inside it.
    private static void Turn(Transform t)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(-p.X, p.Y, p.Z);
        if (t.GameObject.GetComponent<TextMesh>() is { } text) text.Anchor = ReadingOrder.Flip(text.Anchor);
        for (int i = 0; i < t.ChildCount; i++) Turn(t.GetChild(i));
    }
}
