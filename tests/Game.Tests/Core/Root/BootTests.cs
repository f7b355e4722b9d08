/*
 * Runs the real start-up path from the loader scene to the title screen, and checks the scene
 * order and the services filled in at start-up. The boot test installs the real scene data and
 * component types, while the scene index test uses empty made-up scenes. All of them work in a
 * world whose platform services are faked.
 */
using System.Globalization;
using Noctaris.Application;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Platform.Testing;
using Noctaris.Engine.Scenes;

namespace Noctaris.Game.Tests.Core.Root;

public class BootTests : IDisposable
{
    private readonly RootTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheGameBootsThroughLoaderAndTheRootSurvivesTheNextScene()
    {
        // The scene data names components from both assemblies, so they are registered before any
        // scene is loaded.
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        ComponentRegistry.RegisterAssembly(typeof(Noctaris.App.AppHost).Assembly);
        SceneData.Install(_w.T.World, ContentRoot.Discover());
        Assert.Equal(ns.Scenes.LOADER, _w.T.World.BuildList[0]);
        // With the agreement already signed, the boot can reach the title screen without input
        // from a player.
        _w.T.Prefs.SetInt(Noctaris.UI.RodoUI.AgreementSignedKey, 1);

        Assert.True(_w.T.World.LoadSceneNow(ns.Scenes.LOADER));
        // Taken while the loader scene is active, so the later check proves that this same object
        // survived the change of scene.
        var root = GameObject.FindFirstOfType<SystemManager>()!;
        _w.T.StepUntil(() => _w.T.World.ActiveScene.Name != ns.Scenes.LOADER, 10);

        Assert.Equal(ns.Scenes.TITLE_SCREEN, _w.T.World.ActiveScene.Name);
        Assert.True(EngineObject.Exists(root));
        Assert.Null(GameObject.FindFirstOfType<Noctaris.UI.Loader>());
        // The statistics and the quality auto-balance come with the boot and stay for every scene.
        Assert.Same(root.GameObject, GameObject.FindFirstOfType<GameStatistics>()?.GameObject);
        Assert.Same(root.GameObject, GameObject.FindFirstOfType<QualityAutobalance>()?.GameObject);
        // A few more frames let late start-up work run before the log is checked for warnings.
        _w.T.Step(5);
        Assert.DoesNotContain(_w.T.LogSink.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void NextSceneIndexFollowsTheBuildIndexAndWrapsAfterTheLast()
    {
        var world = _w.T.World;
        // Names match build indexes, so S21 is the last scene and its successor is 0.
        for (int i = 0; i < ns.Scenes.TOTAL_SCENES; i++)
        {
            string name = "S" + i;
            world.BuildList.Add(name);
            world.RegisterScene(name, _ => { });
        }
        world.LoadSceneNow("S0");
        Assert.Equal(1, ns.Scenes.nextSceneIndex());
        world.LoadSceneNow("S20");
        Assert.Equal(21, ns.Scenes.nextSceneIndex());
        world.LoadSceneNow("S21");
        Assert.Equal(0, ns.Scenes.nextSceneIndex());
    }

    [Fact]
    public void StartUpFixesTheInvariantCultureAndFillsOnlyTheMissingDesktopServices()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // A decimal comma makes the culture change visible on any machine: 0.5 prints as "0,5"
            // before start-up and as "0.5" after it.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("0,5", 0.5f.ToString());
            var alerts = PlatformServices.Alerts;
            // The null services count as missing and must be replaced, whereas the fakes already
            // in place must stay.
            PlatformServices.Notifications = new NullNotificationService();
            PlatformServices.Permissions = new NullPermissionService();

            ExecuteOnce.StartUp();

            Assert.Equal("0.5", 0.5f.ToString());
            Assert.IsType<DesktopNotificationService>(PlatformServices.Notifications);
            Assert.IsType<DesktopPermissionService>(PlatformServices.Permissions);
            Assert.IsType<FakeSystemTools>(PlatformServices.SystemTools); // a test's fake stays
            Assert.Same(alerts, PlatformServices.Alerts);
            Assert.Contains(_w.T.LogSink.Lines, l => l.Message == "ExecuteOnce");
        }
        finally
        {
            // Restored even when a check fails, so that later tests don't inherit the culture.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
