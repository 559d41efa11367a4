using Morrowick.Common.Input;
using Morrowick.Engine;

namespace Morrowick.Game.Tests;

/// <summary>
/// A small level-end layout on a straight track along z: the ramp starts on the track at z = 50 and
/// climbs to (0, 10, 100); the jump path flies on to z = 200, the final stage follows, and the fall
/// path drops 20 units over 20. The player starts on the track at z = 40.
/// </summary>
internal sealed class LevelEndRig
{
    public const float JumpLength = 100f;

    public PlatformSampler Track = null!, Ramp = null!, Jump = null!, Fall = null!, FinalPath = null!, Slowdown = null!;
    public PlayerMotor Motor = null!;
    public SkateBoard Board = null!;
    public PlayerLevelEndController Controller = null!;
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

    public static LevelEndRig Build(float trackSpeed = 40f)
    {
        var r = new LevelEndRig();
        r.Track = Path("Track", Vec3.Zero, new Vec3(0, 0, 0), new Vec3(0, 0, 400));
        r.Ramp = Path("Ramp", Vec3.Zero, new Vec3(0, 0, 50), new Vec3(0, 10, 100));
        r.Jump = Path("Jump", Vec3.Zero, new Vec3(0, 10, 100), new Vec3(0, 10, 100 + JumpLength));
        r.FinalPath = Path("FinalPath", Vec3.Zero, new Vec3(0, 10, 200), new Vec3(0, 10, 220));
        r.Slowdown = Path("Slowdown", Vec3.Zero, new Vec3(0, 10, 220), new Vec3(0, 10, 2000));
        r.Fall = Path("Fall", new Vec3(50, 0, 0), Vec3.Zero, new Vec3(0, -20, 20));

        var player = new SceneObject("Player");
        r.Motor = player.AddComponent<PlayerMotor>();
        r.Motor.platformSampler = r.Track;
        r.Motor.forwardSpeed = trackSpeed;
        r.Board = player.AddComponent<SkateBoard>();
        r.Controller = player.AddComponent<PlayerLevelEndController>();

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

        r.JumpCamera = Camera("JumpCamera");
        r.FinalStageCamera = Camera("FinalStageCamera");
        r.Buildings = new SceneObject("Buildings");
        r.Buildings.SetActive(false);

        var chest = new SceneObject("Chest");
        r.ChestLid = chest.AddComponent<ClipPlayer>();
        r.ChestLid.Clip = new AnimationClip("Open", 1f, loop: false);
        r.Chest = chest.AddComponent<ChestAnimation>();
        r.Chest.animation = r.ChestLid;

        r.Keeper = new SceneObject("LevelEnd").AddComponent<LevelEndDataKeeper>();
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

        r.Motor.MoveForwardImmediateToDistance(40f);
        r.Motor.TargetForwardDistance = float.MaxValue;
        c.Enabled = false; // as the controller synchroniser does at creation
        return r;
    }

    /// <summary>What the finish line does: the motor already runs, the controller takes over.</summary>
    public void ReachFinishLine()
    {
        Controller.Enabled = true;
        Controller.StartLevelEndSequence(Keeper);
    }

    public void Tap(EngineHost host)
    {
        host.Input.PointerDown(1, new Vec2(100, 100));
        host.Input.PointerUp(1, new Vec2(100, 100));
        host.RunFrame();
    }

    public void RunUntil(EngineHost host, PlayerLevelEndController.State state, int maxFrames = 3000)
    {
        bool ok = host.RunUntil(() => Controller.CurrentState == state, maxFrames);
        Assert.True(ok, $"never reached {state}; stuck in {Controller.CurrentState}");
    }

    /// <summary>Runs to the foot of the ramp, starts the run and sets the wanted speed the taps would have built.</summary>
    public void RunUpTheRampAt(EngineHost host, float wantedSpeed)
    {
        ReachFinishLine();
        RunUntil(host, PlayerLevelEndController.State.Positioned);
        Tap(host);
        Assert.Equal(PlayerLevelEndController.State.Running, Controller.CurrentState);
        Motor.ForwardSpeed = wantedSpeed;
        Motor.SpeedDamp = 10000f;
        RunUntil(host, PlayerLevelEndController.State.Jumping);
    }

    private static VirtualCamera Camera(string name)
    {
        var o = new SceneObject(name);
        var cam = o.AddComponent<VirtualCamera>();
        o.SetActive(false);
        return cam;
    }

    private static PlatformSampler Path(string name, Vec3 origin, params Vec3[] localPoints)
    {
        var o = new SceneObject(name) { Position = origin };
        var s = o.AddComponent<PlatformSampler>();
        s.points.AddRange(localPoints);
        return s;
    }
}
