using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.UI;
using Noctaris.UI.Lists;

namespace Noctaris.Game.Tests.UI.Lists;

/// <summary>
/// A dialog world holding one scrollable list at the dialog's centre: an area of
/// <c>width</c> × <c>height</c> world units (96 screen pixels each) whose box
/// collider is the list's hit area. The list is built inactive so its creation hook sees its settings.
/// </summary>
public sealed class ListWorld<TList> : IDisposable where TList : KVScrollableList, new()
{
    public readonly DialogWorld W = new();
    public readonly RecordingDialog Dialog;
    public readonly TList List;

    public ListWorld(float width, float height, Action<TList>? configure = null, float[]? sceneItems = null)
    {
        Dialog = W.MakeDialog<RecordingDialog>("D", Vector2.Zero, new Vector2(8f, 9f));
        Dialog.ShowDialog();
        var go = new GameObject("List") { Layer = DialogWorld.ControlLayer };
        go.SetActive(false);
        go.Transform.SetParent(Dialog.Transform, keepWorldPose: false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height, 0.1f);
        List = go.AddComponent<TList>();
        List._Collider = box;
        List._Width = width;
        List._Height = height;
        if (sceneItems is not null)
            List._Items = sceneItems.Select((s, i) => Item($"Scene{i}", s)).ToArray<KVScrollableItem?>();
        configure?.Invoke(List);
        go.SetActive(true);
        Dialog.AddComponents(new TDialogComponent[] { List });
        W.T.Step();
    }

    public void Dispose() => W.Dispose();

    /// <summary>An item of <paramref name="size"/> along the list's axis (and 1 across it), under the list.</summary>
    public KVScrollableItem Item(string name, float size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(List is null ? null : List.Transform, keepWorldPose: false);
        var item = go.AddComponent<KVScrollableItem>();
        item._Size = typeof(TList) == typeof(KVScrollableListHorizontal) ? new Vector2(size, 1f) : new Vector2(1f, size);
        return item;
    }

    public KVScrollableItem[] Items(params float[] sizes) => sizes.Select((s, i) => Item($"Item{i}", s)).ToArray();

    /// <summary>The screen point of a local point of the list.</summary>
    public Vector2 At(float x, float y) => W.Screen(List.Transform.TransformPoint(new Vector3(x, y, 0f)));

    public void Down(float x, float y) => W.Down(1, At(x, y));

    /// <summary>The finger moves to the local point and a frame runs.</summary>
    public void Move(float x, float y)
    {
        W.T.Input.TouchMove(1, At(x, y));
        W.T.Step();
    }

    public void Up() => W.Up(1);
}
