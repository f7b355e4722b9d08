using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// One faded target of <see cref="DialogFadeInOut"/> and of the scene objects' fades
/// (<c>ObjectFadeInOut</c>, <c>AnimatorObjectFadeInOut</c>): a mesh
/// renderer (through a colour property of its own materials), a text mesh or a sprite, with the ceiling
/// of its alpha and the colour last applied. The alpha captured when the entry is made becomes the
/// ceiling of renderers and sprites, so a target that was half transparent fades between 0 and its own
/// alpha. Red, green and blue are read back from the target at every write, so colour changes other
/// components make survive the fade.
/// </summary>
public sealed class FadeColorData : FadeEntry
{
    internal FadeColorData(MeshRenderer renderer, string colorId)
    {
        CORenderer = renderer;
        m_vColor = DialogFadeInOut.ReadMaterialColor(renderer, colorId);
        m_fMaxAlpha = m_vColor.A;
    }

    internal FadeColorData(TextMesh text)
    {
        COTextMesh = text;
        m_vColor = text.Color;
    }

    internal FadeColorData(SpriteRenderer sprite)
    {
        COSpriteRenderer = sprite;
        m_vColor = sprite.Color;
        m_fMaxAlpha = m_vColor.A;
    }

    public MeshRenderer? CORenderer { get; }
    public TextMesh? COTextMesh { get; }
    public SpriteRenderer? COSpriteRenderer { get; }

    /// <summary>Stores the factor as alpha: the smaller of ceiling x factor and the ceiling.</summary>
    public override float Alpha
    {
        set => m_vColor.A = MathF.Min(m_fMaxAlpha * value, m_fMaxAlpha);
    }

    /// <summary>
    /// Writes the colour's alpha (capped at the ceiling) to the target with the target's own red, green and
    /// blue; a renderer gets it on every material that has the property (or "_Color", or "_TintColor").
    /// A destroyed target is skipped.
    /// </summary>
    public override void SetColor(string colorId, Color color)
    {
        float alpha = MathF.Min(m_fMaxAlpha, color.A);
        if (CORenderer is { } r)
        {
            if (!EngineObject.Exists(r)) return;
            var c = DialogFadeInOut.ReadMaterialColor(r, colorId);
            c.A = alpha;
            DialogFadeInOut.WriteMaterialColor(r, colorId, c);
            m_vColor = c;
        }
        else if (COTextMesh is { } t)
        {
            WriteText(t, alpha);
        }
        else if (COSpriteRenderer is { } s)
        {
            if (!EngineObject.Exists(s)) return;
            var c = s.Color;
            c.A = alpha;
            s.Color = c;
            m_vColor = c;
        }
    }

    /// <inheritdoc/>
    public override bool Holds(Component c) =>
        ReferenceEquals(CORenderer, c) || ReferenceEquals(COTextMesh, c) || ReferenceEquals(COSpriteRenderer, c);

    /// <summary>
    /// The mesh renderers, texts and sprites under <paramref name="go"/> (inactive ones included), less the
    /// mesh renderers that sit on a text's or sprite's object and those without a material, which are
    /// logged.
    /// </summary>
    internal static (List<MeshRenderer> Renderers, TextMesh[] Texts, SpriteRenderer[] Sprites) Collect(GameObject go, string colorId, bool log)
    {
        var texts = go.GetComponentsInChildren<TextMesh>(includeInactive: true);
        var sprites = go.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        var owners = new HashSet<GameObject>();
        foreach (var t in texts) owners.Add(t.GameObject);
        foreach (var s in sprites) owners.Add(s.GameObject);
        var all = go.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var kept = new List<MeshRenderer>(all.Length);
        foreach (var r in all)
        {
            if (owners.Contains(r.GameObject)) continue;
            kept.Add(r);
        }
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            if (kept[i].SharedMaterial is not null) continue;
            if (log) Noctaris.Engine.Diagnostics.Log.Info("FadeColorData: " + kept[i].GameObject.Name + " has no material with the colour " + colorId);
            kept.RemoveAt(i);
        }
        return (kept, texts, sprites);
    }

    /// <summary>Removes, from the last to the first, every entry whose target is one of <paramref name="targets"/>.</summary>
    internal static void RemoveTargets(List<FadeColorData> entries, HashSet<Component> targets)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if ((e.CORenderer is { } r && targets.Contains(r)) || (e.COTextMesh is { } t && targets.Contains(t))
                || (e.COSpriteRenderer is { } s && targets.Contains(s)))
                entries.RemoveAt(i);
        }
    }
}
