#if DEBUG
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;

// Small components developers place in test scenes; no game code creates them. Developer builds only.
namespace Noctaris.Core.Dev;

/// <summary>A "Fog" toggle of 128 by 64 pixels in the bottom-right corner switches the scene's fog.</summary>
public class FogSwitcher : Behaviour
{
    protected override void OnUpdate() =>
        RenderSettings.Fog = DevOverlay.Toggle(new Rect(Screen.Width - 128, Screen.Height - 64, 128, 64), RenderSettings.Fog, "Fog");
}

/// <summary>Half a second after its first frame, loads the title screen when the intro was played, else the intro stage.</summary>
public class DebugSceneLoad : Behaviour
{
    /// <summary>Seconds between the first frame and the load.</summary>
    public const float Delay = 0.5f;

    private float _timer = -1f;

    protected override void OnStart() => _timer = Delay;

    protected override void OnUpdate()
    {
        if (_timer < 0f) return;
        _timer -= EngineTime.DeltaTime;
        if (_timer > 0f) return;
        _timer = -1f;
        World.Current.LoadScene(SaveGame.IsIntroPlayed ? ns.Scenes.TITLE_SCREEN : ns.Scenes.STAGE_0);
    }
}

/// <summary>Editor aid over an object's hierarchy; outside an editor only the count is of use.</summary>
public class HideHierarchy : Behaviour
{
    /// <summary>Hides the descendants in an editor's hierarchy view; there is none at run time.</summary>
    public void Hide()
    {
    }

    /// <summary>Shows the descendants again in an editor's hierarchy view; there is none at run time.</summary>
    public void Show()
    {
    }

    /// <summary>Logs how many descendants and components (transforms not counted) lie below the object, inactive ones too.</summary>
    public void CountChildren()
    {
        var transforms = GetComponentsInChildren<Transform>(includeInactive: true);
        var components = GetComponentsInChildren<Component>(includeInactive: true);
        int descendants = transforms.Length - 1;
        EngineLog.Info(GameObject.Name + " has " + descendants + " children and " + (components.Length - transforms.Length) + " components.");
    }
}

/// <summary>An empty component of the vibration test scene.</summary>
public class VibrationTestUI : Behaviour
{
}

#endif
