/*
 * Checks how an AnimatorController is built from JSON: its parameters, states, transitions and
 * state behaviours, and the messages given for mistakes. Most tests call FromJson directly with a
 * label for the messages and, where clips are named, FindClip as the look-up. The last test goes
 * through Resources.Load and a real folder, so there the look-up is set on
 * AnimatorController.ClipResolver instead. Behaviour types must be registered with
 * StateBehaviourRegistry before any JSON that names them is parsed.
 */
using Noctaris.Engine.Animation;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Animation;

public sealed class AnimatorControllerJsonTests
{
    /// <summary>
    /// Shared by the tests so that Assert.Same can prove a state holds the very clip the look-up
    /// returned.
    /// </summary>
    private static readonly AnimationClip Idle = new("Ship/Idle");

    /// <summary>
    /// Null for any other name is what leads the reader to report "no clip", as in the row that
    /// asks for "Nope".
    /// </summary>
    private static AnimationClip? FindClip(string name) => name == Idle.Name ? Idle : null;

    /// <summary>
    /// Boot stands first in the list while defaultState names Idle, so a reader that simply took
    /// the first state would fail. A "from" of "*" puts the transition in AnyStateTransitions
    /// rather than on a state.
    /// </summary>
    private const string Valid = """
        {
          "parameters": [
            { "name": "Fire", "type": "trigger" },
            { "name": "Shield", "type": "bool", "default": true },
            { "name": "Hits", "type": "int", "default": 2 },
            { "name": "Throttle", "type": "float", "default": 0.5 }
          ],
          "defaultState": "Idle",
          "states": [
            { "name": "Boot" },
            { "name": "Idle", "clip": "Ship/Idle", "loop": true },
            { "name": "Shoot", "speed": 2 },
            { "name": "Dead" }
          ],
          "transitions": [
            { "from": "Idle", "to": "Shoot", "conditions": [ { "parameter": "Fire", "mode": "triggered" } ], "duration": 0.1 },
            { "from": "Shoot", "to": "Idle", "exitTime": 1 },
            { "from": "*", "to": "Dead", "canRestartSelf": false,
              "conditions": [ { "parameter": "Hits", "mode": "greater", "value": 3 }, { "parameter": "Shield", "mode": "false" } ] }
          ]
        }
        """;

    [Fact]
    public void ReadsParametersStatesAndTransitions()
    {
        var c = AnimatorController.FromJson(Valid, "content/animators/Ship.json", FindClip);

        Assert.Equal(4, c.Parameters.Count);
        Assert.True(c.FindParameter("Shield")!.DefaultBool);
        Assert.Equal(2, c.FindParameter("Hits")!.DefaultInt);
        Assert.Equal(0.5f, c.FindParameter("Throttle")!.DefaultFloat);
        Assert.Same(c.FindState("Idle"), c.DefaultState);
        Assert.Same(Idle, c.FindState("Idle")!.Clip);
        Assert.True(c.FindState("Idle")!.Loop);
        Assert.Equal(2f, c.FindState("Shoot")!.Speed);

        var fire = Assert.Single(c.FindState("Idle")!.Transitions);
        Assert.Equal("Shoot", fire.Destination.Name);
        Assert.Equal(0.1f, fire.Duration);
        // The Fire transition has no exitTime key, and leaving it out means the transition does
        // not wait on the clip. The one back from Shoot gives 1 and so does.
        Assert.False(fire.UsesExitTime);
        var back = Assert.Single(c.FindState("Shoot")!.Transitions);
        Assert.True(back.UsesExitTime);
        var death = Assert.Single(c.AnyStateTransitions);
        Assert.False(death.CanRestartSelf);
        // Conditions keep their order in the file: index 1 is the Shield test, whose mode "false"
        // is read as IsFalse.
        Assert.Equal(ConditionMode.IsFalse, death.Conditions[1].Mode);
        // Boot has no transition in or out, and Check still has nothing to report about it.
        Assert.Empty(c.Check());
    }

    /// <summary>
    /// Each body is the inside of the top-level object; the test adds the outer braces. Rows cover
    /// wrong keys and types as well as references that do not resolve, such as a transition to a
    /// state "B" that is not in the list.
    /// </summary>
    [Theory]
    [InlineData("\"states\": [ { \"name\": \"A\", \"colour\": 1 } ]", "states[0]: unknown key \"colour\"")]
    [InlineData("\"states\": [ { \"name\": \"A\", \"clip\": \"Nope\" } ]", "states[0].clip: state \"A\": no clip \"Nope\"")]
    [InlineData("\"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"B\", \"exitTime\": 1 } ]",
        "transitions[0].to: no state named \"B\"")]
    [InlineData("\"parameters\": [ { \"name\": \"P\", \"type\": \"float\" } ], \"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"A\", \"conditions\": [ { \"parameter\": \"P\", \"mode\": \"triggered\" } ] } ]",
        "\"triggered\" does not apply to float parameter \"P\"")]
    [InlineData("\"states\": [ { \"name\": \"A\" } ], \"transitions\": [ { \"from\": \"A\", \"to\": \"A\" } ]",
        "needs conditions or an exit time")]
    [InlineData("\"parameters\": [ { \"name\": \"P\", \"type\": \"int\", \"default\": 1.5 } ]", "parameters[0].default: expected a whole number")]
    [InlineData("\"defaultState\": 3", "defaultState: expected a string")]
    [InlineData("\"states\": [ { \"name\": \"A\", \"behaviours\": [ { \"type\": \"Nope\" } ] } ]",
        "states[0].behaviours[0].type: no state behaviour named \"Nope\"")]
    [InlineData("\"states\": [ { \"name\": \"A\", \"behaviours\": [ { \"type\": \"DataBehaviour\", \"fields\": { \"Colour\": 1 } } ] } ]",
        "states[0].behaviours[0].fields.Colour: DataBehaviour has no field \"Colour\" data may set")]
    [InlineData("\"states\": [ { \"name\": \"A\", \"behaviours\": [ { \"type\": \"DataBehaviour\", \"fields\": { \"Count\": 1.5 } } ] } ]",
        "fields.Count: expected a whole number")]
    [InlineData("\"states\": [ { \"name\": \"A\", \"behaviours\": [ { \"type\": \"DataBehaviour\", \"fields\": { \"Paths\": [ 1 ] } } ] } ]",
        "fields.Paths[0]: expected a string")]
    [InlineData("\"states\": [ { \"name\": \"A\", \"behaviours\": [ { \"type\": \"DataBehaviour\", \"fields\": { \"Target\": \"x\" } } ] } ]",
        "a field of type Vector3 cannot be set from data")]
    public void MistakesNameTheFileAndThePlace(string body, string expected)
    {
        // Without this, rows that use DataBehaviour would stop at the unknown type instead of
        // reaching the field errors they expect. It runs again for every row and in another test,
        // so registering the same type repeatedly must be harmless.
        StateBehaviourRegistry.Register(typeof(DataBehaviour));
        var ex = Assert.Throws<FormatException>(() =>
            AnimatorController.FromJson("{ " + body + " }", "content/animators/Bad.json", FindClip));

        Assert.StartsWith("content/animators/Bad.json: ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>A behaviour animator data can name, with one field of each kind data may set.</summary>
    public sealed class DataBehaviour : StateBehaviour
    {
        public string Trigger = "";
        public float Seconds;
        public int Count;
        public bool Once;
        public List<string> Paths = new();
        /// <summary>
        /// The one field here that data is refused: a row that sets it expects "a field of type
        /// Vector3 cannot be set from data".
        /// </summary>
        public System.Numerics.Vector3 Target;
        /// <summary>
        /// Counted per instance, which lets the test below see that each behaviour was entered
        /// once.
        /// </summary>
        public int Entered;

        public override void OnStateEnter(Animator animator, StateSnapshot state) => Entered++;
    }

    [Fact]
    public void AStateNamesItsBehavioursWithTheirFieldsAndEachAnimatorGetsItsOwn()
    {
        StateBehaviourRegistry.Register(typeof(DataBehaviour));
        // No clip look-up is passed, which is enough here because the state names no clip.
        var c = AnimatorController.FromJson("""
            { "states": [ { "name": "A", "behaviours": [
                { "type": "DataBehaviour", "fields": { "Trigger": "Go", "Seconds": 0.5, "Count": 3, "Once": true, "Paths": [ "a/b", "c" ] } },
                { "type": "DataBehaviour" } ] } ] }
            """, "x.json");
        var factories = c.FindState("A")!.Behaviours;
        Assert.Equal(2, factories.Count);
        // Behaviours holds factories, not instances. Calling the same one twice gives two objects
        // that should carry equal values but share nothing.
        var first = (DataBehaviour)factories[0]();
        var second = (DataBehaviour)factories[0]();
        Assert.Equal(("Go", 0.5f, 3, true), (first.Trigger, first.Seconds, first.Count, first.Once));
        Assert.Equal(new[] { "a/b", "c" }, first.Paths);
        // A list copied by reference from the parsed data would show "changed" in second too, and
        // so leak state between animators.
        first.Paths.Add("changed");
        Assert.Equal(new[] { "a/b", "c" }, second.Paths);
        // With no "fields" in the data, the values from the class's own initialisers stand.
        var bare = (DataBehaviour)factories[1]();
        Assert.Equal(("", 0, false), (bare.Trigger, bare.Count, bare.Once));

        using var t = new TestWorld();
        var go = new GameObject("Rig");
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;
        t.Step();
        Assert.All(animator.GetBehaviours<DataBehaviour>(), b => Assert.Equal(1, b.Entered));
        // Assert.All passes on an empty collection, so the count is needed to show that both
        // behaviours were really created.
        Assert.Equal(2, animator.GetBehaviours<DataBehaviour>().Count);
    }

    [Fact]
    public void BrokenJsonIsAFormatErrorWithItsLine()
    {
        // The states array is never closed. The failure must surface as a FormatException carrying
        // the label, like any other mistake in the data.
        var ex = Assert.Throws<FormatException>(() => AnimatorController.FromJson("{\n \"states\": [ \n", "x.json"));
        Assert.Contains("x.json: not valid JSON", ex.Message);
    }

    [Fact]
    public void LoadsFromTheAnimatorsContentFolder()
    {
        // The random part keeps test runs that share the temp folder from meeting in the same
        // directory.
        string dir = Path.Combine(Path.GetTempPath(), "noctaris-animators-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "animators"));
        File.WriteAllText(Path.Combine(dir, "animators", "Ship.json"), Valid);
        // Created before the look-up is assigned, since that setting is held by the current world.
        using var t = new TestWorld();
        try
        {
            // The look-up belongs to this test's world: tests running beside it keep the default one.
            AnimatorController.ClipResolver = FindClip;
            Noctaris.Engine.Assets.Resources.Cache.Content = new ContentRoot(dir);

            // "Ship" resolves to animators/Ship.json under the content root, and the controller
            // takes its name from the file.
            var c = Noctaris.Engine.Assets.Resources.Load<AnimatorController>("Ship");

            Assert.NotNull(c);
            Assert.Equal("Ship", c.Name);
            Assert.Same(Idle, c.DefaultState!.Clip);
        }
        finally
        {
            // Runs even when an assertion fails, so no folder is left behind. The world is still
            // alive at this point, as its using scope ends with the method.
            Directory.Delete(dir, recursive: true);
        }
    }
}
