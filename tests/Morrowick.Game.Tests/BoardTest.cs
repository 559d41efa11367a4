using Morrowick.Engine;
using Morrowick.Game.Core;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.ModuleManagement;
using Morrowick.Orbelin.Common.Utility;
using VantrySpline;

namespace Morrowick.Game.Tests;

/// <summary>
/// A headless host stepping one fixed step (0.02 s) per frame, with the event bus and game configuration
/// registered, and builders for a board lying along +z with its head at the player.
/// </summary>
public abstract class BoardTest : FrameworkTest
{
    protected readonly Material[] Colours = { new(Color.Red, "C0"), new(Color.Green, "C1"), new(Color.Blue, "C2") };
    protected readonly List<int> SkaterCounts = new();
    protected int Deaths;
    private readonly EventListener<SkaterCountChangedEvent> _countListener;
    private readonly EventListener<PlayerDiedEvent> _deathListener;

    // The board's worked examples are stated per 0.02 s step (speed 10 moves 0.2 a step), one step a frame.
    protected override float? StepOverride => 0.02f;
    protected override double? FrameSecondsOverride => 0.02;

    protected BoardTest() : base(AppContext.BaseDirectory)
    {
        ModuleRegistry.FromModules(EventBusConfigModule.Create(logEmit: false), new GameConfig { Shared = new SharedConfiguration(Colours) }).Bootstrap();
        _countListener = (_, e) => SkaterCounts.Add(e.Count);
        _deathListener = (_, _) => Deaths++;
        EventBus<SkaterCountChangedEvent>.AddListener(_countListener);
        EventBus<PlayerDiedEvent>.AddListener(_deathListener);
    }

    protected static HapticsService HapticsOf(EngineHost host) => host.GetSystem<HapticsService>();

    /// <summary>One skater: pickup sphere, own board, visual child, kinematic body as its rag doll.</summary>
    public static Skater BuildSkater(SceneObject root, AnimatorController? controller = null)
    {
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var pickup = root.AddComponent<SphereCollider>();
        pickup.Radius = 0.3f;
        var visual = new SceneObject("Visual", root);
        var renderer = visual.AddComponent<MeshRenderer>();
        var ownBoard = new SceneObject("Skate", root);
        var physical = root.AddComponent<PhysicalObjectManager>();
        physical.rigidbodies = new[] { body };
        physical.forceBodies = new[] { body };
        var follower = root.AddComponent<SkateFollower>();
        Animator? animator = null;
        if (controller is not null)
        {
            animator = visual.AddComponent<Animator>();
            animator.Controller = controller;
        }
        var skater = root.AddComponent<Skater>();
        skater.skateFollower = follower;
        skater.physicalObjectManager = physical;
        skater.collider = pickup;
        skater.animator = animator;
        skater.skate = ownBoard;
        skater.visualTr = visual;
        skater.skaterRenderer = renderer;
        skater.deadMaterial = new Material(Color.Gray, "Dead");
        physical.animator = animator;
        return skater;
    }

    /// <summary>A standing skater on the track at <paramref name="position"/>.</summary>
    protected static Skater SpawnSkater(Vec3 position, AnimatorController? controller = null) =>
        new ObjectTemplate("Skater", root => BuildSkater(root, controller)).Instantiate(null, position).GetComponent<Skater>()!;

    public static AnimatorController SkaterController()
    {
        var c = new AnimatorController("Skater");
        c.AddParameter(SkaterAnimation.Moving, AnimatorParameterType.Bool);
        c.AddParameter(SkaterAnimation.OnAir, AnimatorParameterType.Bool);
        c.AddParameter(SkaterAnimation.CycleOffset, AnimatorParameterType.Float);
        c.AddParameter(SkaterAnimation.MovingSpeed, AnimatorParameterType.Float);
        c.AddParameter(SkaterAnimation.Celebrate, AnimatorParameterType.Trigger);
        var idle = c.AddState(SkaterAnimation.IdleState, 1f, loop: true);
        var skating = c.AddState(SkaterAnimation.SkatingState, 1f, loop: true);
        idle.AddTransition(skating).When(SkaterAnimation.Moving, AnimatorConditionMode.If);
        return c;
    }

    /// <summary>
    /// A board of <paramref name="points"/> points along the track, <paramref name="spacing"/> apart, head at the
    /// player at the track start; the motor's forward speed is <paramref name="speed"/>. The track is straight,
    /// turned <paramref name="trackYaw"/> degrees about y; the motor stays still until <see cref="Ride"/>.
    /// </summary>
    protected BoardParts BuildBoard(int points = 2, float spacing = 0.4f, float speed = 10f, AnimatorController? controller = null, float trackYaw = 0f)
    {
        var parts = new BoardParts();
        var segment = new ObjectTemplate("Segment", r =>
        {
            var box = r.AddComponent<BoxCollider>();
            box.Size = new Vec3(0.6f, 0.2f, 1f);
        });
        Quat yaw = Quat.Euler(0f, trackYaw, 0f);
        new ObjectTemplate("Level", root =>
        {
            var track = new SceneObject("Track", root) { Rotation = yaw };
            var trackSpline = track.AddComponent<TrackSpline>();
            trackSpline.SetStraightPath(new[] { Vec3.Zero, new Vec3(0f, 0f, 500f) });
            var platform = track.AddComponent<PlatformSampler>();
            platform.platformSpline = trackSpline;
            var profile = track.AddComponent<CurvedMeshSampler>();
            for (int x = -3; x <= 3; x++) profile.samples.Add(new CurvedMeshSampler.Sample(new Vec3(x, 0f, 0f), Vec3.Up, x + 3));

            var player = new SceneObject("Player", root) { Rotation = yaw };
            var sideways = new SceneObject("Sideways", player);
            parts.Motor = player.AddComponent<PlayerMotor>();
            parts.Motor.forwardSpeed = speed;
            parts.Motor.platformSampler = platform;
            parts.Motor.curvedMeshSampler = profile;
            parts.Motor.horizontalMovementParent = sideways;
            parts.Motor.AdjustSpeedAccordingToThePlatform = false;
            parts.Motor.speedDamp = 1e6f;
            parts.Motor.Enabled = false;
            parts.Head = new SceneObject("HeadMarker", sideways);

            var main = new SceneObject("MainSkater", root);
            parts.Main = BuildSkater(main, controller);

            var splineObject = new SceneObject("BoardSpline", root);
            parts.Spline = splineObject.AddComponent<Spline>();
            var pts = new SplinePoint[points];
            for (int k = 0; k < points; k++)
                pts[k] = new SplinePoint(yaw * new Vec3(0f, 0f, -spacing * (points - 1 - k)), yaw, Vec3.One);
            parts.Spline.Points = pts;

            // Not under the moving player: the board places its colliders in world space itself.
            var bodyObject = new SceneObject("BoardBody", root);
            parts.Body = bodyObject.AddComponent<Rigidbody>();
            parts.Body.IsKinematic = true;
            parts.Handler = bodyObject.AddComponent<SkateboardTriggerHandler>();

            var boardObject = new SceneObject("SkateBoard", root);
            parts.Board = boardObject.AddComponent<SkateBoard>();
            parts.Handler.skateBoard = parts.Board;
            var b = parts.Board;
            b.playerMotor = parts.Motor;
            b.spline = parts.Spline;
            b.boxColliderTemplate = segment;
            b.mainSkater = parts.Main;
            b.followedObject = parts.Head;
            b.skateBoardBody = parts.Body;
            b.punchScaleTweenSettings = new BaseTweenSettings { Duration = 0.3f };
        }).Instantiate();
        return parts;
    }

    /// <summary>Sends the player forward at its forward speed from the next step on (no ramp-up, no slopes).</summary>
    protected static void Ride(BoardParts parts)
    {
        parts.Motor.TargetForwardDistance = float.MaxValue;
        parts.Motor.Enabled = true;
    }

    protected static void StartGameplay() => EventBus<GameplayStartEvent>.Emit(null, default);

    /// <summary>Collects <paramref name="count"/> skaters standing at the player.</summary>
    protected static List<Skater> Collect(BoardParts parts, int count)
    {
        var list = new List<Skater>();
        for (int i = 0; i < count; i++)
        {
            var s = SpawnSkater(parts.Motor.SceneObject.Position + parts.Motor.SceneObject.Forward * 5f);
            s.Interact(parts.Board, s.SceneObject.Position);
            list.Add(s);
        }
        return list;
    }
}

public sealed class BoardParts
{
    public PlayerMotor Motor = null!;
    public SceneObject Head = null!;
    public Skater Main = null!;
    public Spline Spline = null!;
    public Rigidbody Body = null!;
    public SkateboardTriggerHandler Handler = null!;
    public SkateBoard Board = null!;
}
