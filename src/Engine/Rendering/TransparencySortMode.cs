namespace Noctaris.Engine.Rendering;

/// <summary>How a camera orders its transparent draws back to front (<see cref="Camera.TransparencySortMode"/>).</summary>
public enum TransparencySortMode
{
    /// <summary>By the camera's projection: depth along the view when orthographic, distance otherwise.</summary>
    Default = 0,

    /// <summary>By distance from the camera.</summary>
    Perspective = 1,

    /// <summary>By depth along the camera's view.</summary>
    Orthographic = 2,
}
