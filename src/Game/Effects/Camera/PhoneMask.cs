using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Effects;

/// <summary>A singleton that only holds a list of mask names; nothing reads them.</summary>
public class PhoneMask : TSingleton<PhoneMask>
{
    /// <summary>One mask name.</summary>
    [Serializable]
    public sealed class Mask
    {
        public string _Mask = string.Empty;
    }

    [Setting] public Mask[] _Masks = Array.Empty<Mask>();
}
