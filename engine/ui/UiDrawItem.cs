namespace Morrowick.Engine;

/// <summary>One visible widget of this frame, ready to draw.</summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(UiGraphic graphic, Rect rect, Color color, float alpha, float pixelScale, int canvasIndex, bool takesPointer)
    {
        Graphic = graphic; Rect = rect; Color = color; Alpha = alpha; PixelScale = pixelScale; CanvasIndex = canvasIndex; TakesPointer = takesPointer;
    }

    public UiGraphic Graphic { get; }
    public UiDrawKind Kind => Graphic is TextLabel ? UiDrawKind.Text : UiDrawKind.Image;
    public Image? Image => Graphic as Image;
    public TextLabel? Text => Graphic as TextLabel;

    /// <summary>Screen pixels, y up from the bottom.</summary>
    public Rect Rect { get; }

    /// <summary>The graphic's colour with <see cref="Alpha"/> multiplied into its alpha.</summary>
    public Color Color { get; }

    /// <summary>Product of the canvas groups' alphas above the graphic.</summary>
    public float Alpha { get; }

    /// <summary>Screen pixels per reference pixel (vertical).</summary>
    public float PixelScale { get; }

    public int CanvasIndex { get; }

    /// <summary>Whether a press at a point inside <see cref="Rect"/> can land on it.</summary>
    public bool TakesPointer { get; }
}
