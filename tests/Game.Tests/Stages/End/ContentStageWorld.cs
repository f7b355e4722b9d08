using Noctaris.Core;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Stages.End;

using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>
/// A fresh world over the project's own content, on a 540 x 960 screen (a new world has no stage, settings
/// or save of the last one): for tests that play the shipped stages.
/// </summary>
internal sealed class ContentStageWorld : IDisposable
{
    public ContentStageWorld(float frameTime = 0.02f)
    {
        T = new TestWorld(frameTime);
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(T.World, ContentRoot.Discover());
        Screen.SetResolution(540, 960);
        ScreenManager.RecordScreen();
        Bullet.speedMultiplier = 1f;
    }

    public TestWorld T { get; }

    /// <summary>A fresh world with <paramref name="scene"/> (a shipped stage) selected and loaded.</summary>
    public static ContentStageWorld Playing(string scene, float frameTime)
    {
        var w = new ContentStageWorld(frameTime);
        Assert.True(Stage.TryParseStageScene(scene, out var type, out int number));
        GameSettings.SelectedStageType = type;
        GameSettings.SelectedStage = number;
        Assert.True(w.T.World.LoadSceneNow(scene), string.Join("\n", w.T.LogSink.Lines));
        return w;
    }

    public void Dispose() => T.Dispose();
}
