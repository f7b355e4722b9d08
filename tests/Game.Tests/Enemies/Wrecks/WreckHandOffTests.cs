/*
 * Checks what a killed unit passes to its wreck, and how a velocity passed on this way fades. The
 * first test kills a unit that carries an inactive wreck as a child and then steps the world one
 * frame at a time, because the kill report, the waking of the wreck and the loss of the unit are
 * checked on successive steps. The second drives a DeathRotation on its own, so its braking and
 * turning can be measured without a unit.
 */
using System.Numerics;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Enemies.Wrecks;

using Noctaris.Effects;
using Noctaris.Enemies;

public sealed class WreckHandOffTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void AKilledUnitWakesItsWreckWithFourFifthsOfItsSpeedAndHandsOnItsVelocity()
    {
        var group = new GameObject("Group");
        GameObject? wreckObject = null;
        DeathRotation? coasting = null;
        var enemy = _w.Unit(u =>
        {
            u.Transform.SetParent(group.Transform, keepWorldPose: false);
            u.Transform.Position = new Vector3(2f, 0f, 5f);
            u.health = 1f;
            u.SpawnInvincibleTimer = 0f;
            u.Speed = 10f;
            wreckObject = new GameObject("Wreck");
            wreckObject.SetActive(false);
            wreckObject.Transform.SetParent(u.Transform, keepWorldPose: false);
            wreckObject.AddComponent<Wrecked>();
            var part = new GameObject("Part");
            part.Transform.SetParent(wreckObject.Transform, keepWorldPose: false);
            coasting = part.AddComponent<DeathRotation>();
            u.wreckObject = wreckObject;
        });
        var wreck = wreckObject!.GetComponent<Wrecked>()!;
        _w.T.Step();
        // The coasting part receives this vector, while the wreck's speed comes from Speed: 0.8 ×
        // 10 = 8.
        enemy.real_velocity = new Vector3(1f, 0f, 7f);

        enemy.TakeDamage(1f);
        _w.T.Step(); // the kill report
        Assert.False(wreckObject.ActiveSelf);

        _w.T.Step(); // the wreck
        Assert.True(wreckObject.ActiveSelf);
        // The wreck began as the unit's child. It must now hang under the unit's own parent, or it
        // would go with the unit.
        Assert.Same(group.Transform, wreckObject.Transform.Parent);
        Assert.Equal(new Vector3(2f, 0f, 5f), wreckObject.Transform.Position);
        Assert.Equal(8f, wreck.speed, 4);
        Assert.Equal(new Vector3(1f, 0f, 7f), coasting!.real_velocity);

        _w.T.Step();
        Assert.False(enemy.IsAlive);
        Assert.True(wreck.IsAlive, "the wreck outlives its unit");
    }

    [Fact]
    public void ACoastingPartBrakesToAStopOverItsBrakingTimeAndTurnsAFewDegrees()
    {
        var part = new GameObject("Part");
        var coasting = part.AddComponent<DeathRotation>();
        coasting.real_velocity = new Vector3(0f, 0f, 4f);

        _w.T.StepSeconds(3f);
        // The speed falls linearly from 4 to 0 over one second: about two units in all.
        Assert.InRange(part.Transform.Position.Z, 1.9f, 2.1f);
        float z = part.Transform.Position.Z;
        _w.T.StepSeconds(1f);
        Assert.Equal(z, part.Transform.Position.Z);

        // The dot product with the identity is the cosine of half the turn, so 5 degrees gives
        // about 0.99905. Abs treats both signs of a quaternion as one turn, and Min keeps rounding
        // above 1 from making Acos return NaN.
        float turned = Quaternion.Dot(Quaternion.Identity, part.Transform.LocalRotation);
        float degrees = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(turned))) * 180f / MathF.PI;
        Assert.InRange(degrees, 4.9f, 15.1f);
    }
}
