/*
 * Checks how transforms combine through their parents, how objects are looked up, and what a copy
 * shares with its source. The pose tests build a short chain of objects, change one link and
 * compare the resulting world pose with a value worked out by hand or from the local matrices. The
 * copy tests fill the settings of Marker and Rig, instantiate the tree and check for each field
 * whether the copy has the same object, its own duplicate, or the matching object inside the
 * copied tree. Objects go into the world held by _t, which is disposed after each test.
 */
using System.Numerics;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Core;

/// <summary>
/// Holds one field for each case a copy must handle: a plain value, an object, a component, a list,
/// an array, and NotASetting, which lacks the attribute and so is not carried over.
/// </summary>
public sealed class Marker : Behaviour
{
    [Setting] public int _Value;
    [Setting] public GameObject? _Target;
    [Setting] public Marker? _Peer;
    [Setting] public List<int> _Numbers = new();
    [Setting] public int[] _Array = Array.Empty<int>();
    public int NotASetting = 7;
}

public sealed class Special : Behaviour { }

/// <summary>
/// Mixes a reference with plain data, so its elements cannot just be duplicated: in a copy Part
/// must lead to the copied object while Axis keeps its value.
/// </summary>
public struct Hinge
{
    public GameObject? Part;
    public Vector3 Axis;
}

/// <summary>
/// Sets an array without references beside an array and a list of structs that hold them, so that
/// both ways of copying elements are covered.
/// </summary>
public sealed class Rig : Behaviour
{
    [Setting] public Vector3[] _Points = Array.Empty<Vector3>();
    [Setting] public Hinge[] _Hinges = Array.Empty<Hinge>();
    [Setting] public List<Hinge> _HingeList = new();
}

public class HierarchyTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Allows for rounding in the rotations. A NaN in the actual value fails too, since its
    /// distance is not below any limit.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPoseComposesThroughParents()
    {
        var parent = new GameObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0); // yaw +90 turns +z toward +x
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and
        // moved by the parent's position to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(0, 0, -1), child.Transform.Right);
        // The child's own position is the origin of its local space, so the inverse gives zero and
        // both sides come to (0, 0, 1).
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, 1));

        child.Transform.Position = new Vector3(10, 0, 4);
        // The same steps backwards: (10, 0, 4) less the parent's position is (0, 0, 4), undoing
        // the yaw gives (-4, 0, 0), and dividing by the scale gives (-2, 0, 0).
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);

        var m = child.Transform.LocalToWorldMatrix;
        Near(child.Transform.Position, m.MultiplyPoint(Vector3.Zero));
    }

    [Fact]
    public void TheKeptWorldMatrixFollowsEveryChangeAboveAndBelow()
    {
        var root = new GameObject("R");
        var mid = new GameObject("M");
        var leaf = new GameObject("L");
        mid.Transform.SetParent(root.Transform, false);
        leaf.Transform.SetParent(mid.Transform, false);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Transforming the origin gives the leaf's world position. Reading it after each change
        // matters: the read leaves a matrix behind, and the next read is wrong if the change did
        // not mark that matrix as out of date.
        Vector3 World() => leaf.Transform.LocalToWorldMatrix.MultiplyPoint(Vector3.Zero);

        Near(new Vector3(0, 0, 1), World());
        root.Transform.Position = new Vector3(3, 0, 0);                 // a grandparent moves
        Near(new Vector3(3, 0, 1), World());
        mid.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // The quarter turn carries the leaf's offset from (0, 0, 1) to (1, 0, 0), which adds to
        // the root's 3. The scale below doubles that offset and gives 5.
        Near(new Vector3(4, 0, 0), World());
        mid.Transform.LocalScale = new Vector3(2, 2, 2);
        Near(new Vector3(5, 0, 0), World());
        leaf.Transform.SetParent(null, false);                          // local pose kept, no parent now
        Near(new Vector3(0, 0, 1), World());
        leaf.Transform.SetParent(root.Transform, false);
        // Now directly under the root, the leaf no longer gets the turn and scale of mid, so only
        // the root's offset of 3 is added.
        Near(new Vector3(3, 0, 1), World());
        leaf.Transform.SetLocalPose(Vector3.Zero, Quaternion.Identity, Vector3.One);
        Near(new Vector3(3, 0, 0), World());
    }

    // A turned leaf under parents that only move it, and under one that turns or scales it, and back: its kept
    // matrix is always the product of the local matrices down the chain.
    [Fact]
    public void ATurnedChildsMatrixIsTheProductOfItsChainWhateverItsParentsDo()
    {
        var root = new GameObject("R");
        var mid = new GameObject("M");
        var leaf = new GameObject("L");
        mid.Transform.SetParent(root.Transform, false);
        leaf.Transform.SetParent(mid.Transform, false);
        root.Transform.Position = new Vector3(1, 2, 3);
        mid.Transform.LocalPosition = new Vector3(-4, 0, 5);
        leaf.Transform.SetLocalPose(new Vector3(0.5f, 0, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), new Vector3(0.3f, 0.3f, 0.3f));

        // Builds the expected matrix anew from the current local poses and compares all 16 cells,
        // so an error in rotation or scale shows even where the position is right. Each call also
        // reads the leaf's matrix, leaving one that the next change must replace.
        void Check()
        {
            Matrix4 Local(Transform t) => Matrix4.TRS(t.LocalPosition, t.LocalRotation, t.LocalScale);
            // The parent stands on the left, so a point goes through the leaf's matrix first and
            // the root's last.
            var expected = Local(root.Transform) * Local(mid.Transform) * Local(leaf.Transform);
            var actual = leaf.Transform.LocalToWorldMatrix;
            for (int row = 0; row < 4; row++)
                for (int col = 0; col < 4; col++)
                    Assert.True(MathF.Abs(expected[row, col] - actual[row, col]) < 1e-5f, $"({row}, {col}): expected {expected[row, col]}, got {actual[row, col]}");
        }

        // Here both parents have only an offset. The changes that follow leave that state and
        // return to it, so a shortcut for parents that only move must be dropped and taken up
        // again at the right times.
        Check();
        mid.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f); // the parent turns
        Check();
        mid.Transform.LocalRotation = Quaternion.Identity;
        mid.Transform.LocalScale = new Vector3(2, 1, 2);                                   // the parent scales
        Check();
        mid.Transform.LocalScale = Vector3.One;                                            // a plain offset again
        root.Transform.Position = new Vector3(-7, 0, 0);
        Check();
        root.Transform.EulerAngles = new Vector3(0, 30, 0);                                // the grandparent turns
        Check();
    }

    [Fact]
    public void ReparentingKeepsWorldOrLocalPoseAsAsked()
    {
        var a = new GameObject("A");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.SetParent(a.Transform, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        // World (1, 2, 3) less the new parent's (5, 0, 0).
        Near(new Vector3(-4, 2, 3), b.Transform.LocalPosition);

        var c = new GameObject("C");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, keepWorldPose: false);
        // The local pose is kept this time, so the object moves in the world: 5 + 1 = 6.
        Near(new Vector3(6, 0, 0), c.Transform.Position);

        // c is already a child of a, so this would close a loop in the hierarchy and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform, true));
        c.Transform.SetParent(null, true);
        // An object without a parent has to be listed among the roots of its scene again.
        Assert.Contains(c, _t.World.ActiveScene.GetRootObjects());
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var go = new GameObject("Cam");
        go.Transform.Position = new Vector3(0, 10, 0);
        go.Transform.LookAt(new Vector3(0, 0, 5));
        // The target less the position is (0, -10, 5); Forward has unit length, so the expected
        // value is normalised.
        Near(Vector3.Normalize(new Vector3(0, -10, 5)), go.Transform.Forward);
    }

    [Fact]
    public void LookUpsFollowTheirOrderAndActiveRules()
    {
        var root = new GameObject("Bkg");
        var clouds = new GameObject("Clouds");
        clouds.Transform.SetParent(root.Transform, false);
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.AddComponent<Special>();
        // Switched off only after Special was added, so the component exists and just the active
        // rules can hide it.
        hidden.SetActive(false);
        clouds.Tag = "Sky";
        var first = root.AddComponent<Marker>();
        var second = clouds.AddComponent<Marker>();

        Assert.Same(clouds, GameObject.Find("Clouds"));
        Assert.Same(clouds, GameObject.Find("Bkg/Clouds"));
        Assert.Same(clouds, GameObject.Find("/Bkg/Clouds"));
        Assert.Null(GameObject.Find("/Clouds"));            // anchored at a root
        Assert.Null(GameObject.Find("Hidden"));             // active objects only
        Assert.NotNull(root.Transform.Find("Hidden"));      // child search sees inactive children
        Assert.Same(clouds, GameObject.FindWithTag("Sky"));

        Assert.Equal(new[] { first, second }, GameObject.FindAllOfType<Marker>());
        Assert.Null(root.GetComponentInChildren<Special>());
        Assert.NotNull(root.GetComponentInChildren<Special>(includeInactive: true));
        // The search starts at the object itself, so clouds yields its own marker and not its
        // parent's. If it did not, the condition would give null and the check would fail.
        Assert.Same(first, clouds.GetComponentInParent<Marker>() == second ? first : null);
        Assert.Same(second, clouds.GetComponentInParent<Marker>());
        // Asking for a base type finds a component of a derived one, here the Marker.
        Assert.IsAssignableFrom<Behaviour>(root.GetComponent<Behaviour>());
    }

    [Fact]
    public void CopiesTakeSettingsRemapInnerReferencesAndKeepOuterOnes()
    {
        var outside = new GameObject("Outside");
        var src = new GameObject("Enemy");
        var gun = new GameObject("Gun");
        gun.Transform.SetParent(src.Transform, false);
        var m = src.AddComponent<Marker>();
        var gm = gun.AddComponent<Marker>();
        m._Value = 5;
        m._Target = gun;
        m._Peer = gm;
        m._Numbers.Add(1);
        m._Array = new[] { 3 };
        m.NotASetting = 99;
        // Points outside the copied tree, while the references set on m point inside it. The
        // checks below rest on that difference: inner references move to the copied objects, and
        // this one stays as it is.
        gm._Target = outside;

        var copy = EngineObject.Instantiate(src, new Vector3(1, 0, 2), Quaternion.Identity);
        var cm = copy.GetComponent<Marker>()!;
        var cgun = copy.Transform.Find("Gun")!.GameObject;
        Assert.Equal("Enemy (copy)", copy.Name);
        Assert.Equal(5, cm._Value);
        Assert.Same(cgun, cm._Target);
        Assert.Same(cgun.GetComponent<Marker>(), cm._Peer);
        Assert.Same(outside, cgun.GetComponent<Marker>()!._Target);
        // A new list with equal contents: sharing it would let a change to the copy reach the
        // source.
        Assert.NotSame(m._Numbers, cm._Numbers);
        Assert.Equal(new[] { 1 }, cm._Numbers);
        Assert.NotSame(m._Array, cm._Array);
        Assert.Equal(7, cm.NotASetting);                    // not a setting: starts from its initialiser
        Assert.Equal(new Vector3(1, 0, 2), copy.Transform.Position);
        Assert.True(cm.IsCreated);                          // an active copy is created inside the call
    }

    [Fact]
    public void CopiedArraysOfPlainValuesAreTheirOwnAndStructsHoldingObjectsPointIntoTheCopy()
    {
        var src = new GameObject("Crane");
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(src.Transform, false);
        var rig = src.AddComponent<Rig>();
        rig._Points = new[] { new Vector3(1, 2, 3), new Vector3(4, 5, 6) };
        rig._Hinges = new[] { new Hinge { Part = arm, Axis = Vector3.UnitX } };
        rig._HingeList.Add(new Hinge { Part = arm, Axis = Vector3.UnitY });

        var copy = EngineObject.Instantiate(src).GetComponent<Rig>()!;
        var copiedArm = copy.Transform.Find("Arm")!.GameObject;
        Assert.NotSame(rig._Points, copy._Points);
        Assert.Equal(rig._Points, copy._Points);
        // Written through the copy so that the next line can show the source array unchanged.
        copy._Points[0] = Vector3.Zero;
        Assert.Equal(new Vector3(1, 2, 3), rig._Points[0]);
        Assert.Same(copiedArm, copy._Hinges[0].Part);
        Assert.Equal(Vector3.UnitX, copy._Hinges[0].Axis);
        Assert.Same(copiedArm, copy._HingeList[0].Part);
        // Redirecting the references must touch the copy only; the source still holds its own arm.
        Assert.Same(arm, rig._Hinges[0].Part);
    }

    [Fact]
    public void TemplatesAreInertAndCopiesOfInactiveSourcesStayInactive()
    {
        var template = _t.World.CreateTemplateObject("Bullet");
        var marker = template.AddComponent<Marker>();
        // The template is active here and its component still is not created, so being a template
        // is enough to hold creation back.
        Assert.False(marker.IsCreated);
        Assert.Null(GameObject.Find("Bullet"));
        Assert.Empty(GameObject.FindAllOfType<Marker>());

        var live = EngineObject.Instantiate(template);
        Assert.True(live.GetComponent<Marker>()!.IsCreated);
        Assert.False(live.IsTemplate);

        // A copy takes over its source's active state. While inactive its components stay
        // uncreated, and the first activation creates them.
        template.SetActive(false);
        var parked = EngineObject.Instantiate(template);
        Assert.False(parked.ActiveSelf);
        Assert.False(parked.GetComponent<Marker>()!.IsCreated);
        parked.SetActive(true);
        Assert.True(parked.GetComponent<Marker>()!.IsCreated);
    }

    [Fact]
    public void CopyWithParentKeepsWorldPoseAndReturnsMatchingComponent()
    {
        var parent = new GameObject("Pool");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var src = new GameObject("Src");
        src.AddComponent<Special>();
        var marker = src.AddComponent<Marker>();
        // Passing a component copies its whole object and returns the counterpart of that
        // component. The position is a world one although a parent is given: under a parent at x =
        // 100 the copy must still stand at (1, 1, 1), not at (101, 1, 1).
        var copy = EngineObject.Instantiate(marker, new Vector3(1, 1, 1), Quaternion.Identity, parent.Transform);
        Assert.NotSame(marker, copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Near(new Vector3(1, 1, 1), copy.Transform.Position);
    }
}
