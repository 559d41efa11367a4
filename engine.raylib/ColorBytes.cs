using RlColor = Raylib_cs.Color;

namespace Morrowick.Engine.Raylib;

/// <summary>Our float colours as the bytes the GPU and raylib take.</summary>
internal static class ColorBytes
{
    public static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
}
