using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Morrowick.Engine.Raylib;

/// <summary>Draws text with the shipped font; texts are encoded into a reused buffer, so drawing allocates nothing.</summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    /// <summary>The font ships with the game; fonts installed on the machine are never used.</summary>
    public const string FontFile = "fonts/DejaVuSans-Bold.ttf";

    private const int BaseSize = 96;
    private byte[] _utf8 = new byte[256];

    public TextDrawer(string contentRoot)
    {
        string path = Path.Combine(contentRoot, FontFile);
        if (!File.Exists(path))
            throw new FileNotFoundException($"The game's font is missing: {path}", path);
        // Latin-1 and a few signs cover the game's texts; anything else falls back to '?'.
        int count = 224 + ExtraCodepoints.Length;
        int* codepoints = stackalloc int[count];
        for (int i = 0; i < 224; i++) codepoints[i] = 32 + i;
        for (int i = 0; i < ExtraCodepoints.Length; i++) codepoints[224 + i] = ExtraCodepoints[i];
        fixed (byte* p = Encoding.UTF8.GetBytes(path + "\0"))
            Font = RL.LoadFontEx((sbyte*)p, BaseSize, codepoints, count);
        if (Font.GlyphCount == 0 || Font.Texture.Id == 0 || Font.Texture.Id == RL.GetFontDefault().Texture.Id)
            throw new InvalidDataException($"The game's font could not be read: {path}");
        RL.GenTextureMipmaps(ref Font.Texture);
        RL.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
    }

    public Font Font;

    /// <summary>Beyond Latin-1: the true minus of "−2" and the arrows.</summary>
    private static readonly int[] ExtraCodepoints = { 0x2212, 0x2190, 0x2192 };

    /// <summary>Spacing between letters, relative to the size.</summary>
    public const float Spacing = 0.02f;

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return new Vector2(0f, size);
        fixed (byte* p = Encode(text)) return RL.MeasureTextEx(Font, (sbyte*)p, size, size * Spacing);
    }

    /// <summary>Draws text with its top-left corner at a point in raylib's screen space (y down).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, RlColor color)
    {
        if (text.IsEmpty || color.A == 0) return;
        fixed (byte* p = Encode(text)) RL.DrawTextEx(Font, (sbyte*)p, topLeft, size, size * Spacing, color);
    }

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    public void Dispose() => RL.UnloadFont(Font);
}
