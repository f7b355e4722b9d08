namespace Noctaris.Core;

/// <summary>
/// Arithmetic for amounts that only grow or are spent (currencies, counters, scores): a sum past the largest
/// value stays at the largest value, and one below the smallest at the smallest, instead of wrapping round to
/// the other end, where a balance near the top would turn into a negative one (and then into 0).
/// </summary>
public static class Saturating
{
    /// <summary><paramref name="a"/> + <paramref name="b"/>, held within the int range.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary><paramref name="a"/> - <paramref name="b"/>, held within the int range.</summary>
    public static int Subtract(int a, int b) => (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);
}
