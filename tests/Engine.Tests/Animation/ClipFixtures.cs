using Noctaris.Engine.Animation;
using Noctaris.Engine.Members;

namespace Noctaris.Engine.Tests.Animation;

/// <summary>Receives animation events by name and records them with the value of its own x.</summary>
public sealed class EventLog : Behaviour
{
    public readonly List<string> Calls = new();

    protected internal override void DeclareMembers(MemberTable.Builder members)
    {
        base.DeclareMembers(members);
        members.For<EventLog>()
            .Action("Hit", c => c.Calls.Add("Hit"))
            .Action("A", c => c.Calls.Add("A"))
            .Action("B", c => c.Calls.Add("B"))
            .Action("C", c => c.Calls.Add("C"))
            .Action("End", c => c.Calls.Add("End"))
            .ActionInt("Shot", (c, i) => c.Calls.Add("Shot" + i));
    }
}

/// <summary>A component with animatable properties listed in its member table.</summary>
public sealed class Glower : Behaviour
{
    public float Glow;
    public Color Tint = Color.Black;
    public bool Lit;

    protected internal override void DeclareMembers(MemberTable.Builder members)
    {
        base.DeclareMembers(members);
        members.For<Glower>()
            .Float("Glow", c => c.Glow, (c, v) => c.Glow = v)
            .Color("Tint", c => c.Tint, (c, v) => c.Tint = v)
            .Bool("Lit", c => c.Lit, (c, v) => c.Lit = v);
    }
}

internal static class Clips
{
    /// <summary>localPosition.x from <paramref name="from"/> at 0 to <paramref name="to"/> at <paramref name="length"/>.</summary>
    public static AnimationClip MoveX(string name, float from, float to, float length = 1f, WrapMode wrap = WrapMode.Once)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear(0f, from, length, to));
        return clip;
    }

    /// <summary>localPosition.x held at <paramref name="x"/> for a second.</summary>
    public static AnimationClip HoldX(string name, float x, WrapMode wrap = WrapMode.Loop) => MoveX(name, x, x, 1f, wrap);
}
