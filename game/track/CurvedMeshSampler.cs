using System.Globalization;
using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// The cross-section profile of the curved track surface: sideways x and up y with the arc length along
/// the surface. Taken once from the mesh's collider when the level is authored; read every fixed step.
/// </summary>
public class CurvedMeshSampler : Component
{
    /// <summary>One profile point.</summary>
    public readonly struct Sample : IEquatable<Sample>
    {
        public Sample(Vec3 position, Vec3 up, float cumulativeDistance)
        {
            Position = new Vec2(position.X, position.Y);
            Up = up;
            CumulativeDistance = cumulativeDistance;
        }

        /// <summary>x and y of the surface point.</summary>
        public Vec2 Position { get; }

        /// <summary>Surface normal.</summary>
        public Vec3 Up { get; }

        /// <summary>Arc length from the first sample, in the x–y plane.</summary>
        public float CumulativeDistance { get; }

        public bool Equals(Sample other) => Position == other.Position && Up == other.Up && CumulativeDistance == other.CumulativeDistance;
        public override bool Equals(object? obj) => obj is Sample s && Equals(s);
        public override int GetHashCode() => HashCode.Combine(Position, Up, CumulativeDistance);
        public static bool operator ==(Sample a, Sample b) => a.Equals(b);
        public static bool operator !=(Sample a, Sample b) => !a.Equals(b);

        public override string ToString() =>
            FormattableString.Invariant($"(position ({Position.X:F3}, {Position.Y:F3}), up {Up}, distance {CumulativeDistance:F3})");
    }

    /// <summary>The profile, by increasing x and increasing distance.</summary>
    public List<Sample> samples = new();

    /// <summary>World box of the mesh, as <see cref="FetchBoundsFromRenderer"/> found it.</summary>
    public Bounds bounds;

    public float debugDistance;
    public SceneObject? debugTransformation;

    private int _lastLower;

    // Reused by TakeSample so that re-sampling does not pile up garbage.
    private readonly List<RaycastHit> _hits = new();

    /// <summary>Arc length of the whole profile; needs at least one sample.</summary>
    public float TotalDistance => samples[samples.Count - 1].CumulativeDistance;

    public string TotalDistanceStr => string.Format(CultureInfo.InvariantCulture, "Total Distance: {0}", TotalDistance);

    /// <summary>Profile arc length at sideways coordinate x (0 over the whole first segment).</summary>
    public float GetDistance(float x)
    {
        int count = samples.Count;
        if (count == 0) return 0f;
        int a = BinarySearchLastLowerX(x);
        if (a <= 0) return 0f;
        if (a >= count - 1) return TotalDistance;
        Sample s0 = samples[a], s1 = samples[a + 1];
        return Mathf.Lerp(s0.CumulativeDistance, s1.CumulativeDistance, Mathf.InverseLerp(s0.Position.X, s1.Position.X, x));
    }

    /// <summary>Profile arc length of an offset measured along the direction <paramref name="right"/>.</summary>
    public float GetDistance(Vec3 pos, Vec3 right) => GetDistance(Vec3.Dot(Vec3.Project(pos, right), right));

    /// <summary>The profile point at an arc length; the end samples as stored outside the profile.</summary>
    public Sample GetSample(float distance)
    {
        int count = samples.Count;
        if (count == 0) return default;
        int a = BinarySearchLastLowerDistance(distance);
        if (a < 0) return samples[0];
        if (a >= count - 1) return samples[count - 1];
        Sample s0 = samples[a], s1 = samples[a + 1];
        float t = Mathf.InverseLerp(s0.CumulativeDistance, s1.CumulativeDistance, distance);
        Vec2 p = Vec2.Lerp(s0.Position, s1.Position, t);
        return new Sample(new Vec3(p.X, p.Y, 0f), Vec3.Lerp(s0.Up, s1.Up, t), distance);
    }

    public int BinarySearchLastLowerX(float x)
    {
        _lastLower = -1;
        return BinarySearchLastLowerX(0, samples.Count - 1, x);
    }

    /// <summary>Index of the sample whose x equals <paramref name="x"/>, else of the last one below it (−1 if none).</summary>
    public int BinarySearchLastLowerX(int l, int r, float x)
    {
        while (r >= l)
        {
            int mid = l + (r - l) / 2;
            float key = samples[mid].Position.X;
            if (Mathf.Approximately(key, x)) return mid;
            if (x < key) r = mid - 1;
            else { _lastLower = mid; l = mid + 1; }
        }
        return _lastLower;
    }

    public int BinarySearchLastLowerDistance(float d)
    {
        _lastLower = -1;
        return BinarySearchLastLowerDistance(0, samples.Count - 1, d);
    }

    /// <summary>Index of the sample whose distance equals <paramref name="d"/>, else of the last one below it (−1 if none).</summary>
    public int BinarySearchLastLowerDistance(int l, int r, float d)
    {
        while (r >= l)
        {
            int mid = l + (r - l) / 2;
            float key = samples[mid].CumulativeDistance;
            if (Mathf.Approximately(key, d)) return mid;
            if (d < key) r = mid - 1;
            else { _lastLower = mid; l = mid + 1; }
        }
        return _lastLower;
    }

    /// <summary>Copies the world bounds of the mesh renderer on this object into <see cref="bounds"/>.</summary>
    public void FetchBoundsFromRenderer()
    {
        var renderer = SceneObject.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"CurvedMeshSampler on '{SceneObject.HierarchyPath}' needs a MeshRenderer to take its bounds from.");
        bounds = renderer.Bounds;
    }

    /// <summary>
    /// Rebuilds the profile by casting rays straight down across the width of <see cref="bounds"/>,
    /// <paramref name="distanceBetweenSamples"/> apart, keeping the hits on this object's own colliders.
    /// </summary>
    public void TakeSample(float distanceBetweenSamples = 0.2f)
    {
        samples = new List<Sample>();
        Vec3 center = bounds.Center, extents = bounds.Extents;
        Vec3 start = center - extents.X * Vec3.Right;
        Vec3 end = center + extents.X * Vec3.Right;
        float steps = MathF.Ceiling(bounds.Size.X / distanceBetweenSamples) + 1f;
        if (!(steps >= 1f)) return;
        int n = steps >= int.MaxValue ? int.MaxValue : (int)steps;

        float running = 0f;
        for (int i = 0; i < n; i++)
        {
            Vec3 p = Vec3.Min(start + i * distanceBetweenSamples * Vec3.Right, end);
            var ray = new Ray(p + Vec3.Up * extents.Y, Vec3.Down);
            Physics.RaycastAll(ray, _hits, float.PositiveInfinity, Physics.DefaultRaycastLayers);

            bool found = false;
            RaycastHit hit = default;
            for (int h = 0; h < _hits.Count; h++)
            {
                if (ReferenceEquals(_hits[h].Collider.SceneObject, SceneObject)) { hit = _hits[h]; found = true; }
            }
            if (!found) continue;

            if (samples.Count > 0)
                running += Vec2.Distance(new Vec2(hit.Point.X, hit.Point.Y), samples[samples.Count - 1].Position);
            samples.Add(new Sample(hit.Point, hit.Normal, running));
        }
        _hits.Clear();
    }
}
