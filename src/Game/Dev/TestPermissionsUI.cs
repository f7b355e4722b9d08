#if DEBUG
using Noctaris.Application;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Platform;

namespace Noctaris.Core.Dev;

/// <summary>
/// A permissions test scene's panel: asks for the storage permission through the game's permission manager
/// (plainly and with its explanation first) and straight through the platform, shows a plain alert, and logs
/// every answer and alert button. A second column shows the expansion-file places and the stored permission
/// state. Developer builds only.
/// </summary>
public class TestPermissionsUI : Behaviour
{
    /// <summary>The permission's short name as the platform's own calls take it.</summary>
    public const string StoragePermission = "WRITE_EXTERNAL_STORAGE";

    /// <summary>Request code of the platform request; it only tells answers apart on platforms with a dialog.</summary>
    public const int RequestCode = 575757;

    private const int ColumnWidth = 260, RowHeight = 40;

    // The desktop build ships everything with the program: there is no expansion folder or file.
    private const string ExpansionFolder = "";
    private const string MainExpansionFile = "";

    protected override void OnCreate()
    {
        NotificationManager.OnEventButtonClicked(this, label => EngineLog.Info("-> EvAlertButtonClicked: " + label));
        NotificationManager.OnEventCancelPressed(this, () => EngineLog.Info("-> EvAlertCancelled!"));
    }

    protected override void OnUpdate()
    {
        int row = 0;
        Rect First() => new(10, 10 + (RowHeight + 4) * row++, ColumnWidth, RowHeight);
        if (DevOverlay.Button(First(), "Request Permission")) Request(warn: false);
        if (DevOverlay.Button(First(), "Warn Permission")) Request(warn: true);
        DevOverlay.Label(First(), "Platform");
        if (DevOverlay.Button(First(), "requestPermissions")) PlatformServices.Permissions.Request(StoragePermission, static (_, _) => { });
        if (DevOverlay.Button(First(), "checkSelfPermission"))
            EngineLog.Info("checkSelfPermission: " + PlatformServices.Permissions.IsGranted(StoragePermission));
        // Platforms without a permission dialog never ask for an explanation first.
        if (DevOverlay.Button(First(), "shouldShowRequest")) EngineLog.Info("shouldShowRequestPermissionRationale: " + false);
        if (DevOverlay.Button(First(), "showAlert")) KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("", "Simple alert!", new[] { "OK" });

        row = 0;
        Rect Second() => new(20 + ColumnWidth, 10 + (RowHeight + 4) * row++, ColumnWidth * 2, RowHeight);
        DevOverlay.Label(Second(), "EXP PATH: " + ExpansionFolder);
        DevOverlay.Label(Second(), "OBB PATH: " + MainExpansionFile);
        string state = KVPermissionsManager.m_vPermissionsDict.TryGetValue(KVPermissionsManager.WriteExternalStorage, out bool granted) ? granted.ToString() : "";
        DevOverlay.Label(Second(), StoragePermission + ": " + state);
    }

    private void Request(bool warn)
    {
        Action<string, bool>? logger = null;
        logger = (name, granted) =>
        {
            EngineLog.Info("EvPermissionChanged: " + name + " = " + granted);
            Unsubscribe(logger!);
        };
        KVPermissionsManager.OnEventPermissionChanged(this, logger);
        KVPermissionsManager.RequestPermission(KVPermissionsManager.WriteExternalStorage, "Title", "Description", warn);
    }
}
#endif
