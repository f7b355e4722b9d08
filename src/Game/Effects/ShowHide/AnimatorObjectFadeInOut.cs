using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Effects.ShowHide;

/// <summary>
/// Fades the alpha of a fixed set of mesh renderers, text meshes and sprites (UI images are sprites here)
/// to whatever an animation writes into <see cref="_CurrentAlpha"/>; it has no timer or curve of its own.
/// The targets are transparent from creation until the first frame, which applies the animated value;
/// later frames apply it only when it changed. Each target fades between 0 and its own alpha.
/// </summary>
public class AnimatorObjectFadeInOut : Behaviour, IFadeControls
{
    [Setting] public string _ColorID = "_Color";

    /// <summary>The wanted alpha factor, written by an animation or another component.</summary>
    [Setting] public float _CurrentAlpha = 1f;

    [Setting] public List<MeshRenderer?> _Renderers = new();
    [Setting] public List<TextMesh?> _TextRenderers = new();
    [Setting] public List<SpriteRenderer?> _SpriteRenderers = new();
    [Setting] public List<SpriteRenderer?> _ImageRenderers = new();

    private readonly FadeTargets<FadeColorData> m_Targets = new();

    IFadeTargetList IFadeControls.FadeTargets => m_Targets;

    string IFadeControls.FadeColorId => _ColorID;
    protected bool m_bInitPerformed;
    protected float m_fCurrentAlpha = 1f;

    public IReadOnlyList<FadeColorData> Entries => m_Targets.Items;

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
        m_Targets.Items.Clear();
        m_Targets.AddListed(_ColorID, _Renderers, _TextRenderers, _SpriteRenderers);
        m_Targets.AddListed(_ColorID, Array.Empty<MeshRenderer?>(), Array.Empty<TextMesh?>(), _ImageRenderers);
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
        m_Targets.Blend(m_fCurrentAlpha, _ColorID);
    }

    /// <summary>Adds the renderers, texts and sprites under <paramref name="go"/> at the current alpha.</summary>
    public void AddGameObject(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        Init();
        m_Targets.AddUnder(go, _ColorID, log: false);
        SetBlend(m_fCurrentAlpha);
    }

    /// <summary>Removes the targets under <paramref name="go"/>; they keep their last colour.</summary>
    public void RemoveGameObject(GameObject go) => m_Targets.RemoveUnder(go, _ColorID, log: false);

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
