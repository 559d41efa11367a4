namespace Morrowick.Engine;

/// <summary>What a <see cref="Vec3Tweener"/> writes.</summary>
public enum Vec3TweenProperty { Custom, Position, LocalPosition, LocalScale }
