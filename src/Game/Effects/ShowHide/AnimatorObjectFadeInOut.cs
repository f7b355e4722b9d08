using Noctaris.UI;
using Noctaris.Engine;
using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.ShowHide;

/// <summary>
/// Fades the alpha of a fixed set of mesh renderers, text meshes and sprites (UI images are sprites here)
/// to whatever an animation writes into <see cref="_CurrentAlpha"/>; it has no timer or curve of its own.
/// The targets are transparent from creation until the first frame, which applies the animated value;
/// later frames apply it only when it changed. Each target fades between 0 and its own alpha.
/// </summary>
public class AnimatorObjectFadeInOut : Behaviour
{
    [Setting] public string _ColorID = "_Color";

    /// <summary>The wanted alpha factor, written by an animation or another component.</summary>
    [Setting] public float _CurrentAlpha = 1f;

    [Setting] public List<MeshRenderer?> _Renderers = new();
    [Setting] public List<TextMesh?> _TextRenderers = new();
    [Setting] public List<SpriteRenderer?> _SpriteRenderers = new();
    [Setting] public List<SpriteRenderer?> _ImageRenderers = new();

    protected readonly List<FadeColorData> m_vColorData = new();
    protected bool m_bInitPerformed;
    protected float m_fCurrentAlpha = 1f;

    public IReadOnlyList<FadeColorData> Entries => m_vColorData;

    /// <summary>The factor last applied; writing a different value applies it (clamped to 0..1).</summary>
    public float Alpha
    {
        get => m_fCurrentAlpha;
        set
        {
            if (value == m_fCurrentAlpha) return;
            if (!m_bInitPerformed) Init();
            SetBlend(Math.Clamp(value, 0f, 1f));
        }
    }

    public bool Visible => m_fCurrentAlpha > 0f && GameObject.ActiveSelf;

    public bool IsActive => m_fCurrentAlpha == 1f;

    protected override void OnCreate() => Init();

    /// <summary>Builds the entries once (renderers, texts, sprites, images) and makes every target transparent.</summary>
    public void Init()
    {
        if (m_bInitPerformed) return;
        m_vColorData.Clear();
        foreach (var r in _Renderers) if (r is not null) m_vColorData.Add(new FadeColorData(r, _ColorID));
        foreach (var t in _TextRenderers) if (t is not null) m_vColorData.Add(new FadeColorData(t));
        foreach (var s in _SpriteRenderers) if (s is not null) m_vColorData.Add(new FadeColorData(s));
        foreach (var s in _ImageRenderers) if (s is not null) m_vColorData.Add(new FadeColorData(s));
        m_bInitPerformed = true;
        SetBlend(0f);
    }

    protected override void OnUpdate()
    {
        if (_CurrentAlpha != m_fCurrentAlpha) Alpha = _CurrentAlpha;
    }

    /// <summary>Every entry's alpha becomes <paramref name="f"/> times its ceiling, written to its target.</summary>
    public void SetBlend(float f)
    {
        m_fCurrentAlpha = Math.Clamp(f, 0f, 1f);
        for (int i = 0; i < m_vColorData.Count; i++)
        {
            var e = m_vColorData[i];
            e.Alpha = m_fCurrentAlpha;
            e.SetColor(_ColorID, e.Color);
        }
    }

    private FadeColorData? EntryOf(Component target) => FadeColorData.EntryOf(m_vColorData, target);

    public void SetMaxAlpha(MeshRenderer renderer, float max)
    {
        if (EntryOf(renderer) is { } e) e.MaxAlpha = max;
    }

    public void SetMaxAlpha(TextMesh textMesh, float max)
    {
        if (EntryOf(textMesh) is { } e) e.MaxAlpha = max;
    }

    public void SetMaxAlpha(int index, float max)
    {
        if (index >= 0 && index < m_vColorData.Count) m_vColorData[index].MaxAlpha = max;
    }

    public void SetColor(MeshRenderer renderer, Color color) => EntryOf(renderer)?.SetColor(_ColorID, color);

    public void SetColor(TextMesh textMesh, Color color) => EntryOf(textMesh)?.SetColor(_ColorID, color);

    public void SetColor(MeshRenderer renderer, Color color, float max)
    {
        if (EntryOf(renderer) is not { } e) return;
        e.MaxAlpha = max;
        e.SetColor(_ColorID, color);
    }

    public void SetColor(TextMesh textMesh, Color color, float max)
    {
        if (EntryOf(textMesh) is not { } e) return;
        e.MaxAlpha = max;
        e.SetColor(_ColorID, color);
    }

    /// <summary>Adds the renderers, texts and sprites under <paramref name="go"/> at the current alpha.</summary>
    public void AddGameObject(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        Init();
        var (renderers, texts, sprites) = FadeColorData.Collect(go, _ColorID, log: false);
        foreach (var r in renderers) m_vColorData.Add(new FadeColorData(r, _ColorID));
        foreach (var t in texts) m_vColorData.Add(new FadeColorData(t));
        foreach (var s in sprites) m_vColorData.Add(new FadeColorData(s));
        SetBlend(m_fCurrentAlpha);
    }

    /// <summary>Removes the targets under <paramref name="go"/>; they keep their last colour.</summary>
    public void RemoveGameObject(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var (renderers, texts, sprites) = FadeColorData.Collect(go, _ColorID, log: false);
        var targets = new HashSet<Component>(renderers);
        targets.UnionWith(texts);
        targets.UnionWith(sprites);
        FadeColorData.RemoveTargets(m_vColorData, targets);
    }

    /// <summary>Fills the lists from the object's hierarchy, inactive parts included (a set-up aid).</summary>
    public void FindRenderers()
    {
        var (renderers, texts, sprites) = FadeColorData.Collect(GameObject, _ColorID, log: false);
        _TextRenderers = new List<TextMesh?>(texts);
        _SpriteRenderers = new List<SpriteRenderer?>(sprites);
        _ImageRenderers = new List<SpriteRenderer?>();
        _Renderers = new List<MeshRenderer?>(renderers);
        m_bInitPerformed = false;
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<AnimatorObjectFadeInOut>().Float(nameof(_CurrentAlpha), f => f._CurrentAlpha, (f, v) => f._CurrentAlpha = v);
    }
}
