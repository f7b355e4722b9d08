/*
 * Loads the shipped Stage_1 and steps it until its music and its first radio message come up by
 * themselves, so the scene's own wiring is tested along with the managers. Each test gets a fresh
 * ContentStageWorld, and the singletons are read only after the scene has loaded and run a step.
 */
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.TextAudio;

/// <summary>The shipped "Stage_1" plays its own theme once the game starts.</summary>
public sealed class StageMusicContentTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Stage1FadesItsThemeInWhenTheGameStarts()
    {
        var t = _w.T;
        bool started = false;
        // Hooked before the scene loads, so that the start cannot be missed.
        Stage.EventStartGame += () => started = true;
        Assert.True(t.World.LoadSceneNow("Stage_1"), string.Join("\n", t.LogSink.Lines));
        t.Step();
        var music = StageMusicManager.singleton;
        // Loading alone must leave the music stopped; the fade-in belongs to the start of the
        // game.
        Assert.Equal(MusicSlot.EState.STOP, music.State);
        Assert.Equal(2, music.m_tMusicSlots.Length);
        Assert.Equal("MusicBoss", music.Songs[1]?.Name);

        t.StepUntil(() => started, 500);
        Assert.Equal(MusicSlot.EState.FADE_IN, music.State);
        Assert.Equal("MusicStage1", music.SelectedClip);
        // The fade-in must be over within 2.1 s. The slot then loops at exactly the music setting.
        t.StepSeconds(2.1f);
        Assert.Equal(MusicSlot.EState.PLAY, music.State);
        var source = music.m_tMusicSlots[0].m_COAudioSource!;
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        Assert.Equal(Noctaris.Core.GameSettings.MusicVolume, source.Volume, 4);
    }

    [Fact]
    public void Stage1SaysItsFirstRadioMessageWithThePilotsPortraitOnTheWayIn()
    {
        var t = _w.T;
        Assert.True(t.World.LoadSceneNow("Stage_1"), string.Join("\n", t.LogSink.Lines));
        t.Step();
        var radio = RadioAvatarManager.singleton!;
        Assert.False(radio._Visuals!.ActiveSelf);
        // The message comes at a point in the fly-in that the test does not fix; 2000 steps only
        // bound the wait.
        t.StepUntil(() => radio.IsShowing, 2000);
        Assert.Same(radio._Avatars[0], radio.m_CurrentAvatar);
        Assert.True(radio._Visuals.ActiveSelf);
        Assert.Equal("Girl", radio._FaceRenderer!.Material.GetTexture("_MainTex")?.Name);
        Assert.NotNull(radio.m_CoAudioSource!.Clip);
        t.StepSeconds(3f);
        Assert.True(radio.m_CoAudioSource.IsPlaying);
        // Only the opening words are compared, so later wording can change freely.
        Assert.StartsWith("Pilot, this", radio.m_TextMesh!.Text);
    }
}
