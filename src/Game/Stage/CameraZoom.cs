using Noctaris.Engine;

namespace Noctaris.Stage;

/// <summary>An empty camera component that scenes may carry.</summary>
public class CameraZoom : Behaviour
{
}
