using Noctaris.Engine.Routines;

namespace Noctaris.Engine;

/// <summary>A requested scene load: done at the end of the frame that asked for it.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;
    public bool Succeeded => IsDone && Error is null;
    public string? Error { get; private set; }
    public Scene? Scene { get; private set; }

    internal void Complete(Scene? scene, string? error)
    {
        Scene = scene;
        Error = error;
        IsDone = true;
    }
}
