/*
 * Puts single stage objects into a test world, steps it for a set time and compares what they did
 * with hand-worked numbers. The test runner builds a new instance of the class for each test, so
 * each starts with its own fixture and world. Most tests use the bare world and add their objects
 * directly. The totals test instead loads a stage through the fixture's Begin, with its units
 * added in the configure callback. Popups come from MakePopup, which also sets the static quality
 * option that Dispose clears.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Stages.End;

using Noctaris.Enemies;
using Noctaris.Stages;
using Noctaris.TextAudio;

/// <summary>Star generators, junk, score pop-ups and the stage totals.</summary>
public sealed class StageObjectsTests : IDisposable
{
    private readonly StageEndFixture _f = new();

    public void Dispose()
    {
        // The selected option is static, so it is cleared here or a popup test's choice could
        // reach the next test.
        QualityManager._Selected = null;
        _f.Dispose();
    }

    /// <summary>
    /// Ten stars times 1.5 give exactly 15, while 10 x 1.25 = 12.5 must drop to 12.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 15)]
    [InlineData(1.25f, 12)]
    public void AGeneratorGivesItsStarsTimesTheDifficultysMultiplierRoundedDown(float multiplier, int expected)
    {
        GlobalGameData.singleton.GetDifficultyLevel(EGameDifficulty.Default).starsMultiplier = multiplier;
        var g = new GameObject("Gen").AddComponent<StarsGenerator>();
        g.StarsToSpawn = 10;
        Assert.Equal(expected, g.GetStartNo());
    }

    /// <summary>A camera that stands still, with a fast position the test sets.</summary>
    private sealed class StillCamera : GameCamera
    {
        public int Fast;
        public override int FastPos => Fast;
        public override int DistanceToFastPos(float distance) => (int)MathF.Round(distance);
    }

    /// <summary>
    /// The distance limit is exclusive: at 5.0 the generator stays, at 4.99 it bursts. Both
    /// distances round to fast position 5 in StillCamera, so only the exact distance tells the two
    /// cases apart. In the last case the gap is 1 - (-15) = 16, although the true distance is just
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(5.0f, 0, false)]
    [InlineData(4.99f, 0, true)]
    [InlineData(1f, -15, false)] // 16 fast positions ahead: asleep whatever its distance
    public void AGeneratorBurstsOnceWithinItsDistanceOfTheCamera(float ahead, int cameraFastPos, bool bursts)
    {
        var cam = new GameObject("Cam").AddComponent<StillCamera>();
        cam.Fast = cameraFastPos;
        var g = new GameObject("Gen").AddComponent<StarsGenerator>();
        g.Transform.Position = new Vector3(0f, 0f, ahead);

        _f.T.Step(3);

        // A burst is read from the generator's end: after three steps it is either gone or waiting
        // to be destroyed.
        Assert.Equal(bursts, !g.IsAlive || g.IsPendingDestroy);
    }

    /// <summary>
    /// The ship stands at the origin. Junk at distance 2 is pulled at 8 / 2² = 2 units per second,
    /// so one frame moves it from 2 to 2 - 2 x FrameTime. Junk at 0.3 lies inside the collect range
    /// of 0.5 and leaves the list, which is why a single position remains.
    /// </summary>
    [Fact]
    public void JunkIsPulledByPowerOverSquaredDistanceAndCollectedInReach()
    {
        var ship = new GameObject("Ship");
        var junk = new GameObject("Junk").AddComponent<SmallJunkManager>();
        junk._PlayerTransform = ship.Transform;
        junk._MagnetRange = 5f;
        junk._MagnetPower = 8f;
        junk._CollectRange = 0.5f;
        junk.m_JunkPositions.Add(new Vector3(2f, 0f, 0f));
        junk.m_JunkPositions.Add(new Vector3(0.3f, 0f, 0f));
        _f.T.Step();

        var p = Assert.Single(junk.m_JunkPositions);
        Assert.Equal(2f - 2f * _f.T.FrameTime, p.X, 5);
    }

    [Fact]
    public void NoJunkAppearsWithoutAnIntervalAndOneAfterEachInterval()
    {
        var off = new GameObject("Off").AddComponent<SmallJunkManager>();
        var on = new GameObject("On").AddComponent<SmallJunkManager>();
        on._RandomSpawnInterval = 0.5f;
        // Two intervals of 0.5 s fit into 1.05 s; the spare 0.05 s absorbs frame rounding without
        // reaching a third.
        _f.T.StepSeconds(1.05f);
        Assert.Empty(off.m_JunkPositions);
        Assert.Equal(2, on.m_JunkPositions.Count);
        Assert.All(on.m_JunkPositions, v => Assert.Equal(25f, v.Length(), 3));
    }

    /// <summary>
    /// Builds a popup with both kinds of text, the cube text and the plain mesh. The object stays
    /// inactive until its fields are filled, so the popup first becomes active with its life time,
    /// texts and quality option in place.
    /// </summary>
    private Popup MakePopup(float lifeTime, bool pixelScore, bool withQuality)
    {
        if (withQuality)
        {
            _ = QualityManager.singleton;
            QualityManager._Selected = new QualityOption { _ParticlePixelScore = pixelScore };
        }
        var go = new GameObject("Popup");
        go.SetActive(false);
        var popup = go.AddComponent<Popup>();
        popup.LifeTime = lifeTime;
        var cube = new GameObject("Cube");
        cube.Transform.SetParent(go.Transform, false);
        popup.Text = cube.AddComponent<CubeText>();
        var plain = new GameObject("Plain");
        plain.Transform.SetParent(go.Transform, false);
        var mesh = plain.AddComponent<TextMesh>();
        mesh.Color = new Color(1f, 0.5f, 0f, 1f);
        // The null entry makes the popup cope with an unfilled slot in every test that uses this
        // helper.
        popup.SimpleText = new TextMesh?[] { mesh, null };
        go.SetActive(true);
        return popup;
    }

    [Fact]
    public void WithoutPixelScoresThePlainTextShowsAndFadesOverTheLastSecond()
    {
        var popup = MakePopup(1.5f, pixelScore: false, withQuality: true);
        popup.setValue(250, false);
        var mesh = popup.SimpleText[0]!;
        Assert.False(popup.Use3D);
        Assert.False(popup.Text!.GameObject.ActiveSelf);
        Assert.Equal("+250", mesh.Text);

        // After 0.4 s of a 1.5 s life, 1.1 s remain and the text is still opaque. After 1.0 s, 0.5
        // s remain, so alpha is about 0.5. Green keeps its 0.5, since the fade touches alpha and
        // not the colour.
        _f.T.StepSeconds(0.4f);
        Assert.Equal(1f, mesh.Color.A);
        _f.T.StepSeconds(0.6f);
        Assert.InRange(mesh.Color.A, 0.45f, 0.55f);
        Assert.Equal(0.5f, mesh.Color.G);
    }

    /// <summary>
    /// With a life of 0.5 s the popup is already inside the fading last second, so alpha is below
    /// 0.5 after one frame.
    /// </summary>
    [Fact]
    public void AShortLifeFadesAtOnceAndTheEndHandsThePopUpBack()
    {
        var popup = MakePopup(0.5f, pixelScore: false, withQuality: true);
        _f.T.Step();
        Assert.True(popup.SimpleText[0]!.Color.A < 0.5f);
        _f.T.StepSeconds(0.5f);
        // Destroyed, switched off or waiting to be destroyed all count as handed back, so the
        // check does not depend on which way the popup goes.
        Assert.False(popup.IsAlive && popup.GameObject.ActiveSelf && !popup.GameObject.IsPendingDestroy);
    }

    [Fact]
    public void WithoutAQualityManagerTheCubeTextIsUsed()
    {
        var popup = MakePopup(1.5f, pixelScore: false, withQuality: false);
        popup.setValue(40, false);
        Assert.True(popup.Use3D);
        Assert.Equal("+40", popup.Text!.Text);
        Assert.False(popup.SimpleText[0]!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheTotalsCountEachUnitOnceAndUncountedUnitsOnlyForTheirStars()
    {
        Enemy? shared = null, hidden = null;
        // Begin runs this callback as part of loading the scene, so the units below are in place
        // before play starts.
        var stage = _f.Begin(b =>
        {
            shared = Child(b.Wave!, "Fighter").AddComponent<Enemy>();
            shared.bonusStarsNo = 3;
            var decoy = Child(b.Wave!, "Decoy").AddComponent<Enemy>();
            decoy.ignoreStats = true;
            decoy.bonusStarsNo = 2;
            var sleeper = Child(b.Terrain!, "Sleeper");
            sleeper.SetActive(false);
            hidden = sleeper.AddComponent<Enemy>();
            hidden.bonusStarsNo = 1;
            new GameObject("Human").AddComponent<Human>().ignoreStats = false; // a human counts only when told to
            var ignored = new GameObject("Ignored").AddComponent<Human>();
            ignored.ignoreStats = true;
            new GameObject("Gen").AddComponent<StarsGenerator>().StarsToSpawn = 10;
            var drone = _f.T.World.CreateTemplateObject("Drone").AddComponent<Enemy>();
            drone.ignoreStats = true;
            drone.bonusStarsNo = 4;
            var wave = new GameObject("DroneWave");
            // The wave is kept inactive until its prefab, count and parent are set, so it does not
            // wake half configured.
            wave.SetActive(false);
            var w = wave.AddComponent<Wave>();
            w.EnemyPrefab = drone.GameObject;
            w.EnemiesNo = 3;
            w.PrzyklejonaDoEkranu = false;
            wave.Transform.SetParent(b.Wave!.Transform, false);
            wave.Transform.Position = new Vector3(0f, 0f, 1000f);
            wave.SetActive(true);
        });

        // The fighter (in the scene and the live list) and the sleeper; the drones are not counted.
        Assert.Equal(2, stage._Stats_UnitsTotal);
        // Fighter 3, decoy 2, sleeper 1, generator 10 and three drones of 4 stars each make 28.
        // The decoy and the drones add stars here although ignoreStats keeps them out of the unit
        // total.
        Assert.Equal(3 + 2 + 1 + 10 + 3 * 4, stage._Stats_StarsTotal);
        Assert.Equal(1, stage._Stats_HumansTotal);
        Assert.Equal(1, stage._Stats_WavesTotal);
        stage.AddExtraStageStars(50);
        // Extra stars go on top of the counted ones: 28 + 50 = 78.
        Assert.Equal(78, stage._Stats_StarsTotal);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
