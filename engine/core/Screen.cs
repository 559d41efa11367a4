namespace Morrowick.Engine;

/// <summary>Screen facts from the backend.</summary>
public static class Screen
{
    public static float Width => EngineHost.Require().Input.ScreenSize.X;
    public static float Height => EngineHost.Require().Input.ScreenSize.Y;
    public static Vec2 Size => EngineHost.Require().Input.ScreenSize;

    /// <summary>Dots per inch; 96 when unknown.</summary>
    public static float Dpi => EngineHost.Require().Input.Dpi;
}
