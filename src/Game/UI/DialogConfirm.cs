using Noctaris.Engine.Rendering;
using Noctaris.TextAudio;

namespace Noctaris.UI;

/// <summary>
/// A question with two answers: pressing "BtnYes" or "BtnNo" (the back key counts as "BtnNo") tells
/// <see cref="EventButtonPressed"/> the answer by the button's name and hides the dialog. Screens that
/// ask something show it by name and listen to the event of their own copy.
/// </summary>
public class DialogConfirm : TDialog
{
    public const string BtnYes = "BtnYes";
    public const string BtnNo = "BtnNo";

    /// <summary>Text id of the "BtnYes" button's label (the shared button template says "ID_OK").</summary>
    [Setting] public string _YesTextID = "ID_YES";

    /// <summary>Text id of the "BtnNo" button's label.</summary>
    [Setting] public string _NoTextID = "ID_NO";

    /// <summary>Raised with "BtnYes" or "BtnNo" when the player answered.</summary>
    public event Action<string>? EventButtonPressed;

    protected override void OnCreate()
    {
        base.OnCreate();
        Label(BtnYes, _YesTextID);
        Label(BtnNo, _NoTextID);
    }

    // The two answers reuse the shared button template; their labels get this dialog's own ids.
    private void Label(string button, string textId)
    {
        if (textId.Length == 0) return;
        var label = Transform.Find(button + "/Label")?.GameObject.GetComponent<LocalizationTextMesh>();
        if (label is null) return;
        label._TextID = textId; // children are created after their dialog, so the label starts with it
    }

    // The question asked through Ask, answered once by the button's index (0 yes, 1 no); null otherwise.
    private Action<int>? m_OnAnswer;

    /// <summary>
    /// Asks a question of its own: the title and message as given (already in the player's language), the
    /// two buttons labelled as given (a single label hides "BtnNo"); the answer goes to
    /// <paramref name="onAnswer"/> by the button's index, 0 for "BtnYes" and 1 for "BtnNo" or the back key.
    /// </summary>
    public void Ask(string title, string message, IReadOnlyList<string> buttons, Action<int> onAnswer)
    {
        SetText("Title", title);
        SetText("Message", message);
        // Broken as the panel measures it, a long address or a text without spaces included.
        if (Transform.Find("Message")?.GameObject.GetComponent<TextMesh>() is { } body)
        {
            bool rightToLeft = LocalizationManager.IsSingletonCreated && LocalizationManager.singleton.SelectedLanguage == ELanguageID.ARABIC;
            body.SetWrappedText(message, _MessageWidth, rightToLeft);
        }
        SetText(BtnYes + "/Label", buttons.Count > 0 ? buttons[0] : "");
        SetText(BtnNo + "/Label", buttons.Count > 1 ? buttons[1] : "");
        Transform.Find(BtnNo)?.GameObject.SetActive(buttons.Count > 1);
        // A single button stands in the middle of the panel, not where the pair's left one stands.
        if (Transform.Find(BtnYes) is { } yes)
        {
            m_fYesX ??= yes.LocalPosition.X;
            var p = yes.LocalPosition;
            yes.LocalPosition = new System.Numerics.Vector3(buttons.Count > 1 ? m_fYesX.Value : 0f, p.Y, p.Z);
        }
        m_OnAnswer = onAnswer;
    }

    /// <summary>The widest a line of the message may be, world units (inside the panel).</summary>
    [Setting] public float _MessageWidth = 4.2f;

    // The yes button's place in the pair, kept from the first question.
    private float? m_fYesX;

    /// <summary>Characters a line of the message holds in the panel.</summary>
    public const int MessageLineLength = 28;

    /// <summary>
    /// Breaks <paramref name="text"/> at spaces into lines of at most <paramref name="lineLength"/>
    /// characters where it can (a longer word keeps its own line); existing line breaks stay.
    /// </summary>
    public static string Wrap(string text, int lineLength)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new System.Text.StringBuilder();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > lineLength)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0) line.Append(' ');
                line.Append(word);
            }
            lines.Add(line.ToString());
        }
        return string.Join('\n', lines);
    }

    // Sets a text as given and keeps the localization from writing over it.
    private void SetText(string path, string text)
    {
        var go = Transform.Find(path)?.GameObject;
        if (go is null) return;
        if (go.GetComponent<TextMesh>() is not { } mesh) return;
        // The binding stays on for the language's font; it only stops writing its own id's text over this one.
        if (go.GetComponent<LocalizationTextMesh>() is { } localized) localized.UpdateTextOnLanguageChange = false;
        mesh.FollowLanguageFont().Text = text;
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        string name = coDialogComponent.GameObject.Name;
        if (name == BtnYes || name == BtnNo) Answer(name);
    }

    public override void EvKeyESCPressed()
    {
        base.EvKeyESCPressed();
        Answer(BtnNo);
    }

    private void Answer(string button)
    {
        if (!IsActive) return;
        EventButtonPressed?.Invoke(button);
        var asked = m_OnAnswer;
        m_OnAnswer = null;
        asked?.Invoke(button == BtnYes ? 0 : 1);
        HideDialog();
    }
}
