/*
 * Loads the Stage fixture scene and its templates through the engine and compares the resulting
 * objects with the values expected from the files. The tests cover the object tree and its flags,
 * the reading of each kind of field, the copying of templates with overrides, and templates that
 * stay inert until copied. The constructor prepares a fresh world for every test: it registers the
 * test types, zeroes their static creation counters and installs the fixture content. A test then
 * loads the scene or a template and inspects what it finds, often by reference identity, since
 * sharing or not sharing an object is the point.
 */
using System.Numerics;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Scenes;

// Inside Noctaris.Engine the name Resources would mean the namespace; this alias picks the facade.

public class SceneLoadingTests : IDisposable
{
    private readonly TestWorld _t = new();

    public SceneLoadingTests()
    {
        SceneFixtures.RegisterTestTypes();
        // The counters are static and outlive a test, while xUnit makes a new instance of this
        // class per test; without the reset the exact counts below would depend on which tests ran
        // before.
        Everything.Created = 0;
        Mover.Created = 0;
        SceneData.Install(_t.World, SceneFixtures.Content());
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// For angles, which pass through a rotation and back and so pick up rounding; values that are
    /// merely read are compared exactly.
    /// </summary>
    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-4f;

    [Fact]
    public void SceneFileBuildsTheTreeWithPoseTagLayerAndFlags()
    {
        // The build list comes from the installed content, and the position of a scene in it is
        // the build index checked below.
        Assert.Equal(new[] { "Stage" }, _t.World.BuildList);
        Assert.True(_t.World.LoadSceneNow("Stage"));
        Assert.Equal("Stage", _t.World.ActiveScene.Name);
        Assert.Equal(0, _t.World.ActiveScene.BuildIndex);

        var roots = _t.World.ActiveScene.GetRootObjects();
        Assert.Equal(new[] { "World", "Fighter" }, roots.Select(r => r.Name));
        var world = roots[0];
        Assert.Equal("Respawn", world.Tag);
        Assert.Equal(Layers.NameToLayer("Water"), world.Layer);
        Assert.Equal(new Vector3(1, 2, 3), world.Transform.LocalPosition);
        Assert.True(Near(world.Transform.LocalEulerAngles.Y, 90f));
        Assert.Equal(new Vector3(2), world.Transform.LocalScale);

        var cockpit = world.Transform.Find("Cockpit")!.GameObject;
        var pilot = world.Transform.Find("Cockpit/Pilot")!.GameObject;
        // Only Cockpit is switched off. Pilot is inactive through its parent, which is enough to
        // hold back the creation of its Mover.
        Assert.False(cockpit.ActiveSelf);
        Assert.False(pilot.ActiveInHierarchy);
        var mover = pilot.GetComponent<Mover>()!;
        Assert.False(mover.Enabled);
        Assert.False(mover.IsCreated); // under an inactive object: never created
        Assert.Equal(0, Mover.Created);
        // The reference is set although the Mover was never created, so fields are filled in on
        // inactive objects too.
        Assert.Same(world.Transform, mover._Target);

        // Components get their creation step after their fields are set.
        var all = world.GetComponent<Everything>()!;
        Assert.Equal(1, Everything.Created);
        // SpeedAtCreate holds what the component saw in its creation step; 2.5 is the value from
        // the file, so the field was set first.
        Assert.Equal(2.5f, all.SpeedAtCreate);
    }

    [Fact]
    public void EveryKindOfSettingIsReadByItsFieldType()
    {
        Assert.True(_t.World.LoadSceneNow("Stage"));
        var e = GameObject.Find("World")!.GetComponent<Everything>()!;

        Assert.Equal(42, e._Count);
        Assert.Equal(2.5f, e._Speed);
        Assert.Equal(0.125, e._Precise);
        Assert.True(e._Armed);
        Assert.Equal("hello", e._Label);
        Assert.Equal(Mood.Angry, e._Mood);
        Assert.Equal(Arms.Gun | Arms.Laser, e._Arms);
        Assert.Equal(new Vector2(1, 2), e._Size);
        Assert.Equal(new Vector3(1, 2, 3), e._Offset);
        Assert.Equal(new Vector4(1, 0, 0, 1), e._Mask);
        Assert.True(Near(Rotations.ToEuler(e._Turn).Y, 90f));
        // The expected value goes through the same byte-to-float conversion, so 128 becomes the
        // same fraction on both sides and exact equality holds.
        Assert.Equal(new Color32(255, 128, 0, 64).ToColor(), e._Tint);
        Assert.Equal(new Color32(10, 20, 30, 255), e._Packed);
        Assert.Equal(new Rect(0, 0, 4, 3), e._Area);

        Assert.NotNull(e._Curve);
        Assert.Equal(2, e._Curve!.Length);
        // JSON has no number for infinity, so the reader has to take this value in some other form
        // and still deliver a true infinity.
        Assert.Equal(new Keyframe(1, 2, 0, float.PositiveInfinity), e._Curve[1]);
        Assert.Equal(WrapMode.Loop, e._Curve.PreWrapMode);
        Assert.Equal(WrapMode.PingPong, e._Curve.PostWrapMode);
        Assert.Equal(GradientMode.Fixed, e._Fade!.Mode);
        Assert.Equal(new Color(0, 0, 1, 1), e._Fade.ColorKeys[1].Color);
        Assert.Equal(0f, e._Fade.AlphaKeys[1].Alpha);

        Assert.Equal(new[] { 1, 2, 3 }, e._Levels);
        Assert.Equal(new List<Vector3> { Vector3.Zero, Vector3.UnitX }, e._Path);
        Assert.Equal("first", e._Wave!.Name);
        Assert.Equal(5, e._Wave.Count);
        Assert.Equal(0.5f, e._Wave.Delay); // left out: keeps its initialiser
        Assert.Equal(Vector3.UnitY, e._Wave.Offset);
        Assert.Equal(2, e._Spawns.Length);
        Assert.Equal(new Vector2(2, 3), e._Spawns[0].At);
        Assert.Equal(4f, e._Spawns[1].Time);

        Assert.Null(e._Maybe);
        Assert.Equal(7f, e._Untouched);

        // References: the forward ones name an object that comes later in the file.
        var pilot = GameObject.Find("World")!.Transform.Find("Cockpit/Pilot")!.GameObject;
        // Same and not Equal: a reference must lead to the very object in the scene. The next two
        // lines reach the same Pilot through a component and a transform, chosen by the type of
        // the field.
        Assert.Same(pilot, e._Partner);
        Assert.Same(pilot.GetComponent<Mover>(), e._PartnerMover);
        Assert.Same(pilot.Transform, e._Anchor);
        // Loading the template again here returns the instance the reader used, which is what
        // makes the identity checks possible.
        var fighter = Resources.Load<GameObject>("Enemies/Fighter")!;
        Assert.Same(fighter, e._EnemyTemplate);
        // A field typed as a component receives that component from the template's root and not
        // the object itself.
        Assert.Same(fighter.GetComponent<Shooter>(), e._TypedTemplate);
        Assert.Same(Resources.Load<TextAsset>("Briefing"), e._Notes);
        Assert.Equal("blob contents", e._Blob!.Text);
    }

    [Fact]
    public void TemplateInstanceRemapsInnerReferencesKeepsOuterOnesAndTakesOverrides()
    {
        Assert.True(_t.World.LoadSceneNow("Stage"));
        var template = Resources.Load<GameObject>("Enemies/Fighter")!;
        // Taken from the template itself, to show further down that overriding a copy leaves the
        // source alone.
        var templateShooter = template.GetComponent<Shooter>()!;

        var boss = GameObject.Find("World/Boss")!;
        Assert.False(boss.IsTemplate);
        Assert.True(boss.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 0, 10), boss.Transform.LocalPosition);
        var shooter = boss.GetComponent<Shooter>()!;
        Assert.Equal(99, shooter._Health);
        Assert.Equal(5, templateShooter._Health); // the override changed the copy only
        // References within the template must follow the copy. If they did not, Boss would point
        // at the Muzzle of the inert template.
        Assert.Same(boss.Transform.Find("Muzzle"), shooter._Muzzle); // inner: the copy's own child
        Assert.Same(Resources.Load<GameObject>("Bullets/Shot"), shooter._Bullet); // outer: the shared template
        // The bullet is outside the copied tree, so it is not copied along and remains a template.
        Assert.True(shooter._Bullet!.IsTemplate);

        // Without overrides an instance keeps the template's name and values.
        var plain = _t.World.ActiveScene.GetRootObjects()[1];
        Assert.Equal("Fighter", plain.Name);
        Assert.Equal(5, plain.GetComponent<Shooter>()!._Health);
        // Two instances of one template must each have a Muzzle of their own, or moving one would
        // move the other.
        Assert.NotSame(shooter._Muzzle, plain.GetComponent<Shooter>()!._Muzzle);
    }

    [Fact]
    public void TemplatesAreInertSharedAndMissingOnesGiveNull()
    {
        // No scene is loaded in this test. Stage has a Fighter of its own, which would spoil the
        // checks below that nothing is found.
        var fighter = Resources.Load<GameObject>("Enemies/Fighter")!;
        Assert.Same(fighter, Resources.Load<GameObject>("Enemies/Fighter"));
        // Asking for a component type gives the component on the same shared template, not a
        // second build of it.
        Assert.Same(fighter.GetComponent<Shooter>(), Resources.Load<Shooter>("Enemies/Fighter"));
        Assert.True(fighter.IsTemplate);
        Assert.False(fighter.ActiveInHierarchy);
        Assert.False(fighter.GetComponent<Shooter>()!.IsCreated);
        Assert.Equal("", fighter.SceneName);
        // Neither the search by name nor the one by type may return a template, though it exists
        // in memory with its components.
        Assert.Null(GameObject.Find("Fighter"));
        Assert.Empty(GameObject.FindAllOfType<Shooter>());

        // A copy of a template lives; the template stays inert.
        var copy = EngineObject.Instantiate(fighter);
        // Creation runs on the copy only; the line after it guards against the template being
        // woken along with it.
        Assert.True(copy.GetComponent<Shooter>()!.IsCreated);
        Assert.False(fighter.GetComponent<Shooter>()!.IsCreated);

        // A missing template is not an exception: the caller gets null and the log a warning with
        // the name asked for.
        Assert.Null(Resources.Load<GameObject>("Enemies/Nobody"));
        Assert.True(_t.LogSink.Contains(LogLevel.Warning, "Enemies/Nobody"));
    }
}
