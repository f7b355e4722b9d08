using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Hub;
using Noctaris.Progression;
using Noctaris.Stages;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Hub;

/// <summary>
/// The shipped scene "SelectStage" headless on a 540 x 960 screen. <c>seed</c> writes the save
/// first; stages 3 to 6 get empty stand-in scenes so that they are not "coming soon"; stepped until the hub
/// takes input (its arrival is over).
/// </summary>
public sealed class HubWorld : IDisposable
{
    public readonly TestWorld T = new(1f / 60f);
    public readonly DialogMobileSelectStage Hub;
    public readonly DialogManager Manager;

    public HubWorld(Action? seed = null, int playableStages = 6, Action<StageParams>? medals = null)
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(T.World, ContentRoot.Discover());
        Screen.SetResolution(540, 960);
        ScreenManager.RecordScreen();
        for (int n = 3; n <= playableStages; n++) T.World.RegisterScene("Stage_" + n, _ => { });
        PlayerPrefsWrapper.SetInt(DialogMobileSelectStage.ShowStageSelectorKey, 1);
        seed?.Invoke();
        GameSettings.Load();
        if (medals is not null) medals(StageParams.singleton);
        T.World.LoadScene("SelectStage");
        T.Step();
        Manager = DialogManager.singleton;
        Hub = (DialogMobileSelectStage)Manager.GetDialog(DialogMobileSelectStage.DialogName)!;
        Settle();
    }

    public void Dispose() => T.Dispose();

    public void Settle() => T.StepUntil(() => Hub.IsStarted && !Hub.Arrival.IsArriving && Hub.IsActive && GameInput.IsActive && !FadeScreen.singleton.Visible, 600);

    public StagesMoverVertical Mover => (StagesMoverVertical)Hub.Map._StagesMover!;
    public PopUpStageDetails PopUp => Hub.Details._PopUpStageDetails!;
    public DifficultyMoverHorizontal Carousel => (DifficultyMoverHorizontal)PopUp._DifficultyMover!;

    public Vector2 ScreenOf(Component c)
    {
        var p = Manager._Camera!.WorldToScreenPoint(c.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A tap on a control: down, one frame held, up.</summary>
    public void Tap(Component c)
    {
        var at = ScreenOf(c);
        T.Input.TouchDown(1, at);
        T.Step();
        T.Input.TouchUp(1);
        T.Step();
    }

    public void Tap(string control) => Tap(Hub.GetDialogComponent(control) ?? throw new ArgumentException(control));

    /// <summary>
    /// A finger drag from <paramref name="from"/> by <paramref name="by"/> pixels in <paramref name="steps"/>
    /// frames; released with the last move (a flick), or held there.
    /// </summary>
    public void Drag(Vector2 from, Vector2 by, int steps, bool release = true)
    {
        T.Input.TouchDown(2, from);
        T.Step();
        for (int i = 1; i <= steps; i++)
        {
            T.Input.TouchMove(2, from + by * (i / (float)steps));
            if (i == steps && release) T.Input.TouchUp(2);
            T.Step();
        }
    }

    /// <summary>A key pressed and let go (two frames).</summary>
    public void Key(Noctaris.Engine.Inputs.KeyCode key)
    {
        T.Input.PressKey(key);
        T.Step();
        T.Step();
    }

    /// <summary>Every mission of the difficulties below <paramref name="upTo"/> done on a normal stage (value 1).</summary>
    public static void DoneMissions(int stage, int upTo, int value = 1)
    {
        for (int d = 0; d < upTo; d++)
            for (int m = 0; m < 4; m++)
                PlayerPrefsWrapper.SetInt(MissionsManager.GetNameForMission(stage, m, (EGameDifficulty)d, GameSettings.EStageType.NORMAL), value);
    }

    public static void Status(int stage, int value) => PlayerPrefsWrapper.SetInt("Stage" + stage + "Status", value);

    /// <summary>The medals a stage needs, set on the stage table.</summary>
    public static void Needs(StageParams table, int stage, int medals)
    {
        if (table.m_vStagesDictionary.TryGetValue("Stage_" + stage, out var row)) row._MedalsToUnlock = medals;
        else table.m_vStagesDictionary["Stage_" + stage] = new StageParams.StageInfo { _Name = "Stage_" + stage, _StageNo = stage, _MedalsToUnlock = medals };
    }
}
