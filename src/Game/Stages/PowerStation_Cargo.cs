using Noctaris.Engine;

namespace Noctaris.Stages;

/// <summary>The cargo crate's drop-off point.</summary>
public class PowerStation_Cargo : Behaviour
{
}
