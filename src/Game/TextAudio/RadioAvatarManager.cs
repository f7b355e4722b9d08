using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Hud;
using Noctaris.UI;

namespace Noctaris.TextAudio;

/// <summary>
/// Plays the stage's radio messages one at a time: the portrait slides in, the text is typed while the
/// speech plays and the lips move, the eyes blink at the end and the portrait slides out. One request may
/// wait behind the message in play (a later request replaces it). Timers run in real time but stand
/// still while the game is paused (time scale 0).
/// </summary>
public partial class RadioAvatarManager : Behaviour
{
    /// <summary>The message's steps.</summary>
    public enum EAvatarState
    {
        ShowDelay = 0,
        Show = 1,
        FillText = 2,
        HideDelay = 3,
        Hide = 4,
    }

    private const float ShowTime = 0.5f;
    private const float HideTime = 0.67f;
    private const float SlowTimeScale = 0.1f;
    private const float SlowLerp = 0.07f;
    private const string MissingText = "<MISSING LOCALIZATION ID>";

    /// <summary>The stage's radio-message manager, or none.</summary>
    [WorldLocal] public static partial RadioAvatarManager? singleton { get; set; }

    /// <summary>A radio message that asks for it has finished showing.</summary>
    [WorldLocal] public static partial event Action? EventAvatarFinished;

    /// <summary>The stage's messages; a message's number is its index here.</summary>
    [Setting] public RadioAvatarData[] _Avatars = Array.Empty<RadioAvatarData>();

    /// <summary>The camera through which the portrait is placed.</summary>
    [Setting] public Camera? _ReferenceCamera;

    /// <summary>Played when a message hides.</summary>
    [Setting] public AudioSource? _InterruptAudio;

    /// <summary>Portrait place of each speaker: x of the render width, y of the screen height, z from the camera.</summary>
    [Setting] public Vector3 _PositionLeft;

    [Setting] public Vector3 _PositionRight;

    /// <summary>Plays "Show_" and "Hide_" + the speaker's name.</summary>
    [Setting] public Animator? _AnimationPivot;

    /// <summary>Without an animator: the portrait and boxes, switched on from the showing until the hiding ends.</summary>
    [Setting] public GameObject? _Visuals;

    /// <summary>Shows the portrait texture.</summary>
    [Setting] public Renderer? _FaceRenderer;

    /// <summary>The text box of each speaker, by <see cref="RadioAvatarData.ERadioPerson"/>.</summary>
    [Setting] public TextMesh?[] _TextMeshes = Array.Empty<TextMesh?>();

    /// <summary>Local point at which the boss's right-aligned text ends.</summary>
    [Setting] public Vector3 _BossTextPivot;

    [Setting] public ParticleSystem? _GirlBlink;
    [Setting] public ParticleSystem? _GirlLips;
    [Setting] public ParticleSystem? _BossBlink;
    [Setting] public ParticleSystem? _BossLips;

    /// <summary>Plays the speech in step with the main source.</summary>
    [Setting] public AudioSource? _ExtraAudioSource;

    /// <summary>Shadow behind the box; wider in landscape mode.</summary>
    [Setting] public Transform? _ShadowPlane;

    /// <summary>
    /// The dark panel behind the portrait and the text, a unit quad scaled to each message: it reaches from the
    /// portrait's outer edge past the text's far end, on the side the text is on, and down past its last line, so a
    /// message of any length in any language reads over any ground.
    /// </summary>
    [Setting] public Transform? _Backing;

    /// <summary>Half the portrait's width: the panel's edge on the portrait's side, in the visuals' units.</summary>
    [Setting] public float _BackingFaceEdge = 0.55f;

    /// <summary>Room between the text and the panel's edges.</summary>
    [Setting] public float _BackingMargin = 0.2f;

    /// <summary>The panel's least height, centred on the portrait.</summary>
    [Setting] public float _BackingMinHeight = 1.3f;

    /// <summary>Seconds between two typed characters; set for each message.</summary>
    public float _CharacterFillInterval;

    public TextMesh? m_TextMesh;
    public EAvatarState m_EState;
    public RadioAvatarData? m_CurrentAvatar;
    public int m_nNextAvatarIndex = -1;
    public int m_nTextIndex;
    public char[] m_TextChars = Array.Empty<char>();
    public float m_fTargetTimeScale = 1f;
    public AudioSource? m_CoAudioSource;
    public float m_fNextCharacterTimer;
    public float m_fStateTimer;
    public float m_fTimeFactor = 1f;
    public float m_fClipPlaybackTime = -1f;
    public float m_fShowingTime;
    public bool m_bEnabled;

    private bool m_bShowing;
    private bool m_bSlowRequested;
    private string m_strFullText = string.Empty;

    /// <summary>True while a radio message is in play and not yet hiding.</summary>
    public bool IsShowing => m_bShowing || (m_bEnabled && m_CurrentAvatar is not null && m_EState != EAvatarState.Hide);

    /// <summary>A message is in play; the per-frame step runs only then.</summary>
    public new bool Enabled
    {
        get => m_bEnabled;
        set => m_bEnabled = value;
    }

    /// <summary>Marks a message as shown or finished from outside the player; finishing raises <see cref="EventAvatarFinished"/>.</summary>
    public void SetShowing(bool showing)
    {
        bool was = m_bShowing;
        m_bShowing = showing;
        if (was && !showing) S.EventAvatarFinished?.Invoke();
    }

    /// <summary>Requests message <paramref name="avatarIndex"/>; non-empty lists replace the message's own for good.</summary>
    public void ShowAvatar(int avatarIndex, GameObject?[]? overrideOnShow = null, GameObject?[]? overrideOnHide = null)
    {
        if (avatarIndex < 0 || avatarIndex >= _Avatars.Length) return;
        var avatar = _Avatars[avatarIndex];
        if (avatar is null || !avatar.CanBeShown()) return;
        m_CoAudioSource ??= GetComponent<AudioSource>();
        if (overrideOnShow is { Length: > 0 }) avatar._ActivateOnShow = overrideOnShow;
        if (overrideOnHide is { Length: > 0 }) avatar._ActivateOnHide = overrideOnHide;
        if (!m_bEnabled || m_CurrentAvatar is null)
        {
            m_CurrentAvatar = avatar;
            SetupCurrent();
        }
        else if (!ReferenceEquals(avatar, m_CurrentAvatar)) m_nNextAvatarIndex = avatarIndex;
    }

    /// <summary><see cref="ShowAvatar"/> for timed action lists, which pass a number (rounded half to even).</summary>
    public void ShowAvatarBySequencer(float floatingIndex) => ShowAvatar((int)MathF.Round(floatingIndex, MidpointRounding.ToEven));

    /// <summary>Ends the message in play at once, with its hiding.</summary>
    public void ForceClose()
    {
        if (!m_bEnabled || m_CurrentAvatar is null || m_EState == EAvatarState.Hide) return;
        m_nNextAvatarIndex = -1;
        FinishHandling();
        StopSpeech();
        _InterruptAudio?.Play();
        PlayState("Hide_");
        m_fStateTimer = HideTime;
        m_EState = EAvatarState.Hide;
        ReleaseSlowMotion();
    }

    /// <summary>Preloads the speech of each listed message.</summary>
    public void CacheSamples(IEnumerable<int> sampleIndices)
    {
        foreach (int i in sampleIndices)
            if (i >= 0 && i < _Avatars.Length) _Avatars[i]?.CacheAudioSample();
    }

    /// <summary>Writes the show-once mark of a message shown in this scene.</summary>
    public void SaveAvatarID(int avIndex)
    {
        if (avIndex < 0 || avIndex >= _Avatars.Length || _Avatars[avIndex] is not { _AlreadyShown: true } avatar) return;
        PlayerPrefsWrapper.SetInt(avatar.ShowOnceKey(GameSettings.m_eSelectedDifficulty), 1);
    }

    /// <summary>Deletes every show-once mark of every difficulty (developer tool).</summary>
    public void ClearIDs()
    {
        foreach (var avatar in _Avatars)
        {
            if (avatar is null || !avatar._ShowOnce) continue;
            foreach (var difficulty in Enum.GetValues<EGameDifficulty>()) PlayerPrefsWrapper.DeleteKey(avatar.ShowOnceKey(difficulty));
        }
    }

    // ---- Pause and quit ----

    /// <summary>The HUD's pause button: the animation and the speech stop where they are.</summary>
    public void EvBtnPausePressed()
    {
        if (!m_bEnabled) return;
        if (_AnimationPivot is not null) _AnimationPivot.Speed = 0f;
        if (m_CoAudioSource is { IsPlaying: true } source)
        {
            m_fClipPlaybackTime = source.Time;
            StopSpeech();
        }
    }

    /// <summary>The pause menu's resume: typing restarts its interval and the speech goes on from where it stopped.</summary>
    public void EvBtnResumePressed()
    {
        if (m_bEnabled)
        {
            m_fNextCharacterTimer = _CharacterFillInterval;
            if (m_fClipPlaybackTime > 0f)
            {
                PlaySpeech(m_fClipPlaybackTime);
                m_fClipPlaybackTime = -1f;
            }
        }
        if (_AnimationPivot is not null) _AnimationPivot.Speed = 1f;
    }

    /// <summary>Quitting the stage or the HUD's next button: the message goes at once, its hiding ten times as fast.</summary>
    public void EvQuitStage()
    {
        if (m_bEnabled && m_CurrentAvatar is not null && m_EState != EAvatarState.Hide)
        {
            m_nNextAvatarIndex = -1;
            FinishHandling();
            StopSpeech();
            PlayState("Hide_");
            StopPlaying();
        }
        if (_AnimationPivot is not null) _AnimationPivot.Speed = 10f;
    }

    private void EvSkip(bool _)
    {
        if (m_CurrentAvatar is not { _SlowMode: true } || !m_bEnabled) return;
        m_fTargetTimeScale = 1f;
        SlowStep();
    }

    // ---- Life cycle ----

    protected override void OnCreate()
    {
        singleton = this;
        DialogMobileGamePanel.OnEventBtnPausePressed(this, EvBtnPausePressed);
        HudEndOfStage.OnEventBtnNextPressed(this, EvQuitStage);
        ScreenMoments.OnEventResumePressed(this, EvBtnResumePressed);
        ScreenMoments.OnEventQuitStage(this, EvQuitStage);
        GameInput.OnEventSkipPressed(this, EvSkip);
        m_CoAudioSource = GetComponent<AudioSource>();
        m_nNextAvatarIndex = -1;
        m_bEnabled = false;
        if (_AnimationPivot is null) _Visuals?.SetActive(false);
        if (GameSettings.LandscapeLayout && _ShadowPlane is not null) _ShadowPlane.LocalScale = new Vector3(1.75f, 1f, 1f);
    }

    protected override void OnDestroyed()
    {
        ReleaseSlowMotion();
        if (ReferenceEquals(singleton, this)) singleton = null;
    }

    protected override void OnUpdate()
    {
        if (!m_bEnabled) return;
        float timeScale = Time.TimeScale;
        if (timeScale != 0f)
        {
            float speed = 1f / timeScale;
            if (_GirlBlink is not null) _GirlBlink.SimulationSpeed = speed;
            if (_GirlLips is not null) _GirlLips.SimulationSpeed = speed;
            if (_BossBlink is not null) _BossBlink.SimulationSpeed = speed;
            if (_BossLips is not null) _BossLips.SimulationSpeed = speed;
        }
        if (_ExtraAudioSource is not null && m_CoAudioSource is { IsPlaying: true } main && _ExtraAudioSource.TimeSamples != main.TimeSamples)
            _ExtraAudioSource.TimeSamples = main.TimeSamples;
        if (m_CurrentAvatar is null)
        {
            StopPlaying();
            return;
        }
        if (m_CurrentAvatar._SlowMode)
        {
            if (Input.GetPointerButtonDown(0) || Input.GetPointerButtonDown(1) || Input.GetPointerButtonDown(2)) m_fTargetTimeScale = 1f;
            SlowStep();
        }
        m_fTimeFactor = 1f / timeScale;
        if (timeScale == 0f || float.IsInfinity(m_fTimeFactor)) return;
        float dt = Time.DeltaTime * m_fTimeFactor;
        StateStep(dt);
    }

    // ---- The message ----

    private void SetupCurrent()
    {
        var avatar = m_CurrentAvatar!;
        if (avatar._ShowOnce && !avatar._UnlessBossWins)
            PlayerPrefsWrapper.SetInt(avatar.ShowOnceKey(GameSettings.m_eSelectedDifficulty), 1);
        avatar._AlreadyShown = true;

        string id = avatar.GetTextID();
        m_strFullText = id.Length == 0 ? MissingText : LocalizationManager.singleton.GetText(id);
        m_TextChars = m_strFullText.ToCharArray();
        m_nTextIndex = 0;
        m_fShowingTime = avatar.GetTime();
        _CharacterFillInterval = m_TextChars.Length > 0 ? m_fShowingTime / m_TextChars.Length / 1.5f : m_fShowingTime;
        if (avatar._SlowMode) m_fTargetTimeScale = SlowTimeScale;

        PlacePortrait(avatar);

        var clip = avatar.GetAudioClip();
        if (m_CoAudioSource is not null) m_CoAudioSource.Clip = clip;
        if (_ExtraAudioSource is not null) _ExtraAudioSource.Clip = clip;

        int person = (int)avatar._Person;
        m_TextMesh = person < _TextMeshes.Length ? _TextMeshes[person] : null;
        if (m_TextMesh is not null)
        {
            m_TextMesh.FollowLanguageFont();
            m_TextMesh.Text = m_strFullText;
            if (avatar._Person == RadioAvatarData.ERadioPerson.BOSS)
            {
                float width = m_TextMesh.LocalBounds.Size.X;
                m_TextMesh.Transform.LocalPosition = _BossTextPivot - new Vector3(width, 0f, 0f);
            }
            FitBacking(m_TextMesh);
            m_TextMesh.Text = string.Empty;
        }

        foreach (var go in avatar._ActivateOnShow) go?.SetActive(true);

        if (avatar._ShowDelay <= 0f) BeginShow();
        else m_EState = EAvatarState.ShowDelay;

        _GirlBlink?.Stop();
        m_nNextAvatarIndex = -1;
        if (_AnimationPivot is not null) _AnimationPivot.Speed = 1f;
        m_bEnabled = true;
    }

    /// <summary>Sizes <see cref="_Backing"/> around the portrait and the whole text of the message (set on the box).</summary>
    private void FitBacking(TextMesh box)
    {
        if (_Backing is null) return;
        var bounds = box.LocalBounds;
        var at = box.Transform.LocalPosition;
        float left = MathF.Min(-_BackingFaceEdge, at.X + bounds.Min.X - _BackingMargin);
        float right = MathF.Max(_BackingFaceEdge, at.X + bounds.Max.X + _BackingMargin);
        float half = _BackingMinHeight * 0.5f;
        float top = MathF.Max(half, at.Y + bounds.Max.Y + _BackingMargin);
        float bottom = MathF.Min(-half, at.Y + bounds.Min.Y - _BackingMargin);
        var place = _Backing.LocalPosition;
        _Backing.LocalPosition = new Vector3((left + right) * 0.5f, (top + bottom) * 0.5f, place.Z);
        _Backing.LocalScale = new Vector3(right - left, top - bottom, _Backing.LocalScale.Z);
    }

    private void PlacePortrait(RadioAvatarData avatar)
    {
        bool boss = avatar._Person == RadioAvatarData.ERadioPerson.BOSS;
        if (_ReferenceCamera is not null)
        {
            var place = boss ? _PositionRight : _PositionLeft;
            Transform.Position = _ReferenceCamera.ScreenToWorldPoint(new Vector3(ResizeViewport.Width * place.X, Screen.Height * place.Y, place.Z));
        }
        if (_FaceRenderer is null) return;
        var material = _FaceRenderer.Material;
        var previous = material.GetTexture("_MainTex");
        string path = boss ? "Avatars/Bad_" + avatar._SpriteIndex : "Avatars/Girl";
        var texture = Resources.Load<Texture2D>(path);
        material.SetTexture("_MainTex", texture);
        if (boss && avatar._UnloadPreviousSprites && previous is not null && !ReferenceEquals(previous, texture))
            Resources.Unload(previous.Name);
    }

    private void StateStep(float dt)
    {
        var avatar = m_CurrentAvatar!;
        switch (m_EState)
        {
            case EAvatarState.ShowDelay:
                avatar._ShowDelay -= dt;
                if (avatar._ShowDelay <= 0f) BeginShow();
                break;
            case EAvatarState.Show:
                m_fStateTimer -= dt;
                if (m_fStateTimer <= 0f)
                {
                    PlaySpeech(0f);
                    m_fNextCharacterTimer = _CharacterFillInterval;
                    m_fStateTimer = m_fShowingTime;
                    m_EState = EAvatarState.FillText;
                }
                break;
            case EAvatarState.FillText:
                m_fStateTimer -= dt;
                m_fNextCharacterTimer -= dt;
                if (m_fNextCharacterTimer <= 0f)
                {
                    m_fNextCharacterTimer = _CharacterFillInterval;
                    if (LocalizationManager.singleton.m_eSelectedLanguage == ELanguageID.ARABIC)
                    {
                        m_nTextIndex = m_TextChars.Length;
                        if (m_TextMesh is not null) m_TextMesh.Text = m_strFullText;
                    }
                    else if (m_nTextIndex < m_TextChars.Length)
                    {
                        m_nTextIndex++;
                        // The typed part is handed over as characters: a message types without a string a letter.
                        m_TextMesh?.SetText(m_TextChars.AsSpan(0, m_nTextIndex));
                    }
                }
                if (m_fStateTimer <= 0f)
                {
                    Blink(avatar);
                    Lips(avatar, false);
                    if (avatar._HideDelay > 0f)
                    {
                        m_fStateTimer = avatar._HideDelay;
                        m_EState = EAvatarState.HideDelay;
                    }
                    else BeginHide();
                }
                break;
            case EAvatarState.HideDelay:
                m_fStateTimer -= dt;
                if (m_fStateTimer <= 0f) BeginHide();
                break;
            case EAvatarState.Hide:
                m_fTargetTimeScale = 1f;
                m_fStateTimer -= dt;
                if (m_fStateTimer <= 0f)
                {
                    foreach (var go in avatar._ActivateOnHide) go?.SetActive(true);
                    int next = m_nNextAvatarIndex;
                    if (next >= 0 && next < _Avatars.Length && _Avatars[next] is { } waiting)
                    {
                        m_CurrentAvatar = waiting;
                        SetupCurrent();
                    }
                    else StopPlaying();
                }
                break;
        }
    }

    private void BeginShow()
    {
        m_fStateTimer = ShowTime;
        PlayState("Show_");
        Lips(m_CurrentAvatar!, true);
        m_EState = EAvatarState.Show;
    }

    private void BeginHide()
    {
        PlayState("Hide_");
        _InterruptAudio?.Play();
        FinishHandling();
        m_fStateTimer = HideTime;
        m_EState = EAvatarState.Hide;
        m_fTargetTimeScale = 1f;
    }

    private void FinishHandling()
    {
        if (m_CurrentAvatar is not null && m_CurrentAvatar.EventOnFinish()) S.EventAvatarFinished?.Invoke();
    }

    private void StopPlaying()
    {
        if (_AnimationPivot is null) _Visuals?.SetActive(false);
        m_bEnabled = false;
        m_CurrentAvatar = null;
        ReleaseSlowMotion();
    }

    // The slow mode asks the slow-motion owner for a factor and gives it back when the message stops.
    private void SlowStep()
    {
        float current = Time.TimeScale;
        float next = current + (m_fTargetTimeScale - current) * SlowLerp;
        if (m_fTargetTimeScale >= 1f && next > 0.99f) next = 1f;
        SlowMotion.Owner.RequestTimeScale(this, next);
        m_bSlowRequested = true;
    }

    private void ReleaseSlowMotion()
    {
        if (!m_bSlowRequested) return;
        m_bSlowRequested = false;
        m_fTargetTimeScale = 1f;
        SlowMotion.Owner.ReleaseTimeScale(this);
    }

    // The animation states by person ("Show_GIRL", "Hide_BOSS"), named once rather than at every message.
    private static readonly string[] s_ShowStates = StateNames("Show_");
    private static readonly string[] s_HideStates = StateNames("Hide_");

    private static string[] StateNames(string prefix) =>
        Enum.GetValues<RadioAvatarData.ERadioPerson>().Select(p => prefix + p).ToArray();

    private void PlayState(string prefix)
    {
        bool show = prefix == "Show_";
        if (_AnimationPivot is not null && m_CurrentAvatar is not null)
        {
            int person = (int)m_CurrentAvatar._Person;
            var names = show ? s_ShowStates : s_HideStates;
            _AnimationPivot.Play(person >= 0 && person < names.Length ? names[person] : prefix + m_CurrentAvatar._Person);
        }
        else if (show) _Visuals?.SetActive(true);
    }

    private void Lips(RadioAvatarData avatar, bool on)
    {
        var lips = avatar._Person == RadioAvatarData.ERadioPerson.BOSS ? _BossLips : _GirlLips;
        if (lips is not null) lips.Emission.Enabled = on;
    }

    private void Blink(RadioAvatarData avatar) =>
        (avatar._Person == RadioAvatarData.ERadioPerson.BOSS ? _BossBlink : _GirlBlink)?.Play();

    private void PlaySpeech(float time)
    {
        Play(m_CoAudioSource, time);
        Play(_ExtraAudioSource, time);
    }

    private static void Play(AudioSource? source, float time)
    {
        if (source?.Clip is null) return;
        source.Time = time;
        source.Play();
        source.Time = time;
    }

    private void StopSpeech()
    {
        m_CoAudioSource?.Stop();
        _ExtraAudioSource?.Stop();
    }
}
