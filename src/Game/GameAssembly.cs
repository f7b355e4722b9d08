using System.Reflection;

namespace Noctaris;

/// <summary>Handle on the game's assembly, whose component types scene data may name.</summary>
public static class GameAssembly
{
    public static Assembly Assembly => typeof(GameAssembly).Assembly;
}
