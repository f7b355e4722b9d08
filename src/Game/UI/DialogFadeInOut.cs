using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// The fade transition of dialogs, controls and loose groups of objects: the opacity of every listed
/// mesh renderer (through a colour property of its own materials), text mesh and sprite follows
/// <c>_Animation</c> over the fade's normalised progress, in unscaled time, so fades go on while
/// the game is paused or slowed. Each element keeps its own maximum opacity (a half-transparent sprite
/// fades between 0 and its own alpha); the red, green and blue are read back from the element at every
/// write, so colour changes other code makes survive the fade.
/// <para>A fade reversed half-way continues from the current opacity; only a completed fade raises its
/// callback. The end of a fade-out deactivates the object, then raises <c>DialogInOut._EvEndHiding</c>;
/// the end of a fade-in raises <c>DialogInOut._EvEndShowing</c>. <c>DialogInOut._EvPreEndHiding</c>
/// is never raised.</para>
/// <para>There is no separate UI image element here: images are sprites.</para>
/// </summary>
public class DialogFadeInOut : DialogTimedFade, IFadeControls
{
    internal const string ColorName = "_Color";
    private const string TintColorName = "_TintColor";

    [Setting] public SpriteRenderer?[] _SpriteRenderers = Array.Empty<SpriteRenderer?>();

    /// <summary>
    /// Fill the element lists from the object's hierarchy (<see cref="FindRenderers"/>) when the fade is
    /// created: hand-written dialog data cannot name the objects inside the templates it places.
    /// </summary>
    [Setting] public bool _FindRenderersOnAwake;

    private readonly FadeTargets<FadeColorData> m_Targets = new();

    IFadeTargetList IFadeControls.FadeTargets => m_Targets;

    string IFadeControls.FadeColorId => _ColorID;

    private bool m_bInitPerformed;

    private protected override bool SwitchesObject => true;

    /// <summary>The entries, in the order mesh renderers, texts, sprites, then added objects.</summary>
    public IReadOnlyList<FadeColorData> Entries => m_Targets.Items;

    /// <summary>The curve's opacity factor now; setting it blends to the value (clamped to 0..1) without changing state or progress.</summary>
    public float Alpha
    {
        get => Evaluate(CurrentTime);
        set
        {
            Init();
            SetBlend(Math.Clamp(value, 0f, 1f));
        }
    }

    protected override void OnCreate()
    {
        if (_FindRenderersOnAwake && !m_bInitPerformed) FindRenderers();
        Init();
        base.OnCreate();
    }

    /// <summary>Builds the entries once: mesh renderers, texts, sprites, each in its array's order.</summary>
    private void Init()
    {
        if (m_bInitPerformed) return;
        m_bInitPerformed = true;
        m_Targets.Items.Clear();
        m_Targets.AddListed(_ColorID, _Renderers, _TextRenderers, _SpriteRenderers);
    }

    /// <summary>Every entry's alpha becomes the curve's value at <paramref name="b"/> times its maximum, written to its element.</summary>
    protected override void SetBlend(float b) => m_Targets.Blend(Evaluate(b), _ColorID);

    // ---- Hierarchy helpers ----

    /// <summary>Fills the element arrays from the object's hierarchy, inactive children included, less the renderers the material filter drops.</summary>
    public void FindRenderers()
    {
        _TextRenderers = GetComponentsInChildren<TextMesh>(includeInactive: true);
        _SpriteRenderers = GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        _Renderers = Filtered(GetComponentsInChildren<MeshRenderer>(includeInactive: true), _ColorID);
    }

    /// <summary>Appends entries for the renderers, texts and sprites under <paramref name="go"/> and applies the current blend to all.</summary>
    public void AddFadedObject(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        Init();
        m_Targets.AddListed(_ColorID, Filtered(go.GetComponentsInChildren<MeshRenderer>(includeInactive: true), _ColorID),
            go.GetComponentsInChildren<TextMesh>(includeInactive: true), go.GetComponentsInChildren<SpriteRenderer>(includeInactive: true));
        SetBlend(CurrentTime);
    }

    /// <summary>Removes every entry whose element lies under <paramref name="go"/>; the opacity is not re-applied.</summary>
    public void RemoveFadedObject(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var under = new HashSet<Component>();
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) under.Add(r);
        foreach (var t in go.GetComponentsInChildren<TextMesh>(includeInactive: true)) under.Add(t);
        foreach (var s in go.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) under.Add(s);
        m_Targets.Items.RemoveAll(e =>
            (e.CORenderer is { } r && under.Contains(r)) || (e.COTextMesh is { } t && under.Contains(t))
            || (e.COSpriteRenderer is { } s && under.Contains(s)));
    }

    /// <summary>Drops renderers without a shared material, and those whose material lacks the colour property but has both "_Color" and "_TintColor".</summary>
    internal static MeshRenderer?[] Filtered(MeshRenderer[] renderers, string colorId)
    {
        var kept = new List<MeshRenderer?>(renderers.Length);
        foreach (var r in renderers)
        {
            var m = r.SharedMaterial;
            if (m is null) continue;
            if (!m.HasProperty(colorId) && m.HasProperty(ColorName) && m.HasProperty(TintColorName)) continue;
            kept.Add(r);
        }
        return kept.ToArray();
    }

    /// <summary>Writes the text to the engine's log.</summary>
    public void Log(string text) => EngineLog.Info(text);

    // ---- Material colours ----

    /// <summary>The colour property a material is faded through: the asked one, else "_Color", else "_TintColor"; null when it has none.</summary>
    internal static string? ColorPropertyOf(Material m, string colorId)
    {
        if (m.HasProperty(colorId)) return colorId;
        if (colorId != ColorName && m.HasProperty(ColorName)) return ColorName;
        if (colorId != TintColorName && m.HasProperty(TintColorName)) return TintColorName;
        return null;
    }

    /// <summary>The renderer's own material colour, by the property rule; opaque white when it has none.</summary>
    internal static Color ReadMaterialColor(MeshRenderer r, string colorId)
    {
        var m = r.GetMaterial(0);
        var name = ColorPropertyOf(m, colorId);
        return name is null ? Color.White : m.GetColor(name);
    }

    /// <summary>Writes the colour to each of the renderer's own materials that has a colour property.</summary>
    internal static void WriteMaterialColor(MeshRenderer r, string colorId, Color c)
    {
        int n = Math.Max(1, r.MaterialCount);
        for (int i = 0; i < n; i++)
        {
            var m = r.GetMaterial(i);
            var name = ColorPropertyOf(m, colorId);
            if (name is not null) m.SetColor(name, c);
        }
    }
}

/// <summary>
/// A fade that hides itself again after <see cref="CurrentActiveTime"/> seconds of unscaled time fully
/// shown (timed notices). The shown time counts only while fully shown and starts over with every show
/// request, so a repeated request extends it; the largest float keeps the notice up until it is hidden.
/// </summary>
public class DialogFadeInOutActiveTime : DialogFadeInOut
{
    /// <summary>The designed shown time; callers copy it into <see cref="CurrentActiveTime"/>.</summary>
    [Setting] public float _ActiveTime = 1f;

    private float m_fCurrentActiveTime = 1f;

    public float CurrentActiveTime
    {
        get => m_fCurrentActiveTime;
        set => m_fCurrentActiveTime = value;
    }

    protected override void UpdateActive()
    {
        m_fActiveTimer += EngineTime.UnscaledDeltaTime;
        if (m_fCurrentActiveTime <= m_fActiveTimer) Visible = false;
    }
}

/// <summary>A fade whose curve is keyed in seconds, from 0 to the fade's duration, instead of normalised progress.</summary>
public class DialogFadeInOutNotNormalized : DialogFadeInOut
{
    public override float Evaluate(float t) => base.Evaluate(t * _FadeInOutTime);
}
