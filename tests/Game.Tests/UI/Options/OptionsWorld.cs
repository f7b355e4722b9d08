using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Platform.Testing;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Screens.Options;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI.Options;

/// <summary>
/// The shipped options scene on a 540 x 960 screen with faked alerts, stepped until the options screen
/// takes input (the fade from black is over). <c>before</c> runs on the fresh store first.
/// </summary>
public sealed class OptionsWorld : IDisposable
{
    public readonly TestWorld T = new(1f / 60f);
    public readonly FakeAlertService Alerts = new();
    public readonly DialogMobileOptions Options;
    public readonly DialogManager Manager;

    public OptionsWorld(Action? before = null)
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(T.World, ContentRoot.Discover());
        Screen.SetResolution(540, 960);
        ScreenManager.RecordScreen();
        PlatformServices.Alerts = Alerts;
        before?.Invoke();
        T.World.LoadScene("OptionsTest");
        T.Step();
        Manager = DialogManager.singleton;
        Options = (DialogMobileOptions)Manager.GetDialog(DialogMobileOptions.DialogName)!;
        Settle();
    }

    public void Dispose() => T.Dispose();

    /// <summary>Steps until no fade runs and the focus dialog takes input.</summary>
    public void Settle() =>
        T.StepUntil(() => Options.IsStarted && !FadeScreen.singleton.Visible && !FadeScreen.singleton.IsRequestPending && GameInput.IsActive
                          && Manager.FocusDialog is { IsActive: true }, 600);

    public TDialogComponent Control(string name) => Options.GetDialogComponent(name) ?? throw new ArgumentException(name);

    public Vector2 ScreenOf(Component c)
    {
        var p = Manager._Camera!.WorldToScreenPoint(c.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A tap on the control: down, one frame held, up.</summary>
    public void Tap(string name)
    {
        var at = ScreenOf(Control(name));
        T.Input.TouchDown(1, at);
        T.Step();
        T.Input.TouchUp(1);
        T.Step();
    }

    /// <summary>The control is pressed from the game pad (through the dialog's own action).</summary>
    public void Press(string name) => Options.Press(Control(name));

    public string Text(string path) => Options.Transform.Find(path)!.GameObject.GetComponent<TextMesh>()!.Text;
}
