using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The colours that tell hazards and skaters apart. The colour-blind-safe set keeps them apart for red–green
/// and blue–yellow colour blindness (navy-and-white walls, orange-hubbed saws under black-and-yellow warning signs,
/// purple-shirted skaters); the shapes differ as well: a brick wall with a cost sign, a toothed disc in a
/// frame with a warning triangle, a person.
/// </summary>
public sealed record HazardPalette(Color Brick, Color BrickStripe, Color SignInk, Color SawHub, Color WaitingShirt, bool SawWarningSign)
{
    public static readonly HazardPalette Standard = new(Palette.Barrier, Palette.BarrierStripe, Palette.SignInk, new Color(0.9f, 0.2f, 0.2f), Palette.WaitingShirt, false);

    /// <summary>
    /// Okabe and Ito's colour-blind-safe orange and reddish purple, and their blue darkened to navy so the
    /// walls stand out by lightness as well on the light tracks (cyan, yellow, orange); black for ink.
    /// </summary>
    public static readonly HazardPalette ColorBlindSafe = new(new Color(0f, 0.2f, 0.5f), Palette.BarrierStripe, new Color(0.05f, 0.05f, 0.1f),
        new Color(0.9f, 0.62f, 0f), new Color(0.8f, 0.47f, 0.65f), true);

    /// <summary>The palette the player chose, for a level being built on <paramref name="obj"/>'s host.</summary>
    public static HazardPalette For(SceneObject obj) => obj.Host.GetSystem<ComfortOptions>().ColorBlindPalette ? ColorBlindSafe : Standard;
}
