using System.Collections;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Rendering;
using Noctaris.Online;
using Noctaris.TextAudio;
using Noctaris.UI.Lists;

namespace Noctaris.Screens.Options;

/// <summary>
/// The "Recovery code" section: the code that makes another installation this player, hidden until asked
/// ("Show", which fetches one from the game server the first time), with "Copy" to the clipboard and "New
/// code" (the server's new code replaces the old one everywhere). Under it, a field takes a code from another
/// installation: entered, it links this installation to that code's player, whose progress then comes down
/// through the cloud file. What came of each step is written on the section's last line.
/// </summary>
public partial class DialogMobileOptions
{
    public const string BtnRecoveryShowName = "BtnRecoveryShow";
    public const string BtnRecoveryCopyName = "BtnRecoveryCopy";
    public const string BtnRecoveryNewName = "BtnRecoveryNew";
    public const string BtnRecoveryEnterName = "BtnRecoveryEnter";

    /// <summary>Where the section stands, as its last line tells it.</summary>
    public enum ERecoveryState
    {
        /// <summary>Nothing asked: the line gives the hint.</summary>
        Idle,
        /// <summary>A request is out.</summary>
        Waiting,
        /// <summary>The code was put on the clipboard.</summary>
        Copied,
        /// <summary>No clipboard took the code.</summary>
        CopyFailed,
        /// <summary>A new code replaced the old one.</summary>
        Replaced,
        /// <summary>No online player yet, so no code.</summary>
        NoPlayer,
        /// <summary>The server did not answer.</summary>
        NoServer,
        /// <summary>The keyboard is open on the code field.</summary>
        Typing,
        /// <summary>Linked to the entered code's player.</summary>
        Linked,
        /// <summary>The entered text is not a code.</summary>
        NotACode,
        /// <summary>The server knows no such code.</summary>
        UnknownCode,
        /// <summary>Too many codes were tried lately.</summary>
        TooManyTries,
        /// <summary>The game service did not sign in, so there was nothing to link yet.</summary>
        NotSignedIn,
    }

    [Setting] public KVScrollableItem? _SIRecovery;

    /// <summary>The code, or its place held by stars while hidden.</summary>
    [Setting] public TextMesh? _TextRecoveryCode;

    /// <summary>The "Show"/"Hide" button's label.</summary>
    [Setting] public TextMesh? _TextRecoveryShow;

    /// <summary>The field for another installation's code.</summary>
    [Setting] public TextMesh? _TextRecoveryField;

    /// <summary>The section's last line.</summary>
    [Setting] public TextMesh? _TextRecoveryStatus;

    private bool m_bRecoveryShown;

    /// <summary>Where the section stands.</summary>
    public ERecoveryState RecoveryState { get; private set; }

    /// <summary>Whether the code is shown.</summary>
    public bool RecoveryCodeShown => m_bRecoveryShown;

    /// <summary>The code line as shown.</summary>
    public string RecoveryCodeLine => _TextRecoveryCode?.Text ?? string.Empty;

    /// <summary>The section's last line.</summary>
    public string RecoveryStatusText => _TextRecoveryStatus?.Text ?? string.Empty;

    private void StartRecoverySection()
    {
        _TextRecoveryCode?.FollowLanguageFont();
        _TextRecoveryShow?.FollowLanguageFont();
        _TextRecoveryField?.FollowLanguageFont();
        _TextRecoveryStatus?.FollowLanguageFont();
        m_bRecoveryShown = false;
        ShowRecovery(ERecoveryState.Idle);
        AddSection(_SIRecovery);
    }

    /// <summary>
    /// A press in the section, which may have been on a part of it peeking out above the bottom buttons, brings
    /// the whole section into view: the field being typed into and the line that answers are not left under them.
    /// The list moves once the finger is off it (it does not move under a held touch).
    /// </summary>
    private void BringRecoveryIntoView()
    {
        if (_ScrollList is not { } list || _SIRecovery is not { } section) return;
        StartRoutine(FocusNextFrame());

        IEnumerator FocusNextFrame()
        {
            yield return null;
            int i = list.IndexOfItemHolding(section.Transform);
            if (i >= 0 && IsAlive) list.SetAnimatedFocusOnItem(i);
        }
    }

    /// <summary>Shows the code (fetched from the server the first time) or hides it again.</summary>
    public void ToggleRecoveryCode()
    {
        if (RecoveryState == ERecoveryState.Waiting) return;
        if (m_bRecoveryShown)
        {
            m_bRecoveryShown = false;
            ShowRecovery(ERecoveryState.Idle);
            return;
        }
        WithCode(_ =>
        {
            m_bRecoveryShown = true;
            ShowRecovery(ERecoveryState.Idle);
        });
    }

    /// <summary>Puts the code on the clipboard (fetched first when none is held).</summary>
    public void CopyRecoveryCode()
    {
        if (RecoveryState == ERecoveryState.Waiting) return;
        WithCode(code => ShowRecovery(PlatformServices.Clipboard.SetText(code) ? ERecoveryState.Copied : ERecoveryState.CopyFailed));
    }

    /// <summary>Asks the server for a new code, which replaces the old one; it is shown.</summary>
    public void NewRecoveryCode()
    {
        if (RecoveryState == ERecoveryState.Waiting) return;
        if (!BeginRecoveryRequest()) return;
        OnlineRecovery.RequestNewCode(code =>
        {
            if (!IsAlive) return;
            if (code is not null) m_bRecoveryShown = true;
            ShowRecovery(code is null ? ERecoveryState.NoServer : ERecoveryState.Replaced);
        });
    }

    // A request to the server needs an online player: without one the line says so, with one it says "waiting".
    private bool BeginRecoveryRequest()
    {
        if (!OnlineCredentials.IsHeld)
        {
            ShowRecovery(ERecoveryState.NoPlayer);
            return false;
        }
        ShowRecovery(ERecoveryState.Waiting);
        return true;
    }

    private void WithCode(Action<string> then)
    {
        if (OnlineRecovery.HeldCode is { } held)
        {
            then(held);
            return;
        }
        if (!BeginRecoveryRequest()) return;
        OnlineRecovery.GetCode(code =>
        {
            if (!IsAlive) return;
            if (code is null) ShowRecovery(ERecoveryState.NoServer);
            else then(code);
        });
    }

    /// <summary>Opens the keyboard on the code field.</summary>
    public void StartTypingRecovery()
    {
        if (RecoveryState is ERecoveryState.Waiting or ERecoveryState.Typing) return;
        StopTypingName();
        ShowRecovery(ERecoveryState.Typing);
        Input.TextEntry.Open(string.Empty, Online.RecoveryCodeText.Hidden, TextEntryKind.Default);
        if (_TextRecoveryField is not null) _TextRecoveryField.Text = string.Empty;
    }

    private void StopTypingRecovery()
    {
        if (RecoveryState != ERecoveryState.Typing) return;
        if (Input.TextEntry.IsActive) Input.TextEntry.Close();
        ShowRecovery(ERecoveryState.Idle);
    }

    // Called each frame while the keyboard may be on the code field.
    private void UpdateRecoveryTyping()
    {
        if (RecoveryState != ERecoveryState.Typing) return;
        var entry = Input.TextEntry;
        if (entry.IsActive)
        {
            if (_TextRecoveryField is not null) _TextRecoveryField.Text = CutCode(entry.Text).ToUpperInvariant();
            return;
        }
        if (entry.IsDone) SubmitRecoveryCode(entry.Text);
        else ShowRecovery(ERecoveryState.Idle);
    }

    /// <summary>Links this installation to the player of <paramref name="typed"/> (as if typed and confirmed).</summary>
    public void SubmitRecoveryCode(string typed)
    {
        if (RecoveryState == ERecoveryState.Waiting) return;
        if (Input.TextEntry.IsActive) Input.TextEntry.Close();
        string code = CutCode(typed).Trim();
        if (code.Length == 0)
        {
            ShowRecovery(ERecoveryState.Idle);
            return;
        }
        if (_TextRecoveryField is not null) _TextRecoveryField.Text = code.ToUpperInvariant();
        ShowRecovery(ERecoveryState.Waiting);
        OnlineRecovery.Link(code, outcome =>
        {
            if (!IsAlive) return;
            if (outcome == OnlineRecovery.ELinkOutcome.Linked)
            {
                m_bRecoveryShown = false;
                if (_TextRecoveryField is not null) _TextRecoveryField.Text = string.Empty;
                // The sign-in as the linked player brings its name: the game service's line and the name
                // field follow once every listener of that sign-in has run.
                void SignedIn()
                {
                    Friends.KVServiceGameCenter.EventLogInSuccess -= SignedIn;
                    PlatformServices.Queue.Enqueue(() =>
                    {
                        if (!IsAlive) return;
                        RefreshGameService();
                        ShowName(KeptName, ENameState.Idle);
                    });
                }
                Friends.KVServiceGameCenter.EventLogInSuccess += SignedIn;
            }
            ShowRecovery(outcome switch
            {
                OnlineRecovery.ELinkOutcome.Linked => ERecoveryState.Linked,
                OnlineRecovery.ELinkOutcome.NotACode => ERecoveryState.NotACode,
                OnlineRecovery.ELinkOutcome.UnknownCode => ERecoveryState.UnknownCode,
                OnlineRecovery.ELinkOutcome.TooManyTries => ERecoveryState.TooManyTries,
                OnlineRecovery.ELinkOutcome.NotSignedIn => ERecoveryState.NotSignedIn,
                _ => ERecoveryState.NoServer,
            });
        });
    }

    /// <summary>The code line's character size, before it is fitted to the section's width.</summary>
    [Setting] public float _RecoveryCodeSize = 0.075f;

    /// <summary>The last line's character size, before it is fitted to the section's width.</summary>
    [Setting] public float _RecoveryStatusSize = 0.05f;

    /// <summary>The widest a line of the section may be.</summary>
    [Setting] public float _RecoveryLineWidth = 4.7f;

    // A line set by code keeps its size unless it would run past the section's sides.
    private void FitLine(TextMesh mesh, float size)
    {
        mesh.CharacterSize = size;
        float width = mesh.LocalBounds.Size.X;
        if (width > _RecoveryLineWidth) mesh.CharacterSize = size * _RecoveryLineWidth / width;
    }

    private static string CutCode(string? text) => TextEntry.Cut(text, Online.RecoveryCodeText.MaxTyped);

    private void ShowRecovery(ERecoveryState state)
    {
        RecoveryState = state;
        var texts = LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton : null;
        string T(string id) => texts?.GetText(id) ?? string.Empty;
        if (_TextRecoveryCode is not null)
        {
            _TextRecoveryCode.Text = m_bRecoveryShown && OnlineRecovery.HeldCode is { } code ? code : Online.RecoveryCodeText.Hidden;
            FitLine(_TextRecoveryCode, _RecoveryCodeSize);
        }
        if (_TextRecoveryShow is not null) _TextRecoveryShow.Text = T(m_bRecoveryShown ? "ID_RECOVERY_HIDE" : "ID_RECOVERY_SHOW");
        if (_TextRecoveryField is not null && state != ERecoveryState.Typing && state != ERecoveryState.Waiting
            && (state != ERecoveryState.NotACode && state != ERecoveryState.UnknownCode || _TextRecoveryField.Text.Length == 0))
            _TextRecoveryField.Text = T("ID_RECOVERY_ENTER_FIELD");
        if (_TextRecoveryStatus is null) return;
        string id = state switch
        {
            ERecoveryState.Idle or ERecoveryState.Typing => "ID_RECOVERY_HINT",
            ERecoveryState.Waiting => "ID_SOCIAL_PLEASE_WAIT",
            ERecoveryState.Copied => "ID_RECOVERY_COPIED",
            ERecoveryState.CopyFailed => "ID_RECOVERY_COPY_FAILED",
            ERecoveryState.Replaced => "ID_RECOVERY_REPLACED",
            ERecoveryState.NoPlayer => "ID_RECOVERY_NO_PLAYER",
            ERecoveryState.NoServer => "ID_SOCIAL_NO_SERVER",
            ERecoveryState.Linked => "ID_RECOVERY_LINKED",
            ERecoveryState.NotACode => "ID_RECOVERY_NOT_A_CODE",
            ERecoveryState.UnknownCode => "ID_RECOVERY_UNKNOWN",
            ERecoveryState.NotSignedIn => "ID_RECOVERY_NOT_SIGNED_IN",
            _ => "ID_RECOVERY_TOO_MANY",
        };
        _TextRecoveryStatus.Text = T(id);
        FitLine(_TextRecoveryStatus, _RecoveryStatusSize);
        _TextRecoveryStatus.Color = state is ERecoveryState.CopyFailed or ERecoveryState.NoPlayer or ERecoveryState.NoServer
            or ERecoveryState.NotACode or ERecoveryState.UnknownCode or ERecoveryState.TooManyTries or ERecoveryState.NotSignedIn ? _NameErrorColor : _NameNoticeColor;
    }
}
