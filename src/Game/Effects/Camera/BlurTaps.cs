namespace Noctaris.Effects;

/// <summary>The blur shader's tap offsets, shared by the effects that blur a picture with it.</summary>
internal static class BlurTaps
{
    /// <summary>Taps one, two and three texels away, across and along, for a picture of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static void SetOffsets(Material blur, float width, float height)
    {
        blur.SetFloat("H_OFFSET_1", 1f / width);
        blur.SetFloat("H_OFFSET_2", 2f / width);
        blur.SetFloat("H_OFFSET_3", 3f / width);
        blur.SetFloat("V_OFFSET_1", 1f / height);
        blur.SetFloat("V_OFFSET_2", 2f / height);
        blur.SetFloat("V_OFFSET_3", 3f / height);
    }
}
