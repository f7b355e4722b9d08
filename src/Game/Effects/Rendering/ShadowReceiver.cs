namespace Noctaris.Effects.Rendering;

/// <summary>Marks a mesh meant to receive projected shadows; nothing reads it (projectors list their receivers).</summary>
public class ShadowReceiver : Behaviour
{
}
