using System.Collections;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;

namespace Noctaris.Shop;

using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.TextAudio;

// A found part in two moves: at the pick-up a small icon flies to the top-left corner and stays there; when
// the stage is completed it flies to the centre, turns into the ship's model in which the new part lights
// up, and the part is credited then (chosen at that moment, not at the drop).
public partial class SkinsManager
{
    /// <summary>Seconds before the collected ship is shown after a stage.</summary>
    [Setting] public float _DelayShowingSkin = 0.5f;

    /// <summary>Seconds of the icon's flight to the corner and of the model's flight to the centre.</summary>
    [Setting] public float _TimeMovingSkin = 1f, _TimeShowingSkin = 1f;

    /// <summary>The flying icon.</summary>
    [Setting] public GameObject? _PrefabMovingCollectedSkin;

    /// <summary>Template path of the reveal's ship model.</summary>
    [Setting] public string _PrefabShowingCollectedSkinPath = string.Empty;

    /// <summary>The pick-up's sound.</summary>
    [Setting] public GameObject? _PrefabSfxCollecedSkin;

    /// <summary>Offset of the icon's corner target, and of the reveal's end point from the screen centre.</summary>
    [Setting] public Vector3 _IconOffset, _CompletedOffset;

    /// <summary>The collected part's icon on screen, once there is one.</summary>
    public GameObject? m_GOCollectedSkin;

    private Routine? m_COSkinTween;

    /// <summary>The reveal's ship model while it shows.</summary>
    public CollectedShipDisplay? m_RevealDisplay;

    // The reveal's whole object (model, glow and light), removed when the stage's results come up.
    private GameObject? m_RevealObject;
    private Routine? m_RevealFlight;

    // The camera the icon and the model are drawn by: the stage dialogs' camera.
    private static Camera? GuiCamera()
    {
        if (Effects.GUICamera.IsSingletonCreated && Effects.GUICamera.singleton._GUICamera is { } c && Exists(c)) return c;
        return UI.DialogManager.IsSingletonCreated && UI.DialogManager.singleton._Camera is { } d && Exists(d) ? d : null;
    }

    /// <summary>Room kept between the lives counter's panel and the icon's centre (the icon's glow is 0.8 across).</summary>
    [Setting] public float _IconBelowLives = 0.5f;

    // The icon waits just under the lives counter, on whichever side the language puts it (Arabic mirrors the
    // bar), so it never covers the counter or the pause buttons; without a HUD it keeps to the top-left corner.
    private Vector3 CornerTarget(Camera gui)
    {
        float z = gui.Transform.Position.Z + 5f;
        if (LivesPanelBottom() is { } bottom)
        {
            // The HUD has a camera of its own: the panel's bottom edge goes through the screen to the icon's.
            var edge = gui.ViewportToWorldPoint(bottom);
            return new Vector3(edge.X, edge.Y - _IconBelowLives, z) + _IconOffset;
        }
        var corner = gui.ViewportToWorldPoint(new Vector3(0.08f, 0.93f, 0f));
        return new Vector3(corner.X, corner.Y, z) + _IconOffset;
    }

    // The middle of the lives counter's bottom edge, as a point of the screen (0..1 across and up).
    private static Vector3? LivesPanelBottom()
    {
        if (!UI.DialogManager.IsSingletonCreated || UI.DialogManager.singleton._Camera is not { } camera || !Exists(camera)) return null;
        var hud = UI.DialogManager.singleton.GetDialog("DialogMobileGamePanel");
        var lives = hud is null ? null : hud.GetComponent<Hud.HudCounters>()?._Lives;
        if (lives is null || !Exists(lives) || lives.Transform.Parent?.Find("Panel")?.GetComponent<MeshRenderer>() is not { } r) return null;
        var b = r.Bounds;
        var p = camera.WorldToViewportPoint(new Vector3(b.Center.X, b.Min.Y, b.Center.Z));
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>The player picked up the part: its sound, the icon's flight to the corner, and the stage's note.</summary>
    public void EvSkinCollected(BonusSkin coSkin)
    {
        if (Exists(_PrefabSfxCollecedSkin) && coSkin is not null) SfxManager.Play(_PrefabSfxCollecedSkin, coSkin.Transform.Position);
        StopIconTween();
        if (Exists(m_GOCollectedSkin)) Destroy(m_GOCollectedSkin!);
        m_GOCollectedSkin = null;
        if (m_COCreatedSkin is not null)
        {
            var gui = GuiCamera();
            if (gui is not null && Exists(_PrefabMovingCollectedSkin) && coSkin is not null)
            {
                var vp = GameCamera.WorldToViewportPoint(coSkin.Transform.Position);
                var start = gui.ViewportToWorldPoint(new Vector3(vp.X, vp.Y, 0f));
                start.Z = gui.Transform.Position.Z + 5f + _IconOffset.Z;
                var icon = Instantiate(_PrefabMovingCollectedSkin!, start, Quaternion.Identity);
                m_GOCollectedSkin = icon;
                m_COSkinTween = StartRoutine(Move(icon.Transform, start, CornerTarget(gui), _TimeMovingSkin, () => S.EventMovingSkinIconCompleted?.Invoke()));
            }
            S.EventCollectedSkinOnStage?.Invoke(m_COCreatedSkin.SkinID);
        }
        m_bCollectedSkin = true;
    }

    /// <summary>Shows or hides the collected part's icon (its animator off, its particles no longer emitting).</summary>
    public void ShowSkin(bool bShow) => Cards.CardsManager.ShowObject(m_GOCollectedSkin, bShow);

    private void StopIconTween()
    {
        if (m_COSkinTween is { } h) StopRoutine(h);
        m_COSkinTween = null;
    }

    private static float CubicInOut(float t) => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;

    private static IEnumerator Move(Transform t, Vector3 from, Vector3 to, float time, Action? done)
    {
        float elapsed = 0f;
        while (elapsed < time)
        {
            if (!Exists(t)) yield break;
            t.Position = Vector3.Lerp(from, to, CubicInOut(Maths.Clamp01(elapsed / time)));
            yield return null;
            elapsed += EngineTime.DeltaTime;
        }
        if (Exists(t)) t.Position = to;
        done?.Invoke();
    }

    /// <summary>
    /// After a completed stage: the icon flies to the centre as the ship's model, the part not yet collected
    /// is chosen and credited, and a ship it completes leaves the ships that can drop.
    /// </summary>
    public IEnumerator ShowCollectedSkin(float fDelay)
    {
        var skin = m_COCreatedSkin;
        if (skin is null) yield break;
        yield return null;
        S.EventStartShowingCollectedSkin?.Invoke();
        yield return new WaitSeconds(fDelay);
        StopIconTween();
        var gui = GuiCamera();
        Vector3 start = Vector3.Zero;
        if (gui is not null) start = Exists(m_GOCollectedSkin) ? m_GOCollectedSkin!.Transform.Position : CornerTarget(gui);
        if (Exists(m_GOCollectedSkin)) Destroy(m_GOCollectedSkin!);
        m_GOCollectedSkin = null;

        var part = skin.UncollectedPart();
        if (gui is not null && !string.IsNullOrEmpty(_PrefabShowingCollectedSkinPath) && Resources.Load<GameObject>(_PrefabShowingCollectedSkinPath) is { } template)
        {
            EndReveal();
            var reveal = Instantiate(template, start, Quaternion.Identity);
            m_RevealObject = reveal;
            var centre = gui.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0f));
            var end = new Vector3(centre.X, centre.Y, start.Z) + _CompletedOffset;
            var display = reveal.GetComponentInChildren<CollectedShipDisplay>(includeInactive: true);
            if (display is not null)
            {
                display.showPartId = part;
                display.skinID = skin.SkinID;
                display.SetStartingMaterials();
                m_RevealDisplay = display;
            }
            m_RevealFlight = StartRoutine(Move(reveal.Transform, start, end, _TimeShowingSkin, () =>
            {
                S.EventShowingCollectedSkinCompleted?.Invoke();
                if (display is not null && Exists(display)) display.EvAnimationShowingCompleted();
            }));
        }
        CollectSkinPart(skin.SkinID, part, false);
        // The friend's gift waiting in the queue stays: the own find does not replace it.
        recentlyCollectedGift = true;
        if (skin.IsCollected()) m_vSkinsAvailable.Remove(skin.SkinID);
    }

    // The results take the screen over: the reveal has had its moment and would otherwise show through the
    // results' panel for as long as they stay up.
    private void EvDialogOpened(UI.TDialog dialog)
    {
        if (dialog is Screens.DialogMobileStageSummary) EndReveal();
    }

    /// <summary>Removes the reveal's ship model, if one shows, with its flight.</summary>
    public void EndReveal()
    {
        if (m_RevealFlight is { } h) StopRoutine(h);
        m_RevealFlight = null;
        if (Exists(m_RevealObject)) Destroy(m_RevealObject!);
        m_RevealObject = null;
        m_RevealDisplay = null;
    }
}
