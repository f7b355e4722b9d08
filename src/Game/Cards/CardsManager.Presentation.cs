using System.Collections;
using System.Globalization;
using Noctaris.Effects;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.TextAudio;

namespace Noctaris.Cards;

// The stage card from its pick-up to the collection: the icon that flies to the screen corner, the drop on
// a lost life, the presentation after a completed stage that counts the card, the cargo's card or stars,
// and the cards given as quest rewards.
public partial class CardsManager
{
    /// <summary>The template of the icon of a permanent card when none is set.</summary>
    public const string DefaultMovingCardPath = "Cards/MovingCard";

    /// <summary>The template of the icon of a timed card when none is set.</summary>
    public const string DefaultMovingCardTimedPath = "Cards/MovingCardTimed";

    /// <summary>The pick-up sound when none is set.</summary>
    public const string DefaultCollectedSfxPath = "Sfx/CardCollected";

    /// <summary>The running move of the card object.</summary>
    public Routine? m_COCardTween;

    private void StopCardMove()
    {
        if (m_COCardTween is { } move) StopRoutine(move);
        m_COCardTween = null;
    }

    private static Camera? GuiCamera => GUICamera.IsSingletonCreated && GUICamera.singleton._GUICamera is { IsAlive: true } c ? c : null;

    /// <summary>The icon's place in the top-left corner, in the GUI camera's world.</summary>
    private Vector3 IconEndPoint(Camera gui) =>
        gui.ScreenToWorldPoint(new Vector3(0f, Screen.Height, 0f)) + IconOffset + GUICamera.NarrowScreenCameraOffset * OffsetIphoneX;

    /// <summary>
    /// The player touched the stage's card: the pick-up sound, and the card's icon flies from the pick-up
    /// to the screen corner. The card counts only when the stage is completed.
    /// </summary>
    public void EvCardCollected(BonusCard pickup)
    {
        var sfx = PrefabSfxCollecedCard ?? Resources.Load<GameObject>(DefaultCollectedSfxPath);
        if (sfx is not null) SfxManager.Play(sfx, pickup.Transform.Position);

        StopCardMove();
        if (Exists(m_GOCollectedCard)) Destroy(m_GOCollectedCard);
        m_GOCollectedCard = null;

        var gui = GuiCamera;
        if (m_COCreatedCard is { } card && gui is not null)
        {
            var start = gui.ScreenToWorldPoint(ScreenPointOfStage(pickup.Transform.Position));
            start.Z = gui.Transform.Position.Z + IconOffset.Z;
            var end = IconEndPoint(gui);
            var template = card.IsTimedActive()
                ? PrefabMovingCollectedCardTimed ?? Resources.Load<GameObject>(DefaultMovingCardTimedPath)
                : PrefabMovingCollectedCard ?? Resources.Load<GameObject>(DefaultMovingCardPath);
            if (template is not null)
            {
                m_GOCollectedCard = Instantiate(template, start, Quaternion.Identity);
                // The small card that flies to the HUD shows the card's face too.
                CardPictures.ShowFace(m_GOCollectedCard.Transform.Find("Card")?.GetComponent<Renderer>(), card.CardNumber);
                m_COCardTween = StartRoutine(Move(m_GOCollectedCard.Transform, start, end, TimeMovingCard, () => S.EventMovingCardIconCompleted?.Invoke()));
            }
        }
        m_bCollectedCard = true;
    }

    /// <summary>
    /// The ship lost a life and dropped the stage's card again: until it is picked up again it is not held,
    /// so completing the stage without it counts nothing.
    /// </summary>
    public void EvCardDropped() => m_bCollectedCard = false;

    private static Vector3 ScreenPointOfStage(Vector3 world)
    {
        var cam = GameCamera.CoRaycastCamera;
        if (cam is null || !cam.IsAlive) return new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        var p = cam.WorldToScreenPoint(world);
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Moves a transform between two points with a cubic ease in and out, then calls <paramref name="done"/>.</summary>
    private static IEnumerator Move(Transform t, Vector3 from, Vector3 to, float seconds, Action? done)
    {
        float time = 0f;
        while (time < seconds)
        {
            if (!t.IsAlive) yield break;
            float k = CubicInOut(time / seconds);
            t.Position = Vector3.Lerp(from, to, k);
            yield return null;
            time += EngineTime.DeltaTime;
        }
        if (t.IsAlive) t.Position = to;
        done?.Invoke();
    }

    /// <summary>The cubic ease in and out of 0..1.</summary>
    public static float CubicInOut(float k)
    {
        k = Math.Clamp(k, 0f, 1f);
        return k < 0.5f ? 4f * k * k * k : 1f - MathF.Pow(-2f * k + 2f, 3f) / 2f;
    }

    /// <summary>
    /// The presentation after a completed stage: the card flies from its icon to the middle of the screen,
    /// large, and is counted; its face is dressed, and its collect hook runs once it is in.
    /// </summary>
    public IEnumerator ShowCollectedCard(float fDelay)
    {
        yield return null;
        S.EventStartShowingCollectedCard?.Invoke();
        yield return new WaitSeconds(fDelay);

        StopCardMove();
        var card = m_COCreatedCard;
        if (card is null) yield break;
        var gui = GuiCamera;
        Vector3 p;
        if (Exists(m_GOCollectedCard) && gui is not null)
        {
            p = gui.WorldToScreenPoint(m_GOCollectedCard.Transform.Position);
            Destroy(m_GOCollectedCard);
        }
        else if (gui is not null)
        {
            p = gui.WorldToScreenPoint(IconEndPoint(gui));
            if (Exists(m_GOCollectedCard)) Destroy(m_GOCollectedCard);
        }
        else
        {
            p = new Vector3(0f, Screen.Height, 0f);
            if (Exists(m_GOCollectedCard)) Destroy(m_GOCollectedCard);
        }
        m_GOCollectedCard = null;

        string path = card.IsTimedActive() ? PrefabShowingCollectedCardTimedPath : PrefabShowingCollectedCardPath;
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            EngineLog.Error(LogPrefix + "the presentation template \"" + path + "\" is missing; " + card.CardID + " is counted without it.");
        }
        else
        {
            var shown = Instantiate(template);
            m_GOCollectedCard = shown;
            var intro = shown.GetComponentInChildren<CollectedCardIntro>(true);
            if (intro?.Camera is { } cam && intro.MovingObject is { } moving)
            {
                float depth = cam.NearClip + (cam.FarClip - cam.NearClip) * 0.5f;
                var from = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, depth));
                var to = cam.ScreenToWorldPoint(new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, depth)) + CompletedOffset;
                moving.Position = from;
                m_COCardTween = StartRoutine(Move(moving, from, to, TimeShowingCard, () => S.EventShowingCollectedCardCompleted?.Invoke()));
            }
        }

        IncNumCollectedCard(card.CardID, false);
        if (Shop.SkinsManager.IsSingletonCreated) Shop.SkinsManager.singleton.recentlyCollectedGift = true;
        if (Progression.GiftQueue.IsSingletonCreated) Progression.GiftQueue.singleton.RemoveGift(Progression.GiftQueue.GiftSource.Friend);

        if (!m_vCardsAvailable.TryGetValue(card.CardID, out var offered))
        {
            card.EvCollectedCard();
            yield break;
        }
        if (Exists(m_GOCollectedCard)) DressCard(m_GOCollectedCard, offered);
        yield return WaitEndOfFrame.Instance;
        yield return WaitEndOfFrame.Instance;
        yield return WaitEndOfFrame.Instance;
        if (offered.IsMaxNumber()) m_vCardsAvailable.Remove(card.CardID);
        offered.EvCollectedCard();
    }

    /// <summary>The face of the presented card: its sheet, number, localized description, and the gold look for a gold card.</summary>
    public void DressCard(GameObject shown, TCard card)
    {
        var rotator = shown.GetComponentInChildren<CollectedCardRotator>(true);
        if (rotator is null) return;
        // The card's face picture; a card of a table that names a sheet of its own takes that instead.
        if (rotator.Card?.GetComponent<Renderer>() is { } face)
        {
            if (card.LoadTexture() is { } sheet)
            {
                var m = face.Material;
                m.SetTexture("_MainTex", sheet);
                m.SetTextureScale("_MainTex", new Vector2(0.5f, 0.835f));
                m.SetTextureOffset("_MainTex", new Vector2(card.TextureOffset * 0.5f, 0.165f));
            }
            else CardPictures.ShowFace(face, card.CardNumber);
        }
        if (rotator.Number is { } number)
        {
            number.Text = FaceNumber(card.CardNumber);
        }
        CardPictures.Show(rotator.Icon?.GetComponent<Renderer>(), card.CardNumber);
        if (rotator.Label is { } label)
        {
            if (label.GetComponent<LocalizationTextMesh>() is { } localized)
            {
                localized.TextID = card.DescriptionID;
                if (localized is LocalizationTextMeshManualResize manual) manual.ManualScaleUpdate();
            }
            else if (LocalizationManager.IsSingletonCreated)
            {
                label.Text = LocalizationManager.singleton.GetText(card.DescriptionID);
            }
            if (card.Gold) label.Color = GoldTextColor;
        }
        if (card.Gold)
        {
            if (rotator.Rewers?.GetComponent<Renderer>() is { } back && !CardPictures.ShowBack(back, gold: true))
                back.Material.MainTextureOffset = new Vector2(0.5f, 0.167f);
            if (rotator.Frame?.GetComponent<Renderer>() is { } frame)
            {
                if (rotator.GoldFrameTexture is { } gold) frame.Material.SetTexture("_MainTex", gold);
                frame.Material.Color = GoldIconColor;
            }
            if (rotator.Icon?.GetComponent<Renderer>() is { } icon)
            {
                icon.Material.SetColor("_TintColor", GoldIconColor);
                icon.Material.Color = GoldTextColor;
            }
        }
    }

    /// <summary>The number printed on a card's face: two digits, timed cards counted from 1 (27 shows "03").</summary>
    public static string FaceNumber(int cardNumber) =>
        (cardNumber <= 24 ? cardNumber : cardNumber - 24).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>A cargo was collected: a card pick-up when the stage has none yet and one is chosen, else stars.</summary>
    public void EvCargoCollected(Cargo cargo)
    {
        var position = cargo.Transform.Position;
        var bonuses = BonusManager.singleton;
        if (m_bCardCreatedOnStage || !CreateRandomCard(SelectedDifficulty, 0f, false))
        {
            if (Exists(bonuses)) bonuses!.EmitStarsBold(position, StarsFromCargo, 2f, true);
            if (Stage.singleton is { } stage) stage.AddExtraStageStars(StarsFromCargo);
            return;
        }
        if (Exists(bonuses)) bonuses!.putBonus(eBonusType.Card, position, true, 0.1f, false, false);
    }

    /// <summary>A random card as a quest reward: a card that is not gold, else any but card 24, else card 24 while it is missing.</summary>
    public void AddAwardedCard()
    {
        var candidates = AllCards.Where(c => c.IsAvailable() && !c.Gold).ToList();
        if (candidates.Count == 0) candidates = AllCards.Where(c => c.IsAvailable() && c.CardNumber != 24).ToList();
        if (candidates.Count == 0 && !HasShipExtraTexture && AllCards.FirstOrDefault(c => c.CardNumber == 24) is { } last) candidates.Add(last);
        if (candidates.Count == 0) return;
        IncNumCollectedCard(candidates[GameRandom.Range(0, candidates.Count)].CardID, true);
    }

    /// <summary>
    /// Shows or hides the collected card's object: its first animator is switched off, its particles stop
    /// emitting, and the object is made active or inactive.
    /// </summary>
    public void ShowCard(bool bShow) => ShowObject(m_GOCollectedCard, bShow);

    /// <summary>The show and hide of a collected item's object on screen (the card's and the ship part's).</summary>
    public static void ShowObject(GameObject? go, bool bShow)
    {
        if (!Exists(go)) return;
        if (go.GetComponentInChildren<Noctaris.Engine.Animation.Animator>(true) is { } animator) animator.Enabled = false;
        foreach (var ps in go.GetComponentsInChildren<Noctaris.Engine.Particles.ParticleSystem>(true)) ps.Emission.Enabled = false;
        go.SetActive(bShow);
    }
}
