/*
 * Checks SfxManager from the outside: a test requests sounds and reads back what the static Played
 * event reported. Template builds a sound template, Manager puts entries into a live manager, and
 * OnPlayed appends each reported play to _played, so a dropped request shows as a list that did
 * not grow. Time moves when a test steps the world, which is how gaps, pitch resets and sound ends
 * are reached. The constructor hooks the static event and Dispose must unhook it, or an old
 * recorder would go on hearing later tests.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.TextAudio;

/// <summary>The sound-effect manager's registry: gap, pool, take-over, the star ladder, jingles and volumes.</summary>
public sealed class SfxManagerTests : IDisposable
{
    private readonly TestWorld _t = new();
    /// <summary>
    /// 96000 samples on one channel at 48000 Hz last two seconds, so at pitch 1 a source stays busy
    /// across a test's short steps.
    /// </summary>
    private readonly AudioClip _clip = AudioClip.Create("beep", new float[48000 * 2], 1, 48000);
    private readonly List<(AudioSource Source, float Volume, float Pitch)> _played = new();

    public SfxManagerTests()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SfxManager.Played += OnPlayed;
    }

    /// <summary>
    /// The pitch is copied at the moment of the play, because a reused source is given another
    /// pitch later.
    /// </summary>
    private void OnPlayed(AudioSource source, float volume) => _played.Add((source, volume, source.Pitch));

    public void Dispose()
    {
        SfxManager.Played -= OnPlayed;
        _t.Dispose();
    }

    private GameObject Template(string name, float volume = 0.8f, float pitch = 1f)
    {
        var template = _t.World.CreateTemplateObject(name);
        var source = template.AddComponent<AudioSource>();
        source.Clip = _clip;
        source.Volume = volume;
        source.Pitch = pitch;
        return template;
    }

    private SfxManager Manager(params SfxData[] entries) => Manager(m => { }, entries);

    /// <summary>
    /// The object stays inactive until the entries and setUp's fields are in place, so the manager
    /// does not come alive half configured. The step then gives it one frame before the first play.
    /// </summary>
    private SfxManager Manager(Action<SfxManager> setUp, params SfxData[] entries)
    {
        var go = new GameObject("SfxManager");
        go.SetActive(false);
        var manager = go.AddComponent<SfxManager>();
        manager._SfxPrefabs = entries;
        setUp(manager);
        go.SetActive(true);
        _t.Step();
        return manager;
    }

    [Fact]
    public void APlayInsideTheGapIsDroppedWhateverItsPitch_AndPausedTimeKeepsTheGapShut()
    {
        var beep = Template("Beep");
        var entry = new SfxData { _PrefabSfx = beep, _MinDeltaTime = 0.1f };
        var manager = Manager(entry);

        manager.Play(beep);
        _t.Step(2); // 0.04 s
        manager.Play(1.5f, beep);
        _t.Step(1); // 0.06 s
        SfxManager.Play(beep, new System.Numerics.Vector3(3, 0, 0));
        Assert.Single(_played);

        // Six steps of 0.02 s since the first play make 0.12 s. The two dropped requests in
        // between did not restart the gap.
        _t.Step(3); // past 0.1 s: plays again
        manager.Play(beep);
        Assert.Equal(2, _played.Count);

        // Thirty steps would be 0.6 s of running time, but at scale 0 none of it counts towards
        // the 0.1 s gap. The six steps after the scale is restored do.
        Time.TimeScale = 0f;
        _t.Step(30);
        manager.Play(beep);
        Assert.Equal(2, _played.Count);
        Time.TimeScale = 1f;
        _t.Step(6);
        manager.Play(beep);
        Assert.Equal(3, _played.Count);
    }

    [Fact]
    public void VolumesFollowTheSoundAndTheSettingAndAMissingOrUnregisteredTemplatePlaysNothing()
    {
        GameSettings.SfxVolume = 0.5f;
        var beep = Template("Beep", volume: 0.8f);
        var stray = Template("Stray");
        var manager = Manager(new SfxData { _PrefabSfx = beep, _Volume = 0.6f, _MinDeltaTime = 0f });

        manager.Play(beep);
        // A gap of 0 still refuses a second play in the same frame, so time has to move on first.
        _t.Step();
        manager.Play(beep, 0.4f, 1.2f);
        manager.Play(stray);
        manager.Play(null);
        // The first play gives the entry's 0.6 times the setting's 0.5, which is 0.3. In the
        // second the passed 0.4 replaces the 0.6, giving 0.2. Two values in the list also prove
        // that stray and null reported nothing.
        Assert.Equal(new[] { 0.3f, 0.2f }, _played.Select(p => MathF.Round(p.Volume, 4)));
        // The engine multiplies the one-shot's scale with the source's own volume: the template's.
        Assert.All(_played, p => Assert.Equal(0.8f, p.Source.Volume, 4));
        Assert.Equal(1.2f, _played[1].Pitch, 4);
        // An unregistered template answers 1 although its source is set to 0.8. A registered one
        // answers its source's volume, not the entry's 0.6.
        Assert.Equal(1f, manager.GetInitVolume(stray));
        Assert.Equal(0.8f, manager.GetInitVolume(beep), 4);

        // A change of the setting reaches later plays.
        GameSettings.SfxVolume = 1f;
        _t.Step();
        manager.Play(beep);
        Assert.Equal(0.6f, _played[^1].Volume, 4);
    }

    [Fact]
    public void ABusySoundReusesASourceAtItsPitchElseDropsOrWithTakeOverTakesTheOneThatPlayedLongest()
    {
        var beep = Template("Beep");
        var entry = new SfxData { _PrefabSfx = beep, _MaxNumSfxPlaying = 3, _MinDeltaTime = 0f };
        var manager = Manager(entry);

        for (int i = 0; i < 3; i++)
        {
            // Pitches 1, 1.1 and 1.2 differ, so no running source can be shared and each play
            // needs a source of its own, up to the limit of three.
            manager.Play(1f + i * 0.1f, beep);
            _t.Step(5);
        }
        Assert.Equal(3, entry.m_vListSfxActive.Count);
        Assert.Equal(3, _played.Select(p => p.Source).Distinct().Count());
        var first = entry.m_vListSfxActive[0];

        // At pitch 1 the busy source at pitch 1 carries the new one-shot over its running sound.
        manager.Play(1f, beep);
        Assert.Same(first, _played[^1].Source);
        // Reuse moves the source to the end of the active list, which therefore runs from the
        // earliest started to the latest.
        Assert.Same(first, entry.m_vListSfxActive[^1]);
        Assert.Equal(3, entry.SourceCount);

        // At another pitch, without take-over: dropped.
        _t.Step();
        manager.Play(2f, beep);
        Assert.Equal(4, _played.Count);

        // With take-over: the source that has played longest (the second started, the first was restarted).
        entry._ForcePlay = true;
        // Picked before the play, which changes the positions. The second source has run for 11
        // steps (0.22 s) and the third for 6 (0.12 s). The play dropped just above did not shut
        // the gap, so this one can start in the same frame.
        var longest = entry.m_vListSfxActive.OrderByDescending(s => s.Time).First();
        manager.Play(2f, beep);
        Assert.Same(longest, _played[^1].Source);
        Assert.Equal(2f, longest.Pitch);
        Assert.Equal(3, entry.SourceCount);

        // A source whose sound ended is found again instead of a new one.
        _t.StepSeconds(2.5f);
        manager.Play(1.7f, beep);
        Assert.Equal(3, entry.SourceCount);
        Assert.Single(entry.m_vListSfxActive);
    }

    [Fact]
    public void TakeOverAmongEqualPositionsTakesTheLaterSource_AndStopStopsOnlyTheEarliest()
    {
        var beep = Template("Beep");
        // A negative gap lets two plays start in one frame, at equal positions.
        var entry = new SfxData { _PrefabSfx = beep, _MaxNumSfxPlaying = 2, _MinDeltaTime = -1f };
        var manager = Manager(entry);
        manager.Stop(beep); // nothing to stop

        manager.Play(1f, beep);
        manager.Play(1.1f, beep);
        Assert.Equal(2, entry.m_vListSfxActive.Count);
        var (earlier, later) = (entry.m_vListSfxActive[0], entry.m_vListSfxActive[1]);

        // Pitch 1.3 matches neither running source and both slots are taken, so this play has to
        // take one over. PlayForced does that without the entry's _ForcePlay.
        manager.PlayForced(beep, 1f, 1.3f);
        Assert.Same(later, _played[^1].Source);

        manager.Stop(beep);
        Assert.False(earlier.IsPlaying);
        Assert.True(later.IsPlaying);
        Assert.Single(entry.m_vListSfxActive);
    }

    [Fact]
    public void StarsClimbThePitchLadderAndFallBackAfterTheDelay_AndAFullStarSoundStopsItsOldestFirst()
    {
        var star = Template("StarSound");
        var entry = new SfxData { _PrefabSfx = star, _MaxNumSfxPlaying = 2, _MinDeltaTime = 0.1f };
        var manager = Manager(m =>
        {
            m._StarCollectMinMaxPitch = new(1f, 2f);
            m._StarCollectPitchStep = 0.2f;
            m._StarCollectPitchResetDelay = 1f;
        }, entry);

        // Collects a star by calling its handler directly. The star must carry the registered
        // template, or the manager would have no entry to play.
        void Collect()
        {
            var bonus = new GameObject("Star").AddComponent<BonusStar>();
            bonus._PrefabSfxOnCollected = star;
            bonus.EvCollected(null!);
        }

        for (int i = 0; i < 7; i++)
        {
            Collect();
            // With a star every 0.5 s and a two-second clip, sounds would overlap beyond two. The
            // limit holds because the oldest is stopped, and no star goes unheard.
            Assert.True(entry.m_vListSfxActive.Count <= 2);
            _t.StepSeconds(0.5f);
        }
        // Each star adds 0.2 to the starting pitch of 1. The sixth reaches the maximum of 2 and
        // the seventh stays there. The 0.5 s between stars is below the 1 s reset delay.
        Assert.Equal(new[] { 1f, 1.2f, 1.4f, 1.6f, 1.8f, 2f, 2f }, _played.Select(p => MathF.Round(p.Pitch, 3)));

        _t.StepSeconds(1.1f);
        Collect();
        Assert.Equal(1f, _played[^1].Pitch);

        // Inside the gap the sound is dropped but the ladder still climbs.
        Collect();
        Assert.Equal(8, _played.Count);
        // The field holds the pitch for the next star: the play at 1 raised it to 1.2, and the
        // dropped one to 1.4.
        Assert.Equal(1.4f, manager.m_fStarColletedPitch, 4);
    }

    [Fact]
    public void JinglesFollowTheMusicVolumeAndThePixelMode_UpgradesPickTheirSound_AndTheOverrideIgnoresTheSetting()
    {
        // The two settings are set apart so that the reported volume shows which one a jingle
        // follows: 0 here can only come from the music volume.
        GameSettings.MusicVolume = 0f;
        GameSettings.SfxVolume = 1f;
        var over = Template("GameOver");
        var overRetro = Template("GameOverRetro");
        var upgrade = Template("Upgrade");
        var equip = Template("Equip");
        var random = Template("Random");
        var manager = Manager(m =>
        {
            m._SfxGameOver = over;
            m._SfxGameOverRetro = overRetro;
            m._SfxUpgradeCompleted = upgrade;
            m._SfxEquipCompleted = equip;
        },
            new SfxData { _PrefabSfx = over, _MinDeltaTime = 0f },
            new SfxData { _PrefabSfx = overRetro, _MinDeltaTime = 0f },
            new SfxData { _PrefabSfx = upgrade },
            new SfxData { _PrefabSfx = equip },
            new SfxData { _PrefabSfx = random, _OverridePitchAndVolume = true, _MinMaxVolume = new(0.5f, 0.5f), _MinMaxPitch = new(1.5f, 1.5f) });

        Stage.RaiseGameOver();
        Assert.Equal(0f, _played[^1].Volume);
        GameSettings.MusicVolume = 0.7f;
        manager.EvPixelizeEnabled(true);
        Stage.RaiseGameOver();
        Assert.Equal(0.7f, _played[^1].Volume, 4);
        Assert.StartsWith("GameOverRetro", _played[^1].Source.GameObject.Name);
        manager.EvPixelizeEnabled(false);
        // The plain jingle last played in this same frame, so its gap of 0 needs a step to open.
        // The retro one has its own entry and needed none.
        _t.Step();
        Stage.RaiseGameOver();
        Assert.StartsWith("GameOver", _played[^1].Source.GameObject.Name);
        // The prefix check alone would also accept GameOverRetro.
        Assert.DoesNotContain("Retro", _played[^1].Source.GameObject.Name);

        // A second argument of 0 picks the equip sound, and 3 the upgrade sound.
        manager.EvUpgradeCompleted(1, 0, 60);
        manager.EvUpgradeCompleted(1, 3, 60);
        Assert.StartsWith("Equip", _played[^2].Source.GameObject.Name);
        Assert.StartsWith("Upgrade", _played[^1].Source.GameObject.Name);

        GameSettings.SfxVolume = 0f;
        // Equal minimum and maximum make the random draw predictable. The result of 0.5 and 1.5
        // shows that the passed volume and pitch of 1 are ignored, as is the setting of 0.
        manager.Play(random, 1f, 1f);
        Assert.Equal(0.5f, _played[^1].Volume, 4);
        Assert.Equal(1.5f, _played[^1].Pitch, 4);
    }
}
