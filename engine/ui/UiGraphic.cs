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
