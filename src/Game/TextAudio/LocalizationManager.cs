using System.Globalization;
using System.Text;
using Noctaris.Core;
using Noctaris.Engine.Device;

namespace Noctaris.TextAudio;

/// <summary>
/// Every text the player sees, in fifteen languages, with each language's font settings and a table of
/// localized textures. It keeps the selected language (stored under "SelectedLanguage"), announces a change
/// so that text components redraw, and answers <see cref="GetText(string)"/> for every subsystem.
/// <para>Its data: the rows of <see cref="_Text"/>, else the content table <see cref="_TablePath"/>
/// (content/text, see <see cref="LocalizationTable"/>). A manager made on demand (no font data of its own)
/// takes its settings from the template "Singletons/LocalizationManager".</para>
/// <para>Bad data never throws towards a caller: an unknown id, a row without the selected language's text
/// and a text whose placeholders do not fit the arguments give the id or the unformatted text, with a
/// warning in the log.</para>
/// </summary>
public partial class LocalizationManager : TSingleton<LocalizationManager>
{
    /// <summary>The object template a manager made on demand takes its data from.</summary>
    public const string TemplatePath = "Singletons/LocalizationManager";

    /// <summary>The content table read when the manager's data names none.</summary>
    public const string DefaultTablePath = "Localization";

    /// <summary>The plain preference key of the selected language.</summary>
    public const string KeySelectedLanguage = "SelectedLanguage";

    /// <summary>The number of languages (columns 2 to 16).</summary>
    public const int NumLanguages = 15;

    /// <summary>One row of the text table: the id, the notes and a text per language.</summary>
    [Serializable]
    public sealed class Row
    {
        public string?[] _Columns = Array.Empty<string?>();

        public Row()
        {
        }

        public Row(string?[] columns)
        {
            _Columns = columns;
        }
    }

    /// <summary>The font settings of a language that has fonts of its own.</summary>
    [Serializable]
    public sealed class LanguageData
    {
        public ELanguageID _LanguageID;
        public Font? _FontMedium;
        public Material? _MaterialFontMediumLightOn;
        public Font? _FontBold;
        public Material? _MaterialFontBoldLightOn;
        public int _FontSize;
        public float _CharacterSizeScale = 1f;
        public float _MaxCharacterSizeScale = 1f;
        public float _LineSpacing = 1f;

        /// <summary>Nothing to prepare: the fonts are loaded with the data.</summary>
        public void Init()
        {
        }
    }

    /// <summary>One language's picture of a texture row.</summary>
    [Serializable]
    public sealed class LocalizedTexture
    {
        public Texture2D? _Texture;

        /// <summary>The picture's resource path: loaded from it when first asked for, so only the language shown is.</summary>
        public string _TextureResourcePath = "";

        // Whether the picture was given or loaded (or released): the path is read once at most.
        private bool _resolved;

        public Texture? Texture
        {
            get
            {
                if (_Texture is null && !_resolved && !string.IsNullOrEmpty(_TextureResourcePath))
                    _Texture = Resources.Load<Texture2D>(_TextureResourcePath);
                _resolved = true;
                return _Texture;
            }
            set
            {
                _Texture = value as Texture2D;
                _resolved = true;
            }
        }
    }

    /// <summary>A texture id and one picture per language, indexed by the <see cref="ELanguageID"/> value.</summary>
    [Serializable]
    public sealed class TextureRow
    {
        public string _TextID = "";
        public LocalizedTexture[] _LocalizedTextures = Array.Empty<LocalizedTexture>();

        public TextureRow()
        {
        }

        /// <summary>A row with one empty entry per texture given.</summary>
        public TextureRow(IReadOnlyList<Texture?> textures)
        {
            _LocalizedTextures = new LocalizedTexture[textures.Count];
            for (int i = 0; i < _LocalizedTextures.Length; i++) _LocalizedTextures[i] = new LocalizedTexture();
        }

        /// <summary>The entry at <paramref name="position"/>, or null past the end.</summary>
        public LocalizedTexture? this[int position] =>
            (uint)position < (uint)_LocalizedTextures.Length ? _LocalizedTextures[position] : null;

        public int NumTextures => _LocalizedTextures.Length;

        public void SetTexture(int position, Texture? texture, string path)
        {
            if ((uint)position >= (uint)_LocalizedTextures.Length) return;
            _LocalizedTextures[position].Texture = texture;
            _LocalizedTextures[position]._TextureResourcePath = path ?? "";
        }

        /// <summary>Releases the entry's texture and clears the reference (only when one is set).</summary>
        public void UnloadTexture(int position)
        {
            var entry = this[position];
            if (entry?._Texture is null) return;
            entry._Texture.Destroy();
            entry.Texture = null;
        }

        public void UnloadTextures()
        {
            for (int i = 0; i < _LocalizedTextures.Length; i++) UnloadTexture(i);
        }

        /// <summary>The entry's texture, loaded from its path when first asked for.</summary>
        public Texture? LoadTexture(int position) => this[position]?.Texture;

        public void LoadTextures()
        {
        }
    }

    /// <summary>A stage whose display name ends in a text of its own instead of its number.</summary>
    [Serializable]
    public sealed class StageNameData
    {
        public int _StageNumber;
        public string _NameAdditionalString = "";
    }

    /// <summary>Raised after the selected language changed, with the new language.</summary>
    [WorldLocal] public static partial event Action<ELanguageID>? EventNewLanguageLoaded;

    /// <summary>Raised when a manager's initialisation has built its indices.</summary>
    [WorldLocal] public static partial event Action? EventInitCompleted;

    /// <summary>
    /// A language that wins over the stored one at initialisation, without being stored (the executable's
    /// --language option, for testing). Null for none.
    /// </summary>
    [WorldLocal] public static partial ELanguageID? ForcedLanguage { get; set; }

    [Setting] public Row[] _Text = Array.Empty<Row>();
    [Setting] public string _TablePath = DefaultTablePath;
    [Setting] public LanguageData[] _LanguagesData = Array.Empty<LanguageData>();
    [Setting] public Font? _DefaultMediumFont;
    [Setting] public Font? _DefaultBoldFont;
    [Setting] public TextureRow[] _TextureText = Array.Empty<TextureRow>();
    [Setting] public string _StageLocalizationID = "";
    [Setting] public string _BonusStageLocalizationID = "";
    [Setting] public string _TournamentLocalizationID = "";
    [Setting] public StageNameData[] _StagesExtraName = Array.Empty<StageNameData>();

    public ELanguageID m_eSelectedLanguage = ELanguageID.ENGLISH;
    public readonly Dictionary<ELanguageID, LanguageData> m_vData = new();
    public readonly Dictionary<string, Row> m_vText = new(StringComparer.Ordinal);
    public readonly Dictionary<string, TextureRow> m_vTextureText = new(StringComparer.Ordinal);

    public ELanguageID SelectedLanguage => m_eSelectedLanguage;

    /// <summary>True while the selected language reads from right to left (Arabic): screens lay out mirrored.</summary>
    public static bool SelectedReadsRightToLeft => IsSingletonCreated && singleton.m_eSelectedLanguage == ELanguageID.ARABIC;

    /// <summary>The text of <paramref name="id"/> in the selected language.</summary>
    public string this[string id] => GetText(id);

    protected override void OnCreate()
    {
        // Number and date formatting and parsing in the game are culture-neutral from here on.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        base.OnCreate();
        if (!IsRegisteredInstance) return;

        if (_LanguagesData.Length == 0 && _DefaultMediumFont is null && _Text.Length == 0) TakeTemplateData();
        if (_Text.Length == 0 && !string.IsNullOrEmpty(_TablePath)) ReadTable(_TablePath);

        m_eSelectedLanguage = ChooseLanguage();
        BuildIndices();
        S.EventInitCompleted?.Invoke();
    }

    /// <summary>The settings of the template "Singletons/LocalizationManager", for a manager made on demand.</summary>
    private void TakeTemplateData()
    {
        var template = Resources.Load<LocalizationManager>(TemplatePath);
        if (template is null || ReferenceEquals(template, this)) return;
        _Text = template._Text;
        _TablePath = template._TablePath;
        _LanguagesData = template._LanguagesData;
        _DefaultMediumFont = template._DefaultMediumFont;
        _DefaultBoldFont = template._DefaultBoldFont;
        _TextureText = template._TextureText;
        _StageLocalizationID = template._StageLocalizationID;
        _BonusStageLocalizationID = template._BonusStageLocalizationID;
        _TournamentLocalizationID = template._TournamentLocalizationID;
        _StagesExtraName = template._StagesExtraName;
    }

    private void ReadTable(string path)
    {
        var table = Resources.Load<LocalizationTable>(path);
        if (table is null) return;
        var rows = new Row[table.Rows.Count];
        for (int i = 0; i < rows.Length; i++) rows[i] = new Row(table.Rows[i]);
        _Text = rows;
    }

    /// <summary>The forced language, else the stored one, else (nothing, NOTES or CHINESE_SIMPLIFIED stored) the system's.</summary>
    private static ELanguageID ChooseLanguage()
    {
        if (ForcedLanguage is { } forced) return forced;
        int stored = PlayerPrefsWrapper.GetInt(KeySelectedLanguage, 0);
        var language = Enum.IsDefined(typeof(ELanguageID), stored) ? (ELanguageID)stored : ELanguageID.NOTES;
        if (language is ELanguageID.NOTES or ELanguageID.CHINESE_SIMPLIFIED)
        {
            language = FromSystemLanguage(DeviceInfo.Current.Language);
            PlayerPrefsWrapper.SetInt(KeySelectedLanguage, (int)language);
        }
        return language;
    }

    /// <summary>
    /// The game language for the device's system language (its English name, "German"): the languages of the
    /// table by name, Arabic as Arabic, and English for every other (Chinese included).
    /// </summary>
    public static ELanguageID FromSystemLanguage(string? systemLanguage)
    {
        if (systemLanguage == "Arabic") return ELanguageID.ARABIC;
        return systemLanguage switch
        {
            "French" => ELanguageID.FRENCH,
            "German" => ELanguageID.GERMAN,
            "Indonesian" => ELanguageID.INDONESIAN,
            "Italian" => ELanguageID.ITALIAN,
            "Japanese" => ELanguageID.JAPANESE,
            "Korean" => ELanguageID.KOREAN,
            "Polish" => ELanguageID.POLISH,
            "Portuguese" => ELanguageID.PORTUGUESE,
            "Russian" => ELanguageID.RUSSIAN,
            "Spanish" => ELanguageID.SPANISH,
            "Turkish" => ELanguageID.TURKISH,
            "Vietnamese" => ELanguageID.VIETNAMESE,
            _ => ELanguageID.ENGLISH,
        };
    }

    private static readonly string[] LanguageCodes =
        ["", "en", "fr", "it", "de", "es", "pt", "pl", "ru", "ja", "zh", "ko", "vi", "id", "tr", "ar"];

    /// <summary>The two-letter code of a language ("en", "ru", "zh" ...; "" for NOTES).</summary>
    public static string LanguageCode(ELanguageID language) =>
        (uint)language < (uint)LanguageCodes.Length ? LanguageCodes[(int)language] : "";

    /// <summary>
    /// Reads a language from its two-letter code ("ja", "ar") or its name ("JAPANESE"), in any case. NOTES is
    /// not a language to choose.
    /// </summary>
    public static bool TryParseLanguage(string? code, out ELanguageID language)
    {
        language = ELanguageID.ENGLISH;
        if (string.IsNullOrWhiteSpace(code)) return false;
        string c = code.Trim().ToLowerInvariant();
        for (int i = 1; i < LanguageCodes.Length; i++)
        {
            if (LanguageCodes[i] == c || ((ELanguageID)i).ToString().ToLowerInvariant() == c)
            {
                language = (ELanguageID)i;
                return true;
            }
        }
        return false;
    }

    /// <summary>Indexes the data in table order; a repeated id, texture id or language entry keeps its first one (logged).</summary>
    private void BuildIndices()
    {
        m_vData.Clear();
        m_vText.Clear();
        m_vTextureText.Clear();
        foreach (var data in _LanguagesData)
        {
            if (data is null) continue;
            data.Init();
            if (!m_vData.TryAdd(data._LanguageID, data))
                EngineLog.Warning($"LocalizationManager: a second font entry for {data._LanguageID} is ignored.");
        }
        foreach (var row in _Text)
        {
            if (row?._Columns is not { Length: > 0 } columns || columns[0] is not { } id) continue;
            if (!m_vText.TryAdd(id, row)) EngineLog.Warning($"LocalizationManager: the text id {id} appears twice; the first row is used.");
        }
        foreach (var row in _TextureText)
        {
            if (row is null) continue;
            if (!m_vTextureText.TryAdd(row._TextID ?? "", row))
                EngineLog.Warning($"LocalizationManager: the texture id {row._TextID} appears twice; the first row is used.");
        }
    }

    // ---- Texts ----

    /// <summary>
    /// The text of <paramref name="id"/> in the selected language; for Arabic shaped and ordered for
    /// right-to-left display with embedded Latin runs kept. An unknown id or a row without the text gives
    /// the id itself, with a warning; an empty id gives "".
    /// </summary>
    public string GetText(string id)
    {
        if (!TryGetColumn(id, m_eSelectedLanguage, out string? text, out string? failure))
        {
            EngineLog.Warning($"{failure} -> No Localized String ID -> {id}");
            return id ?? "";
        }
        return m_eSelectedLanguage == ELanguageID.ARABIC ? ToRightToLeft(text!) : text!;
    }

    /// <summary>
    /// The text of <paramref name="id"/> with <paramref name="tail"/> (a number, a name) after it in reading
    /// order. Arabic is ordered for display as one text, so the tail reads after the words, spacing kept;
    /// adding to the finished text of <see cref="GetText(string)"/> would put it on the wrong side.
    /// </summary>
    public string GetTextFollowedBy(string id, string tail)
    {
        if (!TryGetColumn(id, m_eSelectedLanguage, out string? text, out string? failure))
        {
            EngineLog.Warning($"{failure} -> No Localized String ID -> {id}");
            return (id ?? "") + tail;
        }
        string whole = text! + tail;
        return m_eSelectedLanguage == ELanguageID.ARABIC ? ToRightToLeft(whole) : whole;
    }

    /// <summary>The text of <paramref name="id"/> in <paramref name="language"/>, without right-to-left processing.</summary>
    public string GetText(ELanguageID language, string id)
    {
        if (!TryGetColumn(id, language, out string? text, out _))
        {
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "No text [{0}]->{1}", language, id));
            return id ?? "";
        }
        return text!;
    }

    /// <summary>
    /// The text of <paramref name="id"/> formatted with <paramref name="args"/> (composite format, "{0}").
    /// A text whose placeholders do not fit the arguments is returned unformatted, with a warning. Arabic is
    /// filled in first and ordered for display afterwards, as one sentence: an Arabic name in a placeholder is
    /// shaped with the words around it, and a mark after a placeholder ends the sentence on its left. The
    /// arguments are plain text in reading order, never the displayed form of another text.
    /// </summary>
    public string GetTextFormat(string id, params object?[] args)
    {
        if (!TryGetColumn(id, m_eSelectedLanguage, out string? text, out string? failure))
        {
            EngineLog.Warning($"{failure} -> No Localized String ID -> {id}");
            return id ?? "";
        }
        string whole = SafeFormat(text!, id, args);
        return m_eSelectedLanguage == ELanguageID.ARABIC ? ToRightToLeft(whole) : whole;
    }

    /// <summary>
    /// <paramref name="format"/> formatted with <paramref name="args"/> in the invariant culture; on a bad
    /// placeholder the unformatted text, with a warning naming <paramref name="id"/>.
    /// </summary>
    public static string SafeFormat(string format, string id, params object?[] args)
    {
        if (string.IsNullOrEmpty(format)) return format ?? "";
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            EngineLog.Warning($"LocalizationManager: the text of {id} does not fit its {args.Length} argument(s): \"{format}\"");
            return format;
        }
    }

    private bool TryGetColumn(string id, ELanguageID language, out string? text, out string? failure)
    {
        text = null;
        if (string.IsNullOrEmpty(id))
        {
            failure = "The text id is empty.";
            return false;
        }
        if (!m_vText.TryGetValue(id, out var row))
        {
            failure = $"The given key '{id}' was not present in the dictionary.";
            return false;
        }
        int column = 1 + (int)language;
        if ((uint)column >= (uint)row._Columns.Length || row._Columns[column] is null)
        {
            failure = $"The row of {id} has no column {column} ({language}).";
            return false;
        }
        text = row._Columns[column];
        failure = null;
        return true;
    }

    /// <summary>
    /// Arabic for display: ASCII runs (Latin words, numbers and most signs) are set aside behind placeholders
    /// "TAG_A", "TAG_B" ..., the rest is shaped for right-to-left display, and the runs are put back. Sentence
    /// marks at the end of a run that no other run follows (a "!" after the last number, a "." before the Arabic
    /// words go on) belong to the Arabic sentence, so they stay out of the run and land on its left.
    /// </summary>
    public static string ToRightToLeft(string text)
    {
        var output = new StringBuilder(text.Length + 8);
        var run = new StringBuilder();
        var runs = new List<(string Tag, string Run)>();
        char letter = 'A';
        // A text of Latin words only keeps its marks where they are: there is no Arabic sentence to end.
        bool arabic = ArabicShaping.HasArabic(text);

        void CloseRun(int next)
        {
            int keep = run.Length;
            if (arabic && !RunFollows(text, next))
                while (keep > 1 && IsSentenceMark(run[keep - 1])) keep--;
            string tag = "TAG_" + letter;
            output.Append(tag);
            runs.Add((tag, run.ToString(0, keep)));
            output.Append(run.ToString(keep, run.Length - keep));
            run.Clear();
            letter++;
        }

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c >= 33 && c <= 126)
            {
                if (run.Length > 0)
                {
                    if (c == '%') run.Insert(0, '%');
                    else run.Append(c);
                }
                // Punctuation after Arabic text (a colon before a number, a dash) belongs to the Arabic around it.
                else if (!OpensRun(c))
                {
                    output.Append(c);
                }
                else
                {
                    run.Append(c);
                }
            }
            else if (c == ' ' && run.Length > 0 && char.IsAsciiDigit(run[^1]) && i + 1 < text.Length && char.IsAsciiDigit(text[i + 1]))
            {
                // The blank between a number's groups of digits ("6 500") is the number's own: it stays in one piece.
                run.Append(c);
            }
            else
            {
                if (run.Length > 0) CloseRun(i);
                output.Append(c);
            }
        }
        if (run.Length > 0) CloseRun(text.Length);
        if (output.Length == 0) return "";

        string shaped = ArabicShaping.Shape(output.ToString());
        foreach (var (tag, value) in runs) shaped = shaped.Replace(tag, value, StringComparison.Ordinal);
        return shaped;
    }

    private static bool IsSentenceMark(char c) => c is '!' or '.' or ',' or '?' or ';' or ':';

    // Letters, digits and the signs from the left brace on open a run; other ASCII signs stay with the Arabic.
    private static bool OpensRun(char c) => c >= 33 && c <= 126 && !((c >= 33 && c <= 47) || (c >= 58 && c <= 64) || (c >= 91 && c <= 96));

    // Whether another run starts after the blanks from index next on (a Latin phrase goes on).
    private static bool RunFollows(string text, int next)
    {
        int j = next;
        while (j < text.Length && text[j] == ' ') j++;
        return j < text.Length && OpensRun(text[j]);
    }

    // ---- Languages and fonts ----

    /// <summary>Does nothing.</summary>
    public void LoadLanguage()
    {
    }

    /// <summary>Selects <paramref name="language"/>, stores it and announces it; the selected language again does nothing.</summary>
    public void LoadLanguage(ELanguageID language)
    {
        if (language == m_eSelectedLanguage) return;
        m_eSelectedLanguage = language;
        PlayerPrefsWrapper.SetInt(KeySelectedLanguage, (int)language);
        S.EventNewLanguageLoaded?.Invoke(language);
    }

    /// <summary>The font entry of <paramref name="language"/>; null (logged) when the data has none.</summary>
    public LanguageData? GetFontData(ELanguageID language)
    {
        if (m_vData.TryGetValue(language, out var data)) return data;
        EngineLog.Warning($"LocalizationManager: no font entry for {language}; the built-in font is used.");
        return null;
    }

    /// <summary>The first entry of <see cref="_LanguagesData"/> for <paramref name="language"/>, searched in order.</summary>
    public LanguageData? GetFontDataFromTable(ELanguageID language)
    {
        foreach (var data in _LanguagesData)
            if (data is not null && data._LanguageID == language) return data;
        return null;
    }

    /// <summary>
    /// The texture of <paramref name="id"/>'s row for the selected language; a row without that language's
    /// picture gives its English one (logged), and an unknown id, or a row without either, null (logged).
    /// </summary>
    public Texture? GetTextureText(string id)
    {
        if (id is null || !m_vTextureText.TryGetValue(id, out var row))
        {
            EngineLog.Warning($"LocalizationManager: no localized texture {id}.");
            return null;
        }
        if (row[(int)m_eSelectedLanguage]?.Texture is { } texture) return texture;
        var english = row[(int)ELanguageID.ENGLISH]?.Texture;
        EngineLog.Warning(english is null
            ? $"LocalizationManager: the localized texture {id} has no picture for {m_eSelectedLanguage} nor for English."
            : $"LocalizationManager: the localized texture {id} has no picture for {m_eSelectedLanguage}; the English one is shown.");
        return english;
    }

    /// <summary>
    /// A stage's display name: the bonus stage text and the two-digit number; the stage text and either the
    /// stage's extra name or its two-digit number; the tournament text alone.
    /// </summary>
    public string GetStageName(GameSettings.EStageType stageType, int stageNumber)
    {
        switch (stageType)
        {
            case GameSettings.EStageType.BONUS:
                return GetTextFollowedBy(_BonusStageLocalizationID, " " + stageNumber.ToString("D2", CultureInfo.InvariantCulture));
            case GameSettings.EStageType.NORMAL:
                foreach (var extra in _StagesExtraName)
                    if (extra is not null && extra._StageNumber == stageNumber)
                        return GetTextFollowedBy(_StageLocalizationID, " " + extra._NameAdditionalString);
                return GetTextFollowedBy(_StageLocalizationID, " " + stageNumber.ToString("D2", CultureInfo.InvariantCulture));
            default:
                return GetText(_TournamentLocalizationID);
        }
    }

    // ---- Table maintenance (the font baker and tests fill and read the table through these) ----

    public void SetLocalizationFromEditor(List<List<string?>> rows)
    {
        if (rows is null || rows.Count == 0) return;
        _Text = rows.Select(r => new Row(r.ToArray())).ToArray();
        BuildIndices();
    }

    public void SetLocalizationFromEditor(List<TextureRow> rows)
    {
        if (rows is null || rows.Count == 0) return;
        _TextureText = rows.Select(r =>
        {
            var copy = new TextureRow { _TextID = r._TextID, _LocalizedTextures = new LocalizedTexture[r.NumTextures] };
            for (int i = 0; i < r.NumTextures; i++)
                copy._LocalizedTextures[i] = new LocalizedTexture { _TextureResourcePath = r._LocalizedTextures[i]._TextureResourcePath };
            return copy;
        }).ToArray();
        BuildIndices();
    }

    /// <summary>The id column of the first row whose language column equals <paramref name="text"/>, or "".</summary>
    public string GetTextID(string text, int idColumn, int languageColumn)
    {
        foreach (var row in _Text)
        {
            var c = row._Columns;
            if ((uint)languageColumn < (uint)c.Length && c[languageColumn] == text && (uint)idColumn < (uint)c.Length)
                return c[idColumn] ?? "";
        }
        return "";
    }

    public string GetTextFromTable(ELanguageID language, string id)
    {
        int column = 1 + (int)language;
        foreach (var row in _Text)
        {
            var c = row._Columns;
            if (c.Length > 0 && c[0] == id) return (uint)column < (uint)c.Length ? c[column] ?? "" : "";
        }
        return "";
    }

    public void SetTextToTable(ELanguageID language, string id, string value)
    {
        int column = 1 + (int)language;
        foreach (var row in _Text)
        {
            if (row._Columns.Length == 0 || row._Columns[0] != id) continue;
            if (row._Columns.Length <= column) Array.Resize(ref row._Columns, column + 1);
            row._Columns[column] = value;
            return;
        }
    }

    /// <summary>Every distinct character of a language's texts (rows after the header), in order of first appearance.</summary>
    public string GetUsedCharacters(ELanguageID language) => UsedCharacters(_Text.Select(r => r._Columns), language);

    /// <summary>The used-characters rule over raw rows (the header row skipped), for the font tool as well.</summary>
    public static string UsedCharacters(IEnumerable<string?[]> rows, ELanguageID language)
    {
        int column = 1 + (int)language;
        var seen = new HashSet<char>();
        var sb = new StringBuilder();
        foreach (var columns in rows.Skip(1))
        {
            if ((uint)column >= (uint)columns.Length || columns[column] is not { } text) continue;
            foreach (char c in text)
                if (seen.Add(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The concatenation of a language's texts over the rows after the header.</summary>
    public string GetWholeText(ELanguageID language)
    {
        int column = 1 + (int)language;
        var sb = new StringBuilder();
        foreach (var row in _Text.Skip(1))
            if ((uint)column < (uint)row._Columns.Length) sb.Append(row._Columns[column]);
        return sb.ToString();
    }

    /// <summary>Puts one text of the selected language into the table (a new row when the id is new); for tests and tools.</summary>
    internal void SetText(string id, string text)
    {
        if (!m_vText.TryGetValue(id, out var row))
        {
            row = new Row(new string?[LocalizationTable.ColumnCount]);
            row._Columns[0] = id;
            _Text = _Text.Append(row).ToArray();
            m_vText[id] = row;
        }
        SetTextToTable(m_eSelectedLanguage, id, text ?? "");
    }
}
