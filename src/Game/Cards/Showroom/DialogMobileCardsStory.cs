using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Cards;

/// <summary>
/// The card story panel of the showroom: the focused card's name and story over the close-up. A story
/// taller than <see cref="MaxTextHeight"/> moves its block up by the excess, so its top stays in view.
/// </summary>
public class DialogMobileCardsStory : Behaviour
{
    [Setting] public Transform? StoryRoot;
    [Setting] public float MaxTextHeight = 3f;
    [Setting] public TextMesh? CardName;
    [Setting] public TextMesh? CardStory;
    [Setting] public DialogFadeInOut? Fader;
    [Setting] public Collider? BtnBack;
    /// <summary>Characters a story line holds before it breaks at a space.</summary>
    [Setting] public int _LineLength = 34;

    public const string UnavailableTextId = "ID_COPILOT_UNAVAILABLE";

    public Vector3 m_vInitLocalPostion;

    private bool m_bInitTaken;

    protected override void OnCreate() => TakeInitialPosition();

    protected override void OnStart() => TakeInitialPosition();

    // The block's place as laid out; a scene's positions may arrive after the component is made.
    private void TakeInitialPosition()
    {
        if (m_bInitTaken || StoryRoot is null) return;
        m_vInitLocalPostion = StoryRoot.LocalPosition;
        m_bInitTaken = StoryRoot.LocalPosition != Vector3.Zero || IsStarted;
    }

    public bool Visible
    {
        get => Fader is not null && Fader.Visible;
        set
        {
            if (Fader is not null) Fader.Visible = value;
        }
    }

    public void Show(BestiaryCard tile)
    {
        if (tile.GetCard() is null) return;
        Visible = true;
        UpdateContent(tile);
    }

    public void Hide() => Visible = false;

    public void UpdateContent(BestiaryCard tile)
    {
        TakeInitialPosition();
        var card = tile.GetCard();
        if (card is null)
        {
            SetText(CardName, string.Empty);
            SetText(CardStory, GetText(UnavailableTextId));
            if (StoryRoot is not null) StoryRoot.LocalPosition = m_vInitLocalPostion;
            return;
        }
        SetText(CardName, GetText(card.DescriptionID));
        SetText(CardStory, DialogConfirm.Wrap(GetText(card.StoryID), _LineLength));
        float h = CardStory?.GetHeight() ?? 0f;
        if (StoryRoot is not null)
            StoryRoot.LocalPosition = h > MaxTextHeight ? m_vInitLocalPostion + new Vector3(0f, h - MaxTextHeight, 0f) : m_vInitLocalPostion;
    }

    private static string GetText(string id) => LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : id;

    private static void SetText(TextMesh? mesh, string text)
    {
        if (mesh is null) return;
        if (mesh.GetComponent<LocalizationTextMesh>() is { } localized) localized.Text = text;
        else mesh.Text = text;
    }
}
