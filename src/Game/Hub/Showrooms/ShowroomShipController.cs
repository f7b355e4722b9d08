using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Players;
using Noctaris.Shop;

namespace Noctaris.Hub.Showrooms;

/// <summary>
/// One ship's model in the ships showroom. A complete ship stands whole in its colours over a shadow; an
/// incomplete one is built of its five parts, the collected ones in the ship's part colour and the missing
/// ones dim, over a silhouette. The ship completed last shows its effect on the visit after it was completed.
/// When the showroom turns to this ship, the focus point moves to its stand.
/// </summary>
public class ShowroomShipController : Behaviour
{
    /// <summary>The ship of this model; without one, the collection's ship <see cref="_ShipNumber"/> is taken.</summary>
    [Setting] public Skin? theSkin;

    [Setting] public int _ShipNumber;
    [Setting] public Transform? FocusTransform;
    [Setting] public GameObject? Silhouette, Shadow;
    [Setting] public GameObject? FullShip, ShipParts;

    /// <summary>One per part, indexed by <see cref="Skin.SkinParts"/>.</summary>
    [Setting] public MeshRenderer?[] partRenderers = Array.Empty<MeshRenderer?>();

    [Setting] public MeshRenderer? fullRenderer;
    [Setting] public GameObject? _PixelShip;

    /// <summary>The look of a missing part.</summary>
    [Setting] public Material? lockedMaterial;

    [Setting] public ParticleSystem? justUnlockedEffect;
    [Setting] public Animator? _animator;

    /// <summary>The "Selected" parameter of <see cref="_animator"/>.</summary>
    public const string SelectedParameter = "Selected";

    private int Number => theSkin?._SkinNumber ?? _ShipNumber;

    protected override void OnCreate()
    {
        SkinsManager.OnEventShowroomShipSelected(this, EvSelectShip);
        InitShip();
        DialogMobileShowroomShips.OnEventInitDialog(this, InitShip);
    }

    /// <summary>The model as the ship's parts stand now: whole when complete, else part by part.</summary>
    public void InitShip()
    {
        var skins = SkinsManager.singleton;
        theSkin ??= skins?.GetCollectedSkin(_ShipNumber)?._Skin;
        if (theSkin is not { } skin) return;
        bool complete = skin.IsCollected();
        Silhouette?.SetActive(!complete);
        Shadow?.SetActive(complete);
        FullShip?.SetActive(complete);
        ShipParts?.SetActive(!complete);
        if (fullRenderer is { } full && Exists(full) && skin.damageMaterials.Length > 0) full.SharedMaterial = skin.damageMaterials[0];
        if (!complete)
            for (int i = 0; i < partRenderers.Length && i < Skin.NUM_SKIN_PARTS; i++)
                if (partRenderers[i] is { } r && Exists(r)) r.SharedMaterial = IsPartLit(i) ? skin.lockedMaterial : lockedMaterial;
        if (skins?.SelectedSkin is { } selected) EvSelectShip(selected._SkinNumber, true);
        if (justUnlockedEffect is { } fx && Exists(fx))
            fx.GameObject.SetActive(PlayerPrefsWrapper.GetInt(ButtonMobileExtras.NewSkinUnlockedKey, 0) == Number);
        bool pixel = skin._IsPixelSkin && Player.LastPermanentCardCollected && _PixelShip is not null && Exists(_PixelShip)
                     && skins is not null && skins.NumCollectedSkins > 1;
        if (FullShip is { } fullShip && fullShip.GetComponent<MeshRenderer>() is { } fullShipRenderer) fullShipRenderer.Enabled = !pixel;
        if (_PixelShip is { } px && Exists(px)) px.SetActive(pixel);
    }

    /// <summary>Part <paramref name="part"/> (a <see cref="Skin.SkinParts"/> index) is collected: it shows lit.</summary>
    public bool IsPartLit(int part) => theSkin is { } s && s.IsCollectedPart((Skin.SkinParts)part);

    /// <summary>
    /// A ship was chosen in the showroom: a successful choice moves the "Selected" look to that ship; either
    /// way the focus moves to the chosen ship's stand.
    /// </summary>
    public void EvSelectShip(int shipId, bool unlocked)
    {
        if (unlocked && _animator is { } a && Exists(a) && a.IsInitialized && a.IsActiveAndEnabled) a.SetBool(SelectedParameter, shipId == Number);
        if (shipId == Number && FocusTransform is { } focus && Transform.Parent is { } stand) focus.Position = stand.Position;
    }
}
