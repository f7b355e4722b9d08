namespace Noctaris.Enemies;

/// <summary>A second kind of <see cref="MrSelfdestruct"/> that behaves the same way; effect templates use both.</summary>
public class MrSelfdestruct2 : MrSelfdestruct
{
}
