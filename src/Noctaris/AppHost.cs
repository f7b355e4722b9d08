using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Storage;

namespace Noctaris.App;

/// <summary>Puts a world together for the real program: log, preferences, content, layer table and component types.</summary>
public static class AppHost
{
    /// <summary>Frame time of headless runs: the game's nominal 60 frames a second.</summary>
    public const double HeadlessFrameTime = 1.0 / 60.0;

    /// <param name="content">The content folder found.</param>
    /// <param name="touchDataFolder">False for a copy of the game that found the data folder held by
    /// another: its log goes to the console only and its preferences live in memory, so it writes nothing there.</param>
    /// <param name="componentTypes">The registration <see cref="RegisterComponentTypesAsync"/> started, waited
    /// for here; null registers the types on this thread.</param>
    public static World CreateWorld(out ContentRoot content, bool touchDataFolder = true, Task? componentTypes = null)
    {
        var folder = new DataFolder();
        if (touchDataFolder) Log.SetSinks(new ConsoleLogSink(), new FileLogSink(folder));
        else Log.SetSinks(new ConsoleLogSink());

        var world = new World { DataFolder = folder };
        World.Current = world;
        Preferences.Store = touchDataFolder ? new FilePreferencesStore(folder) : new MemoryPreferencesStore();
        // A copy kept off the folder still speaks the player's language: the one stored there, only read.
        if (!touchDataFolder && FilePreferencesStore.TryPeekInt(folder, Noctaris.TextAudio.LocalizationManager.KeySelectedLanguage, out int language))
            Preferences.Store.SetInt(Noctaris.TextAudio.LocalizationManager.KeySelectedLanguage, language);
        Noctaris.Core.PlayerPrefsWrapper.CheckStoredEntries();
        if (touchDataFolder) Noctaris.Application.SaveProblemNotice.Install(world, folder);

        content = ContentRoot.Discover();
        // The content's layer table, before any scene or template names a layer; a broken one is
        // reported and the built-in table (the shipped file's) stays.
        Layers.LoadFromContent(content.Directory);
        if (componentTypes is null) RegisterComponentTypes();
        else componentTypes.GetAwaiter().GetResult();
        SceneData.Install(world, content);
        Noctaris.Application.ExecuteOnce.StartUp();
        // The game server's address and salt come from the environment; without an address it plays offline.
        Noctaris.Online.OnlineSettings.ApplyEnvironment();
        return world;
    }

    /// <summary>
    /// Registers the component types scene data can name (the engine's, the game's and this program's) on the
    /// thread pool. The window build starts it with the process: reading every type of the game's assembly takes
    /// some 50 ms, which would otherwise come before the window opens.
    /// </summary>
    public static Task RegisterComponentTypesAsync() => Task.Run(RegisterComponentTypes);

    private static void RegisterComponentTypes()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        ComponentRegistry.RegisterAssembly(typeof(AppHost).Assembly);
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
