using Noctaris.Engine;

namespace Noctaris.Hub;

/// <summary>The button that offers ships for watching an advertisement. For now only its pressed event.</summary>
public class ButtonMobileShipsForAds : Behaviour
{
    // The class-wide event belongs to the current world.
    private sealed class Statics
    {
        public Action? EventBtnPressed;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The button was pressed.</summary>
    public static event Action? EventBtnPressed { add => S.EventBtnPressed += value; remove => S.EventBtnPressed -= value; }

    /// <summary>Raises <see cref="EventBtnPressed"/>.</summary>
    internal static void RaiseBtnPressed() => S.EventBtnPressed?.Invoke();
}
