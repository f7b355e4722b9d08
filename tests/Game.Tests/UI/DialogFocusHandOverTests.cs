using System.Numerics;
using Noctaris.UI;

namespace Noctaris.Game.Tests.UI;

/// <summary>
/// Who gets the focus when dialogs come and go in the orders the menus produce: the focus only ever goes to
/// a dialog that is shown, so a dialog made hidden (on demand, or hidden in its creation hook) never sits
/// under the screens and swallows their touches.
/// </summary>
public sealed class DialogFocusHandOverTests
{
    // Every dialog covers the whole surface, as the menus' panels do, and holds one button at its centre.
    // Kinds: "plain" shows and hides without a transition and starts shown; "fade" has a fading transition
    // and starts hidden by it; a trailing "!" makes the dialog modal.
    private static readonly Dictionary<string, string> Kinds = new()
    {
        ["Map"] = "plain",
        ["Shop"] = "plain",
        ["Friends"] = "fade!",
        ["Welcome"] = "fade!",
        ["Panel"] = "fade",
        ["Popup"] = "plain!",
    };

    public static TheoryData<string, string, string> Sequences => new()
    {
        // The stage's end makes a modal dialog on demand that stays hidden; the map hides at once, the
        // shop shows, its modal welcome panel shows and hides: the shop must end with the focus.
        { "hide Map, show Shop, show Welcome, run, hide Welcome, run", "Friends", "Shop" },
        // The map hides at once over the hidden modal: nothing shown is left, so nothing has the focus.
        { "hide Map", "Friends", "" },
        // A non-modal dialog shown while a hidden modal was the last one registered takes the focus.
        { "show Shop", "Friends", "Shop" },
        // A modal pop-up without a transition over a shown dialog gives the focus back when it hides.
        { "show Popup, hide Popup", "", "Map" },
        // A dialog still fading out is passed over when the dialog above it hides.
        { "show Panel, run, show Shop, hide Panel, hide Shop", "", "Map" },
        // Shown again after hiding, the modal made hidden takes the focus and gives it back.
        { "show Friends, run, hide Friends, run", "Friends", "Map" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void TheFocusEndsOnTheTopShownDialogAndItTakesTheTouch(string steps, string madeHiddenFirst, string focus)
    {
        using var w = new DialogWorld(sort: true);
        var dialogs = new Dictionary<string, TDialog>();
        TDialog Get(string name)
        {
            if (dialogs.TryGetValue(name, out var d)) return d;
            d = Make(w, name);
            dialogs[name] = d;
            return d;
        }
        Get("Map");
        if (madeHiddenFirst != "") Get(madeHiddenFirst);
        Get("Shop").HideDialogNow();
        Get("Popup").HideDialogNow();
        w.T.Step();
        w.Take();

        foreach (var step in steps.Split(", "))
        {
            var parts = step.Split(' ');
            switch (parts[0])
            {
                case "show": Get(parts[1]).ShowDialog(); break;
                case "hide": Get(parts[1]).HideDialog(); break;
                case "run": w.T.Step(30); break;
            }
        }
        w.T.Step();

        Assert.Equal(focus, w.Manager.FocusDialog?.Name ?? "");
        Assert.All(w.Manager.OpenedDialogs.Where(d => !d.Visible), d => Assert.NotEqual(madeHiddenFirst, d.Name));
        w.Take();
        w.T.Input.Tap(3, w.Screen(new Vector3(0f, 0f, 10f)));
        w.T.Step(2);
        var pressed = w.Take().Where(l => l.Contains(" pressed ")).ToArray();
        Assert.Equal(focus == "" ? Array.Empty<string>() : new[] { $"{focus} pressed Btn{focus} 3 camera" }, pressed);
    }

    private static TDialog Make(DialogWorld w, string name)
    {
        string kind = Kinds[name];
        var d = w.MakeDialog<RecordingDialog>(name, Vector2.Zero, new Vector2(9f, 10f), d =>
        {
            d.IsModal = kind.EndsWith('!');
            if (!kind.StartsWith("fade", StringComparison.Ordinal)) return;
            var fade = d.GameObject.AddComponent<DialogFadeInOut>();
            fade._FadeInOutTime = 0.1f;
            fade._HideOnAction = DialogInOut.EHideType.ON_AWAKE;
            d._DialogInOut = fade;
        });
        var button = w.Control<TButton>(d, "Btn" + name, 0f, 0f, 2f, 2f);
        button._ReactionType = TDialogComponent.EReactionType.OnTouchUp;
        return d;
    }
}
