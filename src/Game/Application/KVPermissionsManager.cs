using System.Text.Json;
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Storage;
using Noctaris.TextAudio;

namespace Noctaris.Application;

/// <summary>
/// The granted state of the runtime permissions the game uses, re-read whenever the application comes back
/// to the foreground, with one static event for changes; asks for a permission directly (the system
/// dialog) or after an explanation alert, and remembers across runs which explanations were shown
/// ("PermissionsWarned", a JSON array of names).
/// <para>Everything is static and belongs to the current world. The component is the persistent receiver
/// object "KVPermissionsManager", made at the one-time set-up (once per world), whose only duty is to
/// re-read the permissions when the application resumes.</para>
/// <para>Only the permissions a feature needs are tracked and can be asked for: by default the storage
/// permission alone. A feature that needs another adds it to <see cref="SupportedPermissions"/>.</para>
/// </summary>
public sealed partial class KVPermissionsManager : Behaviour
{
    public const string WriteExternalStorage = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string WarnedKey = "PermissionsWarned";
    public const string ReceiverName = "KVPermissionsManager";

    [WorldLocal] private static partial bool SetUp { get; set; }
    [WorldLocal(Initializer = "new(StringComparer.Ordinal)")] private static partial Dictionary<string, bool> Permissions { get; set; }
    [WorldLocal(Initializer = "new()")] private static partial List<string> Warned { get; set; }
    [WorldLocal(Initializer = "{ WriteExternalStorage }")] private static partial string[] Supported { get; set; }
    [WorldLocal("")] private static partial string AlertPermission { get; set; }

    /// <summary>The names tracked, in the order they are read; takes effect at the next one-time set-up.</summary>
    public static IReadOnlyList<string> SupportedPermissions
    {
        get => S.Supported;
        set => S.Supported = value is null ? Array.Empty<string>() : value.ToArray();
    }

    /// <summary>Raised with (name, granted) when a permission's known state changes, and for every answer of the explanation alerts.</summary>
    [WorldLocal(OnAdd = nameof(EnsureSetUp))] public static partial event Action<string, bool>? EventPermissionChanged;

    /// <summary>Last known granted state by permission name; a name is supported exactly when it is a key.</summary>
    public static IReadOnlyDictionary<string, bool> m_vPermissionsDict
    {
        get
        {
            EnsureSetUp();
            return S.Permissions;
        }
    }

    /// <summary>Names whose explanation the player has seen (kept across runs).</summary>
    public static IReadOnlyList<string> m_vPermissionsWarned
    {
        get
        {
            EnsureSetUp();
            return S.Warned;
        }
    }

    /// <summary>The permission that the last explanation or settings alert was about (each alert's answer uses its own).</summary>
    public static string m_strAlertPermission => S.AlertPermission;

    /// <summary>Runs the one-time set-up when it has not run yet; nothing else.</summary>
    public static void Init() => EnsureSetUp();

    public static void CheckPermissions()
    {
        EnsureSetUp();
        foreach (var name in S.Supported) CheckPermission(name);
    }

    /// <summary>Asks the platform; a new name is added silently, a changed state is stored and announced.</summary>
    public static void CheckPermission(string strPermission)
    {
        EnsureSetUp();
        if (string.IsNullOrEmpty(strPermission)) return;
        bool granted = PlatformServices.Permissions.IsGranted(strPermission);
        var permissions = S.Permissions;
        if (!permissions.TryGetValue(strPermission, out bool known))
        {
            permissions[strPermission] = granted;
            return;
        }
        if (known == granted) return;
        permissions[strPermission] = granted;
        FirePermissionChanged(strPermission, granted);
    }

    public static bool CheckSelfPermission(string strPermission)
    {
        EnsureSetUp();
        if (strPermission is not null && S.Permissions.TryGetValue(strPermission, out bool granted)) return granted;
        EngineLog.Warning("Unsupported permission! - " + strPermission);
        return false;
    }

    public static bool IsPermissionWarned(string strPermission)
    {
        EnsureSetUp();
        return strPermission is not null && S.Warned.Contains(strPermission);
    }

    public static bool IsPermissionDialogBlocked(string strPermission) => IsPermissionWarned(strPermission);

    /// <summary>Adds the name to the warned list (once) and saves the list.</summary>
    public static void PermissionWarned(string strPermission)
    {
        EnsureSetUp();
        var warned = S.Warned;
        if (string.IsNullOrEmpty(strPermission) || warned.Contains(strPermission)) return;
        warned.Add(strPermission);
        Preferences.SetString(WarnedKey, JsonSerializer.Serialize(warned));
    }

    /// <summary>
    /// Asks for a supported permission: with <paramref name="bWarn"/> after an explanation alert (OK opens the
    /// system dialog, the other button reports a refusal); without it, for a permission already explained,
    /// a settings hint whose button reports a refusal; otherwise the system dialog at once. The title is
    /// not shown.
    /// </summary>
    public static void RequestPermission(string strPermission, string strTitle, string strDescription, bool bWarn)
    {
        EnsureSetUp();
        var s = S;
        if (strPermission is null || !s.Permissions.ContainsKey(strPermission))
        {
            EngineLog.Warning("Unsupported permission! - " + strPermission);
            return;
        }
        string permission = strPermission;
        string description = strDescription ?? "";
        if (bWarn)
        {
            PermissionWarned(permission);
            s.AlertPermission = permission;
            var labels = new[] { Text("ID_PERM_OK"), Text("ID_PERM_CANCEL") };
            KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("", description, labels,
                answer => EvExplanationAnswered(permission, answer));
        }
        else if (s.Warned.Contains(permission))
        {
            s.AlertPermission = permission;
            string message = string.Format("{0}\n{1}", description, Text("ID_PERM_SYSTEM"));
            KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("", message, new[] { Text("ID_PERM_OK") },
                _ => SetPermission(permission, false));
        }
        else
        {
            SystemRequestPermission(permission);
        }
    }

    /// <summary>
    /// Opens the platform's permission dialog at once. Its outcome is read back like a resume does: a grant
    /// raises the event with true, a refusal of a permission already refused raises nothing.
    /// </summary>
    public static void SystemRequestPermission(string strPermission)
    {
        EnsureSetUp();
        if (string.IsNullOrEmpty(strPermission)) return;
        PlatformServices.Permissions.Request(strPermission, (name, _) =>
        {
            if (S.Permissions.ContainsKey(name)) CheckPermission(name);
        });
    }

    /// <summary>Stores the state of a supported permission and announces it, also when it did not change.</summary>
    public static void SetPermission(string strPermission, bool bGranted)
    {
        EnsureSetUp();
        var permissions = S.Permissions;
        if (strPermission is null || !permissions.ContainsKey(strPermission)) return;
        permissions[strPermission] = bGranted;
        FirePermissionChanged(strPermission, bGranted);
    }

    protected override void OnPause(bool pause)
    {
        if (!pause) CheckPermissions();
    }

    private static void EvExplanationAnswered(string permission, AlertAnswer answer)
    {
        if (answer.ButtonIndex == 0) SystemRequestPermission(permission);
        else SetPermission(permission, false);
    }

    private static void FirePermissionChanged(string name, bool granted) => S.EventPermissionChanged?.Invoke(name, granted);

    private static string Text(string id) => LocalizationManager.singleton?.GetText(id) ?? "";

    private static void EnsureSetUp()
    {
        var s = S;
        if (s.SetUp) return;
        s.SetUp = true;
        if (!SystemManager.IsQuitting)
        {
            var go = new GameObject(ReceiverName);
            go.AddComponent<KVPermissionsManager>();
            KeepAcrossScenes(go);
        }
        CheckPermissions();
        if (Preferences.HasKey(WarnedKey)) s.Warned.AddRange(DecodeWarned(Preferences.GetString(WarnedKey, "")));
    }

    private static List<string> DecodeWarned(string json)
    {
        var list = UtilJson.Read<List<string>>(json) ?? new List<string>();
        list.RemoveAll(string.IsNullOrEmpty);
        return list;
    }
}
