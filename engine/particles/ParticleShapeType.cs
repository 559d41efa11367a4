namespace Morrowick.Engine;

public enum ParticleShapeType
{
    /// <summary>From the object's origin, in random directions.</summary>
    Point,
    /// <summary>From random points inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, moving outwards.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> across the object's forward axis, moving
    /// forwards within <see cref="ParticleSystem.ShapeAngle"/> degrees.</summary>
    Cone,
}
