namespace Morrowick.Engine;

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
