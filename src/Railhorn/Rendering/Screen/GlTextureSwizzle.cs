namespace Railhorn.Desktop.Rendering.Screen;

/// <summary>
/// Tells the card to read a one-channel texture as white with that channel for alpha, which Raylib has no call
/// for. Reached through the system's OpenGL library directly; where it cannot be found the caller keeps its
/// two-channel texture, so nothing changes on screen either way.
/// </summary>
public static unsafe class GlTextureSwizzle
{
    private const int Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

    private static readonly delegate* unmanaged<int, uint, void> s_bind;
    private static readonly delegate* unmanaged<int, int, int*, void> s_parameters;

    static GlTextureSwizzle()
    {
        s_bind = GlFunctions.Find<int, uint>("glBindTexture");
        s_parameters = (delegate* unmanaged<int, int, int*, void>)GlFunctions.Address("glTexParameteriv");
    }

    public static bool Available => s_bind != null && s_parameters != null;

    /// <summary>Makes the texture read as (1, 1, 1, red); false when that cannot be done here.</summary>
    public static bool AlphaFromRed(uint texture)
    {
        if (!Available) return false;
        int* swizzle = stackalloc int[4] { One, One, One, Red };
        s_bind(Texture2D, texture);
        s_parameters(Texture2D, SwizzleRgba, swizzle);
        s_bind(Texture2D, 0);
        return true;
    }
}
