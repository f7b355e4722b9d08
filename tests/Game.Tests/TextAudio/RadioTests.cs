/*
 * Plays radio messages through RadioAvatarManager and follows its states from sliding in, through
 * typing, to hiding. The constructor sets up one manager with three messages, A (3 s), B and C (1
 * s each), addressed by their index in _Avatars. Tests call ShowAvatar or let a RadioAvatarTrigger
 * do so, step the world, and read the state, the typed text and the waiting index. A message takes
 * 0.5 s to slide in, then its showing time, then up to 0.7 s to hide, and most step lengths are
 * built from these.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Hud;
using Noctaris.Screens;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.TextAudio;

using Noctaris.Stages;

/// <summary>The radio player's typing, timers, pause, waiting place, show-once marks and slow mode; the triggers by distance.</summary>
public sealed class RadioTests : IDisposable
{
    /// <summary>
    /// The length enters the typing rate, so the constructor checks it before a test relies on it.
    /// </summary>
    private const string Thirty = "Incoming transmission, pilot.."; // 30 characters
    private readonly LocalizationTestWorld _w = new();
    private readonly TextMesh _box;
    private readonly RadioAvatarManager _radio;

    public RadioTests()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        Assert.Equal(30, Thirty.Length);
        _w.Manager([LocalizationTestWorld.Everywhere("ID_A", Thirty), LocalizationTestWorld.Everywhere("ID_B", "Second."),
            LocalizationTestWorld.Everywhere("ID_C", "Third."),
            LocalizationTestWorld.Everywhere("ID_LONG", "A first line far longer than the panel's least width\nsecond\nthird\nand a fourth")]);
        var go = new GameObject("Radio");
        go.SetActive(false);
        go.AddComponent<AudioSource>();
        _box = new GameObject("Box").AddComponent<TextMesh>();
        _radio = go.AddComponent<RadioAvatarManager>();
        // Both entries point to the same mesh, so the tests can read _box whichever of the two the
        // manager writes to.
        _radio._TextMeshes = [_box, _box];
        _radio._Avatars = [Message("A", "ID_A", 3f), Message("B", "ID_B", 1f), Message("C", "ID_C", 1f)];
        // Activated only now, when the audio source, text meshes and messages are in place.
        go.SetActive(true);
        _w.T.Step();
    }

    public void Dispose() => _w.Dispose();

    private static RadioAvatarData Message(string name, string textId, float time, bool showOnce = false)
    {
        var m = new GameObject(name).AddComponent<RadioAvatarData>();
        var entry = new RadioAvatarData.DifficultyData { _TextID = textId, _ShowingTime = time };
        // The same entry serves all three difficulties, so text and time do not depend on the
        // difficulty selected. The save id is the message's name, which keeps the show-once marks
        // of different messages apart.
        m._SpeechData = [entry, entry, entry];
        m._ShowOnce = showOnce;
        m._SaveID = name;
        return m;
    }

    /// <summary>
    /// Gives every message a silent clip of the wanted length, for example 3 s x 8000 = 24000
    /// samples. It must run before ShowAvatar for the message to have a speech to play.
    /// </summary>
    private void Speech(float seconds)
    {
        var clip = AudioClip.Create("speech", new float[(int)(seconds * 8000)], 1, 8000);
        foreach (var a in _radio._Avatars) a.m_Clip = clip;
    }

    [Fact]
    public void AMessageIsTypedAtItsRateAndCompleteAfterTwoThirdsOfItsTime_WhileTheSpeechRunsTheFullTime()
    {
        Speech(3f);
        _radio.ShowAvatar(0);
        Assert.True(_radio.IsShowing);
        // 3 s / 30 characters / 1.5 = 0.067 s a character, so the text takes 2 s, two thirds of
        // the showing time.
        Assert.Equal(3f / 30f / 1.5f, _radio._CharacterFillInterval, 5);
        _w.T.StepSeconds(0.5f); // the portrait slides in
        Assert.Equal(RadioAvatarManager.EAvatarState.FillText, _radio.m_EState);
        Assert.True(_radio.m_CoAudioSource!.IsPlaying);
        Assert.Equal("", _box.Text);

        // One character each time the 0.067 s timer runs out: at 50 frames a second, every fourth frame.
        _w.T.StepSeconds(1f);
        // One second is 50 frames, and a character every fourth frame makes 50 / 4 = 12 whole
        // characters.
        Assert.Equal(12, _radio.m_nTextIndex);
        Assert.Equal(Thirty[..12], _box.Text);
        // 2.5 s of typing time in all: 30 characters need 120 frames, or 2.4 s, so the text is
        // complete while the message still has half a second to run.
        _w.T.StepSeconds(1.5f);
        Assert.Equal(Thirty, _box.Text);
        Assert.Equal(RadioAvatarManager.EAvatarState.FillText, _radio.m_EState);
        Assert.True(_radio.m_CoAudioSource!.IsPlaying);
        _w.T.StepSeconds(0.6f);
        Assert.Equal(RadioAvatarManager.EAvatarState.Hide, _radio.m_EState);
        Assert.False(_radio.IsShowing);
        // Once it has slid out, the manager disables itself.
        _w.T.StepSeconds(0.7f);
        Assert.False(_radio.Enabled);
    }

    [Fact]
    public void ThePauseMenuHoldsTypingTimersAndSpeech_AndResumeGoesOnFromThere()
    {
        Speech(3f);
        _radio.ShowAvatar(0);
        _w.T.StepSeconds(1f);
        int typed = _radio.m_nTextIndex;
        float timer = _radio.m_fStateTimer;

        // Through the HUD's pause button and the pause menu's resume, as in play.
        var hud = new GameObject("Hud").AddComponent<DialogMobileGamePanel>();
        var pauseMenu = new GameObject("Pause").AddComponent<DialogMobileQuitStage>();
        // Set on both sides of the press, so game time stands still during the pause whatever the
        // handler does to the scale.
        Time.TimeScale = 0f;
        hud.EvBtnPausePressed();
        Time.TimeScale = 0f;
        Assert.False(_radio.m_CoAudioSource!.IsPlaying);
        float kept = _radio.m_fClipPlaybackTime;
        // The speech began after the 0.5 s slide-in, so one second into the message it has played
        // for about 0.5 s.
        Assert.InRange(kept, 0.4f, 0.6f);
        // Longer than the whole message: had any timer gone on running in real time, typing would
        // be over by now.
        _w.T.StepSeconds(5f);
        Assert.Equal(typed, _radio.m_nTextIndex);
        Assert.Equal(timer, _radio.m_fStateTimer);

        Time.TimeScale = 1f;
        pauseMenu.EvBtnResumePressed();
        Time.TimeScale = 1f;
        Assert.True(_radio.m_CoAudioSource.IsPlaying);
        Assert.Equal(kept, _radio.m_CoAudioSource.Time, 2);
        // -1 means that no playback position is being kept; it is used up once the speech resumes.
        Assert.Equal(-1f, _radio.m_fClipPlaybackTime);
        _w.T.StepSeconds(0.5f);
        Assert.True(_radio.m_nTextIndex > typed);
    }

    [Fact]
    public void TimersRunInRealTimeInSlowMotion_AndTheSlowModeGivesTheTimeScaleBackWhenItStops()
    {
        var hud = new GameObject("Hud").AddComponent<DialogMobileGamePanel>();
        var owner = new RecordingOwner();
        // The manager asks this static owner for its time scale, so the recording one has to be
        // set before the message is shown.
        SlowMotion.Owner = owner;
        _radio._Avatars[1]._SlowMode = true;
        _radio.ShowAvatar(1);
        _w.T.StepSeconds(0.25f);
        Assert.True(Time.TimeScale < 0.9f);
        Assert.Equal(RadioAvatarManager.EAvatarState.Show, _radio.m_EState);
        // 0.55 s of real time is past the 0.5 s slide-in. Measured in slowed game time the state
        // would still be Show.
        _w.T.StepSeconds(0.3f); // half a second of real time, though the game runs slowly
        Assert.Equal(RadioAvatarManager.EAvatarState.FillText, _radio.m_EState);

        // The HUD's next button closes the message at once, as quitting does: the owner gets its time scale back.
        hud.EndOfStage.EvBtnCollectPressed();
        Assert.False(_radio.Enabled);
        // Exactly one release: the message gives back its request once, and the recording owner
        // answers by setting the scale to 1.
        Assert.Equal(1, owner.Released);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void OnlyTheLatestRequestWaits_ARequestForTheMessageInPlayIsIgnored_AndAShowOnceMessageIsRefusedAfterwards()
    {
        _radio._Avatars[0]._ShowOnce = true;
        _radio.ShowAvatar(0);
        _radio.ShowAvatar(1);
        _radio.ShowAvatar(2);
        // There is one waiting place: request 2 has replaced request 1, and the request for 0,
        // already in play, must not replace 2.
        _radio.ShowAvatar(0);
        Assert.Equal(2, _radio.m_nNextAvatarIndex);
        _radio.ShowAvatar(7); // outside the list
        Assert.Equal(2, _radio.m_nNextAvatarIndex);

        // Slide-in, showing time and hiding of message 0 come to 4.2 s, after which the waiting
        // message has taken over and freed the place.
        _w.T.StepSeconds(0.5f + 3f + 0.7f);
        Assert.Same(_radio._Avatars[2], _radio.m_CurrentAvatar);
        Assert.Equal(-1, _radio.m_nNextAvatarIndex);
        Assert.False(_radio._Avatars[0].CanBeShown());
        // The show-once mark belongs to a difficulty, so the same message may be shown again under
        // another one.
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Insane;
        Assert.True(_radio._Avatars[0].CanBeShown());
    }

    [Fact]
    public void TriggersFireByCameraDistanceOnePerFrame_AndGameOverClosesTheRunningMessage()
    {
        var trigger = new GameObject("Triggers").AddComponent<RadioAvatarTrigger>();
        trigger._CommonAvatars =
        [
            new() { _AvatarIndex = 0, _TriggerDistance = 10f },
            new() { _AvatarIndex = 1, _TriggerDistance = 12f },
            new() { _AvatarIndex = 2, _TriggerDistance = 14f },
        ];
        // A negative index stands for no message, so game over only closes the running one and
        // starts nothing new.
        trigger._GameOverAvatar = new() { _AvatarIndex = -1 };
        var camera = new GameObject("Camera").AddComponent<GameCamera>();
        GameCamera.CameraPosition = new System.Numerics.Vector3(0f, 0f, 5f);
        _w.T.Step(3);
        Assert.Null(_radio.m_CurrentAvatar);

        GameCamera.CameraPosition = new System.Numerics.Vector3(0f, 0f, 20f);
        // At 20 the camera is past all three distances at once, yet each frame fires one trigger:
        // the first message plays, then 1 waits, and then 2 takes its place.
        _w.T.Step();
        Assert.Same(_radio._Avatars[0], _radio.m_CurrentAvatar);
        Assert.Equal(-1, _radio.m_nNextAvatarIndex);
        _w.T.Step();
        Assert.Equal(1, _radio.m_nNextAvatarIndex);
        _w.T.Step();
        Assert.Equal(2, _radio.m_nNextAvatarIndex);
        Assert.Equal(3, trigger.m_nCurrentTriggerIndex);

        Stage.RaiseGameOver();
        Assert.Equal(RadioAvatarManager.EAvatarState.Hide, _radio.m_EState);
        Assert.Equal(-1, _radio.m_nNextAvatarIndex);
        _w.T.StepSeconds(0.7f);
        Assert.False(_radio.Enabled);
        Assert.NotNull(camera);
    }

    [Theory]
    [InlineData(RadioAvatarData.ERadioPerson.GIRL, "ID_B")]
    [InlineData(RadioAvatarData.ERadioPerson.GIRL, "ID_LONG")]
    [InlineData(RadioAvatarData.ERadioPerson.BOSS, "ID_B")]
    [InlineData(RadioAvatarData.ERadioPerson.BOSS, "ID_LONG")]
    public void ThePanelReachesFromThePortraitPastTheWholeText_OnTheSideTheTextIsOn(RadioAvatarData.ERadioPerson person, string text)
    {
        var back = new GameObject("Back").Transform;
        // The authored size is the least the panel may have; half its height, 0.65, returns in the
        // last check.
        back.LocalScale = new System.Numerics.Vector3(4.9f, 1.3f, 1f);
        _radio._Backing = back;
        // For the boss the text sits on the other side of the portrait, at the mirrored x.
        _radio._BossTextPivot = new System.Numerics.Vector3(-0.7f, 0.45f, 0f);
        _box.Transform.LocalPosition = new System.Numerics.Vector3(0.7f, 0.45f, 0f);
        _box.Anchor = TextAnchor.UpperLeft;
        _box.CharacterSize = 0.05f;
        var message = Message("D", text, 2f);
        message._Person = person;
        // Appended behind the three standard messages, so its index is 3.
        _radio._Avatars = [.. _radio._Avatars, message];
        _radio.ShowAvatar(3);
        // Typing takes two thirds of the 2 s, so the whole text is on the mesh when the panel is
        // measured.
        _w.T.StepSeconds(0.5f + 2f);
        Assert.Equal(LocalizationManager.singleton.GetText(text), _box.Text);

        var bounds = _box.LocalBounds;
        var at = _box.Transform.LocalPosition;
        // The panel is placed by its centre and scaled to its size, so each edge is the position
        // plus or minus half the scale. The text bounds are relative to the mesh, hence the added
        // position below.
        float left = back.LocalPosition.X - back.LocalScale.X / 2, right = back.LocalPosition.X + back.LocalScale.X / 2;
        float bottom = back.LocalPosition.Y - back.LocalScale.Y / 2, top = back.LocalPosition.Y + back.LocalScale.Y / 2;
        Assert.True(bounds.Size.X > 0f);
        Assert.InRange(at.X + bounds.Min.X, left, right);
        Assert.InRange(at.X + bounds.Max.X, left, right);
        Assert.InRange(at.Y + bounds.Min.Y, bottom, top);
        Assert.InRange(at.Y + bounds.Max.Y, bottom, top);
        // The panel covers the portrait (0.55 either side of it) and stops at its outer edge: it never reaches across
        // the portrait to the side the text is not on.
        bool boss = person == RadioAvatarData.ERadioPerson.BOSS;
        // The edge beyond the portrait is fixed at 0.55, on the right for the boss and on the left
        // otherwise; only the opposite edge moves out to take in a longer text.
        Assert.Equal(boss ? 0.55f : -0.55f, boss ? right : left, 3);
        Assert.True(boss ? left < -0.7f : right > 0.7f);
        Assert.True(top >= 0.65f && bottom <= -0.65f);
    }

    /// <summary>
    /// Applies a requested factor straight away and resets the scale to 1 on release, so the tests
    /// can read the effect from Time.TimeScale and count the releases.
    /// </summary>
    private sealed class RecordingOwner : ISlowMotionOwner
    {
        public int Released;

        public void RequestTimeScale(object requester, float factor) => Time.TimeScale = factor;

        public void ReleaseTimeScale(object requester)
        {
            Released++;
            Time.TimeScale = 1f;
        }
    }
}
