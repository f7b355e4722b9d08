namespace Noctaris.Core;

/// <summary>Editor decoration: an integer field that holds a layer number.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class LayerAttribute : Attribute
{
    public string Label;

    public LayerAttribute(string Label) => this.Label = Label;
}
