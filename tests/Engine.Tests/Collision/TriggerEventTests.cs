/*
 * Runs small scenes of overlapping colliders through fixed steps and compares the trigger events
 * with an exact expected list. A test places objects with the PhysicsFixture builders, calls
 * _t.Step, and reads Events, where the TriggerRecorder components append one string per callback
 * in the order of delivery. The list only grows, so a test clears it before a step it wants to
 * look at alone; without a clear, the events of several steps stand one after another. Creation
 * order decides who is named first in many of these lists, so reordering the builder calls changes
 * the expected strings.
 */
using System.Numerics;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Testing;
using static Noctaris.Engine.Tests.Collision.PhysicsFixture;

namespace Noctaris.Engine.Tests.Collision;

public class TriggerEventTests : IDisposable
{
    private readonly TestWorld _t = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so this gives each one an empty list. Without it a
    /// test could see strings left behind by an earlier test that ran on the same thread.
    /// </summary>
    public TriggerEventTests() => TriggerRecorder.Events = new List<string>();

    public void Dispose() => _t.Dispose();

    private static List<string> Events => TriggerRecorder.Events;

    [Fact]
    public void EachStepSendsEndsThenBeginsThenStaysInCreationOrder()
    {
        var ship = Sphere("Ship", new Vector3(0, 0, 0), radius: 1f);
        ship.GetComponent<TriggerRecorder>()!.Enabled = false; // trigger events reach disabled behaviours too
        Sphere("T1", new Vector3(-1.5f, 0, 0), body: false);
        Sphere("T2", new Vector3(0, 0, 1.5f), body: false);
        Sphere("T3", new Vector3(1.5f, 0, 0), body: false);
        // The radii add up to 1.5. From here T1 and T2 are both sqrt(1 + 0.25) = 1.12 away and
        // overlap, while T3 is sqrt(4 + 0.25) = 2.06 away and does not.
        ship.Transform.Position = new Vector3(-0.5f, 0, 0.5f); // touches T1 and T2

        _t.Step();
        Assert.Equal(new[] { "Ship+T1", "T1+Ship", "Ship+T2", "T2+Ship" }, Events);

        Events.Clear();
        ship.Transform.Position = new Vector3(0.5f, 0, 0.5f); // leaves T1, keeps T2, reaches T3
        _t.Step();
        // The move mirrors the distances: T1 is now 2.06 away and T3 1.12. The kept pair with T2
        // comes last although T2 was created before T3, because stays follow the begins.
        Assert.Equal(new[] { "Ship-T1", "T1-Ship", "Ship+T3", "T3+Ship", "Ship~T2", "T2~Ship" }, Events);

        Events.Clear();
        ship.Transform.Position = new Vector3(0, 0, 20);
        _t.Step();
        Assert.Equal(new[] { "Ship-T2", "T2-Ship", "Ship-T3", "T3-Ship" }, Events);

        Events.Clear();
        _t.Step();
        Assert.Empty(Events);
    }

    /// <summary>
    /// The hull has a collider but no body of its own, so its AttachedBody is the one on its
    /// parent. A contact is then told first to the collider's object and after it to the body's
    /// object.
    /// </summary>
    [Fact]
    public void EventsReachTheBodysObjectAsWellAsTheCollidersOwn()
    {
        var enemy = new GameObject("Enemy");
        enemy.AddComponent<Rigidbody>().IsKinematic = true;
        enemy.AddComponent<TriggerRecorder>();
        var hull = new GameObject("Hull");
        hull.Transform.SetParent(enemy.Transform, keepWorldPose: false);
        hull.AddComponent<SphereCollider>();
        hull.AddComponent<TriggerRecorder>();
        // With no recorder on the bullet, the list holds only the enemy's side of the contact.
        var bullet = Sphere("Bullet", new Vector3(0.5f, 0, 0), record: false);

        _t.Step();
        Assert.Equal(new[] { "Hull+Bullet", "Enemy+Bullet" }, Events);
        Assert.Same(enemy.GetComponent<Rigidbody>(), hull.GetComponent<SphereCollider>()!.AttachedBody);
        Assert.Same(bullet.GetComponent<Rigidbody>(), bullet.AttachedBody);
    }

    /// <summary>
    /// Ways for a collider to leave physics. The first three can be undone, and the test then
    /// checks the return; Destroy cannot.
    /// </summary>
    public enum Leave { DisableCollider, DeactivateObject, DetectionOff, Destroy }

    [Theory]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DeactivateObject)]
    [InlineData(Leave.DetectionOff)]
    [InlineData(Leave.Destroy)]
    public void LeavingPhysicsEndsPairsSilentlyAndComingBackBeginsAgain(Leave how)
    {
        var bullet = Sphere("Bullet", Vector3.Zero);
        Sphere("Enemy", new Vector3(0.5f, 0, 0));
        // The first step gives the two begins and the second the two stays, so the pair is well
        // established before the collider leaves.
        _t.Step();
        _t.Step();
        Assert.Equal(new[] { "Bullet+Enemy", "Enemy+Bullet", "Bullet~Enemy", "Enemy~Bullet" }, Events);

        Events.Clear();
        switch (how)
        {
            case Leave.DisableCollider: bullet.Enabled = false; break;
            case Leave.DeactivateObject: bullet.GameObject.SetActive(false); break;
            case Leave.DetectionOff: bullet.AttachedBody!.DetectCollisions = false; break;
            case Leave.Destroy: EngineObject.Destroy(bullet.GameObject); break;
        }
        // Three steps rather than one, so that an end event sent late would show up as well.
        _t.Step(3);
        Assert.Empty(Events);
        if (how == Leave.Destroy) return;

        switch (how)
        {
            case Leave.DisableCollider: bullet.Enabled = true; break;
            case Leave.DeactivateObject: bullet.GameObject.SetActive(true); break;
            case Leave.DetectionOff: bullet.AttachedBody!.DetectCollisions = true; break;
        }
        _t.Step();
        // Begins and not stays: the old pair was forgotten while the collider was away.
        Assert.Equal(new[] { "Bullet+Enemy", "Enemy+Bullet" }, Events);
    }

    [Fact]
    public void LeavingAndComingBackBetweenTwoStepsStillBeginsAgain()
    {
        var bullet = Sphere("Bullet", Vector3.Zero);
        Sphere("Enemy", new Vector3(0.5f, 0, 0));
        _t.Step();
        Events.Clear();
        // No step runs between these two lines, so the spheres overlap in both steps around them.
        // Comparing only the overlaps of one step with those of the last would give a stay here;
        // the expected begin means that leaving must itself drop the pair.
        bullet.Enabled = false;
        bullet.Enabled = true;
        _t.Step();
        Assert.Equal(new[] { "Bullet+Enemy", "Enemy+Bullet" }, Events);
    }

    [Fact]
    public void ABodyWithDetectionOffKeepsAllItsCollidersOutOfPairs()
    {
        // A shielded hull (detection off) is not hittable even by a bullet whose own body detects.
        var hull = Sphere("Hull", Vector3.Zero, trigger: false);
        hull.AttachedBody!.DetectCollisions = false;
        // Both small triggers lie 0.3 from the hull's centre and would pair with it if its body
        // detected. They are 0.6 apart with radii adding up to 1, so they still pair with each
        // other through the bullet's body.
        Sphere("Bullet", new Vector3(0.3f, 0, 0));
        Sphere("Mine", new Vector3(-0.3f, 0, 0), body: false);
        _t.Step(2);
        Assert.Equal(new[] { "Bullet+Mine", "Mine+Bullet", "Bullet~Mine", "Mine~Bullet" }, Events);
        // The length also keeps the other two spheres out of reach: 0.3 off their centres their
        // surface is at height sqrt(0.25 - 0.09) = 0.4, which is 4.6 from the ray's start. Only
        // the hull could be hit within 4.55.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit, 4.55f)); // the hull's top is 4.5 away
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void ABulletSentBackToItsPoolInItsFirstHitHitsOnlyOneOfTwoEnemies()
    {
        Sphere("Enemy1", new Vector3(-0.3f, 0, 0), trigger: false);
        Sphere("Enemy2", new Vector3(0.3f, 0, 0), trigger: false);
        var bullet = Sphere("Bullet", Vector3.Zero, radius: 0.2f);
        int hits = 0;
        // The recorder writes its string before it calls this handler, so the hit that switches
        // the bullet off is still in the list. The pair with Enemy2 overlaps in the same step (0.3
        // apart, radii adding up to 0.7) but must be dropped once the bullet is inactive.
        bullet.GetComponent<TriggerRecorder>()!.OnBegin = (self, _) =>
        {
            hits++;
            self.GameObject.SetActive(false);
        };

        _t.Step();
        Assert.Equal(1, hits);
        Assert.Equal(new[] { "Enemy1+Bullet", "Bullet+Enemy1" }, Events);

        // Back from the pool inside both: a fresh begin, again only the first.
        Events.Clear();
        bullet.GameObject.SetActive(true);
        _t.Step();
        // The counter is not reset between the two lives, so 2 means one hit in each.
        Assert.Equal(2, hits);
        Assert.Equal(new[] { "Enemy1+Bullet", "Bullet+Enemy1" }, Events);
    }

    /// <summary>
    /// The rows bear out pairs = (triggerA || triggerB) &amp;&amp; (bodyA || bodyB). The trigger
    /// and the body may sit on different sides, as the second row shows. The spheres are 0.5 apart
    /// with radii adding up to 1, so distance never decides the result.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, true)]   // trigger with a body against a static solid
    [InlineData(true, false, false, true, true)]   // static trigger against a solid body
    [InlineData(false, true, false, true, false)]  // two solids report nothing
    [InlineData(true, false, true, false, false)]  // two static triggers never pair
    [InlineData(true, true, true, true, true)]
    public void APairNeedsATriggerAndABody(bool triggerA, bool bodyA, bool triggerB, bool bodyB, bool pairs)
    {
        Sphere("A", Vector3.Zero, trigger: triggerA, body: bodyA);
        Sphere("B", new Vector3(0.5f, 0, 0), trigger: triggerB, body: bodyB);
        _t.Step();
        Assert.Equal(pairs ? new[] { "A+B", "B+A" } : Array.Empty<string>(), Events);
    }

    [Fact]
    public void CollidersOfOneBodyNeverPairWithEachOther()
    {
        var ship = new GameObject("Ship");
        ship.AddComponent<Rigidbody>().IsKinematic = true;
        // One trigger and one solid with a body meet the usual conditions for a pair; sharing that
        // body is what rules it out.
        ship.AddComponent<SphereCollider>().IsTrigger = true;
        ship.AddComponent<BoxCollider>();
        ship.AddComponent<TriggerRecorder>();
        _t.Step(2);
        Assert.Empty(Events);
    }

    [Fact]
    public void TheLayerMatrixAndIgnoredPairsBlockPairsFromTheNextStep()
    {
        int player = Layers.NameToLayer("Player"), bulletPlayer = Layers.NameToLayer("Bullet_player");
        int bulletEnemy = Layers.NameToLayer("Bullet_enemy");
        var ship = Sphere("Ship", Vector3.Zero, layer: player);
        var laser = Sphere("Laser", new Vector3(0.5f, 0, 0), layer: bulletEnemy);
        var own = Sphere("Own", new Vector3(-0.5f, 0, 0), layer: bulletPlayer); // the table ignores Bullet_player x Player
        _t.Step();
        Assert.Equal(new[] { "Ship+Laser", "Laser+Ship" }, Events);

        // A hostile laser turned into a player's bullet after its contact no longer touches the ship.
        Events.Clear();
        laser.GameObject.Layer = bulletPlayer;
        _t.Step();
        // A pair blocked by a layer change gets its end events, unlike one whose collider leaves
        // physics, which ends silently.
        Assert.Equal(new[] { "Ship-Laser", "Laser-Ship" }, Events);

        Events.Clear();
        var physics = _t.World.GetSystem<PhysicsWorld>()!;
        // Opening this layer pair would let both Own and Laser touch the ship, as both are now on
        // Bullet_player. The ignore on the next line holds Laser back, so only Own begins.
        physics.SetLayerCollision(player, bulletPlayer, true);
        physics.IgnoreCollision(ship, laser);
        _t.Step();
        Assert.Equal(new[] { "Ship+Own", "Own+Ship" }, Events);
        // Asked with the arguments swapped: an ignored pair has no direction.
        Assert.True(physics.IsCollisionIgnored(laser, ship));

        Events.Clear();
        physics.IgnoreCollision(ship, laser, ignore: false);
        physics.SetLayerCollision(player, bulletPlayer, false);
        laser.GameObject.Layer = bulletEnemy;
        _t.Step();
        Assert.Equal(new[] { "Ship-Own", "Own-Ship", "Ship+Laser", "Laser+Ship" }, Events);
        Assert.Equal(bulletPlayer, own.GameObject.Layer);
    }

    [Fact]
    public void NoFixedStepMeansNoEvents()
    {
        Sphere("A", Vector3.Zero);
        Sphere("B", new Vector3(0.5f, 0, 0));
        // At scale zero the five Step calls run no fixed step, so the overlap goes unnoticed and
        // the later step reports a begin, not a stay.
        _t.World.Time.TimeScale = 0f;
        _t.Step(5);
        Assert.Empty(Events);
        _t.World.Time.TimeScale = 1f;
        _t.Step();
        Assert.Equal(new[] { "A+B", "B+A" }, Events);
    }

    [Fact]
    public void BodiesMoveByVelocityAndMovePositionBeforeOverlapsAreTested()
    {
        var runner = Sphere("Runner", new Vector3(-3f, 0, 0), radius: 0.25f);
        var body = runner.AttachedBody!;
        // The fixture builds kinematic bodies, which ignore velocity, so this must be off for the
        // runner to move.
        body.IsKinematic = false;
        body.Velocity = new Vector3(50f, 0, 0); // 1 unit per 0.02 s step
        Sphere("Gate", Vector3.Zero, radius: 0.25f, body: false);

        // Two steps bring the runner from -3 to -1, still further from the gate than the 0.5 the
        // radii add up to. The third puts it at 0 and must report the contact in that same step,
        // which holds only if bodies move before overlaps are tested.
        _t.Step(2);
        Assert.Equal(new Vector3(-1f, 0, 0), runner.Transform.Position);
        Assert.Empty(Events);
        _t.Step();
        Assert.Equal(new[] { "Runner+Gate", "Gate+Runner" }, Events);

        // A kinematic body ignores its velocity but takes a requested position in the next step.
        Events.Clear();
        body.IsKinematic = true;
        body.MovePosition(new Vector3(0, 0, 10));
        Assert.Equal(Vector3.Zero, runner.Transform.Position);
        // The first step carries out the requested move. The second would show a drift of 1 unit
        // if the velocity still counted, and a repeated end event if the pair were not gone.
        _t.Step(2);
        Assert.Equal(new Vector3(0, 0, 10), runner.Transform.Position);
        Assert.Equal(new[] { "Runner-Gate", "Gate-Runner" }, Events);
    }

    [Fact]
    public void ANonFinitePositionIsLoggedOnceAndKeptOut()
    {
        var lost = Sphere("Lost", new Vector3(float.NaN, 0, 0));
        Sphere("Far", new Vector3(2e7f, 0, 0));
        Sphere("Other", new Vector3(0.5f, 0, 0));
        _t.Step(3);
        Assert.Empty(Events);
        // Two warnings after three steps, not six: one for Lost and one for Far, whose position is
        // finite but too large to be taken in.
        Assert.Equal(2, _t.LogSink.Count(Diagnostics.LogLevel.Warning));
        Assert.True(_t.LogSink.Contains(Diagnostics.LogLevel.Warning, "\"Lost\""));

        // A valid position is enough to bring the collider back; it need not be made again.
        lost.Transform.Position = Vector3.Zero;
        _t.Step();
        Assert.Equal(new[] { "Lost+Other", "Other+Lost" }, Events);
    }

    [Fact]
    public void AFaultInAHandlerFailsTheStepInTests()
    {
        Sphere("A", Vector3.Zero).GetComponent<TriggerRecorder>()!.OnBegin = (_, _) => throw new InvalidOperationException("boom");
        Sphere("B", new Vector3(0.5f, 0, 0));
        var ex = Assert.Throws<ContainedFaultException>(() => _t.Step());
        Assert.Contains("OnTriggerBegin", ex.Message);
    }
}
