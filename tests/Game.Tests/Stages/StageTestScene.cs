using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Stages;

using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>
/// A fresh world (so none of the last stage's static state) with the game's content and component types, the default
/// selection (normal stage 1 on Default) and a 9:16 screen, plus a code-built stage scene to load: a
/// <see cref="Stage"/> with a scrolling camera rig shaped like the real stages', "Wave" and "Terrain" roots
/// and a parameter row for "Stage_1", each of which a test can leave out.
/// </summary>
internal sealed class StageTestScene : IDisposable
{
    public const string SceneName = "TestStage";

    public StageTestScene()
    {
        T = new TestWorld();
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(T.World, ContentRoot.Discover());
        Screen.SetResolution(540, 960);
        ScreenManager.RecordScreen();
        Bullet.speedMultiplier = 1f;
        T.World.RegisterScene("Hub", _ => new GameObject("HubRoot"));
    }

    public TestWorld T { get; }

    public bool WithWave { get; set; } = true;
    public bool WithTerrain { get; set; } = true;

    /// <summary>The rows the stage's parameter table gets (none when empty).</summary>
    public List<StageParams.StageInfo> Rows { get; } = new() { new StageParams.StageInfo { _Name = "Stage_1", _DistanceBonusScore = 5000 } };

    /// <summary>Runs on the scene's objects before the scene goes live (set fields, add children).</summary>
    public Action<Built>? Configure { get; set; }

    public Stage Stage => Stage.singleton!;

    public GameCamera_Scrolling ScrollCamera => (GameCamera_Scrolling)GameCamera.singleton;

    /// <summary>The objects of the built scene.</summary>
    public sealed class Built
    {
        public required Stage Stage { get; init; }
        public required GameCamera_Scrolling ScrollCamera { get; init; }
        public required Camera MainCamera { get; init; }
        public required Transform Pivot { get; init; }
        public GameObject? Wave { get; init; }
        public GameObject? Terrain { get; init; }
    }

    /// <summary>Registers the scene and loads it at once; false when the load failed.</summary>
    public bool Load()
    {
        T.World.RegisterScene(SceneName, _ => Build());
        return T.World.LoadSceneNow(SceneName);
    }

    private void Build()
    {
        // The table goes first, so the stage finds it when it asks for its row.
        var table = new GameObject("StageParams").AddComponent<StageParams>();
        table._TablePath = "";
        table._Stages = Rows.ToArray();

        var rig = new GameObject("CameraRig");
        var camera = rig.AddComponent<GameCamera_Scrolling>();
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.SetParent(rig.Transform, keepWorldPose: false);
        main.Transform.LocalPosition = new Vector3(0f, 18f, -6f);
        main.Transform.LocalRotation = Rotations.Euler(65f, 0f, 0f);
        var cam = main.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var pivot = new GameObject("Pivot");
        pivot.Transform.SetParent(rig.Transform, keepWorldPose: false);
        camera._MainCamera = cam;
        camera._Pivot = pivot.Transform;
        camera.Speed = 2f;
        camera._GameOverSpeed = 0.5f;
        camera.LevelWidth = 1.5f;
        camera._ScrollSpeedChange = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        var stage = new GameObject("Stage").AddComponent<Stage>();
        stage._GameCamera = rig.Transform;

        var built = new Built
        {
            Stage = stage,
            ScrollCamera = camera,
            MainCamera = cam,
            Pivot = pivot.Transform,
            Wave = WithWave ? new GameObject("Wave") : null,
            Terrain = WithTerrain ? new GameObject("Terrain") : null,
        };
        Configure?.Invoke(built);
        // The meta-game's side of a stage, which the shipped stages carry on their dialogs object, last in the scene.
        new GameObject("StageDialogs").AddComponent<Noctaris.Application.StageMetaGame>();
    }

    public void Dispose()
    {
        T.Dispose();
    }
}
