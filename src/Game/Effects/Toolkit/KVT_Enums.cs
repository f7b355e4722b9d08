namespace Noctaris.Effects.Toolkit;

/// <summary>The effects toolkit's shared enumerations.</summary>
public static class KVT_Enums
{
    /// <summary>Which of a renderer's materials an effect changes.</summary>
    public enum EMaterialInstance
    {
        /// <summary>The renderer's own copy, destroyed with the effect.</summary>
        INSTANCE = 0,
        /// <summary>The shared material itself: every object using it changes.</summary>
        SHARED = 1,
        /// <summary>An own copy that is not destroyed with the effect.</summary>
        INSTANCE_COPY = 2,
    }

    /// <summary>Which of nine points of a quad sits at its object's origin.</summary>
    public enum EMeshAnchor
    {
        CENTER = 0,
        TOP_LEFT = 1,
        TOP_MIDDLE = 2,
        TOP_RIGHT = 3,
        MIDDLE_LEFT = 4,
        MIDDLE_RIGHT = 5,
        BOTTOM_LEFT = 6,
        BOTTOM_MIDDLE = 7,
        BOTTOM_RIGHT = 8,
    }

    /// <summary>What a texture shift moves.</summary>
    public enum EShiftChannels
    {
        /// <summary>A material's texture offset.</summary>
        TEXTURE = 0,
        /// <summary>The mesh's texture coordinates.</summary>
        UV = 1,
    }

    /// <summary>A mesh's texture coordinate set.</summary>
    public enum EUVChannel
    {
        UV = 0,
        UV2 = 1,
    }

    /// <summary>How a spline's ribbon maps its first texture coordinates.</summary>
    public enum ERNSMapping
    {
        /// <summary>One strip along the whole ribbon.</summary>
        CONTINUOUS = 0,
        /// <summary>A line rectangle, with a dot rectangle every few quads.</summary>
        SECTIONS = 1,
    }

    /// <summary>A world axis and its sense: the way a quad faces.</summary>
    public enum EWorldAxes
    {
        X_PLUS = 0,
        X_MINUS = 1,
        Y_PLUS = 2,
        Y_MINUS = 3,
        Z_PLUS = 4,
        Z_MINUS = 5,
    }

    /// <summary>What a path rider is doing.</summary>
    public enum ERNSRiderState
    {
        PLAYING = 0,
        PAUSED = 1,
        STOPPED = 2,
    }
}
