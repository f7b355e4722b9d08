/*
 * Checks how localized texts, textures and icons follow LocalizationManager through language
 * changes. The constructor loads a small text table, default fonts and per-language font entries
 * into one manager; Mesh then builds a text object whose fields are set before it is switched on.
 * Most tests follow the same path: build the component, call LoadLanguage, then read the TextMesh,
 * material or transform right away. Expected sizes come from the test font's fixed measures, so
 * they can be worked out by hand.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.TextAudio;

/// <summary>
/// xUnit creates a new instance for each test, so each one starts with its own world, fonts and
/// manager, and a language loaded by one test does not carry over through these fields.
/// </summary>
public class LocalizationTextMeshTests : IDisposable
{
    private readonly LocalizationTestWorld _w = new();

    // Every character is 10 font pixels wide and the line 5 high: at character size 1 a character measures
    // 1 x 0.5 world units.
    private static Font TestFont(string name, string characters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ?") =>
        new(name, 10, 5, 4, characters.Select(c => new Glyph(c, 0, 0, 10, 5, 0, 0, 10, 64, 64)), new Texture2D(64, 64) { Name = name });

    private readonly Font _latin = TestFont("Latin");
    private readonly Font _latinBold = TestFont("LatinBold");
    /// <summary>
    /// Only this font has the kana used in the last column of the rows, which is the Japanese text;
    /// with glyphs 10 pixels wide like the others, the widths stay easy to calculate.
    /// </summary>
    private readonly Font _japanese = TestFont("Japanese", "ABCDEFGHIJKLMNOPQRSTUVWXYZ?あいう");
    private LocalizationManager _manager = null!;

    /// <summary>
    /// English is the starting language, so ID_ONE first reads "A". The letters differ by language
    /// to show which column was taken (German gives "D"), while ID_FOUR keeps four characters in
    /// each column so its width does not change with the language.
    /// </summary>
    public LocalizationTextMeshTests()
    {
        _manager = _w.Manager(
        [
            LocalizationTestWorld.Row("ID_FOUR", "ABCD", "ABCD", "ABCD", "ABCD", "ABCD", "ABCD", "ABCD", "ABCD", "あいうあ"),
            LocalizationTestWorld.Row("ID_ONE", "A", "B", "C", "D", "E", "F", "G", "H", "あ"),
        ], m =>
        {
            // A text's weight is found by comparing its authored font with these two: _latin gives
            // medium, _latinBold gives bold and another font gives normal.
            m._DefaultMediumFont = _latin;
            m._DefaultBoldFont = _latinBold;
            // Only Japanese and Russian have an entry. Loading a language without one, such as
            // French, must bring back the authored font, sizes and spacing.
            m._LanguagesData =
            [
                new() { _LanguageID = ELanguageID.JAPANESE, _FontMedium = _japanese, _FontBold = _japanese, _FontSize = 20, _LineSpacing = 1.5f, _CharacterSizeScale = 0.8f, _MaxCharacterSizeScale = 2f },
                new() { _LanguageID = ELanguageID.RUSSIAN, _FontMedium = null, _FontSize = 12 },
            ];
        });
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds the object switched off, so that the font, id, maximum size and the caller's setUp
    /// are in place when SetActive(true) first enables the text. Adding the component to an active
    /// object would let it start with an empty setup.
    /// </summary>
    private T Mesh<T>(string id, Font font, Action<T>? setUp = null) where T : LocalizationTextMesh, new()
    {
        var go = new GameObject("Text " + id);
        go.SetActive(false);
        var mesh = go.AddComponent<TextMesh>();
        mesh.Font = font;
        var localized = go.AddComponent<T>();
        localized._TextID = id;
        localized._MaxCharacterSize = 10f;
        setUp?.Invoke(localized);
        go.SetActive(true);
        return localized;
    }

    [Theory]
    [InlineData("ID_FOUR", 10f, 0.5f)] // 4 x 0.5: r = min(2 / 4, 2 / 0.5) = 0.5
    [InlineData("ID_ONE", 10f, 2f)]    // 1 x 0.5: r = min(2, 4) = 2
    [InlineData("ID_ONE", 1.5f, 1.5f)] // ... unless the maximum character size is smaller
    public void TheTextTouchesItsBoxOnOneSideAndNeverGrowsPastTheMaximum(string id, float max, float expected)
    {
        var text = Mesh<LocalizationTextMesh>(id, _latin, t => t._MaxCharacterSize = max);

        Assert.Equal(expected, text.m_coTextMesh!.CharacterSize, 4);
        var size = text.m_coTextMesh.Bounds.Size;
        // The box is 2 x 2 units, so half a side is 1: "ABCD" at size 0.5 is 2 x 0.25, and max(1,
        // 0.125) = 1. The capped case is left out because the text then stays smaller than its box
        // (1.5 x 0.75).
        if (expected != max) Assert.True(MathF.Abs(MathF.Max(size.X / 2f, size.Y / 2f) - 1f) < 1e-4f);

        // A literal text without an id is never fitted.
        var literal = Mesh<LocalizationTextMesh>("", _latin);
        literal.Text = "ABCDEFGH";
        Assert.Equal(1f, literal.m_coTextMesh!.CharacterSize);
    }

    [Fact]
    public void AFontLanguageGetsItsFontSizesAndSpacingAndALatinLanguageTheAuthoredOnesBack()
    {
        // The variant without resizing is used so that the character size shows only the
        // language's scale and no fitting to the box.
        var text = Mesh<LocalizationTextMeshNoResize>("ID_FOUR", _latin);
        var mesh = text.m_coTextMesh!;
        var authoredMaterial = mesh.SharedMaterial;
        Assert.Equal(eFontWeight.medium, text.m_FontWeight);
        Assert.Equal("ABCD", mesh.Text);

        _manager.LoadLanguage(ELanguageID.JAPANESE);
        Assert.Same(_japanese, mesh.Font);
        Assert.Same(_japanese.Material, mesh.SharedMaterial);
        Assert.Equal(20, mesh.FontSize);
        Assert.Equal(1.5f, mesh.LineSpacing);
        // The entry's factors multiply the authored values: 1 x 0.8 for the character size and 10
        // x 2 = 20 for the maximum.
        Assert.Equal(0.8f, mesh.CharacterSize, 5);
        Assert.Equal(20f, text._MaxCharacterSize, 5);
        Assert.Equal("あいうあ", mesh.Text);

        _manager.LoadLanguage(ELanguageID.FRENCH);
        Assert.Same(_latin, mesh.Font);
        Assert.Same(authoredMaterial, mesh.SharedMaterial);
        // These are the values the mesh had before Japanese was loaded. Scaling back from the
        // current ones is not enough: the font size and line spacing were replaced, not
        // multiplied, so the authored values have to be remembered.
        Assert.Equal(0, mesh.FontSize);
        Assert.Equal(1f, mesh.LineSpacing);
        Assert.Equal(1f, mesh.CharacterSize);
        Assert.Equal(10f, text._MaxCharacterSize);
    }

    [Fact]
    public void WeightsComeFromTheDefaultFontsAndAMissingFontFallsBackToTheBuiltInOne()
    {
        var bold = Mesh<LocalizationTextMeshNoResize>("ID_ONE", _latinBold);
        var other = Mesh<LocalizationTextMeshNoResize>("ID_ONE", TestFont("Other"));
        Assert.Equal(eFontWeight.bold, bold.m_FontWeight);
        Assert.Equal(eFontWeight.normal, other.m_FontWeight);

        _manager.LoadLanguage(ELanguageID.JAPANESE);
        Assert.Same(_japanese, bold.m_coTextMesh!.Font);
        // The Japanese entry sets a medium and a bold font only, so a text of normal weight ends
        // up with the built-in font.
        Assert.Same(Font.Default, other.m_coTextMesh!.Font);

        // The Russian entry has no medium font: the built-in one, with the entry's size.
        var medium = Mesh<LocalizationTextMeshNoResize>("ID_ONE", _latin);
        _manager.LoadLanguage(ELanguageID.RUSSIAN);
        Assert.Same(Font.Default, medium.m_coTextMesh!.Font);
        Assert.Equal(12, medium.m_coTextMesh.FontSize);
    }

    [Fact]
    public void EveryActiveTextRedrawsInTheSameCallAndADisabledOneCatchesUpWhenEnabled()
    {
        var shown = Mesh<LocalizationTextMesh>("ID_ONE", _latin);
        var hidden = Mesh<LocalizationTextMesh>("ID_ONE", _latin);
        int redrawn = 0;
        shown.EventNewLanguageLoaded += _ => redrawn++;
        // Switched off before the load, this text misses the language change and must notice it by
        // itself when it is enabled again.
        hidden.GameObject.SetActive(false);

        _manager.LoadLanguage(ELanguageID.GERMAN);
        Assert.Equal("D", shown.m_coTextMesh!.Text);
        Assert.Equal("A", hidden.m_coTextMesh!.Text);
        Assert.Equal(1, redrawn);

        hidden.GameObject.SetActive(true);
        Assert.Equal("D", hidden.m_coTextMesh.Text);

        // Enabling again under the same language redraws nothing, so a size set since stays.
        shown.m_coTextMesh.CharacterSize = 0.3f;
        // Had this off and on again caused a redraw, fitting "D" to the box would have replaced
        // 0.3 with 2 and the counter would have reached 2.
        shown.GameObject.SetActive(false);
        shown.GameObject.SetActive(true);
        Assert.Equal(0.3f, shown.m_coTextMesh.CharacterSize);
        Assert.Equal(1, redrawn);
    }

    [Fact]
    public void TheFontVariantKeepsACodeTextAndTheNoResizeVariantOnlyScalesByLanguage()
    {
        var font = Mesh<LocalizationTextMeshFont>("ID_FOUR", _latin);
        // Written straight to the mesh, past the localized component, as game code would do. The
        // id still has a text in each language, so a look-up would overwrite "ZZ".
        font.m_coTextMesh!.Text = "ZZ";
        var noResize = Mesh<LocalizationTextMeshNoResize>("ID_FOUR", _latin);

        _manager.LoadLanguage(ELanguageID.JAPANESE);
        Assert.Equal("ZZ", font.m_coTextMesh.Text);
        Assert.Same(_japanese, font.m_coTextMesh.Font);
        Assert.Equal(0.8f, noResize.m_coTextMesh!.CharacterSize, 5);
        _manager.LoadLanguage(ELanguageID.ENGLISH);
        Assert.Equal("ZZ", font.m_coTextMesh.Text);
        Assert.Equal(1f, noResize.m_coTextMesh.CharacterSize);
    }

    [Fact]
    public void TheManualResizeFitsAtItsCreationScaleWhateverItsParentDoesNow()
    {
        var parent = new GameObject("Parent");
        // The parent is set while the object is still inactive, so the scale noted at creation is
        // that of an unscaled parent. keepWorldPose is false to leave the local pose untouched.
        var text = Mesh<LocalizationTextMeshManualResize>("ID_FOUR", _latin, t => t.Transform.SetParent(parent.Transform, keepWorldPose: false));
        Assert.Equal(0.5f, text.m_coTextMesh!.CharacterSize, 4);

        // Under the doubled parent "ABCD" would be 8 units wide at character size 1, and a fit
        // against that width would give 2 / 8 = 0.25 instead of 0.5.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        _manager.LoadLanguage(ELanguageID.ITALIAN);
        Assert.Equal(0.5f, text.m_coTextMesh.CharacterSize, 4);
        // The fit must also leave the hierarchy as it found it: same parent, local scale still
        // one.
        Assert.Same(parent.Transform, text.Transform.Parent);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
    }

    [Fact]
    public void AnIconStaysBesideItsTextAsTheTextChanges()
    {
        var text = Mesh<LocalizationTextMeshNoResize>("ID_ONE", _latin);
        text.m_coTextMesh!.Anchor = TextAnchor.MiddleCenter;
        text.m_coTextMesh.Text = "AB"; // 2 units wide at local x 0
        var go = new GameObject("Icon");
        go.SetActive(false);
        var icon = go.AddComponent<IconLocalizationTextAlign>();
        icon._LocalizationText = text;
        icon._Align = IconLocalizationTextAlign.EAlign.RIGHT;
        icon._OffsetX = 0.1f;
        // The x of 5 is there to be replaced, while y and z must survive. Half of the 2 unit wide
        // text plus the offset gives x = 1 + 0.1.
        go.Transform.LocalPosition = new Vector3(5f, 3f, 7f);
        go.SetActive(true);
        Assert.Equal(new Vector3(1.1f, 3f, 7f), go.Transform.LocalPosition);

        _manager.LoadLanguage(ELanguageID.JAPANESE); // "あ" at font size 20 of 10 and character size 0.8: 1.6 wide
        Assert.Equal(0.8f + 0.1f, go.Transform.LocalPosition.X, 4);
        icon._Align = IconLocalizationTextAlign.EAlign.LEFT;
        // No language changes here, so the test asks for the alignment itself. The left side
        // mirrors the right one: -(0.8 + 0.1).
        icon.Align();
        Assert.Equal(-0.9f, go.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void SettingAnUnchangedTextEachFrameAllocatesNothing()
    {
        var text = Mesh<LocalizationTextMesh>("ID_FOUR", _latin);
        var literal = Mesh<LocalizationTextMeshNoResize>("", _latin);
        string same = "ABC";
        // The first assignments happen before the counter is read, so whatever they allocate is
        // not measured; only the repeats are.
        literal.Text = same;
        text.TextID = "ID_FOUR";
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            text.TextID = "ID_FOUR";
            literal.Text = same;
            // A span over a literal costs no allocation itself, so a byte counted here would come
            // from SetText comparing or storing the characters.
            literal.m_coTextMesh!.SetText("ABC".AsSpan());
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Arabic is shaped anew on every look-up, so an unchanged id is not looked up again.
        _manager.LoadLanguage(ELanguageID.ARABIC);
        text.TextID = "ID_FOUR";
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) text.TextID = "ID_FOUR";
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A literal text in between: the id's text comes back.
        text.Text = "ZZ";
        text.TextID = "ID_FOUR";
        // Compared with a fresh look-up by content, since the Arabic text is shaped and need not
        // equal the characters in the row.
        Assert.Equal(_manager.GetText("ID_FOUR"), text.m_coTextMesh!.Text);
    }

    [Fact]
    public void ALocalizedTextureFollowsTheLanguage()
    {
        var english = new Texture2D(2, 2) { Name = "en" };
        var german = new Texture2D(2, 2) { Name = "de" };
        var row = new LocalizationManager.TextureRow(new Texture?[16]) { _TextID = "TEX_LOGO" };
        row.SetTexture((int)ELanguageID.ENGLISH, english, "Logo/en");
        row.SetTexture((int)ELanguageID.GERMAN, german, "Logo/de");
        // The row has 16 slots, so index 99 lies outside it and must be dropped without an
        // exception.
        row.SetTexture(99, german, "ignored");
        _manager._TextureText = [row];
        _manager.SetLocalizationFromEditor(new List<LocalizationManager.TextureRow>()); // empty: nothing changes
        // The component finds its row through this dictionary, so the row is entered by hand; the
        // empty list passed above adds nothing to it.
        _manager.m_vTextureText["TEX_LOGO"] = row;

        var go = new GameObject("Logo");
        go.AddComponent<MeshRenderer>();
        var texture = go.AddComponent<LocalizationTexture>();
        texture._TextID = "TEX_LOGO";
        _w.T.Step();
        Assert.Same(english, texture.m_COMaterial!.MainTexture);
        _manager.LoadLanguage(ELanguageID.GERMAN);
        Assert.Same(german, texture.m_COMaterial.MainTexture);
    }

    [Theory]
    [InlineData(ELanguageID.JAPANESE, "ja", true)]
    [InlineData(ELanguageID.ARABIC, "en", true)]      // the row has no Arabic picture: the English one
    [InlineData(ELanguageID.FRENCH, null, false)]     // an unknown id: hidden, not a blank quad
    public void AMissingPictureFallsBackToEnglishAndAMissingRowHidesTheQuad(ELanguageID language, string? expected, bool knownId)
    {
        var pictures = new Dictionary<string, Texture2D> { ["en"] = new(2, 2) { Name = "en" }, ["ja"] = new(2, 2) { Name = "ja" } };
        var row = new LocalizationManager.TextureRow(new Texture?[16]) { _TextID = "TEX_NAME" };
        row.SetTexture((int)ELanguageID.ENGLISH, pictures["en"], "en");
        row.SetTexture((int)ELanguageID.JAPANESE, pictures["ja"], "ja");
        _manager.m_vTextureText["TEX_NAME"] = row;

        var go = new GameObject("Name");
        var renderer = go.AddComponent<MeshRenderer>();
        var texture = go.AddComponent<LocalizationTexture>();
        // The second id has no row in the dictionary, which is a different case from a row that
        // lacks a picture for the language.
        texture._TextID = knownId ? "TEX_NAME" : "TEX_NOWHERE";
        _w.T.Step();
        _manager.LoadLanguage(language);

        Assert.Same(expected is null ? null : pictures[expected], texture.m_COMaterial!.MainTexture);
        Assert.Equal(expected is not null, renderer.Enabled);
        // A row without English either gives nothing rather than throwing.
        row.SetTexture((int)ELanguageID.ENGLISH, null, "");
        // With English gone, only Japanese still has a picture of its own. Arabic and French find
        // neither their own nor the English one and get null, although the row exists.
        Assert.Same(language == ELanguageID.JAPANESE ? pictures["ja"] : null, _manager.GetTextureText("TEX_NAME"));
    }
}
