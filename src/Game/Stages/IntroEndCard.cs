using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Stages;

/// <summary>
/// The end of the first-run intro, told as the end of its story: when the intro ship is gone, the scene
/// darkens and a line in the player's language says what happened and that the game proper begins. It is
/// made in code, far from the stage, with a camera of its own over the stage's, the HUD's and the loading
/// screen's, and it holds the loading screen's hand-over for <see cref="ShowTime"/>; when it lets go, the
/// intro's closing sting ("IntroEndSting") starts and plays on into the game.
/// </summary>
public sealed class IntroEndCard : Behaviour
{
    /// <summary>The line shown.</summary>
    public const string TextId = "ID_INTRO_END";

    /// <summary>Seconds of real time the cover takes to darken the scene.</summary>
    public const float FadeTime = 0.6f;

    /// <summary>How dark the cover becomes (its alpha).</summary>
    public const float CoverAlpha = 0.85f;

    /// <summary>Seconds of real time the line stays before the game proper takes over.</summary>
    public const float ShowTime = 3.5f;

    /// <summary>The root object of the intro scene whose sound closes the intro.</summary>
    public const string StingName = "IntroEndSting";

    // Far from any stage, so only this card's camera sees it.
    private static readonly Vector3 Place = new(0f, -20000f, 0f);

    private const float HalfHeight = 10f;

    private Material? m_CoverMaterial;
    private TextMesh? m_Text;
    private float m_fTime;
    private LevelLoadingScreen? m_Held;

    /// <summary>The line as shown (wrapped, in display order); empty before the card was made.</summary>
    public string ShownText { get; private set; } = string.Empty;

    /// <summary>The cover's alpha now.</summary>
    public float CoverNow => m_CoverMaterial?.Color.A ?? 0f;

    protected override void OnCreate()
    {
        Transform.Position = Place;
        var camera = new GameObject("IntroEndCamera");
        camera.Transform.SetParent(Transform, keepWorldPose: false);
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var view = camera.AddComponent<Camera>();
        view.Orthographic = true;
        view.OrthographicSize = HalfHeight;
        view.ClearFlags = CameraClearFlags.Nothing;
        view.Depth = 70f;
        view.NearClip = 0.1f;
        view.FarClip = 20f;

        var cover = new GameObject("IntroEndCover");
        cover.Transform.SetParent(Transform, keepWorldPose: false);
        cover.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        cover.Transform.LocalScale = new Vector3(HalfHeight * 8f, HalfHeight * 4f, 1f);
        cover.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad();
        m_CoverMaterial = new Material(Shader.Require(Shader.UnlitTransparent)) { Name = "IntroEndCover", Color = new Color(0f, 0f, 0f, 0f) };
        cover.AddComponent<MeshRenderer>().SharedMaterial = m_CoverMaterial;

        var text = new GameObject("IntroEndText");
        text.Transform.SetParent(Transform, keepWorldPose: false);
        m_Text = text.AddComponent<TextMesh>();
        m_Text.Anchor = TextAnchor.MiddleCenter;
        m_Text.Alignment = TextAlignment.Center;
        m_Text.Color = new Color(1f, 1f, 1f, 0f);
        float scale = 1f;
        var loc = LocalizationManager.singleton;
        var language = loc.SelectedLanguage;
        if (loc.GetFontData(language) is { } data)
        {
            if (data._FontMedium is { } font) m_Text.Font = font;
            scale = data._CharacterSizeScale;
        }
        // Wrapped in reading order, then each line put in display order (Arabic reads right to left).
        string line = LoaderErrorScreen.Wrap(loc.GetText(language, TextId), LoaderErrorScreen.LineLength);
        ShownText = language == ELanguageID.ARABIC
            ? string.Join('\n', line.Split('\n').Select(LocalizationManager.ToRightToLeft))
            : line;
        m_Text.CharacterSize = 0.11f * scale;
        m_Text.Text = ShownText;
        Noctaris.Engine.Diagnostics.Log.Info("Intro: the story's end card shows \"" + ShownText.Replace('\n', ' ') + "\".");
        m_Held = LevelLoadingScreen.singleton;
        m_Held?.Hold(this);
    }

    /// <summary>True once the card let the game proper take over.</summary>
    public bool Released => m_bReleased;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        m_Held?.ReleaseHold(this);
        m_Held = null;
    }

    private void Release()
    {
        if (m_Held is not null && Exists(m_Held)) m_Held.ReleaseHold(this);
        m_Held = null;
        var sting = GameObject.Scene?.GetRootObjects().FirstOrDefault(o => o.Name == StingName);
        if (sting is not null && !sting.ActiveSelf) sting.SetActive(true);
    }

    protected override void OnUpdate()
    {
        // Real time: the stage's clock may stand still or crawl at its end.
        m_fTime += Time.UnscaledDeltaTime;
        float t = Math.Clamp(m_fTime / FadeTime, 0f, 1f);
        if (m_CoverMaterial is not null) m_CoverMaterial.Color = new Color(0f, 0f, 0f, CoverAlpha * t);
        if (m_Text is not null) m_Text.Color = new Color(1f, 1f, 1f, t);
        if (m_fTime >= ShowTime && (m_Held is not null || !m_bReleased))
        {
            m_bReleased = true;
            Release();
        }
    }

    private bool m_bReleased;
}
