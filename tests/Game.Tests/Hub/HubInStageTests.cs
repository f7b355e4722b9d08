/*
 * Loads Stage_1 and leaves it through the pause menu, to check that the hub sitting hidden in that
 * scene takes over without a scene change. Both tests wait until the hub is active, its arrival is
 * over and the black is gone before they go on, since its state is not settled earlier. The second
 * test then opens one screen per case over that hub, with the names gathered by HubRoutes from the
 * hub scene's JSON.
 */
using Noctaris.Core;
using Noctaris.Engine.Diagnostics;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Hub;
using Noctaris.Screens;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Hub;

/// <summary>The hidden hub of a stage scene: it stays out of the stage and shows itself when the pause menu leaves it.</summary>
public sealed class HubInStageTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ThePauseMenusQuitShowsTheStageScenesHubInPlace()
    {
        var t = _w.T;
        // Cleared before the load, as the hub has to start hidden for this test to mean anything.
        PlayerPrefsWrapper.SetInt(DialogMobileSelectStage.ShowStageSelectorKey, 0);
        Assert.True(t.World.LoadSceneNow("Stage_1"));
        t.StepSeconds(1f);
        var hub = (DialogMobileSelectStage)DialogManager.singleton.GetDialog(DialogMobileSelectStage.DialogName)!;
        Assert.False(hub.Visible);

        var pause = (DialogMobileQuitStage)DialogManager.singleton.GetDialog(DialogMobileQuitStage.DialogName)!;
        pause.QuitToMenu();
        t.StepUntil(() => hub.IsActive && !hub.Arrival.IsArriving && !FadeScreen.singleton.Visible, 600);
        // The active scene is still the stage's, so the hub was shown in place and not by loading
        // a hub scene.
        Assert.Equal("Stage_1", t.World.ActiveScene.Name);
        Assert.True(hub.Map._Stages[0].Selected);
        Assert.Equal(PopUpStageDetails.EPopUpType.STAGE_DETAILS, hub.Details._PopUpStageDetails!.Shown);
        Assert.True(GameInput.IsActive);
        Assert.DoesNotContain(t.LogSink.Lines, l => l.Level >= LogLevel.Error);
    }

    /// <summary>The screens the hub leads to in its own scene: its scene's on-demand list and the router's social screens.</summary>
    public static TheoryData<string> HubRoutes()
    {
        var data = new TheoryData<string>();
        using var scene = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(
            Noctaris.Engine.Assets.ContentRoot.Discover().Directory, "scenes", "SelectStage.json")));
        // A set, because a screen may be listed in more than one place and should still give one
        // case; the ordinal sort keeps the case order independent of the machine's culture.
        var names = new SortedSet<string>(StringComparer.Ordinal)
        {
            "DialogMobileGameCenter", "DialogMobileRetrieveKVId", "DialogMobileAddFriend", "DialogMobileTournamentGC",
        };
        void Walk(System.Text.Json.JsonElement e)
        {
            if (e.ValueKind == System.Text.Json.JsonValueKind.Object)
            {
                foreach (var p in e.EnumerateObject())
                {
                    // Only the last segment of a listed path is kept, so "a/b/DialogX" gives
                    // "DialogX", the form in which dialogs are looked up by name.
                    if (p.Name == "_DialogPrefabOnDemand")
                        foreach (var path in p.Value.EnumerateArray()) names.Add(Path.GetFileName(path.GetString()!));
                    else Walk(p.Value);
                }
            }
            else if (e.ValueKind == System.Text.Json.JsonValueKind.Array)
                foreach (var x in e.EnumerateArray()) Walk(x);
        }
        Walk(scene.RootElement);
        // Not the hub's: the options' own pages (made by the options screen, hidden until it opens them) and
        // the push prompt (its own flow).
        names.ExceptWith(new[] { "DialogMobileHelp", "DialogMobileCredits", "PanelMobileSSRegisterToPush" });
        // The names are plain strings, so they outlast the JSON document that is disposed on
        // return.
        foreach (var n in names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(HubRoutes))]
    public void EveryScreenTheHubLeadsToOpensOverTheStageScenesHub(string screen)
    {
        var t = _w.T;
        PlayerPrefsWrapper.SetInt(DialogMobileSelectStage.ShowStageSelectorKey, 0);
        Assert.True(t.World.LoadSceneNow("Stage_1"));
        t.StepSeconds(1f);
        var hub = (DialogMobileSelectStage)DialogManager.singleton.GetDialog(DialogMobileSelectStage.DialogName)!;
        ((DialogMobileQuitStage)DialogManager.singleton.GetDialog(DialogMobileQuitStage.DialogName)!).QuitToMenu();
        t.StepUntil(() => hub.IsActive && !hub.Arrival.IsArriving && !FadeScreen.singleton.Visible, 600);

        Assert.True(DialogManagerEventListener.Show(screen), screen);
        t.Step(2);
        Assert.True(DialogManager.singleton.IsDialogVisible(screen), screen);
        // Stricter than the errors-only check above, but limited to lines that name this screen,
        // so an unrelated warning does not fail the case.
        Assert.DoesNotContain(t.LogSink.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains(screen, StringComparison.Ordinal));
    }
}
