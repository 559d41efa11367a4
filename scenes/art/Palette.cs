/*
 * Fixes the colours that the props and hazard palettes draw from, and wraps a colour in a new
 * material on each call, so a caller that wants to share one keeps it, as PropArt.Mat does.
 */
using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>Shared colours and materials.</summary>
public static class Palette
{
    public static readonly Color Skin = new(1f, 0.8f, 0.64f);
    public static readonly Color Hair = new(0.25f, 0.16f, 0.1f);
    public static readonly Color Pants = new(0.2f, 0.26f, 0.45f);
    public static readonly Color Shoes = new(0.95f, 0.95f, 0.95f);
    public static readonly Color MainShirt = new(0.98f, 0.82f, 0.15f);
    public static readonly Color WaitingShirt = new(0.7f, 0.72f, 0.78f);
    public static readonly Color Dead = new(0.45f, 0.45f, 0.48f);
    public static readonly Color Gold = new(1f, 0.8f, 0.15f);
    public static readonly Color BoardDeck = new(0.95f, 0.35f, 0.45f);
    public static readonly Color Wheel = new(0.15f, 0.15f, 0.18f);
    public static readonly Color Barrier = new(0.93f, 0.2f, 0.22f);
    public static readonly Color BarrierStripe = new(1f, 1f, 1f);
    public static readonly Color Steel = new(0.78f, 0.8f, 0.86f);
    public static readonly Color Danger = new(0.95f, 0.75f, 0.1f);
    public static readonly Color Plinth = new(0.78f, 0.76f, 0.86f);
    public static readonly Color SignPanel = new(0.98f, 0.97f, 0.93f);
    public static readonly Color SignInk = new(0.78f, 0.08f, 0.1f);
    public static readonly Color Rail = new(1f, 1f, 1f);
    public static readonly Color Wood = new(0.62f, 0.4f, 0.22f);

    public static Material Solid(Color color, string name) => new(color, name);

    /// <summary>A material that shows the mesh's vertex colours.</summary>
    public static Material VertexColored(string name) => new(Color.White, name) { UseVertexColors = true };

    /// <summary>
    /// Scales the three colour channels and leaves alpha alone: f below 1 darkens, above 1
    /// lightens. Plinth at 1.12 becomes about (0.87, 0.85, 0.96). The clamp holds channels within 0
    /// to 1, so a strong f flattens the brightest channel first and shifts the hue: at 1.2 the blue
    /// of Plinth would be 1.03 and stops at 1.
    /// </summary>
    public static Color Shade(Color c, float f) => new(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), c.A);
}
