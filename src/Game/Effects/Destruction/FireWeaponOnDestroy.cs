namespace Noctaris.Effects.Destruction;

using Noctaris.Core;
using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>
/// Fires a last salvo from its gun when its object is destroyed: the gun is detached, fires once from this
/// object's place at the selected difficulty's damage and goes a second later. Only a running stage fires:
/// objects torn down with a scene or a quitting game leave without a shot.
/// </summary>
public class FireWeaponOnDestroy : Behaviour
{
    /// <summary>Seconds the detached gun outlives its shot.</summary>
    public const float WeaponLifetime = 1f;

    /// <summary>Fire-rate value given to the gun (for an enemy gun, the interval between shots) so it fires once.</summary>
    public const float SingleShotInterval = 1000f;

    /// <summary>The gun that fires the salvo.</summary>
    [Setting] public WeaponHostile? _Weapon;

    /// <summary>The bullets keep the gun's rotation.</summary>
    [Setting] public bool _InheritRotation;

    /// <summary>The bullets keep the camera's scroll speed.</summary>
    [Setting] public bool _InheritScrollSpeed;

    protected override void OnDestroyed()
    {
        var weapon = _Weapon;
        if (weapon is null || !weapon.IsAlive || !GlobalGameData.IsSingletonCreated) return;
        var stage = Stage.singleton;
        if (World.Current.IsQuitting || stage is null || !stage.isStarted()) return;

        // A gun inside the dying hierarchy goes with it, so the salvo comes from a free copy of it at its place;
        // a gun elsewhere is detached and used itself.
        var go = weapon.GameObject;
        if (go.IsPendingDestroy)
        {
            go = Instantiate(go, weapon.Transform.Position, weapon.Transform.Rotation);
            weapon = go.GetComponent<WeaponHostile>();
            if (weapon is null) return;
        }
        else
        {
            weapon.Transform.SetParent(null, keepWorldPose: true);
        }
        go.SetActive(true);
        weapon.SetFireRate(SingleShotInterval);
        weapon.InheritScrollSpeed = _InheritScrollSpeed;
        weapon.InheritRotation = _InheritRotation;
        weapon._FirePivots.Clear();
        weapon._FirePivots.Add(Transform);
        weapon.DamageMultiplier = GlobalGameData.singleton.GetDifficultyLevel(GameSettings.SelectedDifficulty).damageMultiplier;
        weapon.Fire();
        weapon.Enabled = true;
        Destroy(go, WeaponLifetime);
    }
}
