namespace Noctaris.Engine;

/// <summary>A setting value that knows how to copy itself when its object is copied (curves, gradients).</summary>
public interface ICopyable
{
    object Copy();
}
