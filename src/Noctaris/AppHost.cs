using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Storage;

namespace Noctaris.App;

/// <summary>Puts a world together for the real program: log, preferences, content, layer table and component types.</summary>
public static class AppHost
{
    /// <summary>Frame time of headless runs: the game's nominal 60 frames a second.</summary>
    public const double HeadlessFrameTime = 1.0 / 60.0;

    public static World CreateWorld(out ContentRoot content)
    {
        var folder = new DataFolder();
        Log.SetSinks(new ConsoleLogSink(), new FileLogSink(folder));

        var world = new World { DataFolder = folder };
        World.Current = world;
        Preferences.Store = new FilePreferencesStore(folder);

        content = ContentRoot.Discover();
        // The content's layer table, before any scene or template names a layer; a broken one is
        // reported and the built-in table (the shipped file's) stays.
        Layers.LoadFromContent(content.Directory);
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        ComponentRegistry.RegisterAssembly(typeof(AppHost).Assembly);
        SceneData.Install(world, content);
        Noctaris.Core.ExecuteOnce.StartUp();
        return world;
    }

    /// <summary>The quality manager of the first scene, from its template (it keeps itself across scenes).</summary>
    public static void CreateQualityManager()
    {
        var template = Noctaris.Engine.Assets.Resources.Load<GameObject>(QualityManagerTemplate);
        if (template is null) Log.Warning($"No template \"{QualityManagerTemplate}\": the graphics quality stays unset.");
        else EngineObject.Instantiate(template);
    }

    /// <summary>The quality manager's template.</summary>
    public const string QualityManagerTemplate = "Singletons/QualityManager";

    /// <summary>The scene to start in: the one asked for, else the first of the build list.</summary>
    public static string FirstScene(World world, AppOptions options) =>
        options.Scene ?? (world.BuildList.Count > 0 ? world.BuildList[0] : "Demo");
}
