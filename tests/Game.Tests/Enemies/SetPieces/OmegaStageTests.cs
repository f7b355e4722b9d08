/*
 * Tests a core that answers the loss of its cannons with voice lines, and an eye that releases an
 * enemy once the player has stayed inside its trigger long enough. The core tests kill units one
 * at a time and look at which audio source was chosen. The eye tests move tagged colliders in and
 * out of the trigger and watch the timer, the eye's colours and the released enemy. Both classes
 * own a world per test and let components start with one step before acting.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Collision;

namespace Noctaris.Game.Tests.Enemies.SetPieces;

using Noctaris.Core;
using Noctaris.Enemies;

public sealed class PersonalityCoreTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    /// <summary>
    /// One second of silence, long enough for a response to be still playing when it is checked a
    /// step after it began.
    /// </summary>
    private readonly AudioClip _clip = AudioClip.Create("voice", new float[48000], 1, 48000);

    public void Dispose() => _w.Dispose();

    private AudioSource Voice(string name)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = _clip;
        return source;
    }

    /// <summary>
    /// Builds the core around a prepared group. The step after activation lets it take its first
    /// count of the enemies, against which losses are noticed. The core's own source is returned
    /// too, as it plays only with the boost.
    /// </summary>
    private (PersonalityCoreOmega Core, AudioSource Own) Core(PersonalityCore.EnemyGroup cannons, bool boost = false)
    {
        var go = new GameObject("Core");
        go.SetActive(false);
        var own = go.AddComponent<AudioSource>();
        var core = go.AddComponent<PersonalityCoreOmega>();
        core._Cannons = cannons;
        core._SoundBoost = boost;
        go.SetActive(true);
        _w.T.Step();
        return (core, own);
    }

    private Enemy Unit() => _w.Unit(u => u.SpawnInvincibleTimer = 0f);

    /// <summary>
    /// The step after the damage is the one in which the core sees the loss and picks its response.
    /// </summary>
    private void Kill(Enemy e)
    {
        e.TakeDamage(1000f);
        _w.T.Step();
    }

    [Fact]
    public void TheFirstLossesOfAGroupPlayCommonResponsesAndItsLastAFinalOne()
    {
        var common = new[] { Voice("C1"), Voice("C2") };
        var final = new[] { Voice("F1") };
        var units = new[] { Unit(), Unit(), Unit() };
        var group = new PersonalityCore.EnemyGroup { _Enemies = units.ToList(), _CommonResponses = common, _FinalResponses = final };
        var (core, own) = Core(group);
        Assert.Equal(3, group._EnemyCount);

        Kill(units[0]);
        // Either common voice will do, because the test does not fix the choice; the single final
        // voice can be checked exactly.
        Assert.Contains(core.m_SelectedAudio, common);
        Assert.True(core.m_SelectedAudio!.IsPlaying);
        Kill(units[1]);
        Assert.Contains(core.m_SelectedAudio, common);
        Assert.False(final[0].IsPlaying);
        Kill(units[2]);
        Assert.Same(final[0], core.m_SelectedAudio);
        Assert.True(final[0].IsPlaying);
        Assert.False(own.IsPlaying); // without the boost only the chosen source plays
    }

    [Fact]
    public void WithTheBoostTheCoresOwnSourceReplaysTheResponseInStep()
    {
        var response = Voice("C1");
        var unit = Unit();
        // The second unit stays alive, so the first death counts as a common loss and not as the
        // group's last.
        var group = new PersonalityCore.EnemyGroup { _Enemies = { unit, Unit() }, _CommonResponses = new[] { response }, _FinalResponses = new[] { Voice("F") } };
        var (_, own) = Core(group, boost: true);
        Kill(unit);
        Assert.True(own.IsPlaying);
        Assert.Same(_clip, own.Clip);
        // Jumps the response to 12000 / 48000 = 0.25 s; within a step the core's source must
        // follow to within 1000 samples, about 21 ms.
        response.TimeSamples = 12000;
        _w.T.Step();
        Assert.InRange(own.TimeSamples - response.TimeSamples, -1000, 1000);
    }

    [Fact]
    public void AGroupWithoutResponsesForTheCaseStaysSilent()
    {
        var unit = Unit();
        // The group's only unit is also its last, so a final response is due, but none is given.
        // The loss must still be counted.
        var group = new PersonalityCore.EnemyGroup { _Enemies = { unit } };
        var (core, _) = Core(group);
        Kill(unit);
        Assert.Null(core.m_SelectedAudio);
        Assert.Equal(0, group._EnemyCount);
    }
}

public sealed class OmegaEyeTests : IDisposable
{
    private readonly EnemyWorld _w = new(0.05f);

    /// <summary>
    /// The difficulty is global state, so it is set before each test; a test that needs another one
    /// overrides it before building the eye.
    /// </summary>
    public OmegaEyeTests() => GameSettings.SelectedDifficulty = EGameDifficulty.Hard;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds an eye with a trigger of radius 2 that releases its one template enemy after a second
    /// of presence.
    /// </summary>
    private OmegaEyeController Eye()
    {
        var template = _w.T.World.CreateTemplateObject("Drone");
        var model = _w.T.World.CreateTemplateObject("Model");
        model.Transform.SetParent(template.Transform, false);
        var drone = template.AddComponent<Enemy>();
        drone.Model = model.Transform;
        drone.SpawnInvincibleTimer = 0f;

        var go = new GameObject("Eye");
        go.SetActive(false);
        var volume = go.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 2f;
        // The ship's colliders have no rigidbody, so the eye carries the one that the trigger
        // events need.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var eye = go.AddComponent<OmegaEyeController>();
        eye._BagOfEnemies = new[] { template };
        eye._SpawnDelay = 1f;
        eye._Collider = volume;
        eye._EyeRoot = new GameObject("EyeRoot");
        eye._RedEye = new GameObject("Red");
        eye._BlueEye = new GameObject("Blue");
        go.SetActive(true);
        _w.T.Step();
        return eye;
    }

    private GameObject PlayerCollider(Vector3 at)
    {
        var go = new GameObject("Ship") { Tag = "Player" };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        return go;
    }

    private static readonly Vector3 Inside = Vector3.Zero;
    private static readonly Vector3 Outside = new(50f, 0f, 0f);

    [Fact]
    public void TimeInsideAddsUpOverVisitsAndTheEyeClosesUntilItsEnemyIsDestroyed()
    {
        var eye = Eye();
        var ship = PlayerCollider(Inside);
        _w.T.Step();
        Assert.True(eye.Enabled);
        Assert.True(eye._RedEye!.ActiveSelf);
        _w.T.StepSeconds(0.6f);
        ship.Transform.Position = Outside;
        _w.T.Step();
        Assert.False(eye.Enabled);
        Assert.True(eye._BlueEye!.ActiveSelf);
        // The timer counts down from the delay of 1 s: about 1 - 0.6 = 0.4 is left, give or take a
        // step of 0.05.
        Assert.InRange(eye.m_fTimer, 0.3f, 0.45f);
        // Longer than the time left, yet nothing is released: the timer stands still while nobody
        // is inside.
        _w.T.StepSeconds(2f);
        Assert.Null(eye.m_SpawnedEnemy);

        ship.Transform.Position = Inside;
        // Enough for the remaining time but only half the full delay, so a release proves that the
        // first visit was counted.
        _w.T.StepSeconds(0.5f);
        Assert.NotNull(eye.m_SpawnedEnemy);
        Assert.False(eye._EyeRoot!.ActiveSelf);
        Assert.False(eye._Collider!.Enabled);
        // The release winds the timer back to the full delay for the next round.
        Assert.Equal(1f, eye.m_fTimer);

        eye.m_SpawnedEnemy!.TakeDamage(1000f);
        // Leaves time for the eye to notice the loss, open, and have its re-enabled trigger find
        // the ship again.
        _w.T.Step(3);
        Assert.True(eye._EyeRoot.ActiveSelf);
        Assert.True(eye._Collider.Enabled);
        Assert.True(eye.Enabled); // the ship still inside enters anew
    }

    [Fact]
    public void OnDefaultTheEyeFollowsTheShipButNeverReleases()
    {
        GameSettings.SelectedDifficulty = EGameDifficulty.Default;
        var eye = Eye();
        PlayerCollider(Inside);
        // Three times the delay, so a release would have shown.
        _w.T.StepSeconds(3f);
        Assert.True(eye._RedEye!.ActiveSelf);
        Assert.Null(eye.m_SpawnedEnemy);
    }

    [Fact]
    public void TheEyeCalmsOnlyWhenEveryPlayerColliderHasLeft()
    {
        var eye = Eye();
        var ship = PlayerCollider(Inside);
        // Also well inside the radius of 2, so one collider remains when the first is moved away.
        var second = PlayerCollider(new Vector3(0.5f, 0f, 0f));
        _w.T.Step();
        ship.Transform.Position = Outside;
        _w.T.Step();
        Assert.True(eye.Enabled);
        second.Transform.Position = Outside;
        _w.T.Step();
        Assert.False(eye.Enabled);
    }

    [Fact]
    public void AReleasedEnemyThatLeavesWithoutBeingDestroyedOpensTheEyeAgain()
    {
        var eye = Eye();
        PlayerCollider(Inside);
        _w.T.StepSeconds(1.2f);
        var enemy = eye.m_SpawnedEnemy!;
        // Removed without any damage, so the eye has to react to the enemy's absence and not to a
        // kill.
        EngineObject.Destroy(enemy.GameObject);
        _w.T.Step(2);
        Assert.True(eye._EyeRoot!.ActiveSelf);
        Assert.True(eye._Collider!.Enabled);
    }
}
