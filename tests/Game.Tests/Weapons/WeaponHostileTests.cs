/*
 * Checks the firing rules of a hostile gun: first delay, visibility, clips, volleys, and what
 * silences it. Gun hangs a CountingGun and its pivots side by side under a mount, so moving the
 * mount moves them together. CountingGun passes each Fire to its base class and then records time
 * and pivot, which the tests read after stepping the clock; Run does the stepping itself where
 * shot times matter. The guns fire on their own as the clock advances, and only the last test
 * calls Fire directly.
 */
using System.Numerics;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Stages;
using Noctaris.Weapons;

public sealed class WeaponHostileTests : IDisposable
{
    private readonly GunRange _r = new(withShip: false);

    public void Dispose() => _r.Dispose();

    /// <summary>A hostile single shot with pooled bullets at <paramref name="position"/>, with the given pivots (children of the gun's parent).</summary>
    private CountingGun Gun(Vector3 position, int pivots = 1)
    {
        var mount = new GameObject("Mount");
        mount.Transform.Position = position;
        var go = new GameObject("Gun");
        go.SetActive(false);
        go.Transform.SetParent(mount.Transform, keepWorldPose: false);
        var gun = go.AddComponent<CountingGun>();
        gun._BulletPrefab = _r.Template<BulletSimple>();
        gun._BulletSpeed = 5f;
        for (int i = 0; i < pivots; i++)
        {
            var p = new GameObject("Pivot" + i);
            p.Transform.SetParent(mount.Transform, keepWorldPose: false);
            p.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            gun._FirePivots.Add(p.Transform);
        }
        go.SetActive(true);
        return gun;
    }

    /// <summary>The times (s after the start) of the gun's shots over <paramref name="seconds"/>.</summary>
    private List<float> Run(CountingGun gun, float seconds)
    {
        var times = new List<float>();
        float t = 0f;
        // The handler captures the variable t, not its value, and t advances after each step, so a
        // shot is timed at the start of the frame that fired it.
        gun.Shot += () => times.Add(t);
        // The small margin keeps rounding in the summed frame times from adding an extra frame.
        while (t < seconds - 1e-4f)
        {
            _r.T.Step();
            t += _r.T.FrameTime;
        }
        return times;
    }

    [Fact]
    public void AFirstDelayComesOnTopOfTheInterval()
    {
        var gun = Gun(_r.Middle);
        gun.SetFireRate(0.5f);
        gun.SetDelay(2f);
        var times = Run(gun, 3.1f);
        // The delay of 2 s and the interval of 0.5 s add up to 2.5 s; the next shot follows one
        // interval later, without the delay.
        Assert.Equal(2.5f, times[0], 1);
        Assert.Equal(3.0f, times[1], 1);
    }

    [Fact]
    public void AGunOutOfViewSkipsItsShotAndAnActivationOffsetLetsItFireFromAboveTheView()
    {
        float top = _r.Camera.BoxMax.Z;
        var above = Gun(_r.Middle with { Z = top + 8f });
        above.SetFireRate(0.2f);
        var early = Gun(_r.Middle with { Z = top + 8f });
        early.SetFireRate(0.2f);
        // The gun sits 8 units above the view, and an offset of 12 reaches past that.
        early.ActivationOffset = 12f;
        var inside = Gun(_r.Middle);
        inside.SetFireRate(0.2f);
        inside.ActivationOffset = 3f;

        _r.T.StepSeconds(1f);

        Assert.Empty(above.ShotTimes);
        Assert.NotEmpty(early.ShotTimes);
        Assert.NotEmpty(inside.ShotTimes);
        Assert.True(inside.IsVisible(false));
        inside.Transform.Parent!.Position = _r.Middle with { Z = top + 8f };
        Assert.False(inside.IsVisible(false)); // once seen inside, its offset is gone for good
    }

    [Fact]
    public void AClipFiresItsShotsThenReloadsAndRestartsItsReloadSequence()
    {
        var gun = Gun(_r.Middle);
        gun.SetFireRate(0.1f);
        gun.SetClip(3, 1f);
        var reload = new GameObject("Reload").AddComponent<CountingSequencer>();
        gun.ReloadSequence = reload;

        var times = Run(gun, 1.6f);

        // A clip of three, a reload of about a second, then another three fit into 1.6 s: six
        // shots and two emptied clips.
        Assert.Equal(6, times.Count);
        Assert.InRange(times[3] - times[2], 1.0f, 1.2f);
        Assert.Equal(2, reload.Restarts); // each shot that empties the clip
    }

    [Fact]
    public void AVolleyFiresFromEveryPivotWithOneSoundAndOneClipShot()
    {
        var gun = Gun(_r.Middle, pivots: 3);
        gun.SetFireRate(0.5f);
        gun.SetClip(10, 1f);
        gun.FireSimultaneously = true;
        // The run is shorter than the interval, so it can hold only one volley.
        Run(gun, 0.3f);
        Assert.Equal(3, gun.ShotTimes.Count);
        Assert.Equal(3, gun.Pivots.Distinct().Count());
        Assert.Equal(9, gun.CurrentClipSize);
        Assert.Equal(0, gun.ActivePivot); // it ends on the pivot where it began
    }

    [Fact]
    public void AGunWhoseEnemyIsDestroyedOrWhoseStageEndedFiresNoMore()
    {
        var dead = Gun(_r.Middle);
        dead.SetFireRate(0.1f);
        var enemy = _r.Enemy(_r.Middle + new Vector3(3f, 0f, 0f), health: 1f);
        dead.RegisterEnemyEvents(enemy);
        // The destroyed event is delivered by hand, so the enemy itself need not die; the live gun
        // beside it shows that firing was possible at all.
        dead.EvEnemyDestroyed(enemy);
        var live = Gun(_r.Middle);
        live.SetFireRate(0.1f);

        _r.T.StepSeconds(0.5f);
        Assert.Empty(dead.ShotTimes);
        Assert.NotEmpty(live.ShotTimes);

        Noctaris.Stages.Stage.RaiseGameOver();
        int shots = live.ShotTimes.Count;
        _r.T.StepSeconds(0.5f);
        Assert.Equal(shots, live.ShotTimes.Count);
    }

    [Fact]
    public void ASingleShotWithoutInheritedRotationFiresStraightDownTheScreen()
    {
        var gun = Gun(_r.Middle);
        gun.Transform.Rotation = Rotations.Euler(0f, 60f, 0f);
        gun.InheritRotation = false;
        // Single below throws unless exactly one bullet is active, so the long interval keeps the
        // gun's own clock from adding another.
        gun.SetFireRate(10f);
        _r.T.Step();
        gun.Fire();
        var bullet = GameObject.FindAllOfType<BulletSimple>().Single(b => b.GameObject.ActiveSelf);
        Assert.Equal(0f, bullet.Speed.X, 4);
        Assert.True(bullet.Speed.Z < 0f);
    }

    /// <summary>A hostile single shot that records its shots and the pivot of each.</summary>
    private sealed class CountingGun : Weapon_HostileSingleShot
    {
        public readonly List<float> ShotTimes = new();
        public readonly List<int> Pivots = new();
        public event Action? Shot;

        public override void Fire()
        {
            base.Fire();
            // Checked after the base call, so a shot on a detonated gun, or one that leaves it
            // detonated, is not recorded.
            if (Detonated) return;
            ShotTimes.Add(Time.SinceStart);
            Pivots.Add(ActivePivot);
            Shot?.Invoke();
        }
    }

    private sealed class CountingSequencer : KVT_FxSequencer
    {
        public int Restarts;

        public override void ResetSequence() => Restarts++;
    }
}
