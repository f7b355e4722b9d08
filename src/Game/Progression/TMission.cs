using Noctaris.Engine.Rendering;

namespace Noctaris.Progression;

/// <summary>
/// One stage mission of the running stage: whether it is completed, the medal material shown for it once
/// it is, and its description text id. What each mission asks of the player comes with the missions.
/// </summary>
public class TMission
{
    /// <summary>The plain key of the mission's stored result.</summary>
    public string m_strSaveKey = string.Empty;

    public bool m_bCompleted;

    /// <summary>The medal material of a completed mission; optional.</summary>
    public Material? _MaterialIconMissionCompleted;

    /// <summary>The text id of the mission's description.</summary>
    public string _DescriptionID = string.Empty;

    /// <summary>The localized description (the text id itself while no localization is loaded).</summary>
    public string Description =>
        _DescriptionID.Length > 0 && Noctaris.TextAudio.LocalizationManager.IsSingletonCreated
            ? Noctaris.TextAudio.LocalizationManager.singleton.GetText(_DescriptionID)
            : _DescriptionID;
}
