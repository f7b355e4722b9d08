using System.Collections;
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.Engine.Storage;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The trophy for a boss beaten for the first time: shown by the router after the end-of-stage dialog
/// while "ShowTrophy" (difficulty &amp; 7 | stage &lt;&lt; 4) is set, which it clears. It shows the boss's
/// name and, where the stage has one, the boss's model, which the player spins with a finger; its share
/// writes a picture of the screen to the data folder and hands it to the system's share. Back fades out and
/// raises <see cref="EventEndHiding"/>, on which the router shows the results.
/// <para>The models are looked up by stage: a stage without a model record shows the name alone.</para>
/// </summary>
public partial class DialogMobileBossTrophy : TDialog
{
    public const string DialogName = "DialogMobileBossTrophy";
    public const string ShowTrophyKey = "ShowTrophy";

    /// <summary>Seconds between two looks for the written picture, and how many looks at most.</summary>
    public const float PictureCheckInterval = 0.2f;
    public const int PictureChecks = 15;

    /// <summary>The trophy has closed; the router shows the results.</summary>
    [WorldLocal] public static partial event Action? EventEndHiding;

    /// <summary>The model templates of one boss, by difficulty (a path each; empty for none).</summary>
    [Serializable]
    public sealed class BossPrefabs
    {
        [Setting] public int _Stage;
        [Setting] public string BossNormal = string.Empty;
        [Setting] public string BossHard = string.Empty;
        [Setting] public string BossInsane = string.Empty;
        [Setting] public string BossNightmare = string.Empty;

        /// <summary>The path for the difficulty bits: 1 Hard, 2 Insane, 3 Nightmare, anything else Normal.</summary>
        public string PathFor(int difficulty) => (difficulty & 7) switch
        {
            1 => BossHard,
            2 => BossInsane,
            3 => BossNightmare,
            _ => BossNormal,
        };
    }

    [Setting] public BossPrefabs[] _Bosses = Array.Empty<BossPrefabs>();
    [Setting] public Transform? bossParent;
    [Setting] public TextMesh? BossNameText;
    [Setting] public GameObject?[] _ScreenshotRemoval = Array.Empty<GameObject?>();
    [Setting] public TextMesh? _SharedPathText;

    /// <summary>The gold sparkle over the model, started once the model has come in.</summary>
    [Setting] public FakeGoldBlinks2? _GoldBlinks;

    /// <summary>Seconds from the dialog's show to the sparkle.</summary>
    [Setting] public float _BlinksDelay = 0.6f;

    /// <summary>Seconds between two sparkles while the trophy shows (the model has turned meanwhile); 0 sparkles once.</summary>
    [Setting] public float _BlinksInterval = 2.5f;

    /// <summary>The product page sent along with a shared picture.</summary>
    [Setting] public string _ProductPageLink = string.Empty;

    /// <summary>Degrees per second the model spins by itself.</summary>
    [Setting] public float _IdleSpinSpeed = 20f;

    public int m_nBossId;
    public int m_nDifficulty;

    private static readonly string[] DifficultyTextIds = { "ID_M_071", "ID_M_072", "ID_M_073", "ID_NIGHTMARE" };

    /// <summary>The boss's shown name: the boss prefix and the stage number.</summary>
    public string BossName => LocalizationManager.IsSingletonCreated
        ? LocalizationManager.singleton.GetTextFollowedBy("ID_BOSS_NAME", m_nBossId.ToString(System.Globalization.CultureInfo.InvariantCulture))
        : "ID_BOSS_NAME" + m_nBossId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The share text with the boss and the difficulty put in; a text that does not format is used as it is.</summary>
    public static string ShareText(string format, string boss, string difficulty)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, boss, difficulty);
        }
        catch (FormatException)
        {
            return format;
        }
    }
    public GameObject? m_Model;
    private string m_strScreenshot = string.Empty;
    private int m_nTouchID = -1;
    private float m_fGrabX;
    private float m_fYaw, m_fGrabYaw, m_fSpeed;

    /// <summary>The name of the last picture the share wrote (inside the data folder), empty before any.</summary>
    public string ScreenshotName => m_strScreenshot;

    /// <summary>The model's spin in degrees per second (the finger's last speed, easing back to the idle spin).</summary>
    public float SpinSpeed => m_fSpeed;

    /// <summary>The model table by stage, from the editor's records (a stage named twice keeps its first).</summary>
    public Dictionary<int, BossPrefabs> ModelTable()
    {
        var table = new Dictionary<int, BossPrefabs>();
        foreach (var b in _Bosses)
            if (b is not null) table.TryAdd(b._Stage, b);
        return table;
    }

    public override void ShowDialog()
    {
        base.ShowDialog();
        InitDialog();
        ScreenFlow.AtClear(this, EvFadeEndHiding);
        // Input comes back at the end of the fade's hiding, or at once when the screen is clear already.
        m_bAwaitingClearScreen = true;
        StartRoutine(InputWhenScreenClear());
    }

    private bool m_bAwaitingClearScreen;

    private IEnumerator InputWhenScreenClear()
    {
        yield return null;
        while (m_bAwaitingClearScreen && !FadeScreen.IsScreenClear) yield return null;
        if (m_bAwaitingClearScreen && Visible && !Leaving) EvFadeEndHiding();
    }

    /// <summary>Reads and clears "ShowTrophy", builds the model of that stage's boss (when it has one) and the name.</summary>
    public void InitDialog()
    {
        Leaving = false;
        int v = PlayerPrefsWrapper.GetInt(ShowTrophyKey, 0);
        m_nBossId = v >> 4;
        m_nDifficulty = v & 7;
        PlayerPrefsWrapper.SetInt(ShowTrophyKey, 0);
        DestroyModel();
        string path = ModelTable().TryGetValue(m_nBossId, out var record) ? record.PathFor(v) : string.Empty;
        if (path.Length > 0 && Resources.Load<GameObject>(path) is { } template && bossParent is { } parent && Exists(parent))
        {
            m_Model = Instantiate(template, parent);
            m_Model.Transform.LocalPosition = Vector3.Zero;
        }
        else if (path.Length > 0) EngineLog.Warning($"The trophy of stage {m_nBossId} has no model at \"{path}\"; the name is shown alone.");
        m_fYaw = 30f;
        m_fSpeed = _IdleSpinSpeed;
        ApplyYaw();
        if (BossNameText is { } name && Exists(name)) name.Text = BossName;
        if (_SharedPathText is { } shared && Exists(shared)) shared.Text = string.Empty;
        if (m_Model is not null && _GoldBlinks is { } blinks && Exists(blinks)) StartRoutine(BlinkLater(blinks));
    }

    private IEnumerator BlinkLater(FakeGoldBlinks2 blinks)
    {
        yield return new WaitRealSeconds(_BlinksDelay);
        while (!Leaving && Visible && Exists(blinks))
        {
            blinks.EmitBlinks();
            if (_BlinksInterval <= 0f) yield break;
            yield return new WaitRealSeconds(_BlinksInterval);
        }
    }

    private static string Text(string id) => LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText(id) : id;

    private void ApplyYaw()
    {
        if (bossParent is { } p && Exists(p)) p.LocalRotation = Quaternion.CreateFromYawPitchRoll(m_fYaw * MathF.PI / 180f, 0f, 0f);
    }

    protected override void OnUpdate()
    {
        if (m_nTouchID != -1 || !Visible) return;
        // The finger's spin eases back to the idle spin within about a second.
        float dt = Time.DeltaTime;
        m_fSpeed += (_IdleSpinSpeed - m_fSpeed) * Math.Min(1f, dt * 3f);
        m_fYaw += m_fSpeed * dt;
        ApplyYaw();
    }

    // ---- Spinning by finger ----

    public override bool EvMouseButtonDown(int nID, Vector3 vPos, Camera? coCamera)
    {
        bool taken = base.EvMouseButtonDown(nID, vPos, coCamera);
        if (!taken && m_nTouchID == -1 && !Leaving)
        {
            m_nTouchID = nID;
            m_fGrabX = vPos.X;
            // A spinning model carries on a little when grabbed.
            m_fGrabYaw = m_fYaw + m_fSpeed / 3f;
            m_fSpeed = 0f;
        }
        return taken;
    }

    public override void EvMouseButton(int nID, Vector3 vPos, Camera? coCamera)
    {
        if (nID == m_nTouchID)
        {
            float before = m_fYaw;
            float target = m_fGrabYaw + (vPos.X - m_fGrabX) * -170f / Math.Max(1, ScreenManager.Width);
            float dt = Time.DeltaTime;
            m_fYaw += (target - m_fYaw) * Math.Min(1f, dt * 10f);
            m_fSpeed = Math.Clamp(dt > 0f ? (m_fYaw - before) / dt : m_fYaw - before, -1000f, 1000f);
            ApplyYaw();
        }
        base.EvMouseButton(nID, vPos, coCamera);
    }

    public override void EvMouseButtonUp(int nID, Vector3 vPos, Camera? coCamera)
    {
        if (nID == m_nTouchID) m_nTouchID = -1;
        base.EvMouseButtonUp(nID, vPos, coCamera);
    }

    // ---- Buttons ----

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case "BtnBack": EvBtnBackPressed(); break;
            case "BtnShare_iOS":
            case "BtnShare_Android": EvBtnSharePressed(); break;
        }
    }

    public override void EvKeyESCPressed()
    {
        EvBtnBackPressed();
        base.EvKeyESCPressed();
    }

    /// <summary>Back: the screen fades to black; there the trophy hides, its model goes and the router hears of it.</summary>
    public void EvBtnBackPressed()
    {
        if (!TryLeave()) return;
        m_nTouchID = -1;
        if (_GoldBlinks is { } blinks && Exists(blinks)) blinks.Abort = true;
        ScreenFlow.FadeToBlack(this, EvFadeOutComplete);
    }

    private void EvFadeOutComplete()
    {
        HideDialogNow();
        S.EventEndHiding?.Invoke();
        DestroyModel();
    }

    private void EvFadeEndHiding()
    {
        ScreenFlow.Cancel(this, EvFadeEndHiding);
        m_bAwaitingClearScreen = false;
        GameInput.IsActive = true;
    }

    private void DestroyModel()
    {
        if (m_Model is { } m && Exists(m)) Destroy(m);
        m_Model = null;
    }

    // ---- Sharing a picture ----

    /// <summary>The share: input off, a picture of the screen written and handed to the system's share.</summary>
    public void EvBtnSharePressed()
    {
        if (Leaving) return;
        StartRoutine(ShareScreenshot());
    }

    private IEnumerator ShareScreenshot()
    {
        GameInput.IsActive = false;
        DeletePicture();
        m_strScreenshot = "Noctaris_boss_" + UtilTime.GetTimeStamp() + ".png";
        // The share text names the boss and the difficulty rather than showing its placeholders.
        string text = ShareText(Text("ID_VL_SHARE_BOSS"), BossName, Text(DifficultyTextIds[m_nDifficulty is >= 0 and <= 3 ? m_nDifficulty : 0]));
        SetRemoved(false);
        string? path = null;
        yield return CapturePicture(m_strScreenshot, "Trophy picture", written => path = written);
        SetRemoved(true);
        if (path is not null)
        {
            KVEtceteraWrapper.ShareImage(path, string.Empty, string.Empty, string.Empty, text, _ProductPageLink, null, null);
            if (_SharedPathText is { } shared && Exists(shared)) shared.Text = path;
        }
        else KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("Error!", "Could not save picture!", new[] { "OK" });
        GameInput.IsActive = true;
    }

    /// <summary>
    /// Captures the screen into <paramref name="name"/> in the data folder and waits for the file, looking every
    /// <see cref="PictureCheckInterval"/> seconds, <see cref="PictureChecks"/> times at most. <paramref name="done"/>
    /// receives the picture's full path, or null when the capture failed (logged with <paramref name="what"/>) or
    /// the file never appeared.
    /// </summary>
    internal static IEnumerator CapturePicture(string name, string what, Action<string?> done)
    {
        bool saved = true;
        try
        {
            ScreenCapture.CaptureScreenshot(name);
        }
        catch (ArgumentException ex)
        {
            EngineLog.Error(what + ": " + ex.Message);
            saved = false;
        }
        string path = DataFolder.Current.TryGetFullPath(name, out var full) ? full : name;
        for (int i = 0; saved && i < PictureChecks; i++)
        {
            yield return new WaitSeconds(PictureCheckInterval);
            if (File.Exists(path)) break;
            if (i == PictureChecks - 1) saved = false;
        }
        done(saved ? path : null);
    }

    private void SetRemoved(bool shown)
    {
        foreach (var o in _ScreenshotRemoval)
            if (o is not null && Exists(o)) o.SetActive(shown);
    }

    private void DeletePicture()
    {
        if (m_strScreenshot.Length > 0 && DataFolder.Current.TryGetFullPath(m_strScreenshot, out var full) && File.Exists(full)) UtilFile.DeleteFile(full);
    }

    protected override void OnDestroyed()
    {
        DeletePicture();
        base.OnDestroyed();
    }
}
