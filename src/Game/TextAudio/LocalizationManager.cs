using Noctaris.Core;
using EngineLog = Noctaris.Engine.Diagnostics.Log;

namespace Noctaris.TextAudio;

/// <summary>
/// The texts the player sees, by id. For now only the look-up: the text table of the selected language is
/// filled by the localization data when it comes; an id that the table lacks is logged and gives "".
/// </summary>
public class LocalizationManager : TSingleton<LocalizationManager>
{
    private readonly Dictionary<string, string> m_vText = new(StringComparer.Ordinal);

    public string this[string id] => GetText(id);

    /// <summary>The text of <paramref name="id"/> in the selected language; "" (logged) when there is none.</summary>
    public string GetText(string id)
    {
        if (id is not null && m_vText.TryGetValue(id, out var text)) return text;
        EngineLog.Error($"The given key '{id}' was not present in the dictionary. -> No Localized String ID -> {id}");
        return "";
    }

    /// <summary>Puts one text into the table of the selected language.</summary>
    internal void SetText(string id, string text) => m_vText[id] = text ?? "";
}
