using System.Text.Json;
using Noctaris.Engine;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Storage;
using Noctaris.TextAudio;
using EngineLog = Noctaris.Engine.Diagnostics.Log;

namespace Noctaris.Core;

/// <summary>
/// The granted state of the runtime permissions the game uses, re-read whenever the application comes back
/// to the foreground, with one static event for changes; asks for a permission directly (the system
/// dialog) or after an explanation alert, and remembers across runs which explanations were shown
/// ("PermissionsWarned", a JSON array of names).
/// <para>Everything is static. The component is the persistent receiver object "KVPermissionsManager",
/// made at the one-time set-up (once per run of the engine), whose only duty is to re-read the
/// permissions when the application resumes.</para>
/// <para>Only the permissions a feature needs are tracked and can be asked for: by default the storage
/// permission alone. A feature that needs another adds it to <see cref="SupportedPermissions"/>.</para>
/// </summary>
public sealed class KVPermissionsManager : Behaviour
{
    public const string WriteExternalStorage = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string WarnedKey = "PermissionsWarned";
    public const string ReceiverName = "KVPermissionsManager";

    private static World? s_world;
    private static readonly Dictionary<string, bool> s_permissions = new(StringComparer.Ordinal);
    private static readonly List<string> s_warned = new();
    private static string[] s_supported = { WriteExternalStorage };
    private static string s_alertPermission = "";
    private static Action<string, bool>? s_permissionChanged;

    /// <summary>The names tracked, in the order they are read; takes effect at the next one-time set-up.</summary>
    public static IReadOnlyList<string> SupportedPermissions
    {
        get => s_supported;
        set => s_supported = value is null ? Array.Empty<string>() : value.ToArray();
    }

    /// <summary>Raised with (name, granted) when a permission's known state changes, and for every answer of the explanation alerts.</summary>
    public static event Action<string, bool>? EventPermissionChanged
    {
        add { EnsureSetUp(); s_permissionChanged += value; }
        remove => s_permissionChanged -= value;
    }

    /// <summary>Last known granted state by permission name; a name is supported exactly when it is a key.</summary>
    public static IReadOnlyDictionary<string, bool> m_vPermissionsDict
    {
        get
        {
            EnsureSetUp();
            return s_permissions;
        }
    }

    /// <summary>Names whose explanation the player has seen (kept across runs).</summary>
    public static IReadOnlyList<string> m_vPermissionsWarned
    {
        get
        {
            EnsureSetUp();
            return s_warned;
        }
    }

    /// <summary>The permission that the last explanation or settings alert was about (each alert's answer uses its own).</summary>
    public static string m_strAlertPermission => s_alertPermission;

    /// <summary>Runs the one-time set-up when it has not run yet; nothing else.</summary>
    public static void Init() => EnsureSetUp();

    public static void CheckPermissions()
    {
        EnsureSetUp();
        foreach (var name in s_supported) CheckPermission(name);
    }

    /// <summary>Asks the platform; a new name is added silently, a changed state is stored and announced.</summary>
    public static void CheckPermission(string strPermission)
    {
        EnsureSetUp();
        if (string.IsNullOrEmpty(strPermission)) return;
        bool granted = PlatformServices.Permissions.IsGranted(strPermission);
        if (!s_permissions.TryGetValue(strPermission, out bool known))
        {
            s_permissions[strPermission] = granted;
            return;
        }
        if (known == granted) return;
        s_permissions[strPermission] = granted;
        FirePermissionChanged(strPermission, granted);
    }

    public static bool CheckSelfPermission(string strPermission)
    {
        EnsureSetUp();
        if (strPermission is not null && s_permissions.TryGetValue(strPermission, out bool granted)) return granted;
        EngineLog.Warning("Unsupported permission! - " + strPermission);
        return false;
    }

    public static bool IsPermissionWarned(string strPermission)
    {
        EnsureSetUp();
        return strPermission is not null && s_warned.Contains(strPermission);
    }

    public static bool IsPermissionDialogBlocked(string strPermission) => IsPermissionWarned(strPermission);

    /// <summary>Adds the name to the warned list (once) and saves the list.</summary>
    public static void PermissionWarned(string strPermission)
    {
        EnsureSetUp();
        if (string.IsNullOrEmpty(strPermission) || s_warned.Contains(strPermission)) return;
        s_warned.Add(strPermission);
        Preferences.SetString(WarnedKey, JsonSerializer.Serialize(s_warned));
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
        if (strPermission is null || !s_permissions.ContainsKey(strPermission))
        {
            EngineLog.Warning("Unsupported permission! - " + strPermission);
            return;
        }
        string permission = strPermission;
        string description = strDescription ?? "";
        if (bWarn)
        {
            PermissionWarned(permission);
            s_alertPermission = permission;
            var labels = new[] { Text("ID_PERM_OK"), Text("ID_PERM_CANCEL") };
            KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("", description, labels,
                answer => EvExplanationAnswered(permission, answer));
        }
        else if (s_warned.Contains(permission))
        {
            s_alertPermission = permission;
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
            if (s_permissions.ContainsKey(name)) CheckPermission(name);
        });
    }

    /// <summary>Stores the state of a supported permission and announces it, also when it did not change.</summary>
    public static void SetPermission(string strPermission, bool bGranted)
    {
        EnsureSetUp();
        if (strPermission is null || !s_permissions.ContainsKey(strPermission)) return;
        s_permissions[strPermission] = bGranted;
        FirePermissionChanged(strPermission, bGranted);
    }

    /// <summary>Drops the run's state and handlers and restores the default permission list (tests).</summary>
    internal static void ResetForTests()
    {
        s_world = null;
        s_permissionChanged = null;
        s_supported = new[] { WriteExternalStorage };
        s_alertPermission = "";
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

    private static void FirePermissionChanged(string name, bool granted) => s_permissionChanged?.Invoke(name, granted);

    private static string Text(string id) => LocalizationManager.singleton?.GetText(id) ?? "";

    private static void EnsureSetUp()
    {
        var w = World.Current;
        if (ReferenceEquals(w, s_world)) return;
        s_world = w;
        s_permissions.Clear();
        s_warned.Clear();
        s_alertPermission = "";
        if (!SystemManager.IsQuitting)
        {
            var go = new GameObject(ReceiverName);
            go.AddComponent<KVPermissionsManager>();
            KeepAcrossScenes(go);
        }
        CheckPermissions();
        if (Preferences.HasKey(WarnedKey)) s_warned.AddRange(DecodeWarned(Preferences.GetString(WarnedKey, "")));
    }

    private static List<string> DecodeWarned(string json)
    {
        try
        {
            var list = JsonSerializer.Deserialize<List<string>>(json);
            if (list is null) return new List<string>();
            list.RemoveAll(string.IsNullOrEmpty);
            return list;
        }
        catch (JsonException)
        {
            return new List<string>();
        }
    }
}
