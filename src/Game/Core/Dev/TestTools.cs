#if DEBUG
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using EngineLog = Noctaris.Engine.Diagnostics.Log;
using EngineTime = Noctaris.Engine.Time;

// Small components developers place in test scenes; no game code creates them. Developer builds only.
namespace Noctaris.Core.Dev;

/// <summary>While the primary pointer button is held, the particle system on the same object emits one particle a frame.</summary>
public class ParticleEmitByButton : Behaviour
{
    protected override void OnUpdate()
    {
        if (Input.GetPointerButton(0)) GetComponent<ParticleSystem>()?.Emit(1);
    }
}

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

/// <summary>Shows and toggles whether the social sign-in panel is active.</summary>
public class TestDialogs : Behaviour
{
    /// <summary>An object of the social sign-in panel.</summary>
    [Setting] public GameObject? _RootSignInToFB;

    protected override void OnUpdate()
    {
        var root = _RootSignInToFB;
        if (root is null) return;
        DevOverlay.Label(new Rect(0, 0, 400, 50), "Login -> " + root.ActiveSelf + " -> " + root.ActiveInHierarchy);
        if (DevOverlay.Button(new Rect(0, 60, 100, 50), "Enabled = " + root.ActiveSelf)) root.SetActive(!root.ActiveSelf);
    }
}

/// <summary>The pages of a debug console.</summary>
public enum DebugConsoleScreen
{
    Off = 0, Main = 1, Save = 2, Gameplay = 3, Logs = 4, Camera = 5, Details = 6, Physics = 7, Demo = 8, Cloud = 9,
    SysInfo = 10, GamePad = 11, Quests = 12, Cards = 13, Skins = 14, Socials = 15, StageParams = 16, Prestige = 17,
    SelectStage = 18,
}

/// <summary>Settings of a debug console; the console has no behaviour beyond them.</summary>
public class DebugConsole : Behaviour
{
    /// <summary>Show the frame rate.</summary>
    [Setting] public bool _ShowFPS;

    /// <summary>Show the timer.</summary>
    [Setting] public bool _ShowTimer;
}

/// <summary>A background name and its platform template; no behaviour.</summary>
public sealed class dbgWorldBackground
{
    /// <summary>The background's name.</summary>
    public string backgroundName = "";

    /// <summary>The platform template.</summary>
    public GameObject? platformPrefab;
}

/// <summary>An empty component of the vibration test scene.</summary>
public class VibrationTestUI : Behaviour
{
}

/// <summary>A place for notes in test scenes.</summary>
public static class Help
{
    /// <summary>Does nothing.</summary>
    public static void A(string message)
    {
    }
}
#endif
