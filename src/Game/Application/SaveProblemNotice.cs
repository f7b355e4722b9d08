using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Storage;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Application;

/// <summary>
/// Tells the player, in a dialog, that progress cannot be saved and why: once at the start of play when the
/// data folder cannot be written (no permission, a full or read-only disk, a folder that cannot be made),
/// and again whenever a later write of the preferences fails after one that worked. The dialog waits for a
/// screen that shows dialogs (the title, a stage), not the boot screen, and is shown once per problem; the
/// log says it with the folder's path.
/// </summary>
public sealed class SaveProblemNotice : EngineSystem
{
    /// <summary>Text id of the dialog's title.</summary>
    public const string TitleTextId = "ID_SAVE_FAILED_TITLE";

    /// <summary>Text id of the message; {0} is the reason.</summary>
    public const string MessageTextId = "ID_SAVE_FAILED_MESSAGE";

    private const string BootSceneName = "Loader";

    private WriteFailure? _pending;
    private bool _toldAtStart;

    /// <summary>The problem waiting to be shown; null when there is none.</summary>
    public WriteFailure? Pending => _pending;

    /// <summary>The message last shown, in the player's language; empty before.</summary>
    public string LastMessage { get; private set; } = "";

    /// <summary>Times the dialog was shown.</summary>
    public int Shown { get; private set; }

    /// <summary>
    /// Checks the world's data folder now and watches its preferences store from here on: a folder that cannot
    /// be written is told at the start of play.
    /// </summary>
    public static SaveProblemNotice Install(World world, DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(folder);
        var notice = world.GetOrAddSystem<SaveProblemNotice>();
        if (world.PreferencesStore is FilePreferencesStore store)
        {
            // A folder found unwritable at the start is told once, not again at its first failed write.
            store.WriteFailed += failure =>
            {
                if (!notice._toldAtStart || store.HasWritten) notice.Report(failure);
            };
            if (store.WritingBlocked)
                notice.Report(new WriteFailure(WriteFailureKind.Other, $"{store.FilePath}: it can be neither read nor set aside"));
        }
        if (notice._pending is null && !folder.CanWrite(out var failure))
        {
            EngineLog.Error($"The data folder cannot be written ({failure.Text}): progress will not be saved.");
            notice.Report(failure);
        }
        notice._toldAtStart = notice._pending is not null;
        return notice;
    }

    /// <summary>Asks for the dialog (the newest problem wins while one waits).</summary>
    public void Report(WriteFailure failure) => _pending = failure;

    /// <inheritdoc/>
    protected override void BeginFrame()
    {
        if (_pending is not { } failure) return;
        var world = World.Current;
        if (world.IsQuitting || !world.ActiveScene.IsLoaded || world.ActiveScene.Name == BootSceneName) return;
        if (!DialogManager.IsSingletonCreated) return;
        var manager = DialogManager.singleton;
        if (manager.IsDialogVisible(DialogAlertService.DialogName)) return;

        string reason = failure.Kind switch
        {
            WriteFailureKind.NoPermission => Text("ID_SAVE_FAILED_NO_PERMISSION", "No permission to write the data folder"),
            WriteFailureKind.DiskFull => Text("ID_SAVE_FAILED_DISK_FULL", "The disk is full"),
            WriteFailureKind.ReadOnlyDisk => Text("ID_SAVE_FAILED_READ_ONLY", "The disk is read-only"),
            WriteFailureKind.NoFolder => Text("ID_SAVE_FAILED_NO_FOLDER", "The data folder cannot be made"),
            _ => Text("ID_SAVE_FAILED_OTHER", "The data folder cannot be written"),
        };
        LastMessage = BreakUnspacedText(Text(MessageTextId, "{0}. Nothing you play now is kept.")
            .Replace("{0}", reason, StringComparison.Ordinal));
        _pending = null;
        KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons(Text(TitleTextId, "Cannot save"), LastMessage, new[] { Text("ID_OK", "OK") });
        if (manager.GetOrCreateDialog(DialogAlertService.TemplatePath, DialogAlertService.DialogName) is { } dialog) UseTitleFont(dialog);
        Shown++;
        EngineLog.Info($"Shown the dialog: progress cannot be saved ({failure.Text}).");
    }

    /// <summary>Characters of a line of text written without spaces (Japanese, Chinese) that fit the dialog.</summary>
    private const int UnspacedLineLength = 14;

    // The dialog breaks its message at spaces only: text written without them gets line breaks of its own.
    private static string BreakUnspacedText(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length + 8);
        int run = 0;
        foreach (char c in text)
        {
            if (c == ' ' || c == '\n') run = 0;
            else if (c >= '\u2E80' && ++run > UnspacedLineLength)
            {
                sb.Append('\n');
                run = 1;
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    // The message label keeps the Latin font; the title follows the language: the message takes the title's font.
    private static void UseTitleFont(TDialog dialog)
    {
        var title = dialog.Transform.Find("Title")?.GameObject.GetComponent<TextMesh>();
        var message = dialog.Transform.Find("Message")?.GameObject.GetComponent<TextMesh>();
        if (title is null || message is null || ReferenceEquals(title.Font, message.Font)) return;
        message.Font = title.Font;
        message.SharedMaterial = title.SharedMaterial;
    }

    private static string Text(string id, string fallback)
    {
        if (!LocalizationManager.IsSingletonCreated) return fallback;
        string text = LocalizationManager.singleton.GetText(id);
        return string.IsNullOrEmpty(text) || text == id ? fallback : text;
    }
}
