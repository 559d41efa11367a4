namespace Morrowick.Engine.Raylib;

/// <summary>What the camera looks through this frame.</summary>
internal readonly record struct View(Frustum Frustum, Vec3 Eye, float PixelsPerUnitAtOne, float FogEnd);
