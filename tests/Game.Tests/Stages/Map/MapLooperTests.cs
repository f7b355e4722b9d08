using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Stages.Map;

using Noctaris.Stages;

/// <summary>Map streaming: tiles by view distance, objects waiting for the view edges, the boss loop and the final tiles.</summary>
public sealed class MapLooperTests : IDisposable
{
    private readonly StageTestScene _s = new();
    private MapLooper _looper = null!;
    private Transform _eye = null!;
    private Transform[] _level = null!, _boss = null!, _final = null!;
    private int _laps;

    public void Dispose() => _s.Dispose();

    private static Transform Tile(Transform terrain, string name, float z)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(terrain, keepWorldPose: false);
        t.LocalPosition = new Vector3(0f, 0f, z);
        return t;
    }

    /// <summary>
    /// Level tiles every 30 units from 0, two boss tiles and one final tile after them; the streaming camera is
    /// <paramref name="useRig"/> the camera rig, else a free marker the test moves.
    /// </summary>
    private void Build(int levelTiles, float viewDistance, bool useRig, Action<StageTestScene.Built, Transform>? extra = null)
    {
        _s.Configure = b =>
        {
            b.Stage._Endless = true;
            // A boss still to come, so the boss fight does not end by itself.
            var bossWave = new GameObject("BossWave");
            bossWave.SetActive(false);
            var wave = bossWave.AddComponent<Wave>();
            wave.EnemiesNo = 1;
            b.Stage.FinalBossLevelEnder = new Wave?[] { wave };
            var terrain = b.Terrain!.Transform;
            var map = terrain;
            _level = Enumerable.Range(0, levelTiles).Select(i => Tile(map, "L" + i, 30f * i)).ToArray();
            float bz = 30f * levelTiles;
            _boss = new[] { Tile(map, "B0", bz), Tile(map, "B1", bz + 30f) };
            _final = new[] { Tile(map, "F0", bz + 60f) };
            _eye = useRig ? b.ScrollCamera.Transform : new GameObject("Eye").Transform;
            _looper = map.GameObject.AddComponent<MapLooper>();
            _looper._CameraTransform = _eye;
            _looper._LevelTiles = _level;
            _looper._BossTiles = _boss;
            _looper._FinalTiles = _final;
            _looper._ViewDistance = viewDistance;
            _looper._BossTileTranslation = new Vector3(0f, 0f, 30f);
            extra?.Invoke(b, terrain);
        };
        Stage.EventEndlessLap += () => _laps++;
        Assert.True(_s.Load());
        _s.T.Step();
        Noctaris.Shop.DialogMobileEquipShip.FireStartStagePressed(); // play begins: the first streaming pass
        Assert.True(_looper.m_bInitialized);
    }

    private void PassAt(float z)
    {
        _eye.Position = new Vector3(0f, 0f, z);
        _s.T.Step(); // the camera's edge planes follow the rig
        _looper.SetTiles();
    }

    private static string On(IEnumerable<Transform> tiles) => string.Join(" ", tiles.Where(t => t.GameObject.ActiveSelf).Select(t => t.Name));

    [Fact]
    public void LevelTilesSwitchByViewDistanceThenTheBossTilesLoopAndAnnounceALap()
    {
        Build(levelTiles: 6, viewDistance: 45f, useRig: false);
        Assert.Equal("L0 L1", On(_level));
        Assert.Equal("", On(_boss));

        PassAt(90f);
        Assert.Equal("L2 L3 L4", On(_level));
        Assert.False(_looper.m_LastLevelTile);

        var wrecks = Noctaris.Friends.WrecksManager.singleton!;
        Assert.Equal(0, wrecks.sub_stage);
        PassAt(120f);
        Assert.True(_looper.m_LastLevelTile);
        Assert.Equal("B0 B1", On(_boss)); // shown as soon as the last level tile is in range
        Assert.Equal(1, wrecks.sub_stage); // the friends' wrecks count it as the next sub-stage
        PassAt(125f);
        Assert.Equal(1, wrecks.sub_stage);

        PassAt(200f);
        Assert.True(_looper.m_Boss);
        Assert.Equal(2, wrecks.sub_stage); // the boss part begins
        PassAt(210f);
        Assert.Equal(2, wrecks.sub_stage);
        Assert.Equal("", On(_level));
        Assert.Equal(0, _laps);

        // B0 (at 180) lies 80 behind: it moves two tiles ahead and, being tile max(0, 2 - 3), announces the lap.
        PassAt(260f);
        Assert.Equal(240f, _boss[0].Position.Z);
        Assert.Equal(270f, _boss[1].Position.Z); // 50 behind: moved too, without a lap
        Assert.Equal(1, _laps);
        Assert.Equal("B0 B1", On(_boss));
        Assert.Equal(_boss[1].Position.Z - _level[0].Position.Z, _looper.GetEndlessStageLength());
    }

    [Fact]
    public void AnObjectWaitsForTheTopEdgeAndGoesOnlyOnceItHasPassedTheBottomEdge()
    {
        GameObject rock = null!;
        Build(levelTiles: 4, viewDistance: 500f, useRig: true, (b, terrain) =>
        {
            rock = Primitives.CreateObject(PrimitiveKind.Cube, "Rock");
            rock.Transform.SetParent(terrain, keepWorldPose: false);
            rock.Transform.Position = new Vector3(0f, 0f, 55f);
        });
        Assert.True(_level[1].GameObject.ActiveSelf && _level[2].GameObject.ActiveSelf);
        Assert.False(rock.ActiveSelf); // its tile is on, but the rock lies beyond the top of the view
        Assert.Contains(rock, _looper.m_vDelayedActivate);

        PassAt(10f);
        Assert.False(rock.ActiveSelf);
        PassAt(45f);
        Assert.True(rock.ActiveSelf);
        Assert.DoesNotContain(rock, _looper.m_vDelayedActivate);
        Assert.Contains(rock, _looper.m_vDelayedDeactivate);

        PassAt(55f);
        Assert.True(rock.ActiveSelf); // right under the camera
        PassAt(120f);
        Assert.False(rock.ActiveSelf);
        Assert.DoesNotContain(rock, _looper.m_vDelayedDeactivate);
    }

    // Boss tiles at 60 and 90 (30 long); the view's top edge lies about 21 ahead of the rig.
    [Theory]
    [InlineData(80f, 1f, 90f, 120f, true)]   // every boss tile ahead is in view: no cut, the final tile follows B1
    [InlineData(62f, 0.5f, 82.5f, 105f, true)] // B1's near edge in view, its centre not: B1 keeps its near half
    [InlineData(40f, 1f, 90f, 90f, false)]   // B1 wholly beyond the view: the final tile replaces it
    public void AfterTheBossTheFinalTilesAreLaidAfterTheLastBossTileInViewAndShowAtOnce(
        float rigZ, float b1Scale, float b1Z, float finalZ, bool b1Shown)
    {
        GameObject house = null!;
        Build(levelTiles: 2, viewDistance: 45f, useRig: true, (b, terrain) =>
        {
            house = Primitives.CreateObject(PrimitiveKind.Cube, "House");
            house.Transform.SetParent(_final[0], keepWorldPose: false); // on the final tile
        });
        Assert.Equal(1120f, _final[0].Position.Z); // parked far ahead until the boss is down
        Assert.False(house.ActiveInHierarchy);
        PassAt(30f); // the last level tile in range: the boss tiles come
        Assert.True(_boss[1].GameObject.ActiveSelf);

        _eye.Position = new Vector3(0f, 0f, rigZ);
        _s.T.Step();
        int sub = Noctaris.Friends.WrecksManager.singleton!.sub_stage;
        _looper.BossDestroyedEvent();

        Assert.Equal(sub + 1, Noctaris.Friends.WrecksManager.singleton!.sub_stage); // the boss down: the wrecks' last sub-stage
        Assert.False(_looper.m_bMissionStarted);
        Assert.Equal(b1Scale, _boss[1].LocalScale.Z, 3);
        Assert.Equal(b1Z, _boss[1].Position.Z, 3);
        Assert.Equal(b1Shown, _boss[1].GameObject.ActiveSelf);
        Assert.Equal(finalZ, _final[0].Position.Z, 3);
        Assert.True(_final[0].GameObject.ActiveSelf);
        Assert.True(house.ActiveInHierarchy); // no culling pass runs any more: it is on at once
    }
}
