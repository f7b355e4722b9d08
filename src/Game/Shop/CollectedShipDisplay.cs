using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;

namespace Noctaris.Shop;

using Noctaris.Play;
using Noctaris.TextAudio;

/// <summary>
/// The ship model of the after-stage reveal: the collected parts in the ship's part look, the others plain,
/// the revealed part plain until the model has arrived; then it lights up with a sound and a sparkle, and a
/// ship it completes is shown whole half a second later.
/// </summary>
public class CollectedShipDisplay : Behaviour
{
    /// <summary>One renderer per part, indexed by <see cref="Skin.SkinParts"/>.</summary>
    [Setting] public MeshRenderer[] shipRenderer = Array.Empty<MeshRenderer>();

    [Setting] public MeshRenderer? fullRenderer;

    [Setting] public GameObject? FullShip, ShipParts;

    /// <summary>The look of a part not collected.</summary>
    [Setting] public Material? defaultMaterial;

    [Setting] public ParticleSystem? ParticleEffect, WholeSkinEffect;

    [Setting] public GameObject? _SFXNewPart, _SFXWholeShip;

    /// <summary>The part being revealed.</summary>
    public Skin.SkinParts showPartId;

    /// <summary>The id of the ship shown.</summary>
    public string skinID = string.Empty;

    /// <summary>The ship's own part flags.</summary>
    public bool[] collectedParts = Array.Empty<bool>();

    private Skin? m_Skin;

    /// <summary>The starting look: the parts collected before this one in the ship's part look, the rest plain.</summary>
    public void SetStartingMaterials()
    {
        if (Exists(ParticleEffect)) ParticleEffect!.Stop();
        if (Exists(WholeSkinEffect)) WholeSkinEffect!.Stop();
        if (Exists(FullShip)) FullShip!.SetActive(false);
        if (Exists(ShipParts)) ShipParts!.SetActive(true);
        m_Skin = SkinsManager.IsSingletonCreated ? SkinsManager.singleton.GetSkinByID(skinID) : null;
        if (m_Skin is null) return;
        ShipShapes.Apply(GameObject, m_Skin._SkinNumber);
        collectedParts = m_Skin.CollectedParts;
        if (Exists(fullRenderer) && m_Skin.damageMaterials.Length > 0) fullRenderer!.SharedMaterial = m_Skin.damageMaterials[0];
        for (int i = 0; i < shipRenderer.Length && i < collectedParts.Length; i++)
        {
            if (!Exists(shipRenderer[i])) continue;
            bool lit = collectedParts[i] && i != (int)showPartId;
            shipRenderer[i].SharedMaterial = lit ? m_Skin.lockedMaterial ?? defaultMaterial : defaultMaterial;
        }
    }

    /// <summary>The model has arrived: the new part lights up; a complete ship shows whole half a second later.</summary>
    public void EvAnimationShowingCompleted()
    {
        int i = (int)showPartId;
        if (m_Skin is not null && i < shipRenderer.Length && Exists(shipRenderer[i])) shipRenderer[i].SharedMaterial = m_Skin.lockedMaterial ?? defaultMaterial;
        if (Exists(_SFXNewPart)) SfxManager.singleton?.Play(_SFXNewPart);
        if (Exists(ParticleEffect)) ParticleEffect!.Play();
        if (m_Skin is not null && m_Skin.IsCollected()) StartRoutine(WholeLater());
    }

    private System.Collections.IEnumerator WholeLater()
    {
        yield return new Noctaris.Engine.Routines.WaitSeconds(0.5f);
        ShowCompletedSkinParticles();
    }

    /// <summary>The completed ship whole, with its sound and effect.</summary>
    public void ShowCompletedSkinParticles()
    {
        if (Exists(_SFXWholeShip)) SfxManager.singleton?.Play(_SFXWholeShip);
        if (Exists(FullShip)) FullShip!.SetActive(true);
        if (Exists(ShipParts)) ShipParts!.SetActive(false);
        if (Exists(WholeSkinEffect)) WholeSkinEffect!.Play();
    }
}
