using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI;

/// <summary>A dialog that writes what it is told into a shared journal.</summary>
public class RecordingDialog : TDialog
{
    public List<string> Journal = new();

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera) =>
        Journal.Add($"{Name} pressed {coDialogComponent.Name} {nTouchID} {(coCamera is null ? "no-camera" : "camera")}");

    public override void EvGotFocus() => Journal.Add($"{Name} got");

    public override void EvLostFocus() => Journal.Add($"{Name} lost");

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        Journal.Add($"{Name} back");
    }
}

/// <summary>
/// A headless scene with a game input, an orthographic dialog camera at the origin looking along +z
/// (near 1, far 101, 5 units half height on the 540 x 960 surface) and a dialog manager whose dialog
/// layer is <see cref="DialogLayer"/>. Dialogs and controls are built in code; touches go through the
/// game input as scripted fingers.
/// </summary>
public sealed class DialogWorld : IDisposable
{
    public const int DialogLayer = 6;
    public const int ControlLayer = 5;

    public readonly TestWorld T = new(1f / 60f);
    public readonly List<string> Journal = new();
    public readonly Camera Camera;
    public readonly DialogManager Manager;
    public readonly GameInput GameInput;

    public DialogWorld(bool sort = false, Action<DialogManager>? configure = null)
    {
        GameInput = new GameObject("Input").AddComponent<GameInput>();
        var cam = new GameObject("DialogCamera");
        Camera = cam.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = 5f;
        Camera.NearClip = 1f;
        Camera.FarClip = 101f;

        var go = new GameObject("Dialogs");
        go.SetActive(false);
        Manager = go.AddComponent<DialogManager>();
        Manager._Camera = Camera;
        Manager._DialogLayer = DialogLayer;
        Manager._SortDialogs = sort;
        configure?.Invoke(Manager);
        go.SetActive(true);
        GameInput._DialogManager = Manager;
        GameInput.EventTouchDown += id => Journal.Add($"game down {id}");
        T.Step();
    }

    public void Dispose() => T.Dispose();

    /// <summary>
    /// A dialog at (x, y, 10) with a panel collider of <paramref name="size"/> on the dialog layer, registered
    /// with the manager; inactive objects are built first so creation hooks see the finished tree.
    /// </summary>
    public T MakeDialog<T>(string name, Vector2 position, Vector2 size, Action<T>? configure = null) where T : TDialog, new()
    {
        var go = new GameObject(name) { Layer = DialogLayer };
        go.SetActive(false);
        go.Transform.SetParent(Manager.Transform, keepWorldPose: false);
        go.Transform.Position = new Vector3(position, 10f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 0.1f);
        var dialog = go.AddComponent<T>();
        if (dialog is RecordingDialog r) r.Journal = Journal;
        configure?.Invoke(dialog);
        go.SetActive(true);
        Manager.AddDialog(dialog);
        return dialog;
    }

    public RecordingDialog Dialog(string name, float x = 0f, float y = 0f) =>
        MakeDialog<RecordingDialog>(name, new Vector2(x, y), new Vector2(4f, 6f));

    /// <summary>A control of type <typeparamref name="T"/> under <paramref name="dialog"/>, at a local offset, with a box collider.</summary>
    public T Control<T>(TDialog dialog, string name, float x, float y, float w = 1f, float h = 1f) where T : TDialogComponent, new()
    {
        var go = new GameObject(name) { Layer = ControlLayer };
        go.Transform.SetParent(dialog.Transform, keepWorldPose: false);
        go.Transform.LocalPosition = new Vector3(x, y, -0.5f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(w, h, 0.1f);
        var control = go.AddComponent<T>();
        control._Collider = box;
        dialog.AddComponents(new TDialogComponent[] { control });
        return control;
    }

    /// <summary>The screen point of a world point through the dialog camera.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 ScreenOf(Component c) => Screen(c.Transform.Position);

    /// <summary>Finger <paramref name="id"/> goes down on the point and a frame runs.</summary>
    public void Down(int id, Vector2 at)
    {
        T.Input.TouchDown(id, at);
        T.Step();
    }

    public void Up(int id)
    {
        T.Input.TouchUp(id);
        T.Step();
    }

    /// <summary>The journal from now on.</summary>
    public List<string> Take()
    {
        var copy = new List<string>(Journal);
        Journal.Clear();
        return copy;
    }
}
