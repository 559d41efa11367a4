using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;

namespace LongboardRun.Benchmarks.Engine;

/// <summary>
/// Level 1's physics load with a long board, as the game has it with 50 riders aboard: the track collider of
/// bench/levels/riders50.json (level 1's track), a kinematic board of <see cref="Segments"/> segment boxes
/// riding a hair above it and weaving sideways, <see cref="Riders"/> kinematic rider bodies moving with it
/// (riders aboard have no collider of their own), and a box skater waiting on the track at each of the
/// file's skater places, which the board sweeps through. Each step moves the board and riders to their next
/// pose along the track (precomputed, so the step is what is measured), as the game does.
/// </summary>
public sealed class PhysicsBoardScene
{
    public const int Segments = 55, Riders = 50, LoopSteps = 1200;
    public const float Dt = 1f / 60f;
    private const float Spacing = 0.4f, Speed = 8.5f, StartDistance = 4f, Lift = 0.08f, RiderLift = 0.05f;

    private readonly EngineHost _host;
    private readonly SceneObject[] _segments = new SceneObject[Segments];
    private readonly Rigidbody[] _riders = new Rigidbody[Riders];
    private Pose[] _poses = Array.Empty<Pose>();
    private LevelData _level = null!;
    private int _step;

    public PhysicsWorld World { get; }

    public PhysicsBoardScene()
    {
        Log.ConsoleEnabled = false;
        _host = new EngineHost(new EngineHostOptions { Clock = new FakeClock(1.0 / 60.0) });
        _host.Scenes.Register("Bench/PhysicsBoard", _ => Build());
        _host.Scenes.LoadNow("Bench/PhysicsBoard");
        _host.RunFrame();
        World = _host.GetSystem<PhysicsWorld>();
    }

    /// <summary>Moves the board and its riders to the next pose and runs one physics step.</summary>
    public void Step()
    {
        _step = (_step + 1) % LoopSteps;
        int row = _step * Segments;
        for (int k = 0; k < Segments; k++)
        {
            var pose = _poses[row + k];
            _segments[k].SetPositionAndRotation(pose.Position, pose.Rotation);
            if (k < Riders) _riders[k].SceneObject.SetPositionAndRotation(pose.Position + pose.Rotation * new Vec3(0f, RiderLift, 0f), pose.Rotation);
        }
        World.Step(Dt);
    }

    public string Describe() =>
        $"colliders {World.ColliderCount}, bodies {World.BodyCount}, touching pairs {World.TouchingPairCount}, contact begins {ContactTally.Begins}, track '{_level.Name}'";

    /// <summary>Every contact begin's points and the touching-pair count, hashed.</summary>
    public ulong Trace => ContactTally.Hash.Value;

    /// <summary>Hashes the contacts its object is told about.</summary>
    public sealed class ContactTally : Component
    {
        public static TraceHash Hash;
        public static int Begins;
        protected override void OnContactBegin(Contact contact)
        {
            Begins++;
            Hash.Add(contact.Points.Count);
            for (int i = 0; i < contact.Points.Count; i++)
            {
                Hash.Add(contact.Points[i].Point);
                Hash.Add(contact.Points[i].Normal);
                Hash.Add(contact.Points[i].Separation);
            }
            Hash.Add(contact.RelativeVelocity);
        }
    }

    public void Dispose() => _host.Dispose();

    private void Build()
    {
        _level = LevelFile.Load(BenchRoot(), "riders50.json");
        var path = _level.Path;
        var profile = _level.Track.Profile;
        new SceneObject("TrackCollider").AddComponent<MeshCollider>().Mesh = TrackArt.BuildCollider(path, profile);

        var board = new SceneObject("Board");
        var body = board.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        board.AddComponent<ContactTally>();
        for (int k = 0; k < Segments; k++)
        {
            _segments[k] = new SceneObject("BoardSegment", board);
            var box = _segments[k].AddComponent<BoxCollider>();
            box.Size = new Vec3(Characters.BoardWidth + 0.2f, 0.5f, Spacing);
            box.Center = new Vec3(0f, 0.2f, Spacing * 0.5f);
        }
        for (int k = 0; k < Riders; k++)
        {
            _riders[k] = new SceneObject("Rider").AddComponent<Rigidbody>();
            _riders[k].IsKinematic = true;
        }
        foreach (var placement in _level.Skaters)
        {
            var pose = TrackObjects.SurfacePose(path, profile, placement.Distance, placement.Offset);
            var skater = new SceneObject("Skater") { LocalScale = new Vec3(Characters.RiderScale, Characters.RiderScale, Characters.RiderScale) };
            skater.SetPositionAndRotation(pose.Position, pose.Rotation * Quat.Euler(0f, 180f, 0f));
            skater.AddComponent<Rigidbody>().IsKinematic = true;
            skater.AddComponent<ContactTally>();
            var box = skater.AddComponent<BoxCollider>();
            box.Size = new Vec3(0.9f, 1.4f, 0.9f);
            box.Center = new Vec3(0f, 0.7f, 0f);
        }

        // Tail first; the board snakes from side to side as a steering player's does.
        _poses = new Pose[LoopSteps * Segments];
        for (int s = 0; s < LoopSteps; s++)
        {
            float head = StartDistance + s * Speed * Dt;
            for (int k = 0; k < Segments; k++)
            {
                float d = head - (Segments - 1 - k) * Spacing;
                var surface = TrackObjects.SurfacePose(path, profile, d, 2f * MathF.Sin(d * 0.15f));
                _poses[s * Segments + k] = new Pose(surface.Position + surface.Rotation * new Vec3(0f, Lift, 0f), surface.Rotation);
            }
        }
    }

    /// <summary>The bench folder, found above the running program.</summary>
    private static string BenchRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "levels", "riders50.json"))) return dir.FullName;
            if (File.Exists(Path.Combine(dir.FullName, "bench", "levels", "riders50.json"))) return Path.Combine(dir.FullName, "bench");
        }
        throw new FileNotFoundException("No bench/levels/riders50.json above " + AppContext.BaseDirectory);
    }
}
