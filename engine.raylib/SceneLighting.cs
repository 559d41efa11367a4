namespace Morrowick.Engine.Raylib;

/// <summary>Light and fog of the scene, all in world space.</summary>
public sealed class SceneLighting
{
    /// <summary>The direction the sunlight travels (towards the ground).</summary>
    public Vec3 LightDirection { get; set; } = new Vec3(-0.35f, -1f, 0.45f).Normalized;
    public Color LightColor { get; set; } = new(0.85f, 0.82f, 0.75f, 1f);
    public Color AmbientColor { get; set; } = new(0.38f, 0.42f, 0.5f, 1f);

    /// <summary>Fog starts at this distance from the camera and is full at <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 140f;

    /// <summary>Background and fog colour while the scene has no camera (a camera brings its own background).</summary>
    public Color SkyColor { get; set; } = new(0.62f, 0.8f, 0.95f, 1f);
}
