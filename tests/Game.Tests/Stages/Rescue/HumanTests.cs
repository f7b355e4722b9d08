/*
 * Exercises rescuing a human by hovering near it, along with its beam, visibility list and speech
 * bubble. Start gives a running stage with a still camera rig and a frozen ship, and MakeHuman
 * builds a human with a bare child object as its figure. Tests then move the human rather than the
 * ship, step time, and check progress, points and what the collected event added to the shared
 * _rescued list. Start has to come first where the human is placed relative to the ship.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Stages.Rescue;

using Noctaris.Players;
using Noctaris.Stages;

/// <summary>Humans on the map: the ring filled by hovering, the blink and lost progress, the rescue's pay, the list of visible humans and the bubbles.</summary>
public sealed class HumanTests : IDisposable
{
    private readonly StageTestScene _s = new();
    private readonly List<Human> _rescued = new();

    public HumanTests() => Human.onCollectedEvent += h => _rescued.Add(h);

    public void Dispose() => _s.Dispose();

    /// <summary>A started stage whose rig stands still, and the ship.</summary>
    private Player Start()
    {
        // Configure is set before Load so that both scroll speeds are already zero when play
        // starts; a moving rig would change distances during the timed checks.
        _s.Configure = b =>
        {
            b.ScrollCamera.Speed = 0f;
            b.ScrollCamera._StageStartSpeed = 0f;
        };
        Assert.True(_s.Load());
        _s.T.Step();
        Noctaris.Shop.DialogMobileEquipShip.FireStartStagePressed();
        _s.T.Step();
        var ship = Player.singleton!;
        ship.Enabled = false; // holds still where the test puts it
        return ship;
    }

    /// <summary>
    /// The setup callback runs after the default fields are filled and before the test's next step,
    /// so a test can override 500 points or attach a beam or bubble before the human is first
    /// stepped.
    /// </summary>
    private static Human MakeHuman(Vector3 at, Action<Human>? setup = null)
    {
        var root = new GameObject("Human");
        root.Transform.Position = at;
        var figure = new GameObject("Figure").Transform;
        figure.SetParent(root.Transform, keepWorldPose: false);
        var human = root.AddComponent<Human>();
        // One child serves as both figure and rotation pivot, which is enough for logic tests that
        // check no pose.
        human._Human = figure;
        human._RotationPivot = figure;
        human.Points = 500;
        human.ignoreStats = false;
        setup?.Invoke(human);
        return human;
    }

    /// <summary>
    /// One unit to the side of the ship at height zero, which is close enough for the ring to fill.
    /// </summary>
    private static Vector3 Ground(Player ship) => new(ship.Position.X + 1f, 0f, ship.Position.Z);

    [Fact]
    public void HoveringWithinReachRescuesTheHumanInAboutTwoSecondsAndPaysItsPoints()
    {
        var ship = Start();
        var stage = _s.Stage;
        int before = stage.Points;
        var human = MakeHuman(Ground(ship));
        _s.T.Step();

        _s.T.StepSeconds(1f);
        Assert.True(human.inRange);
        // About half the ring after one second, which matches a fill time of roughly two seconds.
        Assert.InRange(human.Progress, 0.4f, 0.55f);
        Assert.Empty(_rescued);

        int frames = _s.T.StepUntil(() => _rescued.Count > 0, 200);
        // The second already stepped is added to the frames counted since. At 0.02 s a frame, 60
        // more frames would give 2.2 s, inside the accepted range.
        float total = 1f + frames * _s.T.FrameTime;
        Assert.InRange(total, 2f, 2.6f); // the ring, then the short pull up into the ship
        Assert.Same(human, _rescued[0]);
        Assert.Equal(before + 500, stage.Points);
        Assert.Equal(1, stage._Stats_HumanRescued);
        // The human's object is checked one step after the event, which leaves a frame for its
        // destruction to take effect.
        _s.T.Step();
        Assert.False(EngineObject.Exists(human.GameObject));
    }

    [Fact]
    public void TheBeamIsARibbonFromShipToHumanWhileTheRingFills_AndGoesWhenTheShipLeaves()
    {
        var ship = Start();
        var human = MakeHuman(Ground(ship), h =>
        {
            var beam = new GameObject("Beam");
            beam.Transform.SetParent(h.Transform, keepWorldPose: false);
            beam.AddComponent<MeshFilter>();
            beam.AddComponent<MeshRenderer>();
            h.lineRenderer = beam.AddComponent<Noctaris.Effects.Ribbons.GUILineRenderer>();
        });
        // The beam is hidden before the first step, so its later appearance must come from the
        // ring filling.
        var ribbon = human.lineRenderer!;
        Assert.False(ribbon.GameObject.ActiveSelf);
        _s.T.Step(3);

        Assert.True(ribbon.GameObject.ActiveSelf, "the beam shows while the ring fills");
        var v = ribbon.Mesh!.Vertices;
        // Vertices 0 and 2 are the two corners at the ship, 1 and 3 those at the human. The mean
        // of a pair gives the beam's centre at that end, and the distance between the two gives
        // its full width, hence twice the half-width constants below.
        Assert.Equal(4, v.Length);
        var root = human.Transform.Position;
        var atShip = (v[0] + v[2]) / 2f;
        var atHuman = (v[1] + v[3]) / 2f;
        // Mesh vertices are relative to the human's root, because the beam is its child, so the
        // root position is subtracted from the world points.
        Assert.True(Vector3.Distance(atShip, ship.Position + human.lineOffset - root) < 1e-3f, $"{atShip}");
        Assert.True(Vector3.Distance(atHuman, GameCamera.GetMainPlanePosition(root) - root) < 1e-3f, $"{atHuman}");
        Assert.Equal(2f * Human.BeamHalfWidthAtShip, Vector3.Distance(v[0], v[2]), 3);
        Assert.Equal(2f * Human.BeamHalfWidthAtHuman, Vector3.Distance(v[1], v[3]), 3);

        // Moving the human 20 units away has the same effect on reach as the ship flying off.
        human.Transform.Position += new Vector3(0f, 0f, 20f);
        _s.T.StepSeconds(0.7f); // past the half-second blink
        Assert.False(ribbon.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The two times lie on either side of the half-second grace period: 0.4 s away keeps the
    /// progress and 0.6 s loses it.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.6f, false)]
    public void LeavingReachBlinksHalfASecondBeforeTheProgressIsLost(float away, bool kept)
    {
        var ship = Start();
        var human = MakeHuman(Ground(ship));
        _s.T.Step();
        _s.T.StepSeconds(1f);
        float progress = human.Progress;

        human.Transform.Position += new Vector3(0f, 0f, 20f);
        _s.T.StepSeconds(away);
        Assert.False(human.inRange);
        human.Transform.Position -= new Vector3(0f, 0f, 20f);
        _s.T.Step(2);

        // Progress may exceed the remembered value because the ring fills again during the two
        // steps after the return. Those same steps are why lost progress is tested as below 0.1
        // and not as exactly zero.
        if (kept) Assert.True(human.Progress >= progress, $"{human.Progress} < {progress}");
        else Assert.True(human.Progress < 0.1f, $"progress {human.Progress} kept");
        Assert.Empty(_rescued);
    }

    [Fact]
    public void AHumanShownByCullingIsListedAtOnceAndLeavesTheListWhenHidden()
    {
        Start();
        // Placed far up the stage, so that reach and rescue play no part; visibility is reported
        // by hand through the culling node on the figure.
        var human = MakeHuman(new Vector3(0f, 0f, 80f));
        var node = human._Human!.GameObject.AddComponent<CullingNode>();
        _s.T.Step();

        // The first report after the start is a show: the stage lists the human without any hide before it.
        node.FireEventShown(true);
        Assert.Contains(human, _s.Stage.m_vHumansVisible);
        // A repeated show must not add the human a second time.
        node.FireEventShown(true);
        Assert.Single(_s.Stage.m_vHumansVisible);
        node.FireEventShown(false);
        Assert.Empty(_s.Stage.m_vHumansVisible);
        Assert.False(human._Human.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheIdleBubblePopsUpAfterItsDelayOnItsSheetRowAndTurnsAngryOnceTheShipHasPassed()
    {
        var ship = Start();
        GameObject bubble = null!;
        // Eight units to the side keeps the human from being rescued while it waits, and one unit
        // behind the ship lets it count as passed.
        var human = MakeHuman(new Vector3(ship.Position.X + 8f, 0f, ship.Position.Z - 1f), h =>
        {
            bubble = Primitives.CreateObject(PrimitiveKind.Quad, "Bubble");
            bubble.Transform.SetParent(h.Transform, keepWorldPose: false);
            h.TextBubble = bubble.Transform;
            bubble.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Default);
            // Each entry ties a state to a row of the bubble's texture sheet. The offsets checked
            // below fit four rows counted from the top: 1 - 1/4 = 0.75 for index 1, and 1 - 4/4 =
            // 0 for index 4.
            h._TextBubbleStoryAnim = new[]
            {
                new Human.BubbleAnim { _State = Human.eCollectHumanState.Idle, _Index = 1 },
                new Human.BubbleAnim { _State = Human.eCollectHumanState.Angry, _Index = 4 },
            };
        });
        _s.T.Step();
        var renderer = bubble.GetComponent<MeshRenderer>()!;
        Assert.False(renderer.Enabled);
        Assert.NotNull(human.TextBubbleMaterial);

        // Waiting 7.1 s clears the latest possible start of 6 s and still stays under the earliest
        // angry time of 8 s, so the idle state is certain here.
        _s.T.StepSeconds(7.1f); // the first bubble comes 4 to 6 s after the start
        Assert.True(renderer.Enabled);
        Assert.Equal(Human.eCollectHumanState.Idle, human.m_State);
        Assert.Equal(0.75f, human.TextBubbleMaterial!.MainTextureOffset.Y, 3); // the top row

        _s.T.StepSeconds(11f); // the clock past the angry time (8 to 10 s), with the ship level with the human
        Assert.Equal(Human.eCollectHumanState.Angry, human.m_State);
        Assert.Equal(0f, human.TextBubbleMaterial.MainTextureOffset.Y, 3); // the bottom row
    }
}
