namespace Morrowick.Engine;

/// <summary>An axis-aligned screen rectangle in pixels, y up from the bottom of the screen.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    public static Rect FromMinMax(Vec2 min, Vec2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public readonly Vec2 Min => new(X, Y);
    public readonly Vec2 Max => new(X + Width, Y + Height);
    public readonly Vec2 Size => new(Width, Height);
    public readonly Vec2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges count as inside, so a full-screen rectangle takes presses on the border too.</summary>
    public readonly bool Contains(Vec2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The same rectangle with a non-negative width and height.</summary>
    public readonly Rect Normalized
    {
        get
        {
            var r = this;
            if (r.Width < 0f) { r.X += r.Width; r.Width = -r.Width; }
            if (r.Height < 0f) { r.Y += r.Height; r.Height = -r.Height; }
            return r;
        }
    }

    public static bool operator ==(Rect a, Rect b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
    public static bool operator !=(Rect a, Rect b) => !(a == b);
    public readonly bool Equals(Rect other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override readonly string ToString() => FormattableString.Invariant($"(x:{X:F1}, y:{Y:F1}, w:{Width:F1}, h:{Height:F1})");
}
