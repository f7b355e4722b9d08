using Noctaris.Engine.Routines;

namespace Noctaris.Engine;

/// <summary>
/// A requested scene load. A plain load (<see cref="World.LoadScene"/>) is done at the end of the frame
/// that asked for it. An asynchronous one (<see cref="World.LoadSceneAsync"/>) is checked at the end of
/// that frame and then reports <see cref="Progress"/> 0.9 while it waits for <see cref="AllowSceneActivation"/>;
/// it activates (builds the scene) at the first end of a later frame at which activation is allowed, and only
/// then reaches progress 1 and <see cref="IsDone"/>. A load that fails is done at once with <see cref="Error"/>.
/// </summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    /// <summary>The progress at which an asynchronous load waits for its activation.</summary>
    public const float ReadyProgress = 0.9f;

    internal SceneLoadOperation(string name, bool isAsync = false)
    {
        SceneName = name;
        IsAsync = isAsync;
    }

    /// <summary>The scene asked for.</summary>
    public string SceneName { get; }
    /// <summary>True for a load requested with <see cref="World.LoadSceneAsync"/>.</summary>
    public bool IsAsync { get; }
    /// <summary>True once the load ran, successfully or not.</summary>
    public bool IsDone { get; private set; }
    /// <summary>0 while pending, <see cref="ReadyProgress"/> while an asynchronous load waits to activate, 1 when done.</summary>
    public float Progress => IsDone ? 1f : IsReady ? ReadyProgress : 0f;
    /// <summary>True when an asynchronous load has checked its scene and only waits for its activation.</summary>
    public bool IsReady { get; internal set; }
    /// <summary>
    /// Whether the scene may activate once ready; true unless the caller holds it. Only asynchronous loads
    /// wait for it; setting it after the load is done changes nothing.
    /// </summary>
    public bool AllowSceneActivation { get; set; } = true;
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
