using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;

namespace Noctaris.Shop;

using Noctaris.Play;
using Noctaris.TextAudio;

/// <summary>
/// The ship model of a ship-part gift or of the bonus ship: collected parts in the ship's look, missing ones
/// plain, gifted parts marked new. <see cref="ShowNewParts"/> lights the new parts with one sound; a later
/// call that finds nothing new shows the completed ship whole, once.
/// </summary>
public class ShipSkinController : Behaviour
{
    [Setting] public Material? inactiveMaterial;

    /// <summary>One renderer per part, indexed by <see cref="Skin.SkinParts"/>.</summary>
    [Setting] public MeshRenderer[] shipRenderers = Array.Empty<MeshRenderer>();

    [Setting] public MeshRenderer? fullRenderer;

    [Setting] public GameObject? FullShip, ShipParts;

    /// <summary>One sparkle per part.</summary>
    [Setting] public ParticleSystem[] _PartParticles = Array.Empty<ParticleSystem>();

    [Setting] public GameObject? _SFXNewPart, _SFXWholeShip;

    public readonly bool[] collectedParts = new bool[Skin.NUM_SKIN_PARTS];
    public readonly bool[] newParts = new bool[Skin.NUM_SKIN_PARTS];
    public Material? skinMaterial;
    public Skin? mySkin;
    public bool showWholeShip;
    public bool isFullyShown;

    /// <summary>Sounds played, for those who watch the reveal (the new part's and the whole ship's).</summary>
    public event Action<bool>? SoundPlayed;

    protected override void OnCreate() => skinMaterial ??= inactiveMaterial;

    public void SetSkin(Skin theSkin, bool showWhole)
    {
        mySkin = theSkin;
        showWholeShip = showWhole;
        ShipShapes.Apply(GameObject, theSkin._SkinNumber);
        skinMaterial = showWhole ? theSkin.damageMaterials.FirstOrDefault() : theSkin.lockedMaterial;
        UpdateSkin();
    }

    public void ResetParts(bool collected)
    {
        for (int i = 0; i < collectedParts.Length; i++)
        {
            collectedParts[i] = collected;
            newParts[i] = false;
            if (i < _PartParticles.Length && Exists(_PartParticles[i])) _PartParticles[i].Stop(true, ParticleStopMode.Clear);
        }
        isFullyShown = false;
        UpdateSkin();
    }

    public void SetPart(Skin.SkinParts part, bool active)
    {
        if ((uint)part >= (uint)collectedParts.Length) return;
        collectedParts[(int)part] = active;
        UpdateSkin();
    }

    public void AddNewPart(Skin.SkinParts part)
    {
        if ((uint)part < (uint)newParts.Length) newParts[(int)part] = true;
    }

    /// <summary>Reveals the new parts, or, when nothing is new and every part is collected, the whole ship once.</summary>
    public void ShowNewParts()
    {
        bool revealed = false;
        for (int i = 0; i < newParts.Length; i++)
        {
            if (!newParts[i]) continue;
            collectedParts[i] = true;
            newParts[i] = false;
            if (i < _PartParticles.Length && Exists(_PartParticles[i])) _PartParticles[i].Play();
            revealed = true;
        }
        bool all = collectedParts.All(p => p);
        if (!revealed && all && !isFullyShown && mySkin is not null)
        {
            foreach (var p in _PartParticles)
                if (Exists(p)) p.Stop(true, ParticleStopMode.Clear);
            SetSkin(mySkin, true);
            Play(_SFXWholeShip, whole: true);
            isFullyShown = true;
        }
        else if (revealed)
        {
            Play(_SFXNewPart, whole: false);
            UpdateSkin();
        }
    }

    private void Play(GameObject? sound, bool whole)
    {
        if (Exists(sound)) SfxManager.singleton?.Play(sound);
        SoundPlayed?.Invoke(whole);
    }

    private void UpdateSkin()
    {
        if (Exists(FullShip)) FullShip!.SetActive(showWholeShip);
        if (Exists(fullRenderer)) fullRenderer!.SharedMaterial = skinMaterial;
        if (Exists(ShipParts)) ShipParts!.SetActive(!showWholeShip);
        if (showWholeShip) return;
        for (int i = 0; i < shipRenderers.Length && i < collectedParts.Length; i++)
            if (Exists(shipRenderers[i])) shipRenderers[i].SharedMaterial = collectedParts[i] ? skinMaterial : inactiveMaterial;
    }
}
