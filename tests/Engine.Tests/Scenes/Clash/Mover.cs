namespace Noctaris.Engine.Tests.Scenes.Clash;

/// <summary>Shares its short name with the scene tests' Mover, to test name clashes.</summary>
internal sealed class Mover : Behaviour
{
}
