namespace Noctaris.Core;

/// <summary>Editor decoration: labels the elements of an array field by a prefix and a start index.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class ArrayPrettyIndexerAttribute : Attribute
{
    public int _StartIndex;
    public string _Prefix = "Element";
    public string[] _InitPrefixes = [];

    public ArrayPrettyIndexerAttribute(int nStartIndex, string strPrefix)
    {
        _StartIndex = nStartIndex;
        _Prefix = strPrefix;
    }

    /// <param name="tInitPrefixes">Labels for the first elements, in order.</param>
    public ArrayPrettyIndexerAttribute(int nStartIndex, string strPrefix, string[] tInitPrefixes)
        : this(nStartIndex, strPrefix)
    {
        _InitPrefixes = tInitPrefixes ?? [];
    }
}
