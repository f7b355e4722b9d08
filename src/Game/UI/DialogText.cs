using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;

namespace Noctaris.UI;

/// <summary>
/// Puts the text of <see cref="_TextID"/> on the text mesh of its object when it is created, so dialog
/// templates keep text ids rather than texts. The text comes from the localization manager (made on demand);
/// an id it does not know is shown as it stands. Templates whose texts must follow the language's font use
/// <see cref="LocalizationTextMesh"/> instead.
/// </summary>
public class DialogText : Behaviour
{
    /// <summary>The id of the text shown ("ID_" + upper-case words).</summary>
    [Setting] public string _TextID = "";

    protected override void OnCreate()
    {
        var mesh = GetComponent<TextMesh>();
        if (mesh is not null && _TextID.Length > 0) mesh.Text = Lookup(_TextID);
    }

    /// <summary>The text of <paramref name="id"/>: the localization manager's when it has one, else the id.</summary>
    public static string Lookup(string id)
    {
        var manager = LocalizationManager.singleton; // made on demand, with the shipped table and fonts
        if (manager is null) return id;
        string text = manager.GetText(id);
        return text.Length > 0 ? text : id;
    }
}
