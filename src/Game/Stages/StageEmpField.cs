namespace Noctaris.Stages;

using Noctaris.Play;

/// <summary>
/// An EMP field of a stage scene. When the player holds the card that disables EMP fields, the field is
/// removed and the wave placed for that case is switched on; otherwise the scene stays as it is.
/// </summary>
public class StageEmpField : Behaviour
{
    /// <summary>The wave that replaces the field.</summary>
    [Setting] public GameObject? _WaveEMP;

    /// <summary>The field.</summary>
    [Setting] public GameObject? _EMPField;

    protected override void OnStart()
    {
        if (RunRecord.Cards is not { HasDisableEMPField: true }) return;
        if (Exists(_WaveEMP)) _WaveEMP.SetActive(true);
        if (Exists(_EMPField))
        {
            _EMPField.SetActive(false);
            Destroy(_EMPField);
        }
    }
}
