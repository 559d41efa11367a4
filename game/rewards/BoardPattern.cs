namespace Morrowick.Game;

/// <summary>The deck's pattern: one colour, or the main colour with the accent laid over it.</summary>
public enum BoardPattern
{
    Solid,
    Stripes,
    Checker,
    Dots,
    Flames,
}
