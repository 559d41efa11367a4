namespace Morrowick.Engine;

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
