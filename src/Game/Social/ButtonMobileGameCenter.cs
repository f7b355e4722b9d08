using Noctaris.Engine.Rendering;
using Noctaris.Friends;
using Noctaris.Hub;
using Noctaris.UI;

namespace Noctaris.Social;

/// <summary>
/// The stage selection hub's way to the friends hub ("BtnGameCenter"). A player with a server identity goes
/// straight there; one without goes through the registration dialog, whose log-in starts at once.
/// </summary>
public class ButtonMobileGameCenter : ButtonMobileGC
{
    public const string ControlName = "BtnGameCenter";

    protected override void OnCreate()
    {
        base.OnCreate();
        // The avatar manager watches language changes from the hub on (it keeps itself across scenes).
        _ = AvatarsManager.singleton;
    }

    public override void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        base.EvPerformAction(nID, vPos, coCamera, performAction);
        if (!Enabled || !GameObject.ActiveInHierarchy) return;
        var hub = GetComponentInParent<DialogMobileSelectStage>();
        var identity = KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton : null;
        if (identity is { IsLoggedIn: true })
        {
            Navigator.GoTo(hub, DialogMobileGameCenter.DialogName, owner: this, remember: true);
            return;
        }
        Navigator.GoTo(hub, DialogMobileRetrieveKVId.DialogName, owner: this, remember: true);
        if (identity is { PlatformIsLoggedIn: true, IsLoggingIn: false }) identity.LogIn();
    }
}
