using Noctaris.Engine.Rendering;

namespace Noctaris.TextAudio;

/// <summary>The weight a text mesh was authored in; only medium and bold have fonts of their own per language.</summary>
public enum eFontWeight
{
    normal = 0,
    medium = 1,
    bold = 2,
    heavy = 3,
}

/// <summary>
/// Binds a text mesh to a text id: it shows the id's text in the selected language, switches the mesh to the
/// language's font, material, size and line spacing, scales the characters so that the text touches the box
/// <see cref="_MaxSize"/> (never above <see cref="_MaxCharacterSize"/>), and redraws itself whenever the
/// language changes, in the same frame.
/// <para>Languages with fonts of their own (<see cref="FontLanguages"/>) take the weight's font from the
/// manager's entry for the language; the others use the mesh's authored font. A mesh is medium or bold when
/// it was authored with the manager's default medium or bold font.</para>
/// </summary>
public class LocalizationTextMesh : Behaviour
{
    /// <summary>The languages whose texts need fonts of their own.</summary>
    public static readonly IReadOnlyList<ELanguageID> FontLanguages =
    [
        ELanguageID.RUSSIAN, ELanguageID.JAPANESE, ELanguageID.CHINESE_SIMPLIFIED, ELanguageID.KOREAN,
        ELanguageID.VIETNAMESE, ELanguageID.TURKISH, ELanguageID.ARABIC,
    ];

    /// <summary>True for a language in <see cref="FontLanguages"/>.</summary>
    public static bool HasOwnFont(ELanguageID language) => language is ELanguageID.RUSSIAN or ELanguageID.JAPANESE
        or ELanguageID.CHINESE_SIMPLIFIED or ELanguageID.KOREAN or ELanguageID.VIETNAMESE or ELanguageID.TURKISH
        or ELanguageID.ARABIC;

    /// <summary>Raised after the component applied a new language while active.</summary>
    public event Action<LocalizationTextMesh>? EventNewLanguageLoaded;

    [Setting] public TextMesh? _TextMesh;
    [Setting] public string _TextID = "";
    [Setting] public float _MaxCharacterSize = 1f;
    [Setting] public Vector3 _MaxSize = new(2f, 2f, 0f);
    [Setting] public bool UpdateTextOnLanguageChange = true;
    [Setting] public bool _UseMaterialLightOn;

    public float m_fBaseCharacterSize;
    public float m_fBase_MaxCharacterSize;
    public Font? m_CODefaultFont;
    public Material? m_CODefaultMaterial;
    public TextMesh? m_coTextMesh;
    public Renderer? m_coRenderer;
    public ELanguageID m_eCurrLanguage = ELanguageID.NOTES;
    public eFontWeight m_FontWeight = eFontWeight.normal;
    public bool isInitialised;

    /// <summary>
    /// A mesh authored in neither weight still takes the language's medium font: set on meshes that show
    /// text from code (player and table text), whose authored font lacks most scripts.
    /// </summary>
    public bool m_bPlainTakesMedium;

    private bool m_bShowsTableText;
    private ELanguageID m_eShownLanguage = ELanguageID.NOTES;
    // Language changes are followed once the manager has told this text it is ready.
    private bool m_bLanguageFollowed;

    public virtual string TextID
    {
        get => _TextID;
        set
        {
            if (!isInitialised) Init();
            value ??= "";
            // The same id again under the same language shows what it shows: nothing is looked up or shaped,
            // so a screen may set its ids every frame.
            if (value == _TextID && m_bShowsTableText && m_eShownLanguage == m_eCurrLanguage) return;
            _TextID = value;
            UpdateText(true);
        }
    }

    /// <summary>A literal text (no id look-up); fitted only when the component also has an id.</summary>
    public virtual string Text
    {
        get => m_coTextMesh?.Text ?? "";
        set
        {
            if (!isInitialised) Init();
            if (m_coTextMesh is null) return;
            m_coTextMesh.Text = value;
            m_bShowsTableText = false;
            UpdateCharacterSize();
        }
    }

    protected override void OnCreate()
    {
        if (!isInitialised) Init();
        // Subscribed for the text's whole life and ignored while it is off: a text switched on and off with its
        // panel (a radio message, a pop-up) would otherwise allocate a subscription each time.
        LocalizationManager.OnEventInitCompleted(this, EvInitCompletedWhileOn);
        LocalizationManager.OnEventNewLanguageLoaded(this, EvNewLanguageWhileOn);
    }

    protected override void OnEnabled()
    {
        if (!isInitialised) Init();
        // A text switched on catches up with the language chosen while it was off.
        if (LocalizationManager.IsSingletonCreated) EvLocalizationManagerInitCompleted();
    }

    private void EvInitCompletedWhileOn()
    {
        if (IsActiveAndEnabled) EvLocalizationManagerInitCompleted();
    }

    private void EvNewLanguageWhileOn(ELanguageID language)
    {
        if (m_bLanguageFollowed && IsActiveAndEnabled) EvNewLanguageLoaded(language);
    }

    /// <summary>Records the authored font, material and sizes.</summary>
    public virtual void Init()
    {
        m_coTextMesh = _TextMesh ?? GetComponent<TextMesh>();
        m_coRenderer = m_coTextMesh;
        if (m_coTextMesh is not null)
        {
            m_CODefaultFont = m_coTextMesh.Font;
            m_CODefaultMaterial = m_coTextMesh.Material;
            m_fBaseCharacterSize = m_coTextMesh.CharacterSize;
        }
        m_fBase_MaxCharacterSize = _MaxCharacterSize;
        isInitialised = true;
    }

    public void EvLocalizationManagerInitCompleted()
    {
        if (!isInitialised) Init();
        var manager = LocalizationManager.singleton;
        if (manager is null) return;
        var font = m_coTextMesh?.Font;
        if (SameFont(font, manager._DefaultMediumFont)) m_FontWeight = eFontWeight.medium;
        else if (SameFont(font, manager._DefaultBoldFont)) m_FontWeight = eFontWeight.bold;

        m_bLanguageFollowed = true;
        EvNewLanguageLoaded(manager.SelectedLanguage);
    }

    /// <summary>Fonts are the same asset when they are one instance or carry one name (each world loads its own copy).</summary>
    private static bool SameFont(Font? a, Font? b) => a is not null && b is not null && (ReferenceEquals(a, b) || a.Name == b.Name);

    public void EvNewLanguageLoaded(ELanguageID language)
    {
        if (language == m_eCurrLanguage) return;
        if (!isInitialised) Init();
        m_eCurrLanguage = language;
        UpdateFontAndMaterial(language);
        if (GameObject.ActiveInHierarchy)
        {
            UpdateText(false);
            EventNewLanguageLoaded?.Invoke(this);
        }
    }

    /// <summary>The language's font, material, font size, line spacing and character size, or the authored ones.</summary>
    public virtual void UpdateFontAndMaterial(ELanguageID language)
    {
        if (!isInitialised) Init();
        var mesh = m_coTextMesh;
        if (mesh is null) return;
        if (HasOwnFont(language))
        {
            var data = LocalizationManager.singleton?.GetFontData(language);
            Font? font = null;
            Material? material = null;
            if (data is not null)
            {
                var weight = m_FontWeight == eFontWeight.normal && m_bPlainTakesMedium ? eFontWeight.medium : m_FontWeight;
                if (weight == eFontWeight.medium) (font, material) = Pick(data._FontMedium, data._MaterialFontMediumLightOn);
                else if (weight == eFontWeight.bold) (font, material) = Pick(data._FontBold, data._MaterialFontBoldLightOn);
            }
            if (font is null)
            {
                font = Font.Default;
                material = font.Material;
            }
            mesh.Font = font;
            mesh.SharedMaterial = material;
            mesh.FontSize = data?._FontSize ?? 0;
            mesh.LineSpacing = data?._LineSpacing ?? 1f;
            mesh.CharacterSize = m_fBaseCharacterSize * (data?._CharacterSizeScale ?? 1f);
            _MaxCharacterSize = m_fBase_MaxCharacterSize * (data?._MaxCharacterSizeScale ?? 1f);
        }
        else
        {
            if (m_CODefaultFont is not null) mesh.Font = m_CODefaultFont;
            mesh.SharedMaterial = m_CODefaultMaterial;
            if (m_CODefaultMaterial?.MainTexture is { } texture) texture.Filter = FilterMode.Bilinear;
            mesh.FontSize = 0;
            mesh.LineSpacing = 1f;
            mesh.CharacterSize = m_fBaseCharacterSize;
            _MaxCharacterSize = m_fBase_MaxCharacterSize;
        }
    }

    /// <summary>The weight's font with its own material, or the LightOn material when asked for and present.</summary>
    private (Font?, Material?) Pick(Font? font, Material? lightOn)
    {
        if (font is null) return (null, null);
        // Without a LightOn material the text keeps the font's own, rather than drawing with none.
        return (font, _UseMaterialLightOn && lightOn is not null ? lightOn : font.Material);
    }

    /// <summary>The id's text (when the component follows the table or is forced), then the fitting.</summary>
    public virtual void UpdateText(bool forceUpdate)
    {
        if (!isInitialised) Init();
        var mesh = m_coTextMesh;
        if (mesh is null) return;
        if (UpdateTextOnLanguageChange || forceUpdate)
        {
            var manager = LocalizationManager.singleton;
            mesh.Text = manager is null ? _TextID : manager.GetText(_TextID);
            m_bShowsTableText = manager is not null;
            m_eShownLanguage = m_eCurrLanguage;
        }
        if (mesh.Length > 0) UpdateCharacterSize();
    }

    /// <summary>Scales the characters until the text touches the box on one side, at most to the maximum size.</summary>
    public virtual void UpdateCharacterSize()
    {
        if (string.IsNullOrEmpty(_TextID)) return;
        Fit();
    }

    /// <summary>The fitting measured with the object's rotation reset (and restored), whether or not it has an id.</summary>
    public void ForceUpdateCharacterSize()
    {
        if (!isInitialised) Init();
        var rotation = Transform.Rotation;
        Transform.Rotation = Quaternion.Identity;
        Fit();
        Transform.Rotation = rotation;
    }

    protected void Fit()
    {
        var mesh = m_coTextMesh;
        if (mesh is null) return;
        var size = mesh.Bounds.Size;
        if (size.X <= 0f || size.Y <= 0f) return;
        float r = MathF.Min(_MaxSize.X / size.X, _MaxSize.Y / size.Y);
        float fitted = mesh.CharacterSize * r;
        // A long one-line text that would shrink well below its size takes two lines where the box is tall
        // enough for them to read larger (a long translation on a short button).
        if (fitted < 0.75f * _MaxCharacterSize && TrySplitInTwo(mesh, fitted, out float twoLines)) fitted = twoLines;
        mesh.CharacterSize = MathF.Min(fitted, _MaxCharacterSize);
    }

    private bool TrySplitInTwo(TextMesh mesh, float oneLine, out float fitted)
    {
        fitted = oneLine;
        string text = mesh.Text;
        if (text.Contains('\n', StringComparison.Ordinal)) return false;
        // The space nearest the middle; a text shaped right to left is in visual order, so its halves swap.
        int best = -1;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - text.Length / 2) < Math.Abs(best - text.Length / 2))) best = i;
        if (best <= 0 || best >= text.Length - 1) return false;
        string first = text[..best], second = text[(best + 1)..];
        bool rightToLeft = m_eCurrLanguage == ELanguageID.ARABIC;
        mesh.Text = rightToLeft ? second + "\n" + first : first + "\n" + second;
        var size = mesh.Bounds.Size;
        float split = size.X > 0f && size.Y > 0f ? mesh.CharacterSize * MathF.Min(_MaxSize.X / size.X, _MaxSize.Y / size.Y) : 0f;
        if (split > oneLine * 1.15f)
        {
            fitted = split;
            return true;
        }
        mesh.Text = text;
        return false;
    }
}

/// <summary>Follows the language's font and material only: the text is set by code and never refitted by a language change.</summary>
public class LocalizationTextMeshFont : LocalizationTextMesh
{
    public override void UpdateText(bool forceUpdate)
    {
    }
}

/// <summary>Never fits: the character size is only the language's scaled base size.</summary>
public class LocalizationTextMeshNoResize : LocalizationTextMesh
{
    public override void UpdateCharacterSize()
    {
    }
}

/// <summary>
/// Fits at the world scale the object had when it was created, so a parent's scale animation at the moment
/// of a language change does not change the fit. Screens call <see cref="ManualScaleUpdate"/> after they
/// changed the object's scale.
/// </summary>
public class LocalizationTextMeshManualResize : LocalizationTextMesh
{
    public Vector3 m_vBaseLossyScale = Vector3.One;

    protected override void OnCreate()
    {
        m_vBaseLossyScale = Transform.LossyScale;
        base.OnCreate();
    }

    public void ManualScaleUpdate()
    {
        UpdateFontAndMaterial(m_eCurrLanguage);
        UpdateText(false);
    }

    public override void UpdateCharacterSize()
    {
        if (string.IsNullOrEmpty(_TextID)) return;
        var t = Transform;
        var parent = t.Parent;
        var localScale = t.LocalScale;
        t.SetParent(null, keepWorldPose: true);
        t.LocalScale = m_vBaseLossyScale;
        var rotation = t.Rotation;
        t.Rotation = Quaternion.Identity;
        Fit();
        t.Rotation = rotation;
        t.SetParent(parent, keepWorldPose: true);
        t.LocalScale = localScale;
    }
}
