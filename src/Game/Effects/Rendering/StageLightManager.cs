using Noctaris.Engine.Rendering;
using Noctaris.Stages;
using Noctaris.UI;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// The stage's light settings: which channel of the specular mask the BRDF shaders read (the global keyword
/// "BRDF_RED", "BRDF_GREEN" or "BRDF_BLUE"; any value past Green picks blue; the last manager to start decides
/// for every stage material), and the boss light, switched on when the main boss enters and off when the
/// player quits or the results screen has faded in.
/// </summary>
public class StageLightManager : Behaviour
{
    /// <summary>The channel of the specular mask the BRDF shaders use.</summary>
    public enum eBRDFLmapSpecFilter
    {
        Red = 0,
        Green = 1,
        Blue = 2,
    }

    public const string RedKeyword = "BRDF_RED";
    public const string GreenKeyword = "BRDF_GREEN";
    public const string BlueKeyword = "BRDF_BLUE";

    [Setting] public Light? _BossLight;
    [Setting] public eBRDFLmapSpecFilter _BRDFLmapSpecFilter = eBRDFLmapSpecFilter.Red;

    private bool m_bBossEntered;

    protected override void OnStart()
    {
        Stage.OnEventQuitGame(this, EvQuitGame);
        ScreenMoments.OnEventResultsStarted(this, EvQuitGame);
        UpdateSpecFilterMode();
    }

    /// <summary>Turns on the keyword of <see cref="_BRDFLmapSpecFilter"/> and off the other two.</summary>
    public void UpdateSpecFilterMode()
    {
        ShaderGlobals.DisableKeyword(RedKeyword);
        ShaderGlobals.DisableKeyword(GreenKeyword);
        ShaderGlobals.DisableKeyword(BlueKeyword);
        ShaderGlobals.EnableKeyword(_BRDFLmapSpecFilter switch
        {
            eBRDFLmapSpecFilter.Red => RedKeyword,
            eBRDFLmapSpecFilter.Green => GreenKeyword,
            _ => BlueKeyword,
        });
    }

    /// <summary>
    /// A boss entered the stage: the main boss (once) switches the boss light on; any other boss changes nothing
    /// and the manager goes on listening.
    /// </summary>
    public void EvBossEnteredStage(bool isMainBoss)
    {
        if (!isMainBoss || m_bBossEntered || _BossLight is null || !_BossLight.IsAlive) return;
        m_bBossEntered = true;
        _BossLight.GameObject.SetActive(true);
    }

    /// <summary>The player quits, or the results screen is in: the boss light goes off and the manager stops listening.</summary>
    public void EvQuitGame()
    {
        Unsubscribe((Action)EvQuitGame);
        if (_BossLight is not null && _BossLight.IsAlive) _BossLight.GameObject.SetActive(false);
    }
}
