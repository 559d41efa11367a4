namespace Morrowick.Game.Level;

/// <summary>A one-line hint shown when the board reaches <see cref="Distance"/>, where a level first brings in something new.</summary>
public sealed class HintPlacement
{
    public float Distance;
    public string Text = "";
}
