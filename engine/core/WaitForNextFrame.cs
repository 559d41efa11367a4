namespace Morrowick.Engine;

/// <summary>Waits until the end of the current frame's late step (resumes on the next frame).</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame Instance = new();
}
