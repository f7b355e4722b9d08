namespace Noctaris.Weapons;

/// <summary>
/// Lets other objects fire a hostile gun: scene objects that fire while the player stays in their trigger,
/// and message actions of sequences and animation events that name "Fire".
/// </summary>
public class WeaponProxy : Behaviour
{
    /// <summary>The gun it fires; found on its object or children on first use when not set.</summary>
    [Setting] public WeaponHostile? m_coWeapon;

    /// <summary>The gun, looked up on first use.</summary>
    public WeaponHostile? CoWeapon
    {
        get
        {
            if (!Exists(m_coWeapon) && IsAlive) m_coWeapon = GameObject.GetComponentInChildren<WeaponHostile>(includeInactive: true);
            return m_coWeapon;
        }
    }

    /// <summary>Fires the gun, when there is one.</summary>
    public void Fire() => CoWeapon?.Fire();

    protected override void DeclareMembers(Noctaris.Engine.Members.MemberTable.Builder b) =>
        b.For<WeaponProxy>().Action("Fire", p => p.Fire());
}
