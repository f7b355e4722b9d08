using Noctaris.Engine.Rendering;
using Noctaris.Progression;
using Noctaris.UI;

namespace Noctaris.Shop;

/// <summary>
/// The loadout's copilot button: it shows the chosen copilot's portrait and its short ("broken") name, the
/// empty seat and no name when the player flies without one (copilot 1), and always the festive portrait on
/// the Christmas stage. It follows each choice made in the copilot selection. Until a copilot is opened it
/// keeps the look it was built with.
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
