using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Core;

public class DenseListTests : IDisposable
{
    private sealed class Member : Behaviour
    {
        public int Slot = -1;
    }

    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Members made in name order, so their creation order is their name order.</summary>
    private static Member[] Make(params string[] names) =>
        names.Select(n => new GameObject(n).AddComponent<Member>()).ToArray();

    private static DenseList<Member> NewList(DenseOrder order) =>
        new(static m => ref m.Slot, order, static (a, b) => a._creationOrder.CompareTo(b._creationOrder), capacity: 2);

    /// <summary>The slots in use ("-" for a hole), checking that every member knows its slot.</summary>
    private static string Slots(DenseList<Member> list)
    {
        var names = new List<string>();
        var span = list.AsSpan();
        for (int i = 0; i < span.Length; i++)
        {
            var m = span[i];
            if (m is not null) Assert.Equal(i, m.Slot);
            names.Add(m?.Name ?? "-");
        }
        return string.Join(",", names);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ForEachContainsOneMembersFault(bool rethrow)
    {
        Log.RethrowContainedFaults = rethrow;
        var list = NewList(DenseOrder.Joined);
        foreach (var m in Make("A", "B", "C")) list.Add(m);
        var ran = new List<string>();
        void Walk() => list.ForEach(ran, static (m, ran) =>
        {
            if (m.Name == "B") throw new InvalidOperationException("boom");
            ran.Add(m.Name);
        }, "Tick");

        if (rethrow)
        {
            // Tests surface the fault at once, with what failed and where.
            var ex = Assert.Throws<ContainedFaultException>(Walk);
            Assert.IsType<InvalidOperationException>(ex.InnerException);
            Assert.Contains("Member.Tick", ex.Message);
            Assert.Equal(new[] { "A" }, ran);
        }
        else
        {
            Walk();
            Assert.Equal(new[] { "A", "C" }, ran);
        }
        Assert.True(_t.LogSink.Contains(LogLevel.Exception, "Member.Tick on B"));
        Assert.Equal(1, _t.LogSink.Count(LogLevel.Exception));
    }

    [Fact]
    public void CreationOrderMergesNewcomersAtApplyOnly()
    {
        var m = Make("A", "B", "C", "D");
        Member a = m[0], b = m[1], c = m[2], d = m[3];
        var list = NewList(DenseOrder.Creation);
        list.Add(c);
        list.Add(a);
        Assert.Equal((0, 2), (list.Count, list.MemberCount));
        list.Apply();
        Assert.Equal("A,C", Slots(list));

        // Joining and leaving during a walk change nothing until the next apply.
        list.ForEach(0, (x, _) =>
        {
            if (x == a)
            {
                list.Add(d);
                list.Add(b);
                list.Remove(c);
            }
        }, "Tick");
        Assert.Equal("A,-", Slots(list));
        Assert.Equal(3, list.MemberCount);
        list.Remove(d);
        list.Apply();
        Assert.Equal("A,B", Slots(list));
        Assert.Equal(-1, d.Slot);
    }

    [Fact]
    public void ACreationOrderedLeaverTakesItsSlotBackWhileItsNeighboursStillBracketIt()
    {
        var m = Make("A", "B", "C", "D", "E");
        Member a = m[0], b = m[1], c = m[2], d = m[3], e = m[4];
        var list = NewList(DenseOrder.Creation);
        foreach (var x in new[] { a, b, c, d }) list.Add(x);
        list.Apply();
        Assert.Equal("A,B,C,D", Slots(list));

        // Leaving and coming back (a pooled object's life) moves nobody.
        list.Remove(b);
        list.Apply();
        Assert.Equal("A,-,C,D", Slots(list));
        list.Add(b);
        Assert.Equal(-2, b.Slot);
        list.Apply();
        Assert.Equal("A,B,C,D", Slots(list));

        // A newcomer made after every member goes to the end and moves nobody.
        list.Remove(c);
        list.Add(e);
        list.Apply();
        Assert.Equal("A,B,-,D,E", Slots(list));
        list.Add(c);
        list.Apply();
        Assert.Equal("A,B,C,D,E", Slots(list));

        // Holes are closed once they are half the slots, and the order holds for those coming back after.
        list.Remove(a);
        list.Remove(c);
        list.Remove(d);
        list.Apply();
        Assert.Equal("B,E", Slots(list));
        list.Add(d);
        list.Add(a);
        list.Apply();
        Assert.Equal("A,B,D,E", Slots(list));
        Assert.Equal(4, list.MemberCount);

        // A joiner with no hole beside its place moves members only as far as the nearest hole.
        var n = Make("P", "Q", "R", "S", "T");
        var other = NewList(DenseOrder.Creation);
        foreach (var x in new[] { n[0], n[2], n[3], n[4] }) other.Add(x);
        other.Apply();
        other.Remove(n[4]);
        other.Apply();
        Assert.Equal("P,R,S,-", Slots(other));
        other.Add(n[1]);
        other.Apply();
        Assert.Equal("P,Q,R,S", Slots(other));
    }

    [Fact]
    public void JoinedOrderTakesNewcomersAtOnceAndTheWalkAfterwards()
    {
        var m = Make("A", "B", "C");
        Member a = m[0], b = m[1], c = m[2];
        var list = NewList(DenseOrder.Joined);
        list.Add(c);
        list.Add(a);
        var ran = new List<string>();
        list.ForEach(ran, (x, ran) =>
        {
            ran.Add(x.Name);
            if (x == c)
            {
                list.Remove(a);
                list.Add(b); // grows the array mid-walk: no member moves
                list.Add(a);
            }
        }, "Tick");
        Assert.Equal(new[] { "C" }, ran);
        Assert.Equal("C,-,B,A", Slots(list));
        list.Apply();
        Assert.Equal("C,B,A", Slots(list));
    }

    [Fact]
    public void UnorderedMovesTheLastMemberIntoALeaversSlot()
    {
        var m = Make("A", "B", "C");
        Member a = m[0], b = m[1], c = m[2];
        var list = NewList(DenseOrder.Unordered);
        list.Add(a);
        list.Add(b);
        list.Add(c);
        list.Remove(a);
        Assert.Equal("C,B", Slots(list));
        list.Remove(b);
        Assert.Equal("C", Slots(list));
        Assert.Equal((-1, -1), (a.Slot, b.Slot));
    }
}
