/*
 * Paints the draw list in its given order, so later items cover earlier ones. Draw flips each
 * visible item's rectangle to screen space and passes it to the image or label path; other
 * graphics draw nothing. Images end up as a tinted texture or plain rectangle cropped to the fill,
 * or as a pie slice for radial fills. Labels are measured before they can be aligned, then drawn
 * through the given TextDrawer.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Morrowick.Engine.Raylib;

/// <summary>
/// Draws the user interface's per-frame draw list: images (plain, textured, filled) and text labels.
/// The list's rectangles have y up from the bottom; raylib's screen has y down, so rows are flipped here.
/// </summary>
internal sealed class UiDrawer
{
    private static readonly Vector2[] OutlineDirections =
    {
        new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 0f), new(1f, 0f), new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    };

    private readonly TextDrawer _text;
    /// <summary>
    /// A null result, like an image without a path, makes DrawImage fall back to a plain coloured
    /// rectangle.
    /// </summary>
    private readonly Func<string, Texture2D?> _texture;

    public UiDrawer(TextDrawer text, Func<string, Texture2D?> texture)
    {
        _text = text;
        _texture = texture;
    }

    public void Draw(EngineHost host, int screenHeight)
    {
        var ui = UiSystem.Of(host);
        if (ui is null) return;
        var items = ui.BuildDrawList();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Color.A <= 0f) continue;
            RlRect rect = Flip(item.Rect, screenHeight);
            if (item.Graphic is Image image) DrawImage(image, item, rect, screenHeight);
            else if (item.Graphic is TextLabel label) DrawText(label, item, rect);
        }
    }

    /// <summary>
    /// The upper edge, Y + Height, becomes the new Y: on a screen 960 high, Y 10 with height 50
    /// gives 900.
    /// </summary>
    private static RlRect Flip(Rect r, int screenHeight) => new(r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height);

    private void DrawImage(Image image, in UiDrawItem item, RlRect full, int screenHeight)
    {
        RlColor color = ColorBytes.ToRl(item.Color);
        Texture2D? tex = image.TexturePath is { } path ? _texture(path) : null;

        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, full, color);
            return;
        }

        Rect filledUp = image.GetFilledRect(item.Rect);
        if (filledUp.Width <= 0f || filledUp.Height <= 0f) return;
        RlRect dest = Flip(filledUp, screenHeight);
        if (tex is { } t)
        {
            // The texture is cropped the same way as the rectangle, so a fill reveals it rather than squeezing it.
            float u0 = (dest.X - full.X) / full.Width, v0 = (dest.Y - full.Y) / full.Height;
            // A fill showing the left 25 of 100 pixels takes the first 16 texels of a texture 64
            // wide.
            var source = new RlRect(u0 * t.Width, v0 * t.Height, dest.Width / full.Width * t.Width, dest.Height / full.Height * t.Height);
            RL.DrawTexturePro(t, source, dest, Vector2.Zero, 0f, color);
        }
        else RL.DrawRectangleRec(dest, color);
    }

    private static void DrawRadial(Image image, RlRect r, RlColor color)
    {
        float amount = image.FillAmount;
        if (amount <= 0f) return;
        // raylib's angles run clockwise on screen from 3 o'clock.
        float start = image.FillOrigin switch
        {
            FillOrigin.Bottom => 90f,
            FillOrigin.Left => 180f,
            FillOrigin.Top => 270f,
            _ => 0f,
        };
        float sweep = amount * 360f;
        // The sector runs from the lower angle up, so a counter-clockwise fill begins one sweep
        // earlier: a quarter from the top spans 270 to 360 clockwise, 180 to 270 otherwise.
        float from = image.FillClockwise ? start : start - sweep;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // Half the diagonal plus one pixel reaches past the corners (80 by 60 gives 51); the
        // scissor cuts the circle back to the rectangle.
        float radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f + 1f;
        RL.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        RL.DrawCircleSector(centre, radius, from, from + sweep, Math.Max(8, (int)(sweep / 5f)), color);
        RL.EndScissorMode();
    }

    private void DrawText(TextLabel label, in UiDrawItem item, RlRect r)
    {
        string text = label.Text;
        if (string.IsNullOrEmpty(text)) return;
        float size = MathF.Max(1f, label.FontSize * item.PixelScale);
        // Line spacing is global in raylib, so it is set again for each label's size before the
        // text is laid out.
        RL.SetTextLineSpacing((int)MathF.Round(size * 1.15f));
        Vector2 extent = _text.Measure(text, size);
        // Alignment counts row by row through a 3 by 3 grid: 5 gives column 2, row 1, which is
        // right-aligned and vertically centred.
        int column = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        float x = column switch { 0 => r.X, 1 => r.X + (r.Width - extent.X) * 0.5f, _ => r.X + r.Width - extent.X };
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - extent.Y) * 0.5f, _ => r.Y + r.Height - extent.Y };
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        if (label.Outline)
        {
            Color oc = label.OutlineColor;
            // The outline fades along with its label.
            oc.A *= item.Alpha;
            RlColor outline = ColorBytes.ToRl(oc);
            float width = MathF.Max(1f, label.OutlineWidth * item.PixelScale);
            // Eight shifted copies go down first, so the text itself lands on top of them.
            foreach (var d in OutlineDirections) _text.Draw(text, at + d * width, size, outline);
        }
        _text.Draw(text, at, size, ColorBytes.ToRl(item.Color));
    }
}
