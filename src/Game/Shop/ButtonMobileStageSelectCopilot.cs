using Noctaris.Progression;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Shop;

/// <summary>
/// The loadout's copilot button: it shows the chosen copilot's portrait and its short ("broken") name, the
/// empty seat and no name when the player flies without one (copilot 1), and always the festive portrait on
/// the Christmas stage. It follows each choice made in the copilot selection. Until a copilot is opened it
/// keeps the look it was built with. The portrait and the texts stand centred in the face as one group, the
/// portrait first in the reading direction (on the right in Arabic); without a name the label takes the
/// middle line.
/// </summary>
public class ButtonMobileStageSelectCopilot : TButton
{
    [Setting] public TextMesh? CopilotName;

    /// <summary>The portrait's mesh holders, which get the chosen copilot's bust.</summary>
    [Setting] public MeshFilter?[] PilotIconRenderer = Array.Empty<MeshFilter?>();

    /// <summary>The empty seat's objects, shown for flying without a copilot.</summary>
    [Setting] public GameObject?[] PilotIconPlus = Array.Empty<GameObject?>();

    /// <summary>The copilots' busts by copilot number (index 0 unused).</summary>
    [Setting] public Mesh?[] PilotsResIcons = Array.Empty<Mesh?>();

    /// <summary>The portrait shown on the Christmas stage (the copilots' own numbers run to ten, so it has a slot of its own).</summary>
    [Setting] public Mesh? ChristmasIcon;

    /// <summary>The button's own label, laid out with the portrait and the name.</summary>
    [Setting] public TextMesh? Label;

    /// <summary>The portrait's width in the face, and the space between it and the texts.</summary>
    [Setting] public float _IconWidth = 0.42f, _IconGap = 0.1f;

    /// <summary>The label's and the name's heights while a name shows.</summary>
    [Setting] public float _LabelY = 0.08f, _NameY = -0.12f;

    private (string? Label, string? Name, bool NameShown, float Size, bool Rtl) m_LaidOut;

    /// <summary>The copilot number shown; 0 while the built look is kept or the Christmas portrait shows.</summary>
    public int ShownCopilot { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        DialogMobileStageCopilots.OnEventCopilotSelected(this, Refresh);
    }

    protected override void OnStart()
    {
        base.OnStart();
        Refresh();
    }

    // The label follows the language (and may shrink to fit), so the group is laid out again when a text changes.
    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        LayOut();
    }

    /// <summary>Centres the portrait and the texts as one group, the portrait first in the reading direction.</summary>
    public void LayOut()
    {
        if (Label is null || !Exists(Label)) return;
        var name = CopilotName is not null && Exists(CopilotName) ? CopilotName : null;
        bool named = name is not null && name.GameObject.ActiveSelf && !string.IsNullOrEmpty(name.Text);
        // Whether the name shows is part of the layout: hiding it with its text unchanged moves the label.
        var key = (Label.Text, name?.Text, named, Label.CharacterSize, ReadingOrder.RightToLeft);
        if (key == m_LaidOut) return;
        m_LaidOut = key;
        float textWidth = Width(Label);
        if (named) textWidth = MathF.Max(textWidth, Width(name!));
        float left = -(_IconWidth + _IconGap + textWidth) / 2f;
        float side = ReadingOrder.RightToLeft ? -1f : 1f;
        float iconX = side * (left + _IconWidth / 2f), textX = side * (left + _IconWidth + _IconGap + textWidth / 2f);
        Place(Label.Transform, textX, named ? _LabelY : 0f);
        if (name is not null) Place(name.Transform, textX, _NameY);
        foreach (var filter in PilotIconRenderer)
            if (filter is not null && Exists(filter)) Place(filter.Transform, iconX, null);
        foreach (var plus in PilotIconPlus)
            if (plus is not null && Exists(plus)) Place(plus.Transform, iconX, null);
    }

    private static float Width(TextMesh t) => t.Text.Length == 0 ? 0f : t.LocalBounds.Size.X * t.Transform.LocalScale.X;

    private static void Place(Transform t, float x, float? y)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(x, y ?? p.Y, p.Z);
    }

    /// <summary>The Christmas portrait on the Christmas stage; otherwise the chosen copilot once any is opened.</summary>
    public void Refresh()
    {
        if (SkinsManager.IsChristmasStage)
        {
            ShowChristmas();
            return;
        }
        if (!SkinsManager.IsSingletonCreated) return;
        var skins = SkinsManager.singleton;
        if (skins.AnyCopilotUnlocked && skins.SelectedCopilot is { } c) ShowCopilot(c._CopilotNumber, c.BrokenName);
    }

    private void ShowChristmas()
    {
        ShownCopilot = 0;
        SetPortraits(ChristmasIcon, true);
        foreach (var plus in PilotIconPlus)
            if (plus is not null && Exists(plus)) plus.SetActive(false);
        if (CopilotName is not null && Exists(CopilotName)) CopilotName.Text = string.Empty;
    }

    /// <summary>Copilot <paramref name="number"/>'s portrait and name; the empty seat and no name for number 1.</summary>
    public void ShowCopilot(int number, string brokenName)
    {
        ShownCopilot = number;
        if (CopilotName is not null && Exists(CopilotName)) CopilotName.Text = number >= 2 ? brokenName : string.Empty;
        SetPortraits(number >= 0 && number < PilotsResIcons.Length ? PilotsResIcons[number] : null, number != 1);
        foreach (var plus in PilotIconPlus)
            if (plus is not null && Exists(plus)) plus.SetActive(number == 1);
    }

    private void SetPortraits(Mesh? mesh, bool visible)
    {
        foreach (var filter in PilotIconRenderer)
        {
            if (filter is null || !Exists(filter)) continue;
            if (mesh is not null) filter.SharedMesh = mesh;
            filter.GameObject.SetActive(visible);
        }
    }
}
