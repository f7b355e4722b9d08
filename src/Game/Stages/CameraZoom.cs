namespace Noctaris.Stages;

/// <summary>An empty camera component that scenes may carry.</summary>
public class CameraZoom : Behaviour
{
}
