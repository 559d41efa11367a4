namespace Morrowick.Engine;

/// <summary>A drawn user-interface element filling its object's rectangle.</summary>
public abstract class UiGraphic : Component, IAlphaTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's own alpha (canvas groups multiply theirs on top).</summary>
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(Mathf.Clamp01(value)); }

    /// <summary>Whether presses can land on this element (also when it is fully transparent).</summary>
    public abstract bool RaycastTarget { get; set; }
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Horizontal uses Left/Right, Vertical Bottom/Top, radial any of the four.</summary>
public enum FillOrigin { Left = 0, Bottom = 1, Right = 2, Top = 3 }

/// <summary>A coloured rectangle, optionally textured, optionally partly filled.</summary>
public sealed class Image : UiGraphic
{
    private float _fillAmount = 1f;

    public override bool RaycastTarget { get; set; } = true;

    /// <summary>Path of a texture under the content folder, or null for a plain colour.</summary>
    public string? TexturePath { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool FillClockwise { get; set; } = true;

    /// <summary>Filled share, 0 to 1; only drawn when <see cref="Type"/> is Filled.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    /// <summary>The part of <paramref name="full"/> a horizontal or vertical fill covers (the whole of it otherwise).</summary>
    public Rect GetFilledRect(Rect full)
    {
        if (Type != ImageType.Filled) return full;
        float f = _fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                float w = full.Width * f;
                return FillOrigin == FillOrigin.Right ? new Rect(full.X + full.Width - w, full.Y, w, full.Height) : new Rect(full.X, full.Y, w, full.Height);
            case FillMethod.Vertical:
                float h = full.Height * f;
                return FillOrigin == FillOrigin.Top ? new Rect(full.X, full.Y + full.Height - h, full.Width, h) : new Rect(full.X, full.Y, full.Width, h);
            default:
                return full;
        }
    }
}

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A line or block of text in the game's font.</summary>
public sealed class TextLabel : UiGraphic
{
    /// <summary>Labels let presses through unless asked, so captions never swallow a drag.</summary>
    public override bool RaycastTarget { get; set; }

    public string Text { get; set; } = "";

    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize { get; set; } = 48f;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in reference pixels.</summary>
    public float OutlineWidth { get; set; } = 3f;
}
