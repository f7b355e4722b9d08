using Noctaris.Engine;
using Noctaris.Hub;
using Noctaris.UI;

namespace Noctaris.Social;

/// <summary>
/// The ways between the social screens and the stage selection hub: fade to black, hide the screen being
/// left, show the next one (made from its template on first use), clear the fade.
/// </summary>
public static class SocialScreens
{
    /// <summary>Template folder of the social dialogs.</summary>
    public const string TemplateFolder = "Dialogs/";

    /// <summary>
    /// Fades from <paramref name="from"/> to the dialog <paramref name="name"/>; <paramref name="onShown"/> hears it
    /// once shown. The step at black lives as long as <paramref name="owner"/> (by default the screen left).
    /// </summary>
    public static void FadeTo(TDialog? from, string name, Action<TDialog>? onShown = null, Behaviour? owner = null)
    {
        void AtBlack()
        {
            from?.HideDialog();
            var manager = DialogManager.IsSingletonCreated ? DialogManager.singleton : null;
            var dialog = manager?.GetOrCreateDialog(TemplateFolder + name, name);
            if (dialog is not null)
            {
                // The menu router may have shown it at the same black already: shown twice it would start over.
                if (!dialog.Visible) dialog.ShowDialog();
                onShown?.Invoke(dialog);
            }
            if (FadeScreen.IsSingletonCreated) FadeScreen.singleton.Visible = false;
        }
        if ((owner ?? from) is { } bound) ScreenFlow.FadeToBlack(bound, AtBlack);
        else AtBlack();
    }

    /// <summary>Fades from <paramref name="from"/> back to the stage selection hub.</summary>
    public static void FadeToHub(TDialog? from) => FadeTo(from, DialogMobileSelectStage.DialogName);
}
