namespace Noctaris.Engine;

/// <summary>A setting value that knows how to copy itself when its object is copied (curves, gradients).</summary>
public interface ICopyable
{
    /// <summary>An independent copy for the copied object; never the same instance.</summary>
    object Copy();
}
