/*
 * Tests small reaction components by stepping a simulated world: the swelling and spring push of a
 * hit unit, idle animations, a force field's glow, a zone that reacts to the player, and scrolling
 * tank tracks. A test builds its objects in the world held by `_w`, steps once so that the
 * components start, then acts and reads their fields. xUnit makes a new instance of the class for
 * each test case, so no world is shared and Dispose ends it. Where fields must be in place before
 * a component wakes, the object is built inactive and switched on last.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Enemies.Reactions;

using Noctaris.Effects.Wind;
using Noctaris.Enemies.Reactions;
using Noctaris.Game.Tests.Enemies;

public sealed class ReactionTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    // damage of a 100-health unit: the settled scale (min 1, max 2, flat curves) and the push's share of a full one
    [InlineData(50f, 1.5f, 1f)]
    [InlineData(5f, 1.05f, 0.5f)]
    [InlineData(99f, 1.99f, 1f)]
    public void WithFlatCurvesTheModelSwellsLinearlyWithLostHealthAndPushesItsSpring(float damage, float scale, float push)
    {
        var spring = new GameObject("Spring").AddComponent<WindNode>();
        AnimateOnHit? react = null;
        // The reaction is added inside the set-up callback, next to the unit's own settings, and
        // handed out through the captured local.
        var enemy = _w.Unit(u =>
        {
            u.health = 100f;
            // With no spawn invincibility left, the hit below counts at once.
            u.SpawnInvincibleTimer = 0f;
            react = u.GameObject.AddComponent<AnimateOnHit>();
            react._ScaleMultiplierMax = new Vector3(2f, 2f, 2f);
            react._ScaleChangeSpeed = 4f;
            react._Spring = spring;
        });
        _w.T.Step();
        enemy.TakeDamage(damage);
        var pushed = Assert.Single(spring.m_Springs);
        // A full push lies between 40 and 50, so the half push of the 5-damage case must land
        // between 20 and 25. The extra thousandth absorbs float rounding.
        Assert.InRange(pushed.m_fTarget, push * 40f - 1e-3f, push * 50f + 1e-3f);
        // The scale moves over time at speed 4, so three seconds let it settle at 1 + damage /
        // 100, for example 1.05 after 5 damage.
        _w.T.StepSeconds(3f);
        Assert.Equal(scale, react!.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void IdleAnimationsNeverRepeatAndAnEscapeEndsThemForGood()
    {
        var go = new GameObject("Unit");
        go.AddComponent<Animator>();
        var anim = go.AddComponent<RandomAnim>();
        anim._Triggers = new[] { "Idle1", "Idle2", "Idle3" };
        anim._EscapeTriggers = new[]
        {
            new RandomAnim.AnimTrigger { _TriggerName = "FlyLeft", _ScreenPosition = RandomAnim.eScreenPosition.Left },
            new RandomAnim.AnimTrigger { _TriggerName = "FlyRight", _ScreenPosition = RandomAnim.eScreenPosition.Right },
        };
        anim._FinalStageTriggers = new[] { "Final" };
        _w.T.Step();

        string last = anim.m_strActiveTrigger;
        // A plain draw from three names would survive thirty rounds without a repeat only about
        // once in 190,000 runs, so a broken exclusion shows up reliably.
        for (int i = 0; i < 30; i++)
        {
            anim.RandomAnimation();
            Assert.NotEqual(last, anim.m_strActiveTrigger);
            last = anim.m_strActiveTrigger;
            // Three triggers less the active one leave two to draw from, which is what rules out a
            // repeat.
            Assert.Equal(2, anim.m_vTriggersAvailable.Count);
        }

        go.Transform.Position = Vector3.Zero; // x exactly 0 counts as the left side
        anim.SetEscapeAnim();
        // The escape switches the component off and empties its pool; neither of the two later
        // calls may start a trigger again.
        Assert.False(anim.m_bEnable);
        Assert.Empty(anim.m_vTriggersAvailable);
        anim.SetFinalStageAnim(); // ignored after the escape
        anim.RandomAnimation();
        Assert.Equal("", anim.m_strActiveTrigger);
    }

    [Fact]
    public void ASingleIdleAnimationPlaysOnceAndNeverSwitches()
    {
        var anim = new GameObject("Unit").AddComponent<RandomAnim>();
        anim._Triggers = new[] { "Idle" };
        _w.T.Step();
        Assert.Equal("Idle", anim.m_strActiveTrigger);
        // The only trigger is already active, so there is nothing to switch to, and the draw must
        // keep it rather than clear it.
        anim.RandomAnimation();
        Assert.Equal("Idle", anim.m_strActiveTrigger);
    }

    [Fact]
    public void AHitExactlyOnAVertexAddsTheFullPowerAndFadesBackToTheIdleGlow()
    {
        var go = new GameObject("Shield");
        go.SetActive(false);
        var filter = go.AddComponent<MeshFilter>();
        // Seen from a hit at the origin, the vertices lie at squared distances 0, 1 and 25, one
        // for each case checked below.
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(5f, 0f, 0f) } };
        filter.Mesh = mesh;
        var field = go.AddComponent<ForceField>();
        field._Mesh = filter;
        field._FadingSpeed = 1f;
        go.SetActive(true);
        _w.T.Step();
        // The idle glow is an alpha of 0.1; a hit adds to it.
        Assert.All(filter.Mesh.Colors, c => Assert.Equal(0.1f, c.A, 4));

        // Power 0.5 and radius 3. The falloff compares the squared distance with the radius and
        // cubes the rest: the second vertex gets 0.1 + 0.5 * (2/3)³, about 0.248.
        field.Hit(Vector3.Zero, 0.5f, 3f);
        var alphas = filter.Mesh.Colors.Select(c => c.A).ToArray();
        Assert.Equal(0.6f, alphas[0], 4);                                 // d² 0: the full power
        Assert.Equal(0.1f + 0.5f * MathF.Pow(2f / 3f, 3f), alphas[1], 4); // d² 1 of 3
        Assert.Equal(0.1f, alphas[2], 4);                                 // d² 25: beyond the radius
        Assert.Equal(ForceField.EFieldState.UPDATING, field.m_eState);

        // At a fading speed of 1, a second is more than enough to lose the added 0.5. The range
        // below lets the alpha end slightly under the idle 0.1.
        _w.T.StepSeconds(1f);
        Assert.Equal(ForceField.EFieldState.IDLE, field.m_eState);
        Assert.InRange(filter.Mesh.Colors[0].A, 0.07f, 0.1f);
    }

    [Fact]
    public void ThePlayerInsideRestartsTheSequenceAtOnceThenEveryInterval()
    {
        var ship = new GameObject("Ship") { Tag = "Player" };
        ship.Transform.Position = new Vector3(100f, 0f, 0f);
        ship.AddComponent<SphereCollider>().IsTrigger = true;
        // The zone has no rigidbody, so the ship carries the one that the trigger events need;
        // kinematic, it moves only where the test puts it.
        ship.AddComponent<Rigidbody>().IsKinematic = true;

        var sequence = new GameObject("Sequence").AddComponent<CountingSequencer>();
        var go = new GameObject("Zone");
        go.AddComponent<SphereCollider>().IsTrigger = true;
        var zone = go.AddComponent<DoSomethingWhenPlayerEnters>();
        zone._WhatToDo = DoSomethingWhenPlayerEnters.EDoSomethingActions.RUN_SEQUENCE;
        zone._Sequence = sequence;
        zone._TimeInterval = 0.1f;
        _w.T.Step();

        ship.Transform.Position = Vector3.Zero;
        _w.T.Step(); // the entry
        Assert.Equal(0, sequence.Restarts);
        _w.T.Step(); // the first stay: at once
        Assert.Equal(1, sequence.Restarts);
        _w.T.StepSeconds(0.5f);
        // The total includes the restart at the first stay, so three or four more fall into this
        // half second. An interval can end only on a step, which may stretch it a little past 0.1
        // s.
        Assert.InRange(sequence.Restarts, 4, 5);

        ship.Transform.Position = new Vector3(100f, 0f, 0f);
        // The step outside lets the zone see the exit, which must also drop whatever is left of
        // the running interval.
        _w.T.Step();
        int before = sequence.Restarts;
        ship.Transform.Position = Vector3.Zero;
        // Two steps again: one for the entry, one for the first stay that restarts the sequence.
        _w.T.Step(2);
        Assert.Equal(before + 1, sequence.Restarts); // back in: at once again
    }

    /// <summary>
    /// Replaces the restart with a counter and does not call the base, so the zone can be tested
    /// without a real sequence.
    /// </summary>
    private sealed class CountingSequencer : Noctaris.Stages.KVT_FxSequencer
    {
        public int Restarts;

        public override void ResetSequence() => Restarts++;
    }

    /// <summary>
    /// A move of 0.0009 stays under the threshold and scrolls nothing; a move of 0.5 at a shift
    /// speed of 0.5 gives an offset of 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.0009f, 0f)]
    [InlineData(0.5f, 0.25f)]
    public void TankTracksScrollOnlyForMovesOfMoreThanAThousandth(float move, float offset)
    {
        var go = new GameObject("Tracks");
        go.SetActive(false);
        go.AddComponent<MeshFilter>().Mesh = Primitives.Cube();
        go.AddComponent<MeshRenderer>();
        var tracks = go.AddComponent<TankTracksTextureShift>();
        tracks._ShiftSpeed = 0.5f;
        tracks._TextureChannels = new[] { "_MainTex" };
        go.SetActive(true);
        // This step comes before the move, so the tracks have a starting position to measure from.
        _w.T.Step();
        tracks.Enabled = true; // unseen in a world without cameras
        go.Transform.Position += new Vector3(move, 0f, 0f);
        _w.T.Step();
        Assert.Equal(offset, go.GetComponent<MeshRenderer>()!.Material.GetTextureOffset("_MainTex").Y, 4);
    }
}
