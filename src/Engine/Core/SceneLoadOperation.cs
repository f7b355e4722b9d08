using Noctaris.Engine.Routines;

namespace Noctaris.Engine;

/// <summary>A requested scene load: done at the end of the frame that asked for it.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;

    /// <summary>The scene asked for.</summary>
    public string SceneName { get; }
    /// <summary>True once the load ran, successfully or not.</summary>
    public bool IsDone { get; private set; }
    /// <summary>0 until the load ran, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;
    /// <summary>True when the load ran and built the scene.</summary>
    public bool Succeeded => IsDone && Error is null;
    /// <summary>Why the load failed; null while pending and after success.</summary>
    public string? Error { get; private set; }
    /// <summary>The loaded scene; null while pending and after a failure.</summary>
    public Scene? Scene { get; private set; }

    internal void Complete(Scene? scene, string? error)
    {
        Scene = scene;
        Error = error;
        IsDone = true;
    }
}
