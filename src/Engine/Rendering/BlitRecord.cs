namespace Noctaris.Engine.Rendering;

/// <summary>
/// One image pass run in the last draw phase, as <see cref="RenderSystem.FrameBlits"/> lists it: the sizes of
/// its source and destination (the screen's for none), its shader and pass. Recorded headless too, so tests
/// can check what a chain of passes works on. <see cref="FromScreen"/> marks a pass that read the screen's picture.
/// </summary>
public readonly record struct BlitRecord(int SourceWidth, int SourceHeight, int DestinationWidth, int DestinationHeight,
    bool ToScreen, string? ShaderName, int Pass, bool FromScreen = false);
