using Noctaris.Engine.Rendering;

namespace Noctaris.TextAudio;

/// <summary>
/// Puts the selected language's picture of a texture id on the renderer's own material, and again on every
/// language change. Without a picture (an unknown id, no manager) the renderer is hidden rather than drawn as a
/// blank quad; it shows again once a language has one.
/// </summary>
public class LocalizationTexture : Behaviour
{
    [Setting] public string _TextID = "";

    public Material? m_COMaterial;

    private Renderer? _renderer;
    private Action<ELanguageID>? _onNewLanguage;

    protected override void OnCreate()
    {
        _renderer = GetComponent<Renderer>();
        m_COMaterial = _renderer?.Material;
        _onNewLanguage = _ => UpdateText();
        LocalizationManager.OnEventNewLanguageLoaded(this, _onNewLanguage);
    }

    protected override void OnStart() => UpdateText();

    public virtual void UpdateText()
    {
        if (m_COMaterial is null) return;
        var texture = LocalizationManager.singleton?.GetTextureText(_TextID);
        m_COMaterial.SetTexture(Material.MainTextureProperty, texture);
        if (_renderer is not null) _renderer.Enabled = texture is not null;
    }
}

/// <summary>The icon's side of a localized text: it stays beside the text as the text's width changes with the language.</summary>
public class IconLocalizationTextAlign : Behaviour
{
    public enum EAlign
    {
        LEFT = 0,
        RIGHT = 1,
    }

    [Setting] public LocalizationTextMesh? _LocalizationText;
    [Setting] public EAlign _Align;
    [Setting] public float _OffsetX;

    private Action<LocalizationTextMesh>? _onTextChanged;

    protected override void OnEnabled()
    {
        _onTextChanged ??= _ => Align();
        Unsubscribe(_onTextChanged);
        if (_LocalizationText is { } text)
            text.OnEventNewLanguageLoaded(this, _onTextChanged);
        Align();
    }

    protected override void OnDisabled()
    {
        if (_onTextChanged is not null) Unsubscribe(_onTextChanged);
    }

    /// <summary>Puts the icon at the text's left or right edge plus the gap; its local y and z stay.</summary>
    public void Align()
    {
        var mesh = _LocalizationText?._TextMesh ?? _LocalizationText?.m_coTextMesh;
        if (mesh is null) return;
        float width = mesh.Bounds.Size.X;
        float x = mesh.Transform.LocalPosition.X;
        var p = Transform.LocalPosition;
        p.X = _Align == EAlign.RIGHT ? x + width / 2f + _OffsetX : x - width / 2f - _OffsetX;
        Transform.LocalPosition = p;
    }
}
