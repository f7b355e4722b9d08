using Noctaris.Engine;

namespace Noctaris.Hud;

using Noctaris.Players;

/// <summary>
/// The in-stage HUD panel. So far only the events of its three equipment buttons (energy shield, laser,
/// mega bomb), which the ship's equipment answers; the panel itself is not built yet, and until
/// then the buttons are pressed through the raisers below.
/// </summary>
public class DialogMobileGamePanel : Behaviour
{
    // The class-wide events belong to the current world.
    private sealed class Statics
    {
        public Action<int, Player>? EventBtnEnergyShieldPressed;
        public Action<Player>? EventBtnEnergyShieldUp;
        public Action<int, Player>? EventBtnLaserPressed;
        public Action<Player>? EventBtnLaserUp;
        public Action<int, Player>? EventBtnMegaBombPressed;
        public Action<bool>? EventPauseFadeVisible;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The energy-shield button went down: the pressing touch and the ship it serves.</summary>
    public static event Action<int, Player>? EventBtnEnergyShieldPressed { add => S.EventBtnEnergyShieldPressed += value; remove => S.EventBtnEnergyShieldPressed -= value; }

    /// <summary>The energy-shield button was released for the ship.</summary>
    public static event Action<Player>? EventBtnEnergyShieldUp { add => S.EventBtnEnergyShieldUp += value; remove => S.EventBtnEnergyShieldUp -= value; }

    /// <summary>The laser button went down: the pressing touch and the ship it serves.</summary>
    public static event Action<int, Player>? EventBtnLaserPressed { add => S.EventBtnLaserPressed += value; remove => S.EventBtnLaserPressed -= value; }

    /// <summary>The laser button was released for the ship.</summary>
    public static event Action<Player>? EventBtnLaserUp { add => S.EventBtnLaserUp += value; remove => S.EventBtnLaserUp -= value; }

    /// <summary>The mega-bomb button was pressed for the ship (a force touch aimed at the mega bomb passes touch 100).</summary>
    public static event Action<int, Player>? EventBtnMegaBombPressed { add => S.EventBtnMegaBombPressed += value; remove => S.EventBtnMegaBombPressed -= value; }

    /// <summary>The pause overlay was shown (true) or hidden (false).</summary>
    public static event Action<bool>? EventPauseFadeVisible { add => S.EventPauseFadeVisible += value; remove => S.EventPauseFadeVisible -= value; }

    /// <summary>Raises <see cref="EventPauseFadeVisible"/>.</summary>
    internal static void RaisePauseFadeVisible(bool visible) => S.EventPauseFadeVisible?.Invoke(visible);

    /// <summary>Raises <see cref="EventBtnEnergyShieldPressed"/>.</summary>
    public static void RaiseBtnEnergyShieldPressed(int nTouchID, Player player) => S.EventBtnEnergyShieldPressed?.Invoke(nTouchID, player);

    /// <summary>Raises <see cref="EventBtnEnergyShieldUp"/>.</summary>
    public static void RaiseBtnEnergyShieldUp(Player player) => S.EventBtnEnergyShieldUp?.Invoke(player);

    /// <summary>Raises <see cref="EventBtnLaserPressed"/>.</summary>
    public static void RaiseBtnLaserPressed(int nTouchID, Player player) => S.EventBtnLaserPressed?.Invoke(nTouchID, player);

    /// <summary>Raises <see cref="EventBtnLaserUp"/>.</summary>
    public static void RaiseBtnLaserUp(Player player) => S.EventBtnLaserUp?.Invoke(player);

    /// <summary>Raises <see cref="EventBtnMegaBombPressed"/>.</summary>
    public static void RaiseBtnMegaBombPressed(int nTouchID, Player player) => S.EventBtnMegaBombPressed?.Invoke(nTouchID, player);
}
