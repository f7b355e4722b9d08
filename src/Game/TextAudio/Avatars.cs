namespace Noctaris.TextAudio;

/// <summary>Loaders of the animated portrait frames (the radio player uses its own single portraits).</summary>
public static class Avatars
{
    public static Texture2D? GetGrilAvatar(int frame) => Resources.Load<Texture2D>("Avatars/Girl/Girl_" + frame);

    public static Texture2D? GetEvilAvatar(int stage, int frame) => Resources.Load<Texture2D>("Avatars/Evil/Bad_" + stage + "_" + frame);
}
