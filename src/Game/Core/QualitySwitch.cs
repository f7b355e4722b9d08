namespace Noctaris.Core;

/// <summary>
/// Removes its scene object, when the object is created, if the quality level in force lies outside
/// <see cref="_MinQualityLevel"/>..<see cref="_MaxQualityLevel"/>. It acts only then: objects made
/// later at another level are not revisited.
/// </summary>
public class QualitySwitch : Behaviour
{
    [Setting] public CustomQualityLevel _MinQualityLevel = CustomQualityLevel.VeryLow;

    [Setting] public CustomQualityLevel _MaxQualityLevel = CustomQualityLevel.VeryHigh;

    protected override void OnCreate()
    {
        var level = QualityManager._CurrentQualityLevel;
        if (level < _MinQualityLevel || level > _MaxQualityLevel) Destroy(GameObject);
    }
}
