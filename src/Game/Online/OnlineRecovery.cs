using System.Text.Json;
using Noctaris.Friends;
using Noctaris.SocialPlatform;

namespace Noctaris.Online;

/// <summary>
/// Getting the same player on another installation. The game server issues a signed player a recovery code
/// (kept here beside the credentials, since it opens the same account), and another installation (or this one
/// after losing its credentials) enters it: the server links that installation's game-service id to the player
/// and answers the player's credentials. The player's other installations keep theirs: the secret is the
/// player's, not the installation's. After a link the identity signs in again as the player, and the cloud
/// file is downloaded and merged into the progress here (each key by its merge rule), then sent back up.
/// Main thread only.
/// </summary>
public static class OnlineRecovery
{
    /// <summary>What became of a code entered to link this installation.</summary>
    public enum ELinkOutcome
    {
        /// <summary>Linked: the credentials are the player's now.</summary>
        Linked,
        /// <summary>The text is not a code (length or characters).</summary>
        NotACode,
        /// <summary>The server knows no such code (mistyped, or replaced by a newer one).</summary>
        UnknownCode,
        /// <summary>Too many codes were tried from here lately.</summary>
        TooManyTries,
        /// <summary>The server could not be reached (no network, or no answer).</summary>
        NoServer,
        /// <summary>The game service did not sign in, so this installation has no id to link.</summary>
        NotSignedIn,
    }

    /// <summary>The code this installation holds for its player, or null (none issued here or entered here yet).</summary>
    public static string? HeldCode => OnlineCredentials.RecoveryCode;

    /// <summary>
    /// Asks the server for a new code, which replaces the player's earlier one everywhere; the completion gets
    /// the code, or null without credentials or without an answer.
    /// </summary>
    public static void RequestNewCode(Action<string?> done)
    {
        if (!OnlineCredentials.IsHeld)
        {
            done(null);
            return;
        }
        NetTransporter.SendData("new_recovery_code", "{}", (ok, text) =>
        {
            string? code = ok ? ReadField(text, "code") : null;
            string? bare = RecoveryCodeText.Normalize(code);
            if (bare is null)
            {
                if (ok) EngineLog.Warning("OnlineRecovery: the server's answer holds no recovery code.");
                done(null);
                return;
            }
            string written = RecoveryCodeText.Format(bare);
            OnlineCredentials.SetRecoveryCode(written);
            done(written);
        });
    }

    /// <summary>The held code, or a new one from the server when none is held.</summary>
    public static void GetCode(Action<string?> done)
    {
        if (HeldCode is { } held) done(held);
        else RequestNewCode(done);
    }

    /// <summary>
    /// Links this installation to the player of <paramref name="typed"/>: on success the credentials and the
    /// code are kept, the identity signs in again and the cloud file is fetched to be merged. Before the game
    /// service has signed in the link waits for its sign-in (and asks for one); a failed sign-in answers
    /// <see cref="ELinkOutcome.NotSignedIn"/>, an unreachable server <see cref="ELinkOutcome.NoServer"/>.
    /// </summary>
    public static void Link(string typed, Action<ELinkOutcome> done) => Link(typed, done, waitedForSignIn: false);

    private static void Link(string typed, Action<ELinkOutcome> done, bool waitedForSignIn)
    {
        string? bare = RecoveryCodeText.Normalize(typed);
        if (bare is null)
        {
            done(ELinkOutcome.NotACode);
            return;
        }
        if (!NetTransporter.IsOnline(out _))
        {
            done(ELinkOutcome.NoServer);
            return;
        }
        var service = KVGameCenterWrapper.IsSingletonCreated ? KVGameCenterWrapper.singleton : null;
        string gameServiceId = service?.PlayerIdentifier ?? string.Empty;
        if (gameServiceId.Length == 0)
        {
            // A code entered before the game service has signed in (a new installation, before its first hub):
            // the link waits for the sign-in, asking for it when none is under way.
            if (service is null || waitedForSignIn)
            {
                done(ELinkOutcome.NotSignedIn);
                return;
            }
            void SignedIn()
            {
                Unhook();
                Link(typed, done, waitedForSignIn: true);
            }
            void Failed(string error)
            {
                Unhook();
                EngineLog.Info("OnlineRecovery: the game service did not sign in (" + error + "); the code waits for another try.");
                done(ELinkOutcome.NotSignedIn);
            }
            void Unhook()
            {
                KVGameCenterWrapper.EventPlatformLogInSuccess -= SignedIn;
                KVGameCenterWrapper.EventPlatformLogInFailed -= Failed;
            }
            KVGameCenterWrapper.EventPlatformLogInSuccess += SignedIn;
            KVGameCenterWrapper.EventPlatformLogInFailed += Failed;
            if (!service.PlatformIsLoggingIn) service.PlatformLogIn();
            return;
        }
        string data = HerokuStatistics.Json(w =>
        {
            w.WriteString("code", bare);
            w.WriteString("user_guid", gameServiceId);
        });
        NetTransporter.SendData("redeem_recovery_code", data, (ok, text) =>
        {
            if (!ok)
            {
                done(text.Contains("Unknown code", StringComparison.Ordinal) ? ELinkOutcome.UnknownCode
                    : text.Contains(" 429 ", StringComparison.Ordinal) ? ELinkOutcome.TooManyTries
                    : ELinkOutcome.NoServer);
                return;
            }
            string? id = ReadField(text, "kvid"), secret = ReadField(text, "secret");
            if (!OnlineCredentials.IsValidPlayerId(id) || !OnlineCredentials.IsValidSecret(secret))
            {
                EngineLog.Warning("OnlineRecovery: the server's answer to a recovery code holds no credentials.");
                done(ELinkOutcome.NoServer);
                return;
            }
            OnlineCredentials.Set(id!, secret!);
            OnlineCredentials.SetRecoveryCode(RecoveryCodeText.Format(bare));
            EngineLog.Info("OnlineRecovery: this installation is linked to player " + id + ".");
            SignInAsLinkedPlayer();
            done(ELinkOutcome.Linked);
        });
    }

    /// <summary>
    /// The identity signs in again and finds the linked player by this installation's id; the player keeps the
    /// name the server holds (not one chosen here for another player). The cloud file is then downloaded, and
    /// once it is here it is merged and the merged progress sent back.
    /// </summary>
    private static void SignInAsLinkedPlayer()
    {
        if (KVServiceGameCenter.IsSingletonCreated)
        {
            var identity = KVServiceGameCenter.singleton;
            identity.m_strPlayerPlatformAlias = string.Empty;
            if (KVGameCenterWrapper.IsSingletonCreated) KVGameCenterWrapper.singleton.SetChosenName(string.Empty);
            void LoggedIn()
            {
                KVServiceGameCenter.EventLogInSuccess -= LoggedIn;
                if (!KVServiceGameCenter.IsSingletonCreated) return;
                var me = KVServiceGameCenter.singleton;
                me.m_strPlayerPlatformAlias = me.PlayerAlias;
                if (KVGameCenterWrapper.IsSingletonCreated) KVGameCenterWrapper.singleton.SetChosenName(me.PlayerAlias);
            }
            KVServiceGameCenter.EventLogInSuccess += LoggedIn;
            if (identity.m_strPlayerId != OnlineCredentials.PlayerIdHeld) identity.ForgetAppFriends();
            identity.m_strPlayerId = string.Empty;
            identity.m_bIsLogging = false;
            identity.LogIn();
        }
        // The download is told before its store has finished taking it: the merge waits for the next frame.
        void Downloaded()
        {
            KVCloudManager.EventNewDataFromCloud -= Downloaded;
            Noctaris.Engine.Platform.PlatformServices.Queue.Enqueue(KVCloudManager.SendDataToCloud);
        }
        KVCloudManager.EventNewDataFromCloud += Downloaded;
        KVCloudWrapper.CloudAvailable = true;
        KVCloudWrapper.Load();
    }

    private static string? ReadField(string text, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
