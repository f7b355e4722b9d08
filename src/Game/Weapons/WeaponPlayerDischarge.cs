using Noctaris.Engine.Audio;
using Noctaris.Engine.Particles;

namespace Noctaris.Weapons;

/// <summary>
/// A copilot's gun that discharges instead of firing bullets (the lightning, the shield charger): a bolt object,
/// a flash and a sound, which <see cref="Deactivate"/> switches off with the component, and a kill for good after
/// which nothing switches them off any more.
/// </summary>
public abstract class WeaponPlayerDischarge : WeaponPlayer
{
    /// <summary>The bolt or discharge object, switched off when the gun stops or the stage is quit.</summary>
    [Setting] public GameObject? _Piorun;

    /// <summary>Flash at the gun while it discharges; optional.</summary>
    [Setting] public ParticleSystem? _FlashFX;

    /// <summary>The discharge's sound.</summary>
    [Setting] public AudioSource? _Sound;

    /// <summary>Hit effect played at a locked target every frame (not minus one); below 0 for none. The charger locks nothing.</summary>
    [Setting] public int _HitFxIndex = 6;

    protected bool m_Off;

    /// <summary>Bolt, flash and sound off, the component off, then the gun's own release. Nothing once killed for good.</summary>
    public void Deactivate()
    {
        if (m_Off) return;
        if (Exists(_Piorun)) _Piorun.SetActive(false);
        if (Exists(_FlashFX)) _FlashFX.Stop();
        if (Exists(_Sound)) _Sound.Stop();
        Enabled = false;
        Released();
    }

    /// <summary>What the gun lets go of when it is switched off.</summary>
    protected virtual void Released()
    {
    }

    /// <summary>From now on nothing switches the gun off.</summary>
    public void Killforever() => m_Off = true;

    public void EvQuitGame() => Deactivate();
}
