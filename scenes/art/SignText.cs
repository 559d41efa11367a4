using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Figures for signs in the world, built from bars like a seven-segment display so they read from afar:
/// digits, a minus and a plus, centred on the origin in the x–y plane and standing out towards −z.
/// </summary>
public static class SignText
{
    // Segments a (top), b (upper right), c (lower right), d (bottom), e (lower left), f (upper left), g (middle).
    private static readonly byte[] Digits = { 0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111 };

    /// <summary>The text of a sign for a barrier costing <paramref name="riders"/> riders, "−2".</summary>
    public static string Loss(int riders) => "\u2212" + Math.Max(0, riders).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static float Width(string text, float height)
    {
        float w = 0f;
        foreach (char ch in text) w += Advance(ch, height);
        return MathF.Max(0f, w - Gap(height));
    }

    public static Mesh Build(string text, float height, Color color)
    {
        var kit = new MeshKit();
        float x = -Width(text, height) * 0.5f;
        float t = height * 0.17f, w = height * 0.56f, depth = 0.015f;
        foreach (char ch in text)
        {
            float cx = x + GlyphWidth(ch, height) * 0.5f;
            switch (ch)
            {
                case '-' or '\u2212':
                    Bar(kit, cx, 0f, w * 0.5f, t * 0.5f, depth, color);
                    break;
                case '+':
                    Bar(kit, cx, 0f, w * 0.5f, t * 0.5f, depth, color);
                    Bar(kit, cx, 0f, t * 0.5f, w * 0.5f, depth, color);
                    break;
                case >= '0' and <= '9':
                    byte s = Digits[ch - '0'];
                    float hx = w * 0.5f, hy = height * 0.5f, ht = t * 0.5f;
                    if ((s & 1) != 0) Bar(kit, cx, hy - ht, hx, ht, depth, color);
                    if ((s & 2) != 0) Bar(kit, cx + hx - ht, hy * 0.5f, ht, hy * 0.5f, depth, color);
                    if ((s & 4) != 0) Bar(kit, cx + hx - ht, -hy * 0.5f, ht, hy * 0.5f, depth, color);
                    if ((s & 8) != 0) Bar(kit, cx, -hy + ht, hx, ht, depth, color);
                    if ((s & 16) != 0) Bar(kit, cx - hx + ht, -hy * 0.5f, ht, hy * 0.5f, depth, color);
                    if ((s & 32) != 0) Bar(kit, cx - hx + ht, hy * 0.5f, ht, hy * 0.5f, depth, color);
                    if ((s & 64) != 0) Bar(kit, cx, 0f, hx, ht, depth, color);
                    break;
            }
            x += Advance(ch, height);
        }
        return kit.Build("Sign " + text);
    }

    private static void Bar(MeshKit kit, float x, float y, float hx, float hy, float depth, Color color) =>
        kit.Box(new Vec3(x, y, -depth * 0.5f), new Vec3(hx, hy, depth * 0.5f), Quat.Identity, color);

    private static float GlyphWidth(char ch, float height) => height * 0.56f;
    private static float Gap(float height) => height * 0.16f;
    private static float Advance(char ch, float height) => GlyphWidth(ch, height) + Gap(height);
}
