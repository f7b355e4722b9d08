using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Audio;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Game.Tests.TextAudio;

/// <summary>
/// What the menus of a first session sound like, measured at the mixer's output: the boot scene's consent
/// and a stage's end screens, which are drawn where no camera listens.
/// </summary>
public sealed class MenuAudioTests : IDisposable
{
    /// <summary>An output that takes every mixed block and keeps the loudest sample since it was last asked.</summary>
    private sealed class LevelMeter : IAudioOutput
    {
        private float _peak;

        public int SampleRate => AudioSystem.SampleRate;

        public int FramesWanted => 4096;

        public bool TryOpen(out string error)
        {
            error = "";
            return true;
        }

        public void Write(ReadOnlySpan<float> interleavedStereo)
        {
            foreach (float s in interleavedStereo) _peak = MathF.Max(_peak, MathF.Abs(s));
        }

        public void Close() { }

        /// <summary>The loudest sample since the last call.</summary>
        public float TakePeak()
        {
            float p = _peak;
            _peak = 0f;
            return p;
        }
    }

    private readonly ContentStageWorld _w = new(1f / 60f);
    private readonly LevelMeter _meter = new();

    public MenuAudioTests() => Assert.True(_w.T.World.GetOrAddSystem<AudioSystem>().UseOutput(_meter));

    public void Dispose() => _w.Dispose();

    private AudioSystem Audio => _w.T.World.GetOrAddSystem<AudioSystem>();

    /// <summary>The loudest sample of the next <paramref name="seconds"/>.</summary>
    private float Heard(float seconds)
    {
        _meter.TakePeak();
        _w.T.StepSeconds(seconds);
        return _meter.TakePeak();
    }

    [Fact]
    public void TheFirstStartsConsentPlaysTheMenuSong()
    {
        Assert.True(_w.T.World.LoadSceneNow("Loader"));
        _w.T.StepUntil(() => DialogManager.IsSingletonCreated && DialogManager.singleton.FocusDialog?.Name == "DialogRodo", 600);

        float level = Heard(3f);

        Assert.True(level > 0.02f, $"the consent screen is silent (peak {level:0.000})");
        Assert.Equal(0, Audio.ListenerCount); // no camera of the boot scene listens: heard all the same
        Assert.True(MainMenuMusicManager.IsSingletonCreated);
    }

    [Fact]
    public void AStagesEndScreensPlayTheMenuSongOnceItsCamerasWentOff()
    {
        var music = new GameObject("MenuMusic");
        music.SetActive(false);
        var manager = music.AddComponent<MainMenuMusicManager>();
        manager._Songs = new[] { Resources.Load<AudioClip>("MusicMenu") };
        foreach (var slot in new[] { "MusicSlotA", "MusicSlotB" })
        {
            var s = new GameObject(slot);
            s.Transform.SetParent(music.Transform, keepWorldPose: false);
            s.AddComponent<AudioSource>().Loop = true;
        }
        music.SetActive(true);

        var ship = new ScriptedShip(_w.T) { Tactic = ShipTactic.Ram };
        Assert.True(_w.T.World.LoadSceneNow("Stage_1"));
        bool lost = false;
        Stage.EventGameOver += () => lost = true;
        Assert.True(ship.FlyUntil(() => lost, 30_000) > 0, "the ship survived");
        ship.Release();
        bool results = false;
        ScreenMoments.EventResultsStarted += () => results = true;
        _w.T.StepUntil(() => results, 1200);

        float level = Heard(3f);

        Assert.True(level > 0.02f, $"the results are silent (peak {level:0.000})");
    }
}
