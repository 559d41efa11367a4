/*
 * Plays the real game until enough riders are aboard, copies the shapes it finds into flat arrays,
 * then times plain loops over that copy. Run calls Capture, which steps the game host, builds a
 * Work from the live board and records the head's path; Run then calls Work.Frame for the warm-up
 * and the timed frames. The host is disposed when Capture returns, so Work holds copies and no
 * engine objects. Within a frame the points are moved first, because boxes, matrices and mesh are
 * worked out from them. SetHeadPath must run before the first Frame.
 */
using System.Diagnostics;
using System.Numerics;
using Morrowick.Engine;
using Morrowick.Game;
using Morrowick.Game.Level;
using VantrySpline;

namespace LongboardRun.Benchmarks.Game;

/// <summary>
/// <c>probe essential [--level FILE] [--riders N] [--frames F]</c>: the work a frame of play really needs, written
/// the plain way (flat arrays, loops, System.Numerics), on the shapes and counts of the real level: the game is
/// played until N riders are aboard, and then the board's points and path memory, its segment boxes, every
/// rider's parts and box, the standing skaters' boxes, the track colliders' triangles and the board mesh's
/// vertex and index counts are read from it. Each reference frame then does one step of what the game does:
/// the board's points replay the path (the head following the recorded head), segment and rider boxes are
/// placed, every box is tested against the track's triangles through a grid and against the standing
/// skaters' boxes through a sweep, the riders' skating pose (six parts) is posed and every rider part's world
/// matrix is worked out, and the board mesh is written in full. Prints the frame times like <c>probe game</c>.
/// </summary>
public static class EssentialFrame
{
    /// <summary>
    /// Frames must be at least 1, since the percentiles index into the array of frame times. A
    /// value that is not a whole number makes int.Parse throw before the game is started.
    /// </summary>
    public static int Run(string[] args)
    {
        string level = Option(args, "--level") ?? "levels/riders50.json";
        int wantRiders = int.Parse(Option(args, "--riders") ?? "50");
        int frames = int.Parse(Option(args, "--frames") ?? "2500");
        var work = Capture(level, wantRiders, frames);
        // Warm up as the game's probe does over its first frames, then time.
        for (int f = 0; f < 600; f++) work.Frame(f);
        // The warm-up frames have added to the stage totals too; without this clear, dividing by
        // the timed frame count would give means that are too high. Checksum is not cleared and so
        // covers both loops.
        Array.Clear(work.StageTicks);
        var ticks = new long[frames];
        // The count starts again at 0, so the head path is replayed from its first entry, while
        // the points and rings carry on from where the warm-up left them.
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            work.Frame(f);
            ticks[f] = Stopwatch.GetTimestamp() - t0;
        }
        // Sorting lets a percentile be read by position: with 2500 frames, p50 is entry 1250 and
        // p95 is entry 2375. The order in which the frames ran is lost here.
        Array.Sort(ticks);
        // Microseconds per stopwatch tick: at a frequency of 10,000,000 ticks a second this is
        // 0.1.
        double toUs = 1_000_000.0 / Stopwatch.Frequency, mean = 0;
        foreach (long t in ticks) mean += t;
        mean = mean / frames * toUs;
        Console.WriteLine($"Essential work of {level}: {work.Describe()}");
        Console.WriteLine($"Frames 1..{frames} (reference): p50 {ticks[frames / 2] * toUs:F1} us, mean {mean:F1} us, p95 {ticks[(int)(frames * 0.95)] * toUs:F1} us");
        var stages = new System.Text.StringBuilder("Stages, mean us:");
        for (int k = 0; k < Work.Stages.Length; k++) stages.Append($" {Work.Stages[k]} {work.StageTicks[k] * toUs / frames:F1}{(k < Work.Stages.Length - 1 ? "," : "")}");
        Console.WriteLine(stages);
        // Printing a value that depends on the matrices, the mesh and the hits keeps the timed
        // work observable, so it cannot be dropped as unused.
        Console.WriteLine($"(checksum {work.Checksum:F3})");
        return 0;
    }

    private static string? Option(string[] args, string name)
    {
        // Takes the argument after the first match, or null when the name is absent or comes last,
        // which lets the caller's default apply. The next argument is taken as it is, so "--riders
        // --frames" yields "--frames" as the rider count and int.Parse throws.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Plays the level with the automatic player until the riders are aboard, reads the shapes, records the head's path.</summary>
    private static Work Capture(string level, int wantRiders, int frames)
    {
        // Disposed on return, so whatever the timed frames need has to be copied out before then.
        using var host = GameFrameProbe.StartForCapture(level);
        SkateBoard? board = null;
        // The limit of 20,000 frames ends the search when the board never gathers enough riders;
        // the check below then throws. The session's parts are fetched anew after each frame
        // because they can be null or hold a board that is no longer alive.
        for (int f = 0; f < 20_000; f++)
        {
            host.RunFrame();
            var parts = host.GetSystem<LevelSession>().Parts;
            if (parts is not null && EngineObject.IsAlive(parts.Board) && parts.Board.Enabled && parts.Board.Skaters.Count >= wantRiders) { board = parts.Board; break; }
        }
        if (board is null) throw new InvalidOperationException($"{level}: the board never carried {wantRiders} riders.");
        // The shapes are read before the recording goes on, so the first recorded head point is
        // one frame ahead of the copied points.
        var work = new Work(board);
        // The head's path from here on, one entry per fixed step (one a frame).
        var head = new List<SplinePoint>();
        // Records 1200 points at most, and fewer if the board is disabled or dies. A longer run is
        // still served, because Frame wraps around the path.
        for (int f = 0; f < Math.Min(frames, 1200) && board.Enabled && !board.Dead; f++)
        {
            host.RunFrame();
            // The last point of the span is the head; point 0 is the tail end.
            head.Add(board.spline.PointSpan[^1]);
        }
        work.SetHeadPath(head);
        return work;
    }

    /// <summary>
    /// One board point's position, rotation and scale in System.Numerics types, so that the timed
    /// loops touch no engine types.
    /// </summary>
    private struct Pt
    {
        public Vector3 P;
        public Quaternion R;
        public Vector3 S;
        public static Pt Of(in SplinePoint p) => new() { P = V(p.position), R = Q(p.rotation), S = V(p.scale) };
    }

    private static Vector3 V(Vec3 v) => new(v.X, v.Y, v.Z);
    private static Quaternion Q(Quat q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>An oriented box: centre, three unit axes, half sizes; and its world bounds.</summary>
    private struct Obb
    {
        public Vector3 C, X, Y, Z, H, Min, Max;
    }

    /// <summary>
    /// Holds the copied state and runs the frame on it. The constructor needs the live board; after
    /// it, SetHeadPath must be called once, because Frame takes a remainder by the path's length
    /// and the initial path is empty.
    /// </summary>
    private sealed class Work
    {
        // Board points and their path memories (one ring each).
        private readonly Pt[] _points;
        /// <summary>
        /// Ring k holds past poses of point k, oldest first, waiting to be taken over by point k -
        /// 1.
        /// </summary>
        private readonly Pt[][] _rings;
        /// <summary>
        /// For each ring, the slot of its oldest entry and the number of entries in use.
        /// </summary>
        private readonly int[] _ringHead, _ringCount;
        private Pt[] _headPath = Array.Empty<Pt>();
        // Segment boxes.
        private readonly Vector3 _segSize, _segCenter;
        /// <summary>
        /// The order of the three groups is relied on: an index below _segments + _riders is a
        /// moving box, and one at or above it is a standing skater.
        /// </summary>
        private readonly Obb[] _boxes; // segments, then riders, then standing skaters
        private readonly int _segments, _riders, _standing;
        // Riders: their point, box, part tree and pose.
        private readonly int[] _riderPoint;
        private readonly float[] _riderCycle;
        private readonly Vector3 _riderBoxSize, _riderBoxCenter;
        private readonly float _riderScale;
        /// <summary>
        /// A parent's index is smaller than its children's, so one forward pass can work out the
        /// world matrices.
        /// </summary>
        private readonly int[] _partParent; // per part of one rider, -1 for the root
        private readonly Vector3[] _partPos, _partScale;
        private readonly Quaternion[] _partRot;
        /// <summary>
        /// Indices into the part tree of the six parts that SkatingPose drives, in the order of its
        /// Pose calls.
        /// </summary>
        private readonly int[] _posed = new int[6];
        private readonly Vector3[] _restPos = new Vector3[6];
        /// <summary>
        /// Part i of rider r is at r * parts + i.
        /// </summary>
        private readonly Matrix4x4[] _world;
        private readonly bool[] _riderHasBox;
        // Track triangles in a grid over x and z.
        private readonly Vector3[] _ta, _tb, _tc, _tn, _tMin, _tMax;
        /// <summary>
        /// The triangles of cell c are _cellTris from _cellStart[c] up to, but not including,
        /// _cellStart[c + 1].
        /// </summary>
        private readonly int[] _cellStart, _cellTris;
        /// <summary>
        /// Per triangle, the number of the last box test that met it. A triangle can be listed in
        /// several cells, and this keeps one box from counting it twice.
        /// </summary>
        private readonly int[] _stamp;
        private int _stampNow;
        private readonly Vector3 _gridMin;
        private readonly int _gx, _gz;
        private const float Cell = 2f;
        // Sweep over the boxes on x.
        private readonly int[] _order;
        // Board mesh.
        private readonly int _samples, _vps, _extraVerts, _indexCount;
        private readonly Vector3[] _mv, _mn;
        private readonly Vector4[] _mt, _muv;
        private readonly int[] _mi;
        private readonly float _meshW, _meshH;
        /// <summary>
        /// Reset in each frame. _pairs counts box and triangle pairs whose bounds overlap; _hits
        /// counts the triangle contacts and also the contacts with standing skaters found by Sweep.
        /// </summary>
        private int _hits, _pairs;
        public double Checksum;
        // Time per stage over the timed frames: board points, boxes, physics, poses and matrices, mesh.
        public readonly long[] StageTicks = new long[5];
        /// <summary>
        /// The names match StageTicks by index, so a new stage needs an entry here, a larger
        /// StageTicks and its own time difference at the end of Frame.
        /// </summary>
        public static readonly string[] Stages = { "board points", "boxes placed", "physics", "poses and part matrices", "board mesh" };

        public Work(SkateBoard board)
        {
            var pts = board.spline.PointSpan;
            int n = pts.Length;
            _points = new Pt[n];
            for (int i = 0; i < n; i++) _points[i] = Pt.Of(pts[i]);
            _rings = new Pt[n][];
            _ringHead = new int[n];
            _ringCount = new int[n];
            for (int k = 0; k < n; k++)
            {
                int len = board.GetMemoryLength(k);
                // The spare slots matter for the first and last ring: Frame pushes to them before
                // it pops, so they briefly hold len + 1 entries. In a ring of exactly len slots
                // that push would be dropped.
                _rings[k] = new Pt[len + 8];
                // The path between the point and the one before it, as the board keeps it.
                var from = k > 0 ? _points[k - 1] : _points[0];
                // Filled from the point behind towards the point itself, so the oldest entry is
                // the nearest to the follower. With len 4 the fractions are 0.25, 0.5, 0.75 and 1,
                // and the first pop moves the follower a quarter of the way. Point 0 has nothing
                // behind it, so its entries are all its own pose.
                for (int i = 1; i <= len; i++)
                {
                    float t = (float)i / Math.Max(1, len);
                    Push(k, new Pt { P = Vector3.Lerp(from.P, _points[k].P, t), R = Quaternion.Slerp(from.R, _points[k].R, t), S = Vector3.Lerp(from.S, _points[k].S, t) });
                }
            }

            var segs = board.BoxColliders;
            _segments = segs.Count;
            // The first segment's size and centre stand for all of them; Frame replaces the length
            // along Z by the distance between points.
            _segSize = segs.Count > 0 ? V(segs[0].Size) : Vector3.One;
            _segCenter = segs.Count > 0 ? V(segs[0].Center) : Vector3.Zero;

            // Riders: the main skater and the collected ones, each on its point.
            var riders = new List<Skater> { board.mainSkater };
            // The main skater comes first, so riders[^1] below is the last collected one, or the
            // main skater if none has been collected.
            riders.AddRange(board.Skaters);
            _riders = riders.Count;
            _riderPoint = new int[_riders];
            _riderCycle = new float[_riders];
            _riderHasBox = new bool[_riders];
            // A fixed seed gives the riders the same phases in repeated runs, which keeps the work
            // comparable.
            var rng = new Random(1);
            BoxCollider? someBox = null;
            for (int r = 0; r < _riders; r++)
            {
                var id = riders[r].skateFollower.identifier;
                // Turns the follower's identifier into a point index: with 9 points, Last is 8 and
                // Center is 4. An explicit index is clamped into range.
                _riderPoint[r] = id.Type switch
                {
                    SkateBoardIdentifier.RetrieveType.First => 0,
                    SkateBoardIdentifier.RetrieveType.Last => n - 1,
                    SkateBoardIdentifier.RetrieveType.Center => n / 2,
                    _ => Math.Clamp(id.Index, 0, n - 1),
                };
                _riderCycle[r] = (float)rng.NextDouble();
                var box = riders[r].SceneObject.GetComponent<BoxCollider>();
                _riderHasBox[r] = box is { Enabled: true };
                // The first enabled box found supplies the size and centre for all riders; only
                // whether a rider has a box is kept per rider.
                if (_riderHasBox[r]) someBox ??= box;
            }
            _riderBoxSize = someBox is null ? Vector3.One : V(someBox.Size);
            _riderBoxCenter = someBox is null ? Vector3.Zero : V(someBox.Center);
            // The X scale of the last rider is used as a uniform scale for all riders.
            _riderScale = riders[^1].SceneObject.LocalScale.X;

            // One collected rider's part tree, as it is now (active parts only).
            var partObjects = new List<SceneObject>();
            var parents = new List<int>();
            // Adds an object before its children, which gives the parent-first order that Frame
            // depends on. An inactive child is left out together with everything below it.
            void Collect(SceneObject o, int parent)
            {
                int me = partObjects.Count;
                partObjects.Add(o);
                parents.Add(parent);
                for (int i = 0; i < o.ChildCount; i++)
                    if (o.GetChild(i).ActiveInHierarchy) Collect(o.GetChild(i), me);
            }
            var sample = riders[^1].SceneObject;
            Collect(sample, -1);
            int parts = partObjects.Count;
            _partParent = parents.ToArray();
            _partPos = new Vector3[parts]; _partScale = new Vector3[parts]; _partRot = new Quaternion[parts];
            for (int i = 0; i < parts; i++)
            {
                _partPos[i] = V(partObjects[i].LocalPosition);
                _partRot[i] = Q(partObjects[i].LocalRotation);
                _partScale[i] = V(partObjects[i].LocalScale);
            }
            string[] posed = { "Visual/Rig", "Visual/Rig/ArmL", "Visual/Rig/ArmR", "Visual/Rig/LegL", "Visual/Rig/LegR", "Visual/Rig/Head" };
            string rootPath = sample.HierarchyPath + "/";
            for (int k = 0; k < 6; k++)
            {
                _posed[k] = partObjects.FindIndex(o => o.HierarchyPath == rootPath + posed[k]);
                // An index of -1 would match no part in Frame, and the pose would be lost without
                // a sign, so a missing part stops the run here.
                if (_posed[k] < 0) throw new InvalidOperationException($"A rider has no part {posed[k]}.");
            }
            // Rest positions in the same order as the names in posed: entry 1 belongs to ArmL,
            // entry 5 to Head.
            Vector3[] rest = { Vector3.Zero, new(-0.23f, 0.98f, 0f), new(0.23f, 0.98f, 0f), new(-0.095f, 0.52f, 0f), new(0.095f, 0.52f, 0f), new(0f, 1.2f, 0f) };
            rest.CopyTo(_restPos, 0);
            _world = new Matrix4x4[_riders * parts];

            // Standing skaters and track colliders, from the level's scene.
            var colliders = new List<Collider>();
            foreach (var root in board.SceneObject.Scene.RootObjects) root.GetComponentsInChildren(colliders);
            var standing = new List<BoxCollider>();
            var tris = new List<(Vector3 A, Vector3 B, Vector3 C)>();
            foreach (var c in colliders)
            {
                if (!c.Enabled) continue;
                // A box counts as a standing skater when its own object carries a Skater that is
                // not among the riders.
                if (c is BoxCollider bc && c.SceneObject.GetComponent<Skater>() is { } s && !riders.Contains(s)) standing.Add(bc);
                // Mesh colliders with a Rigidbody above them are left out, since the triangles are
                // turned into world space once here and are not moved again.
                if (c is MeshCollider mc && mc.SharedMesh is { } mesh && c.SceneObject.GetComponentInParent<Rigidbody>() is null)
                {
                    var m = mc.SceneObject.LocalToWorldMatrix;
                    var v = mesh.Vertices;
                    var ix = mesh.Triangles;
                    for (int t = 0; t + 2 < ix.Length; t += 3)
                        tris.Add((V(m.MultiplyPoint3x4(v[ix[t]])), V(m.MultiplyPoint3x4(v[ix[t + 1]])), V(m.MultiplyPoint3x4(v[ix[t + 2]]))));
                }
            }
            _standing = standing.Count;
            _boxes = new Obb[_segments + _riders + _standing];
            for (int i = 0; i < _standing; i++)
            {
                var o = standing[i].SceneObject;
                // Placed only once: Frame rewrites the segment and rider boxes but leaves these
                // alone. The scale is taken as uniform, from X.
                _boxes[_segments + _riders + i] = Place(V(o.Position), Q(o.Rotation), V(standing[i].Center) * o.LossyScale.X, V(standing[i].Size) * o.LossyScale.X);
            }
            _order = new int[_boxes.Length];
            for (int i = 0; i < _order.Length; i++) _order[i] = i;

            int nt = tris.Count;
            _ta = new Vector3[nt]; _tb = new Vector3[nt]; _tc = new Vector3[nt]; _tn = new Vector3[nt]; _tMin = new Vector3[nt]; _tMax = new Vector3[nt];
            // The extreme start values make the first triangle's bounds replace both corners.
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int t = 0; t < nt; t++)
            {
                var (a, b, c) = tris[t];
                _ta[t] = a; _tb[t] = b; _tc[t] = c;
                _tn[t] = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                _tMin[t] = Vector3.Min(a, Vector3.Min(b, c));
                _tMax[t] = Vector3.Max(a, Vector3.Max(b, c));
                min = Vector3.Min(min, _tMin[t]); max = Vector3.Max(max, _tMax[t]);
            }
            _gridMin = min;
            // Cells needed to cover the extent: 9 units at a cell size of 2 give 4.5, cut to 4,
            // plus 1 makes 5. There is at least one cell in each direction.
            _gx = Math.Max(1, (int)((max.X - min.X) / Cell) + 1);
            _gz = Math.Max(1, (int)((max.Z - min.Z) / Cell) + 1);
            var cells = new List<int>[_gx * _gz];
            for (int i = 0; i < cells.Length; i++) cells[i] = new();
            for (int t = 0; t < nt; t++)
            {
                // A triangle goes into each cell that its bounds touch, so a query has to look
                // only at the cells under its own box.
                CellRange(_tMin[t], _tMax[t], out int x0, out int x1, out int z0, out int z1);
                for (int z = z0; z <= z1; z++) for (int x = x0; x <= x1; x++) cells[z * _gx + x].Add(t);
            }
            // The additional last entry closes the range of the final cell, so that reading cell +
            // 1 is valid for it as well.
            _cellStart = new int[cells.Length + 1];
            var flat = new List<int>();
            for (int i = 0; i < cells.Length; i++) { _cellStart[i] = flat.Count; flat.AddRange(cells[i]); }
            _cellStart[cells.Length] = flat.Count;
            _cellTris = flat.ToArray();
            _stamp = new int[nt];

            // The board mesh: as many sections and vertices as the game's.
            var builder = board.SceneObject.GetComponentInChildren<SplineMeshBuilder>()!;
            var holder = builder.SceneObject.GetComponent<MeshHolder>()!;
            int verts = holder.Mesh!.VertexCount;
            _indexCount = holder.Mesh.Triangles.Length;
            // Rounds an odd quality down to an even number: 21 becomes 20, which gives 21
            // cross-sections.
            int q = builder.quality - (builder.quality & 1);
            _samples = q + 1;
            // Spreads the vertices evenly over the sections and leaves the remainder for the caps:
            // 430 vertices in 21 sections give 20 each and 10 left over.
            _vps = Math.Max(4, verts / _samples);
            _extraVerts = verts - _samples * _vps;
            _mv = new Vector3[verts]; _mn = new Vector3[verts]; _mt = new Vector4[verts]; _muv = new Vector4[verts];
            _mi = new int[_indexCount];
            _meshW = builder.scaleMult.X; _meshH = builder.scaleMult.Y;
        }

        public string Describe() =>
            $"{_points.Length} board points, {_segments} segment boxes, {_riders} riders of {_partParent.Length} parts, {_standing} standing skaters, " +
            $"{_ta.Length} track triangles, mesh {_mv.Length} vertices {_indexCount} indices; last frame {_pairs} box-triangle pairs in bounds, {_hits} touching";

        /// <summary>
        /// Never leaves the path empty: without recorded points the head stays at its captured
        /// pose.
        /// </summary>
        public void SetHeadPath(List<SplinePoint> head)
        {
            _headPath = new Pt[Math.Max(1, head.Count)];
            for (int i = 0; i < head.Count; i++) _headPath[i] = Pt.Of(head[i]);
            if (head.Count == 0) _headPath[0] = _points[^1];
        }

        /// <summary>
        /// Adds the newest entry to ring k. A full ring ignores the push and keeps its older
        /// entries.
        /// </summary>
        private void Push(int k, in Pt p)
        {
            var ring = _rings[k];
            if (_ringCount[k] == ring.Length) return;
            // The slot wraps around: with 8 slots, the oldest at 5 and 4 in use, the new entry
            // goes to (5 + 4) % 8 = 1.
            ring[(_ringHead[k] + _ringCount[k]) % ring.Length] = p;
            _ringCount[k]++;
        }

        /// <summary>
        /// Takes the oldest entry of ring k. An empty ring returns false and a default pose, which
        /// the caller must not use as a point.
        /// </summary>
        private bool Pop(int k, out Pt p)
        {
            p = default;
            if (_ringCount[k] == 0) return false;
            var ring = _rings[k];
            p = ring[_ringHead[k]];
            _ringHead[k] = (_ringHead[k] + 1) % ring.Length;
            _ringCount[k]--;
            return true;
        }

        public void Frame(int f)
        {
            long t0 = Stopwatch.GetTimestamp();
            // 1. The board: the head takes the marker's point, every other point the one ahead of it had.
            int n = _points.Length;
            // Past the end of the recording the head jumps back to its start: with 1200 entries,
            // frame 1200 uses entry 0.
            _points[n - 1] = _headPath[f % _headPath.Length];
            Push(n - 1, _points[n - 1]);
            for (int k = 0; k < n - 1; k++)
            {
                // Once ring k + 1 holds L entries, point k takes the pose that point k + 1 had L
                // frames ago. If that ring is empty, the point stays where it is.
                if (Pop(k + 1, out var next)) _points[k] = next;
                Push(k, _points[k]);
            }
            // No point follows point 0, so its oldest entry is thrown away; otherwise the ring
            // would fill up and stop taking new poses.
            Pop(0, out _);
            long t1 = Stopwatch.GetTimestamp();

            // 2. Segment boxes from each point to the next; rider boxes on their points.
            for (int k = 0; k < _segments; k++)
            {
                ref Pt p = ref _points[Math.Min(k, n - 1)];
                float d = Vector3.Distance(p.P, _points[Math.Min(k + 1, n - 1)].P);
                // The box starts at the point and reaches along its Z axis to the next point's
                // distance: for d = 1.2 the centre is 0.6 ahead and the box spans 0 to 1.2.
                _boxes[k] = Place(p.P, p.R, new Vector3(_segCenter.X, _segCenter.Y, d * 0.5f), new Vector3(_segSize.X, _segSize.Y, d));
            }
            for (int r = 0; r < _riders; r++)
            {
                ref Pt p = ref _points[Math.Min(_riderPoint[r], n - 1)];
                _boxes[_segments + r] = _riderHasBox[r] ? Place(p.P, p.R, _riderBoxCenter * _riderScale, _riderBoxSize * _riderScale) : default;
            }

            long t2 = Stopwatch.GetTimestamp();
            // 3. Physics: every moving box against the track's triangles near it, and against the standing skaters.
            _pairs = _hits = 0;
            int moving = _segments + _riders;
            for (int i = 0; i < moving; i++)
            {
                if (i >= _segments && !_riderHasBox[i - _segments]) continue;
                TestTrack(ref _boxes[i]);
            }
            // Standing skaters are tested against the track in each frame as well, although their
            // boxes do not change.
            for (int i = moving; i < _boxes.Length; i++) TestTrack(ref _boxes[i]);
            Sweep(moving);
            long t3 = Stopwatch.GetTimestamp();

            // 4. Poses and world matrices of every rider part.
            float time = f / 60f;
            int parts = _partParent.Length;
            Span<Quaternion> poseRot = stackalloc Quaternion[6];
            Span<Vector3> posePos = stackalloc Vector3[6];
            for (int r = 0; r < _riders; r++)
            {
                // One pose cycle lasts 1.1 seconds. The next line keeps the fraction, so at frame
                // 66 each rider is back at its own starting phase.
                float t = time / 1.1f + _riderCycle[r];
                t -= MathF.Floor(t);
                SkatingPose(t, posePos, poseRot);
                ref Pt p = ref _points[Math.Min(_riderPoint[r], n - 1)];
                int w0 = r * parts;
                // Numerics multiplies row vectors from the left, so the factors apply in reading
                // order: scale, rotation, translation.
                _world[w0] = Matrix4x4.CreateScale(_riderScale) * Matrix4x4.CreateFromQuaternion(p.R) * Matrix4x4.CreateTranslation(p.P);
                for (int i = 1; i < parts; i++)
                {
                    Vector3 lp = _partPos[i];
                    Quaternion lr = _partRot[i];
                    // A posed part takes its position and rotation from this frame's pose instead
                    // of the captured ones, but keeps its captured scale.
                    for (int k = 0; k < 6; k++)
                        if (_posed[k] == i) { lp = posePos[k]; lr = poseRot[k]; break; }
                    var local = Matrix4x4.CreateScale(_partScale[i]) * Matrix4x4.CreateFromQuaternion(lr);
                    local.Translation = lp;
                    // The parent's matrix is already this frame's, because parents have smaller
                    // indices. The local matrix stands on the left so that it applies first.
                    _world[w0 + i] = local * _world[w0 + _partParent[i]];
                }
            }

            long t4 = Stopwatch.GetTimestamp();
            // 5. The board mesh, every vertex and index.
            BuildMesh();
            long t5 = Stopwatch.GetTimestamp();
            StageTicks[0] += t1 - t0; StageTicks[1] += t2 - t1; StageTicks[2] += t3 - t2; StageTicks[3] += t4 - t3; StageTicks[4] += t5 - t4;
            Checksum += _world[^1].M41 + _mv[_mv.Length / 2].X + _hits;
        }

        private static Obb Place(Vector3 pos, Quaternion rot, Vector3 center, Vector3 size)
        {
            var m = Matrix4x4.CreateFromQuaternion(rot);
            // With row vectors, the rows of the rotation matrix are the box's local axes in world
            // space.
            var o = new Obb { X = new(m.M11, m.M12, m.M13), Y = new(m.M21, m.M22, m.M23), Z = new(m.M31, m.M32, m.M33), H = size * 0.5f };
            o.C = pos + o.X * center.X + o.Y * center.Y + o.Z * center.Z;
            // The world bounds add up what each axis contributes: half sizes of 1 in X and Z,
            // turned 45 degrees about Y, reach 0.707 + 0.707 = 1.414 along world X.
            Vector3 e = Vector3.Abs(o.X) * o.H.X + Vector3.Abs(o.Y) * o.H.Y + Vector3.Abs(o.Z) * o.H.Z;
            o.Min = o.C - e; o.Max = o.C + e;
            return o;
        }

        /// <summary>
        /// Maps bounds to an inclusive cell range. With the grid starting at -10, an X of -3 gives
        /// 3.5 and so cell 3. Bounds outside the grid are clamped to its border cells, where the
        /// bounds check in TestTrack rejects triangles that are not near.
        /// </summary>
        private void CellRange(Vector3 min, Vector3 max, out int x0, out int x1, out int z0, out int z1)
        {
            x0 = Math.Clamp((int)((min.X - _gridMin.X) / Cell), 0, _gx - 1);
            x1 = Math.Clamp((int)((max.X - _gridMin.X) / Cell), 0, _gx - 1);
            z0 = Math.Clamp((int)((min.Z - _gridMin.Z) / Cell), 0, _gz - 1);
            z1 = Math.Clamp((int)((max.Z - _gridMin.Z) / Cell), 0, _gz - 1);
        }

        private void TestTrack(ref Obb box)
        {
            // A new number for each box makes the old stamps stale at once, so the array needs no
            // clearing. It is raised before use because the stamps start at 0.
            _stampNow++;
            CellRange(box.Min, box.Max, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = z * _gx + x;
                    for (int j = _cellStart[cell]; j < _cellStart[cell + 1]; j++)
                    {
                        int t = _cellTris[j];
                        if (_stamp[t] == _stampNow) continue;
                        _stamp[t] = _stampNow;
                        // The grid covers only x and z, so this check is what rejects triangles
                        // far above or below the box before the costlier axis tests.
                        if (_tMin[t].X > box.Max.X || _tMax[t].X < box.Min.X || _tMin[t].Y > box.Max.Y || _tMax[t].Y < box.Min.Y
                            || _tMin[t].Z > box.Max.Z || _tMax[t].Z < box.Min.Z) continue;
                        _pairs++;
                        if (BoxTriangle(box, _ta[t], _tb[t], _tc[t], _tn[t])) _hits++;
                    }
                }
        }

        /// <summary>
        /// Separating-axis test over 13 axes: the triangle's normal, the three box axes and the
        /// nine cross products of box axes with triangle edges. One axis with a gap proves there is
        /// no contact.
        /// </summary>
        private static bool BoxTriangle(in Obb box, Vector3 a, Vector3 b, Vector3 c, Vector3 fn)
        {
            // Relative to the box's centre, the box covers -r to r on any axis, which is the form
            // Apart expects.
            Vector3 va = a - box.C, vb = b - box.C, vc = c - box.C;
            if (Apart(box, fn, va, vb, vc) || Apart(box, box.X, va, vb, vc) || Apart(box, box.Y, va, vb, vc) || Apart(box, box.Z, va, vb, vc)) return false;
            Vector3 e0 = b - a, e1 = c - b, e2 = a - c;
            Span<Vector3> axes = [box.X, box.Y, box.Z];
            foreach (var ax in axes)
                if (Apart(box, Vector3.Cross(ax, e0), va, vb, vc) || Apart(box, Vector3.Cross(ax, e1), va, vb, vc) || Apart(box, Vector3.Cross(ax, e2), va, vb, vc)) return false;
            return true;
        }

        /// <summary>
        /// The axis need not have unit length, as both sides grow with it. With r = 0.5,
        /// projections of 0.6, 0.9 and 2 are apart, while 0.4 in place of 0.6 is not. The
        /// comparisons are strict, so exact touching counts as contact, and a zero axis from
        /// parallel edges never separates.
        /// </summary>
        private static bool Apart(in Obb box, Vector3 axis, Vector3 va, Vector3 vb, Vector3 vc)
        {
            float p0 = Vector3.Dot(va, axis), p1 = Vector3.Dot(vb, axis), p2 = Vector3.Dot(vc, axis);
            float r = box.H.X * MathF.Abs(Vector3.Dot(box.X, axis)) + box.H.Y * MathF.Abs(Vector3.Dot(box.Y, axis)) + box.H.Z * MathF.Abs(Vector3.Dot(box.Z, axis));
            return MathF.Min(p0, MathF.Min(p1, p2)) > r || MathF.Max(p0, MathF.Max(p1, p2)) < -r;
        }

        /// <summary>Sweep and prune on x (last frame's order, insertion sort); board boxes against standing skaters.</summary>
        private void Sweep(int moving)
        {
            // The order is kept from frame to frame. Boxes move little between most frames, so the
            // insertion sort has few entries to shift.
            var o = _order;
            for (int i = 1; i < o.Length; i++)
            {
                int e = o[i], j = i - 1;
                float m = _boxes[e].Min.X;
                while (j >= 0 && _boxes[o[j]].Min.X > m) { o[j + 1] = o[j]; j--; }
                o[j + 1] = e;
            }
            for (int i = 0; i < o.Length; i++)
            {
                ref Obb a = ref _boxes[o[i]];
                // The boxes are sorted by Min.X, so the first one that starts beyond a's Max.X
                // ends the search: those after it start no earlier.
                for (int j = i + 1; j < o.Length && _boxes[o[j]].Min.X <= a.Max.X; j++)
                {
                    // Parts of the board do not meet each other; only board against standing skater counts.
                    if ((o[i] < moving) == (o[j] < moving)) continue;
                    ref Obb b = ref _boxes[o[j]];
                    // Overlap on x already follows from the loop condition, so only y and z are
                    // left to check.
                    if (a.Min.Y > b.Max.Y || a.Max.Y < b.Min.Y || a.Min.Z > b.Max.Z || a.Max.Z < b.Min.Z) continue;
                    if (BoxBox(a, b)) _hits++;
                }
            }
        }

        /// <summary>
        /// Separating-axis test for two boxes: their six face axes, then the nine cross products of
        /// their edges. They are apart when the centre distance along an axis exceeds the sum of
        /// both half extents.
        /// </summary>
        private static bool BoxBox(in Obb a, in Obb b)
        {
            Vector3 d = b.C - a.C;
            Span<Vector3> axes = [a.X, a.Y, a.Z, b.X, b.Y, b.Z];
            for (int i = 0; i < 6; i++)
                if (Projected(a, axes[i]) + Projected(b, axes[i]) < MathF.Abs(Vector3.Dot(d, axes[i]))) return false;
            for (int i = 0; i < 3; i++)
                for (int j = 3; j < 6; j++)
                {
                    var ax = Vector3.Cross(axes[i], axes[j]);
                    // Parallel edges give a cross product near zero, which has no usable
                    // direction, so it is skipped.
                    if (ax.LengthSquared() < 1e-10f) continue;
                    if (Projected(a, ax) + Projected(b, ax) < MathF.Abs(Vector3.Dot(d, ax))) return false;
                }
            return true;
        }

        /// <summary>
        /// Half the length of the box's shadow on the axis, multiplied by the axis's own length.
        /// The centre distance it is compared with carries the same factor.
        /// </summary>
        private static float Projected(in Obb o, Vector3 ax) =>
            o.H.X * MathF.Abs(Vector3.Dot(o.X, ax)) + o.H.Y * MathF.Abs(Vector3.Dot(o.Y, ax)) + o.H.Z * MathF.Abs(Vector3.Dot(o.Z, ax));

        /// <summary>The skating pose as the game's clip writes it: six parts, each an offset and three angles.</summary>
        private void SkatingPose(float t, Span<Vector3> pos, Span<Quaternion> rot)
        {
            // s swings once per cycle and s2 twice. At t = 0.25, s is 1 and s2 is 0, so part 0
            // leans 7 degrees about Z and the arms stand at -50 and 74 degrees.
            float s = MathF.Sin(t * MathF.Tau), s2 = MathF.Sin(t * 2f * MathF.Tau);
            Pose(0, new Vector3(0f, -0.1f + 0.03f * s2, 0f), 6f, 0f, 7f * s, pos, rot);
            Pose(1, Vector3.Zero, 10f * s, 0f, -62f + 12f * s, pos, rot);
            Pose(2, Vector3.Zero, -10f * s, 0f, 62f + 12f * s, pos, rot);
            Pose(3, new Vector3(0f, 0.05f, 0f), -14f, 0f, -8f, pos, rot);
            Pose(4, new Vector3(0f, 0.05f, 0f), 10f, 0f, 8f, pos, rot);
            Pose(5, Vector3.Zero, -6f, 0f, -5f * s, pos, rot);
        }

        private void Pose(int k, Vector3 offset, float x, float y, float z, Span<Vector3> pos, Span<Quaternion> rot)
        {
            // The offset is added to the rest position, so a zero offset leaves the part at its
            // joint.
            pos[k] = _restPos[k] + offset;
            // Degrees to a rotation in closed form: half-angle sines and cosines, no product of three rotations.
            const float h = MathF.PI / 360f;
            // The constant h both halves the angle and turns degrees into radians: 90 * h is a
            // quarter of pi.
            var (sx, cx) = MathF.SinCos(x * h);
            var (sy, cy) = MathF.SinCos(y * h);
            var (sz, cz) = MathF.SinCos(z * h);
            // The same terms as Quaternion.CreateFromYawPitchRoll with y as yaw, x as pitch and z
            // as roll: z turns first, then x, then y.
            rot[k] = new Quaternion(
                cy * sx * cz + sy * cx * sz,
                sy * cx * cz - cy * sx * sz,
                cy * cx * sz - sy * sx * cz,
                cy * cx * cz + sy * sx * sz);
        }

        /// <summary>
        /// Writes one ring of _vps vertices per sample and joins it to the ring before, then fills
        /// what is left, so that both arrays are written to their full length in each frame.
        /// </summary>
        private void BuildMesh()
        {
            int n = _points.Length, q = _samples - 1, v = 0, ix = 0;
            for (int i = 0; i < _samples; i++)
            {
                // Linear along the points, rotation and scale between them too.
                float u = (float)i / q * (n - 1);
                // Capped at the last pair of points, so the final sample uses that pair with f =
                // 1. With 9 points and q = 20, sample 7 gives u = 2.8 and lies 0.8 of the way from
                // point 2 to point 3.
                int k = Math.Min((int)u, n - 2);
                float f = u - k;
                ref Pt a = ref _points[Math.Max(k, 0)];
                ref Pt b = ref _points[Math.Min(k + 1, n - 1)];
                Vector3 c = Vector3.Lerp(a.P, b.P, f);
                Quaternion r = Quaternion.Normalize(Quaternion.Lerp(a.R, b.R, f));
                Vector3 sc = Vector3.Lerp(a.S, b.S, f);
                // Forward cross up points to negative X for an unrotated point, so c0, which
                // subtracts W, is the top corner on the positive X side.
                Vector3 up = Vector3.Transform(Vector3.UnitY, r), fw = Vector3.Transform(Vector3.UnitZ, r), side = Vector3.Cross(fw, up);
                Vector3 W = side * (_meshW * 0.5f * sc.X), H = up * (_meshH * 0.5f * sc.Y);
                Vector3 c0 = c - W + H, c1 = c + W + H, c2 = c + W - H, c3 = c - W - H;
                float uv = u;
                for (int j = 0; j < _vps; j++)
                {
                    // The corners repeat in every group of four vertices: with 20 per section each
                    // corner is written five times. The normal goes by the running index instead:
                    // 0 and 1 up, 2 and 3 side, 4 and 5 down, the rest the other side.
                    int corner = j % 4;
                    _mv[v] = corner switch { 0 => c0, 1 => c1, 2 => c2, _ => c3 };
                    Vector3 nrm = (j >> 1) switch { 0 => up, 1 => side, 2 => -up, _ => -side };
                    _mn[v] = nrm;
                    _mt[v] = new Vector4(fw, 1f);
                    _muv[v] = new Vector4(corner * 0.25f, uv, 0f, 0f);
                    v++;
                }
                if (i > 0)
                {
                    int b0 = (i - 1) * _vps, b1 = i * _vps;
                    // Six indices make the two triangles of one face. The loop stops when fewer
                    // than six slots are left, so it cannot write past the index array.
                    for (int face = 0; face < 4 && ix + 6 <= _mi.Length; face++)
                    {
                        // Start vertices are spread over the section: with 20 vertices the faces
                        // start at 0, 5, 10 and 15. The remainder closes the ring: with 4
                        // vertices, face 3 joins vertex 3 to vertex 0.
                        int p0 = b0 + face * _vps / 4, p1 = b0 + (face * _vps / 4 + 1) % _vps, q0 = b1 + face * _vps / 4, q1 = b1 + (face * _vps / 4 + 1) % _vps;
                        _mi[ix++] = p0; _mi[ix++] = q0; _mi[ix++] = p1;
                        _mi[ix++] = p1; _mi[ix++] = q0; _mi[ix++] = q1;
                    }
                }
            }
            // End caps.
            for (int j = 0; j < _extraVerts && v < _mv.Length; j++, v++) { _mv[v] = _mv[j % _vps]; _mn[v] = -Vector3.UnitZ; _mt[v] = Vector4.UnitX; _muv[v] = default; }
            // Fills the remaining slots with indices below v, so they refer to vertices that were
            // written.
            while (ix < _mi.Length) { _mi[ix] = ix % Math.Max(1, v); ix++; }
        }
    }
}
