/*
 * Builds the headless scene that the level-end tests play in: paths, player, board, riders, UI,
 * cameras and chest, all created in code. LevelEndTest boots the host in its constructor and
 * records who ends a sequence, so that is in place before a test calls LevelEndRig.Build. Build
 * leaves the motor rolling or, with steering, waiting for GameplayStartEvent. Tests then call
 * ReachFinishLine, wait with RunUntil and drive the player with Tap; RunUpTheRampAt chains those
 * steps up to the jump. The outcome is read from the rig's public fields and from Finished.
 */
using Morrowick.Common.Input;
using Morrowick.Engine;
using Morrowick.Game.Core;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.Utility;
using VantrySpline;

namespace Morrowick.Game.Tests;

/// <summary>A headless host at 60 frames per second with the event bus and the game configuration.</summary>
public abstract class LevelEndTest : FrameworkTest
{
    /// <summary>
    /// Senders of the finish event in the order they arrive, so a test can tell the chest ending
    /// (the controller) from a landmark ending. An entry can be null, because an event may be
    /// emitted without a sender. xUnit creates a new instance per test, so the list starts empty
    /// each time.
    /// </summary>
    protected readonly List<object?> Finished = new();

    protected LevelEndTest()
    {
        // The event bus module goes in with the bootstrap, before the listener below is added to
        // the bus.
        Bootstrap(EventBusConfigModule.Create(false, false, false, false),
            new GameConfig { Shared = new SharedConfiguration(new[] { new Material(Color.Red, "Rider0"), new Material(Color.Blue, "Rider1") }) });
        EventBus<LevelEndSequenceFinishedEvent>.AddListener((sender, _) => Finished.Add(sender));
    }
}

/// <summary>
/// A small level-end layout on a straight track along z, on real track splines: the ramp starts on the
/// track at z = 50 and climbs to (0, 10, 100); the jump path flies on to z = 200, the final stage
/// follows, and the fall path drops 20 units over 20. The player rides a real board with its head at
/// z = 40; <see cref="Build"/> leaves it rolling down the track at <c>trackSpeed</c>.
/// </summary>
internal sealed class LevelEndRig
{
    /// <summary>
    /// With a length of 100, a jump target reads directly as a percentage: a jump of 0.6 ends at
    /// distance 60, which is z = 160.
    /// </summary>
    public const float JumpLength = 100f;
    /// <summary>
    /// The track starts at z = 0, so distance along it equals z. 40 leaves ten units to ride before
    /// the ramp start at z = 50.
    /// </summary>
    public const float StartDistance = 40f;

    /// <summary>
    /// Set while Build instantiates the level, hence the null-forgiving initialisers; none of them
    /// may be read before Build returns.
    /// </summary>
    public PlatformSampler Track = null!, Ramp = null!, Jump = null!, Fall = null!, FinalPath = null!, Slowdown = null!;
    public CurvedMeshSampler Profile = null!;
    public PlayerMotor Motor = null!;
    public SkateBoard Board = null!;
    public Skater MainSkater = null!;
    public PlayerLevelEndController Controller = null!;
    /// <summary>
    /// Stays null unless Build is called with steering, so only steering tests may dereference it.
    /// </summary>
    public PlayerController? SteeringController;
    public LevelEndDataKeeper Keeper = null!;
    public SinglePointerDragHandlerView TapView = null!;
    public TapBar TapBar = null!;
    public DistanceIndicator Meter = null!;
    public TextLabel MeterText = null!;
    public LandMarkUI LandMarks = null!;
    public Canvas TapPrompt = null!;
    public VirtualCamera JumpCamera = null!, FinalStageCamera = null!;
    public SceneObject Buildings = null!;
    public ChestAnimation Chest = null!;
    public ClipPlayer ChestLid = null!;
    /// <summary>
    /// Filled by Collect in collection order. The main skater is left out here, and Riders puts it
    /// in front.
    /// </summary>
    public readonly List<Skater> Collected = new();

    /// <summary>The main rider first, then the collected ones.</summary>
    public IEnumerable<Skater> Riders => Collected.Prepend(MainSkater);

    /// <summary>
    /// Builds the layout. With <paramref name="steering"/> the player also gets the run's steering controller
    /// and the controller synchroniser, and stays put until gameplay starts (as in a level); otherwise the
    /// rig starts gameplay itself and sends the motor down the track.
    /// </summary>
    public static LevelEndRig Build(float trackSpeed = 40f, int collectedSkaters = 0, bool steering = false)
    {
        var r = new LevelEndRig();
        var controller = SkaterController();
        var segment = new ObjectTemplate("Segment", o => o.AddComponent<BoxCollider>().Size = new Vec3(0.6f, 0.2f, 1f));

        // The tap area and the level-end UI are built before the level, because the level callback
        // below hands them to the controllers.
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var input = new SceneObject("TapArea", canvas);
        input.AddComponent<UiRect>().Stretch();
        input.AddComponent<Image>();
        r.TapView = input.AddComponent<SinglePointerDragHandlerView>();
        var ui = LevelEndUi.Build();
        r.TapPrompt = ui.TapEffectCanvas;
        r.TapBar = ui.TapBar;
        r.Meter = ui.DistanceIndicator;
        r.MeterText = ui.DistanceIndicator.distanceTextField!;
        r.LandMarks = ui.LandMarkUI;

        // The callback fills the rig's fields during Instantiate, so whatever uses Motor or
        // Controller has to come after that call.
        new ObjectTemplate("Level", root =>
        {
            r.Track = Path(root, "Track", Vec3.Zero, new Vec3(0, 0, 0), new Vec3(0, 0, 400));
            r.Profile = r.Track.SceneObject.AddComponent<CurvedMeshSampler>();
            // Seven flat samples across the track, x from -3 to 3, each facing up. The last
            // argument turns x into a distance from the left edge, 0 to 6.
            for (int x = -3; x <= 3; x++) r.Profile.samples.Add(new CurvedMeshSampler.Sample(new Vec3(x, 0f, 0f), Vec3.Up, x + 3));
            // 50 along and 10 up gives a ramp length of about 50.99, not 50, which is why tests
            // ask the sampler for the length.
            r.Ramp = Path(root, "Ramp", Vec3.Zero, new Vec3(0, 0, 50), new Vec3(0, 10, 100));
            r.Jump = Path(root, "Jump", Vec3.Zero, new Vec3(0, 10, 100), new Vec3(0, 10, 100 + JumpLength));
            r.FinalPath = Path(root, "FinalPath", Vec3.Zero, new Vec3(0, 10, 200), new Vec3(0, 10, 220));
            r.Slowdown = Path(root, "Slowdown", Vec3.Zero, new Vec3(0, 10, 220), new Vec3(0, 10, 2000));
            // Parked at x = 50, away from the other paths, with points relative to its own object.
            // The controller moves that object to where a short jump stops, so the drop starts
            // there.
            r.Fall = Path(root, "Fall", new Vec3(50, 0, 0), Vec3.Zero, new Vec3(0, -20, 20));

            // The head marker hangs under the sideways object, which hangs under the player. The
            // board follows the marker and so picks up both the forward and the sideways movement.
            var player = new SceneObject("Player", root) { Position = new Vec3(0, 0, StartDistance) };
            var sideways = new SceneObject("Sideways", player);
            var head = new SceneObject("HeadMarker", sideways);
            r.Motor = player.AddComponent<PlayerMotor>();
            r.Motor.platformSampler = r.Track;
            r.Motor.curvedMeshSampler = r.Profile;
            r.Motor.horizontalMovementParent = sideways;
            r.Motor.horizontalSpeed = 10f;
            r.Motor.forwardSpeed = trackSpeed;

            r.MainSkater = BoardTest.BuildSkater(new SceneObject("MainSkater", root), controller);
            var spline = new SceneObject("BoardSpline", root).AddComponent<Spline>();
            // Two points, tail first and 0.4 units behind the head, which lies at the player's
            // start position.
            spline.Points = new[]
            {
                new SplinePoint(new Vec3(0, 0, StartDistance - 0.4f), Quat.Identity, Vec3.One),
                new SplinePoint(new Vec3(0, 0, StartDistance), Quat.Identity, Vec3.One),
            };
            var bodyObject = new SceneObject("BoardBody", root);
            var body = bodyObject.AddComponent<Rigidbody>();
            // Kinematic, so gravity and impacts do not push the body off the path.
            body.IsKinematic = true;
            var handler = bodyObject.AddComponent<SkateboardTriggerHandler>();

            r.Board = new SceneObject("SkateBoard", root).AddComponent<SkateBoard>();
            handler.skateBoard = r.Board;
            r.Board.playerMotor = r.Motor;
            r.Board.spline = spline;
            r.Board.boxColliderTemplate = segment;
            r.Board.mainSkater = r.MainSkater;
            r.Board.followedObject = head;
            r.Board.skateBoardBody = body;
            r.Board.punchScaleTweenSettings = new BaseTweenSettings { Duration = 0.3f };

            r.Controller = player.AddComponent<PlayerLevelEndController>();
            // Both components are needed together: the steering controller drives the run, and the
            // synchroniser hands the player over to the level-end controller at the finish line.
            if (steering)
            {
                r.SteeringController = player.AddComponent<PlayerController>();
                r.SteeringController.singlePointerDragHandlerView = r.TapView;
                r.SteeringController.playerMotor = r.Motor;
                r.SteeringController.curvedMeshSampler = r.Profile;
                r.SteeringController.inputSensitivity = 1f;
                r.SteeringController.forwardSpeed = trackSpeed;
                var sync = player.AddComponent<PlayerControllerSynchronizer>();
                sync.playerController = r.SteeringController;
                sync.playerLevelEndController = r.Controller;
            }

            r.JumpCamera = Camera(root, "JumpCamera");
            r.FinalStageCamera = Camera(root, "FinalStageCamera");
            r.Buildings = new SceneObject("Buildings", root);
            // Starts hidden, so a test that finds the buildings active knows that the level-end
            // sequence showed them.
            r.Buildings.SetActive(false);

            var chest = new SceneObject("Chest", root);
            r.ChestLid = chest.AddComponent<ClipPlayer>();
            // One second without looping: long enough for IsPlaying to still be true when a test
            // looks shortly after the lid starts to open.
            r.ChestLid.Clip = new AnimationClip("Open", 1f, loop: false);
            r.Chest = chest.AddComponent<ChestAnimation>();
            r.Chest.animation = r.ChestLid;

            r.Keeper = new SceneObject("LevelEnd", root).AddComponent<LevelEndDataKeeper>();
            r.Keeper.RampPlatformSampler = r.Ramp;
            r.Keeper.JumpProcjectionSampler = r.Jump;
            r.Keeper.FallProjectionSampler = r.Fall;
            r.Keeper.FinalStagePathSampler = r.FinalPath;
            r.Keeper.FinalStageSlowdownSampler = r.Slowdown;
            r.Keeper.FinalStageCamera = r.FinalStageCamera;
            r.Keeper.Buildings = r.Buildings;
            r.Keeper.ChestAnimation = r.Chest;

            var c = r.Controller;
            c.singlePointerDragHandlerView = r.TapView;
            c.playerMotor = r.Motor;
            c.skateBoard = r.Board;
            c.levelEndVirtualCam = r.JumpCamera;
            ui.ApplyTo(c);
        }).Instantiate();

        // Places the player on the track before riders are collected, since Collect spawns them
        // relative to the motor's position.
        r.Motor.MoveForwardImmediateToDistance(StartDistance);
        if (!steering)
        {
            // ReachFinishLine enables it again; until then taps do not reach it.
            r.Controller.Enabled = false; // as the controller synchroniser does at creation
            EventBus<GameplayStartEvent>.Emit(null, default);
            // No stopping point on the track: the motor keeps rolling until the level-end sequence
            // sets its target to the ramp start.
            r.Motor.TargetForwardDistance = float.MaxValue;
        }
        for (int i = 0; i < collectedSkaters; i++) r.Collect();
        return r;
    }

    /// <summary>A skater met on the track, collected by the board.</summary>
    public Skater Collect()
    {
        // Each rider gets its own animator controller instance, built anew for every call.
        var controller = SkaterController();
        var skater = new ObjectTemplate("Rider" + Collected.Count, root => BoardTest.BuildSkater(root, controller))
            .Instantiate(null, Motor.SceneObject.Position + new Vec3(0, 0, 5)).GetComponent<Skater>()!;
        // Goes through the skater's own interaction, as a meeting on the track would, instead of
        // adding to the board's list directly. The count in the name keeps riders apart in failure
        // messages.
        skater.Interact(Board, skater.SceneObject.Position);
        Collected.Add(skater);
        return skater;
    }

    /// <summary>What the finish line does: the motor already runs, the controller takes over.</summary>
    public void ReachFinishLine()
    {
        // Enabled first, because Build or the synchroniser left the controller off and a disabled
        // one gets no taps.
        Controller.Enabled = true;
        Controller.StartLevelEndSequence(Keeper);
    }

    /// <summary>
    /// Presses and releases at one point, so there is no drag, then runs a frame so the input is
    /// handled. That frame also moves the motor, so each tap costs 1/60 second of riding.
    /// </summary>
    public void Tap(EngineHost host)
    {
        host.Input.PointerDown(1, new Vec2(100, 100));
        host.Input.PointerUp(1, new Vec2(100, 100));
        host.RunFrame();
    }

    /// <summary>
    /// Fails with the state the controller is stuck in, not with a bare timeout. The default of
    /// 3000 frames is 50 seconds of game time.
    /// </summary>
    public void RunUntil(EngineHost host, PlayerLevelEndController.State state, int maxFrames = 3000)
    {
        bool ok = host.RunUntil(() => Controller.CurrentState == state, maxFrames);
        Assert.True(ok, $"never reached {state}; stuck in {Controller.CurrentState}");
    }

    /// <summary>Runs to the foot of the ramp, starts the run and sets the wanted speed the taps would have built.</summary>
    public void RunUpTheRampAt(EngineHost host, float wantedSpeed)
    {
        // Must start from a freshly built rig, as it plays the sequence from the finish line
        // onwards.
        ReachFinishLine();
        RunUntil(host, PlayerLevelEndController.State.Positioned);
        Tap(host);
        Assert.Equal(PlayerLevelEndController.State.Running, Controller.CurrentState);
        // Set after the starting tap on purpose: that tap sets the wanted speed to 50 and would
        // overwrite an earlier value.
        Motor.ForwardSpeed = wantedSpeed;
        Motor.SpeedDamp = 10000f;
        RunUntil(host, PlayerLevelEndController.State.Jumping);
    }

    /// <summary>
    /// Checks the main rider as well as the collected ones, and names the first rider that fails.
    /// </summary>
    public void AssertRiders(Func<Animator, bool> check, string what)
    {
        foreach (var s in Riders)
            Assert.True(check(s.animator!), $"{s.SceneObject.Name}: {what}");
    }

    /// <summary>
    /// Looks at the current state of layer 0. A parameter set just now shows up here only after the
    /// animator has updated, so callers run a frame in between.
    /// </summary>
    public static bool InState(Animator a, string state) => a.GetCurrentStateInfo(0).IsName(state);

    /// <summary>The skater parameters with a state for each thing the board tells its riders.</summary>
    public static AnimatorController SkaterController()
    {
        // Extends the board tests' controller, which must already hold the idle and skating states
        // looked up here.
        var c = BoardTest.SkaterController();
        var idle = c.FindState(Animator.StringToHash(SkaterAnimation.IdleState))!;
        var skating = c.FindState(Animator.StringToHash(SkaterAnimation.SkatingState))!;
        var onAir = c.AddState(SkaterAnimation.OnAirState, 1f, loop: true);
        var celebrate = c.AddState(SkaterAnimation.CelebrateState, 1f, loop: true);
        // The way back to idle when Moving is cleared; without it riders would keep skating while
        // frozen at the ramp.
        skating.AddTransition(idle).When(SkaterAnimation.Moving, AnimatorConditionMode.IfNot);
        skating.AddTransition(onAir).When(SkaterAnimation.OnAir, AnimatorConditionMode.If);
        // From any state, so riders can celebrate straight out of skating or the air state, which
        // has no other way out here.
        c.AddAnyStateTransition(celebrate).When(SkaterAnimation.Celebrate, AnimatorConditionMode.If);
        return c;
    }

    private static VirtualCamera Camera(SceneObject root, string name)
    {
        var o = new SceneObject(name, root);
        var cam = o.AddComponent<VirtualCamera>();
        // Left inactive, so a test can see the moment the controller switches the camera on.
        o.SetActive(false);
        return cam;
    }

    /// <summary>A straight track spline through <paramref name="localPoints"/>, sampled from the same object.</summary>
    private static PlatformSampler Path(SceneObject root, string name, Vec3 origin, params Vec3[] localPoints)
    {
        // The points are local to this object, so moving the object moves the whole path with it.
        var o = new SceneObject(name, root) { Position = origin };
        var spline = o.AddComponent<TrackSpline>();
        spline.SetStraightPath(localPoints);
        var s = o.AddComponent<PlatformSampler>();
        s.platformSpline = spline;
        return s;
    }
}
