using Morrowick.Engine;
using Morrowick.Game.Level;

namespace Morrowick.Game.Scenes;

/// <summary>
/// What the automatic player sees of a level: the track's edges and the objects on it, read from the scene
/// (never from the level file). Each object's place along the track is taken once, when the level opens;
/// its place across the track is read every frame, and a moving hazard's sweep is learnt by watching it.
/// </summary>
internal sealed class AutoplayerSight
{
    public enum Kind { Skater, Coin, Barrier, Slicer }

    public sealed class Thing
    {
        public Component Component = null!;
        public Kind Kind;
        /// <summary>Arc length along the track, seen from where the object stands.</summary>
        public float Distance;
        public Vec3 PathPosition, PathRight;
        /// <summary>Half the object's width across the track when it stands square.</summary>
        public float HalfWidth;
        /// <summary>How high it stands over the surface.</summary>
        public float Height;
        public SweepWatch Low, High;

        public bool Gone => !EngineObject.IsAlive(Component) || Component switch
        {
            Skater s => s.Interacted,
            Barrier b => b.Interacted,
            _ => false,
        };

        /// <summary>The sideways interval it covers now, from its ends at the foot and at the top (a wall on the
        /// curved surface leans, and its top reaches further in than its foot).</summary>
        public (float Low, float High) Covers()
        {
            var o = Component.SceneObject;
            if (Kind is Kind.Skater or Kind.Coin)
            {
                float x = Vec3.Dot(o.Position - PathPosition, PathRight);
                return (x - HalfWidth, x + HalfWidth);
            }
            Vec3 half = o.Right * HalfWidth, top = o.Up * Height;
            float lo = float.MaxValue, hi = float.MinValue;
            for (int end = -1; end <= 1; end += 2)
                for (int up = 0; up <= 1; up++)
                {
                    float x = Vec3.Dot(o.Position + half * end + top * up - PathPosition, PathRight);
                    lo = MathF.Min(lo, x);
                    hi = MathF.Max(hi, x);
                }
            return (lo, hi);
        }

        /// <summary>The interval it will cover at game time t: from its learnt sweep, or all it has covered so far.</summary>
        public (float Low, float High) CoversAt(float t) => (Low.At(t) ?? Low.Min, High.At(t) ?? High.Max);
    }

    /// <summary>
    /// Learns a back-and-forth motion from watching one edge: its extremes, and the period from the time
    /// between a turn one way and the next turn the other way.
    /// </summary>
    public struct SweepWatch
    {
        public float Min, Max;
        private float _last, _lastTurn, _lastHighTurn, _period;
        private int _slope;
        private bool _seen;

        public void See(float v, float t)
        {
            if (!_seen)
            {
                _seen = true;
                Min = Max = _last = v;
                _lastTurn = _lastHighTurn = -1f;
                return;
            }
            Min = MathF.Min(Min, v);
            Max = MathF.Max(Max, v);
            float d = v - _last;
            int slope = d > 1e-5f ? 1 : d < -1e-5f ? -1 : 0;
            if (slope != 0)
            {
                if (_slope != 0 && slope != _slope)
                {
                    if (_lastTurn >= 0f) _period = 2f * (t - _lastTurn);
                    _lastTurn = t;
                    if (_slope > 0) _lastHighTurn = t;
                }
                _slope = slope;
            }
            _last = v;
        }

        /// <summary>Where the edge will be at time t, once a full sweep has been seen; null before.</summary>
        public readonly float? At(float t)
        {
            if (_period <= 0f || _lastHighTurn < 0f) return null;
            float mid = (Min + Max) * 0.5f, amp = (Max - Min) * 0.5f;
            return mid + amp * MathF.Cos(2f * MathF.PI * (t - _lastHighTurn) / _period);
        }
    }

    public readonly List<Thing> Things = new();

    /// <summary>A thing within reach this frame, with how far ahead it is and the interval it covers.</summary>
    public readonly record struct InReach(Thing Thing, float Dz, float Low, float High);

    /// <summary>The lane chooser's list of things within reach, kept so a frame allocates nothing.</summary>
    public readonly List<InReach> Near = new();
    public float Left, Right;

    public AutoplayerSight(LevelParts parts)
    {
        var samples = parts.Profile.samples;
        Left = samples.Count > 0 ? samples[0].Position.X : -1f;
        Right = samples.Count > 0 ? samples[^1].Position.X : 1f;
        foreach (var s in parts.Skaters) Add(parts, s, Kind.Skater, 0.35f);
        foreach (var c in parts.Coins) Add(parts, c, Kind.Coin, 0.35f);
        foreach (var b in parts.Barriers)
        {
            var face = b.SceneObject.GetComponent<BoxCollider>();
            Add(parts, b, Kind.Barrier, (face?.Size.X ?? 2f) * 0.5f, face?.Size.Y ?? 1f);
        }
        foreach (var s in parts.Slicers)
        {
            var box = s.SceneObject.GetComponent<BoxCollider>();
            Add(parts, s, Kind.Slicer, (box?.Size.X ?? 1f) * 0.5f, box is null ? 1f : box.Center.Y + box.Size.Y * 0.5f);
        }
        // Room for all of them in reach at once, so choosing a lane in play never grows the list.
        Near.EnsureCapacity(Things.Count);
    }

    private void Add(LevelParts parts, Component c, Kind kind, float half, float height = 0f)
    {
        Vec3 at = c.SceneObject.Position;
        float d = parts.Platform.Project(at);
        var pose = parts.Platform.Sample(d);
        var thing = new Thing
        {
            Component = c, Kind = kind, Distance = d, HalfWidth = half, Height = height,
            PathPosition = pose.Position, PathRight = pose.Rotation * Vec3.Right,
        };
        Things.Add(thing);
    }

    /// <summary>Watches every hazard's motion; called once a frame.</summary>
    public void Watch(float t)
    {
        foreach (var th in Things)
        {
            if (th.Kind is Kind.Skater or Kind.Coin || th.Gone) continue;
            var (lo, hi) = th.Covers();
            th.Low.See(lo, t);
            th.High.See(hi, t);
        }
    }
}
