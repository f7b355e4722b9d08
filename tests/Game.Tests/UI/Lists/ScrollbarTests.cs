using System.Numerics;
using Noctaris.Engine;
using Noctaris.UI.Lists;

namespace Noctaris.Game.Tests.UI.Lists;

public sealed class ScrollbarTests
{
    /// <summary>A column list 6 high with a bar (track and thumb under its root) and a 2-unit over-drag band.</summary>
    private static (ListWorld<KVScrollableListVertical> W, KVScrollableListScrollbarVertical Bar) Column(int rows)
    {
        KVScrollableListScrollbarVertical? bar = null;
        var w = new ListWorld<KVScrollableListVertical>(2f, 6f, l =>
        {
            l._DragHeight = 2f;
            var go = new GameObject("Bar");
            go.Transform.SetParent(l.Transform, keepWorldPose: false);
            bar = go.AddComponent<KVScrollableListScrollbarVertical>();
            bar._Root = go;
            bar._MinHeight = 0.5f;
            bar._Background = new GameObject("Track").Transform;
            bar._Background.SetParent(go.Transform, keepWorldPose: false);
            bar._Scroll = new GameObject("Thumb").Transform;
            bar._Scroll.SetParent(go.Transform, keepWorldPose: false);
            l._Scrollbar = bar;
            l._Items = Enumerable.Range(0, rows).Select(i =>
            {
                var item = new GameObject($"Row{i}").AddComponent<KVScrollableItem>();
                item.Transform.SetParent(l.Transform, keepWorldPose: false);
                item._Size = new Vector2(2f, 2f);
                return item;
            }).ToArray<KVScrollableItem?>();
        });
        return (w, bar!);
    }

    [Fact]
    public void TheThumbIsTheVisibleShareMovesToTheFarEndAndShrinksWhileDraggedPastTheStart()
    {
        var (w, bar) = Column(9); // content 18 in a track of 6
        using var _ = w;
        var list = w.List;
        Assert.True(bar.Visible);
        Assert.Equal(new Vector3(-1.5f, 3f, 0f), bar.Transform.LocalPosition); // just left of the area, top level with its top
        Assert.Equal(6f, bar._Background!.LocalScale.Y);
        Assert.Equal(2f, bar.ThumbLength, 4);

        list.MoveBottom();
        Assert.Equal(-4f, bar._Scroll!.LocalPosition.Y, 4); // the far end: travel two thirds of the track

        list.SetScrollPosition(-1f); // half the band past the start
        Assert.Equal(1f, bar.ThumbLength, 4);
        Assert.Equal(0f, bar._Scroll.LocalPosition.Y, 4);
        list.SetScrollPosition(-2f);
        Assert.Equal(0.5f, bar.ThumbLength, 4); // never below the minimum
    }

    [Fact]
    public void ABarOverContentThatFitsIsHiddenAndShowsOnceAddedItemsOverflow()
    {
        var (w, bar) = Column(2);
        using var _ = w;
        Assert.False(bar.Visible);
        w.List.Add(w.Item("Extra", 1f));
        Assert.False(bar.Visible); // 5 still fit
        w.List.Add(w.Item("More", 3f));
        Assert.True(bar.Visible);
        Assert.Equal(6f * 6f / 8f, bar.ThumbLength, 4);
    }
}
