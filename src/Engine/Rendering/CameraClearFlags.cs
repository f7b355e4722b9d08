namespace Noctaris.Engine.Rendering;

/// <summary>What a camera clears in its viewport before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (to the background colour) and depth.</summary>
    SolidColor = 0,

    /// <summary>Depth only: the camera draws over what earlier cameras left.</summary>
    DepthOnly = 1,

    /// <summary>Nothing.</summary>
    Nothing = 2,
}
