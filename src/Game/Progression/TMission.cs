using Noctaris.Core;
using Noctaris.Engine.Rendering;

namespace Noctaris.Progression;

/// <summary>
/// One stage mission of the running stage, living for one run under the missions manager's object. A
/// mission done in an earlier run is started completed and left alone; otherwise its kind watches the
/// stage's events and judges it once, and a completed judgement stores 2 (done, not yet shown by the hub)
/// under the mission's key. Destroying the mission (leaving the stage) releases its subscriptions, so a
/// stage quit from the pause menu judges and stores nothing.
/// </summary>
public partial class TMission : Behaviour
{

    /// <summary>Raised with the mission whenever a mission ends completed in a run.</summary>
    [WorldLocal] public static partial event Action<TMission>? EventMissionCompleted;

    /// <summary>The text id of the mission's description.</summary>
    [Setting] public string TextDescriptionID = string.Empty;

    /// <summary>The icon that the results, pause and hub dialogs show for a completed mission; optional.</summary>
    [Setting] public Material? MaterialIconMissionCompleted;

    /// <summary>The key under which this run's result is stored.</summary>
    public string m_strMissionID = string.Empty;

    /// <summary>Done, either before this run or in it.</summary>
    public bool m_bCompleted;

    /// <summary>Completed in this run.</summary>
    public bool m_bJustCompleted;

    private bool m_bEnded;

    /// <summary>The mission was judged (or given up) in this run.</summary>
    protected bool Ended => m_bEnded;

    public bool Completed => m_bCompleted;

    public bool JustCompleted { get => m_bJustCompleted; set => m_bJustCompleted = value; }

    /// <summary>The localized description (the text id itself while no localization is loaded).</summary>
    public virtual string Description => LocalizedDescription();

    /// <summary>The localized description text, formatted with <paramref name="args"/> where given.</summary>
    protected string LocalizedDescription(params object?[] args)
    {
        if (TextDescriptionID.Length == 0) return string.Empty;
        if (!Noctaris.TextAudio.LocalizationManager.IsSingletonCreated) return TextDescriptionID;
        var loc = Noctaris.TextAudio.LocalizationManager.singleton;
        return args.Length == 0 ? loc.GetText(TextDescriptionID) : loc.GetTextFormat(TextDescriptionID, args);
    }

    /// <summary>
    /// Takes the mission's key and its stored result; true when the mission still has to be judged in this
    /// run (the kind then subscribes to its events).
    /// </summary>
    public virtual bool StartMission(string strMissionID)
    {
        m_strMissionID = strMissionID;
        m_bJustCompleted = false;
        m_bEnded = false;
        m_bCompleted = PlayerPrefsWrapper.GetInt(strMissionID, 0) > 0;
        return !m_bCompleted;
    }

    /// <summary>Ends the mission once: a completed one stores 2 under its key and is announced.</summary>
    public virtual void EndMission()
    {
        if (m_bEnded) return;
        m_bEnded = true;
        if (m_bCompleted && m_strMissionID.Length > 0)
        {
            PlayerPrefsWrapper.SetInt(m_strMissionID, 2);
            m_bJustCompleted = true;
            S.EventMissionCompleted?.Invoke(this);
        }
        StopWatching();
    }

    /// <summary>Completes the mission now (the manager's complete-all); a mission already judged stays as judged.</summary>
    public virtual void ForceCompleted()
    {
        if (m_bEnded) return;
        m_bCompleted = true;
        EndMission();
    }

    /// <summary>Subscribes to both stage ends with <paramref name="handler"/>.</summary>
    protected void WatchStageEnd(Action handler)
    {
        Stages.Stage.OnEventGameOver(this, handler);
        Stages.Stage.OnEventStageCompleted(this, handler);
    }

    /// <summary>Releases every subscription of the kind.</summary>
    protected virtual void StopWatching() { }

    /// <summary>The running stage, when there is one.</summary>
    protected static Stages.Stage? RunningStage => Stages.Stage.singleton is { } stage && Exists(stage) ? stage : null;
}
