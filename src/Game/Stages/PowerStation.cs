using Noctaris.Engine;

namespace Noctaris.Stages;

/// <summary>A power station on the stage map.</summary>
public class PowerStation : Behaviour
{
}
