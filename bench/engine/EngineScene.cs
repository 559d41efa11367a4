/*
 * Builds a code-made scene on a headless host and steps it through warm-up frames, so a benchmark
 * can then time frames of steady, mixed work. Start registers Build under a path, loads it and
 * alternates RunFrame with a UI read; the nested components then keep the scene moving through
 * their update, late, fixed-step and routine callbacks. The player object is the shared hub:
 * followers, cameras, sparks and the HUD all refer to it. CharacterRig supplies the animated
 * figures, and its part order ties the object tree, the clips and the pose functions together.
 */
using System.Collections;
using Morrowick.Engine;

namespace LongboardRun.Benchmarks.Engine;

/// <summary>
/// A representative headless scene for frame measurements: about 200 objects whose components use the
/// every-frame, late and fixed-step points, a few looping routines, endless tweens, animated characters,
/// a particle system, a canvas with labels and images, and a camera brain over virtual cameras.
/// Everything here is written the way game code should be written for a steady frame (cached waits,
/// cached delegates), so any allocation measured comes from the engine.
/// </summary>
public static class EngineScene
{
    public const string ScenePath = "Bench/Representative";
    /// <summary>
    /// The first three counts give 200 objects, and each character adds seven more (a root and six
    /// parts). Changing a count changes the load, so timings taken before and after no longer
    /// compare.
    /// </summary>
    public const int Props = 150, LateFollowers = 30, FixedMovers = 20, Characters = 8;

    /// <summary>Starts a headless host with the scene loaded and run for <paramref name="warmFrames"/> frames.</summary>
    public static EngineHost Start(int warmFrames = 600)
    {
        // This is a static switch and nothing here turns it back on, so console logging stays off
        // after Start returns.
        Log.ConsoleEnabled = false;
        var host = new EngineHost(new EngineHostOptions { Clock = new FakeClock(1.0 / 60.0) });
        // Registration has to come before LoadNow, which finds the scene only by this path.
        host.Scenes.Register(ScenePath, Build);
        host.Scenes.LoadNow(ScenePath);
        for (int i = 0; i < warmFrames; i++)
        {
            host.RunFrame();
            // The UI read is part of the warm-up too, so the draw list has been built many times
            // before the caller measures anything.
            ReadLikeRenderer(host);
        }
        // The caller owns the running host and must dispose it. At 1/60 s a frame, the default 600
        // warm frames are 10 seconds of scene time.
        return host;
    }

    /// <summary>One line showing the scene is alive: particles, tweens, animators, cameras, routines.</summary>
    public static string Describe(EngineHost host)
    {
        // These lookups are static and take no host, while the counts below come from the host
        // passed in. A missing component prints as an empty value because of the null-conditional
        // reads.
        var ps = EngineObject.FindFirst<ParticleSystem>(false);
        var brain = EngineObject.FindFirst<CameraBrain>(false);
        var director = EngineObject.FindFirst<RoutineDirector>(false);
        var animator = EngineObject.FindFirst<Animator>(false);
        var ui = UiSystem.Of(host);
        return $"particles {ps?.ParticleCount}, tweens {host.GetSystem<TweenSystem>().ActiveCount}, " +
               $"animators {host.GetSystem<AnimationSystem>().Count} (first in state {animator?.GetCurrentStateInfo(0).ShortNameHash}), " +
               $"camera '{brain?.ActiveVirtualCamera?.Name}' blending {brain?.IsBlending}, routine ticks {director?.Ticks}/{director?.Polls}, " +
               $"UI items {ui?.DrawItems.Count}";
    }

    /// <summary>What a renderer reads each frame; headless frames skip rendering, so this stands in for it.</summary>
    public static void ReadLikeRenderer(EngineHost host)
    {
        UiSystem.Of(host)?.BuildDrawList();
    }

    /// <summary>
    /// The player is made first because later objects store a reference to it. Components are added
    /// and then configured, so those with references check them for null before use.
    /// </summary>
    private static void Build(Scene scene)
    {
        var player = new SceneObject("Player");
        player.AddComponent<PlayerRunner>();

        var world = new SceneObject("World");
        for (int i = 0; i < Props; i++)
        {
            // Ten props to a row, x from -9 to 9 in steps of 2, while z grows with every prop.
            // Prop 23 gets x = 3 * 2 - 9 = -3 and z = 34.5.
            var prop = new SceneObject("Prop" + i, world) { LocalPosition = new Vec3((i % 10) * 2f - 9f, 0f, i * 1.5f) };
            prop.AddComponent<Spinner>().Speed = 30f + i % 7 * 10f;
        }
        for (int i = 0; i < LateFollowers; i++)
        {
            var f = new SceneObject("Follower" + i);
            var c = f.AddComponent<LateFollower>();
            c.Target = player;
            c.Offset = new Vec3(i % 5 - 2f, 0f, -1f - i * 0.5f);
        }
        for (int i = 0; i < FixedMovers; i++)
        {
            var m = new SceneObject("Mover" + i) { LocalPosition = new Vec3(i, 1f, 0f) };
            // Phases run from 0 to 5.7 radians, just short of a full turn (about 6.28), so the
            // movers are spread over nearly one whole wave instead of rising together.
            m.AddComponent<FixedMover>().Phase = i * 0.3f;
        }

        // Routines: timed pulses and per-frame pollers.
        var director = new SceneObject("Director");
        director.AddComponent<RoutineDirector>();

        // Tweens: endless yoyo moves and a float tween through a getter and setter.
        var tweened = new SceneObject("Tweened");
        var pulse = tweened.AddComponent<PulseValue>();
        for (int i = 0; i < 6; i++)
        {
            var t = new SceneObject("Bobber" + i, tweened) { LocalPosition = new Vec3(i * 2f, 0f, 5f) };
            // Durations run from 0.8 to 1.3 s, so the bobbers drift out of step and their turning
            // points seldom share a frame. A loop count of -1 keeps the tween alive for as long as
            // the scene is measured.
            t.TweenPosition(new Vec3(i * 2f, 2f, 5f), 0.8f + i * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        var scaler = new SceneObject("Scaler", tweened);
        scaler.TweenLocalScale(new Vec3(1.5f, 1.5f, 1.5f), 0.6f).SetLoops(-1, LoopType.Restart);
        // The tween works through the delegates PulseValue made in its constructor, so no new
        // closure is needed here.
        Tween.To(pulse.Getter, pulse.Setter, 1f, 1.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);

        // Characters built from parts, animated by one shared controller.
        var controller = CharacterRig.Controller();
        for (int i = 0; i < Characters; i++)
        {
            var ch = CharacterRig.Build("Rider" + i, new Vec3(i - 4f, 0f, 3f));
            ch.AddComponent<Animator>().Controller = controller;
            // Offsets of 0, 17, 34 and so on up to 119 frames put the riders at different points
            // of the same parameter pattern, although they share one controller.
            ch.AddComponent<RiderBrain>().Offset = i * 17;
        }

        // Sparks: rate and bursts, curves over life, gravity, world space.
        var sparks = new SceneObject("Sparks", player) { LocalPosition = new Vec3(0f, 0.2f, -0.5f) };
        var ps = sparks.AddComponent<ParticleSystem>();
        // The cap is not reached: 60 a second living at most 1.2 s gives about 72 particles, and
        // the two bursts add 40.
        ps.MaxParticles = 400;
        ps.RateOverTime = 60f;
        ps.Duration = 2f;
        ps.StartLifetime = new ParticleRange(0.5f, 1.2f);
        ps.StartSpeed = new ParticleRange(1f, 3f);
        ps.StartSize = new ParticleRange(0.05f, 0.15f);
        ps.GravityModifier = 0.5f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Bursts.Add(new ParticleBurst(0.5f, 20, Cycles: 2, Interval: 0.25f));
        ps.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0f));
        ps.ColorOverLifetime = new Gradient(Color.White, new Color(1f, 0.5f, 0f, 0f));

        // Cameras: a main camera with a brain, a follow camera and a side camera that takes over now and then.
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>();
        // A blend of 0.4 s lasts about 24 frames, well within the 150 frames between camera
        // switches, so the run has both blending and settled frames.
        camObj.AddComponent<CameraBrain>().BlendTime = 0.4f;
        var follow = new SceneObject("FollowCam").AddComponent<VirtualCamera>();
        follow.Priority = 10;
        follow.Follow = player;
        follow.FollowOffset = new Vec3(0f, 4f, -7f);
        follow.FollowDamping = 0.3f;
        follow.LookAt = player;
        follow.LookAtDamping = 0.2f;
        var side = new SceneObject("SideCam").AddComponent<VirtualCamera>();
        side.Priority = 5;
        side.Follow = player;
        side.FollowOffset = new Vec3(6f, 2f, 0f);
        side.LookAt = player;
        // Priority 1 stays below the follow camera's 10, so this camera adds a candidate for the
        // brain without taking over.
        var overview = new SceneObject("OverviewCam") { Position = new Vec3(0f, 30f, -20f) }.AddComponent<VirtualCamera>();
        overview.Priority = 1;
        overview.LookAt = player;
        camObj.AddComponent<CameraSwitcher>().Side = side;

        // User interface: a HUD canvas with labels, images, a fill bar and a fading group.
        var canvasObj = new SceneObject("HUD");
        canvasObj.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvasObj);
        panel.AddComponent<UiRect>().Stretch(20f, 20f, 20f, 20f);
        var group = panel.AddComponent<CanvasGroup>();
        group.TweenAlpha(0.5f, 1f).SetLoops(-1, LoopType.Yoyo);
        for (int i = 0; i < 6; i++)
        {
            var label = new SceneObject("Label" + i, panel);
            label.AddComponent<UiRect>().Place(new Vec2(0.5f, 1f), new Vec2(0f, -80f - i * 70f), new Vec2(600f, 60f));
            label.AddComponent<TextLabel>().Text = "Label " + i;
            var icon = new SceneObject("Icon" + i, panel);
            icon.AddComponent<UiRect>().Place(new Vec2(0f, 1f), new Vec2(60f, -80f - i * 70f), new Vec2(50f, 50f));
            icon.AddComponent<Image>().Color = new Color(0.2f, 0.6f, 1f);
        }
        var bar = new SceneObject("ProgressBar", panel);
        bar.AddComponent<UiRect>().Place(new Vec2(0.5f, 0f), new Vec2(0f, 100f), new Vec2(800f, 40f));
        var fill = bar.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        var score = new SceneObject("Score", panel);
        score.AddComponent<UiRect>().Place(new Vec2(0.5f, 1f), new Vec2(0f, -20f), new Vec2(400f, 80f));
        var hud = canvasObj.AddComponent<Hud>();
        hud.Fill = fill;
        hud.Score = score.AddComponent<TextLabel>();
        hud.Player = player;
    }

    // ---- components of the scene ----

    public sealed class PlayerRunner : Component
    {
        protected override void OnUpdate()
        {
            var o = SceneObject;
            float t = Time.GameTime;
            // Laps of a 400 m loop keep the numbers small however long a run goes.
            o.LocalPosition = new Vec3(MathF.Sin(t) * 3f, 0f, Mathf.Repeat(o.LocalPosition.Z + 8f * Time.DeltaTime, 400f));
        }
    }

    public sealed class Spinner : Component
    {
        public float Speed;
        protected override void OnUpdate() => SceneObject.Rotate(new Vec3(0f, Speed * Time.DeltaTime, 0f));
    }

    public sealed class LateFollower : Component
    {
        public SceneObject? Target;
        public Vec3 Offset;

        protected override void OnLateUpdate()
        {
            if (Target is null) return;
            var o = SceneObject;
            // Each call closes a fifth of the remaining gap, whatever the frame time: a gap of 10
            // becomes 8, then 6.4.
            o.Position = Vec3.Lerp(o.Position, Target.Position + Offset, 0.2f);
        }
    }

    public sealed class FixedMover : Component
    {
        public float Phase;
        protected override void OnFixedStep()
        {
            var o = SceneObject;
            // Y is computed from the fixed time rather than added to, so no error builds up; it
            // stays between 0 and 2. X and Z keep the values set when the mover was built.
            o.LocalPosition = new Vec3(o.LocalPosition.X, 1f + MathF.Sin(Time.FixedTime * 2f + Phase), o.LocalPosition.Z);
        }

        protected override void OnUpdate() => SceneObject.Rotate(new Vec3(0f, 0f, 45f * Time.DeltaTime));
    }

    /// <summary>Routines as game code writes them: waits cached, loops that never end.</summary>
    public sealed class RoutineDirector : Component
    {
        /// <summary>
        /// The short wait is yielded by Pulse and Nested at the same time, so sharing it relies on
        /// the wait object holding no progress of a single routine.
        /// </summary>
        private readonly WaitForSeconds _short = new(0.25f), _long = new(1.1f);
        public int Ticks, Polls;

        protected override void OnStart()
        {
            StartRoutine(Pulse(_short));
            StartRoutine(Pulse(_long));
            StartRoutine(Poll());
            StartRoutine(Nested());
        }

        /// <summary>
        /// Two copies run, with different waits, and both add to Ticks. The count goes up before
        /// the wait, so each copy counts once as soon as it starts.
        /// </summary>
        private IEnumerator Pulse(WaitForSeconds wait)
        {
            while (true)
            {
                Ticks++;
                yield return wait;
            }
        }

        private IEnumerator Poll()
        {
            while (true)
            {
                Polls++;
                yield return null;
            }
        }

        /// <summary>
        /// Alternates a one-frame wait with a timed one, so the routine keeps changing the kind of
        /// wait it is in. It touches neither counter, so Describe does not show it.
        /// </summary>
        private IEnumerator Nested()
        {
            while (true)
            {
                yield return null;
                yield return _short;
            }
        }
    }

    public sealed class PulseValue : Component
    {
        public float Value;
        public readonly Func<float> Getter;
        public readonly Action<float> Setter;

        public PulseValue()
        {
            // Both lambdas capture this instance, so they read and write the live Value, which
            // starts at 0.
            Getter = () => Value;
            Setter = v => Value = v;
        }
    }

    /// <summary>Drives an animator's parameters: changes speed every frame and toggles a bool now and then.</summary>
    public sealed class RiderBrain : Component
    {
        public int Offset;
        private Animator? _animator;

        /// <summary>
        /// Build adds the Animator before this component, so the lookup can find it; without one,
        /// OnUpdate does nothing.
        /// </summary>
        protected override void OnStart() => _animator = GetComponent<Animator>();

        protected override void OnUpdate()
        {
            if (_animator is null) return;
            int f = Time.FrameCount + Offset;
            // Speed climbs from 0.5 to just under 2.5 over 120 frames, then drops back.
            _animator.SetFloat(CharacterRig.SpeedId, 0.5f + (f % 120) / 60f);
            // Integer division makes blocks of 90 frames and every third one crouches: f from 0 to
            // 89 is true, 90 to 269 false, 270 true again.
            _animator.SetBool(CharacterRig.CrouchId, (f / 90) % 3 == 0);
            // The rider with offset 17 waves at frame 183 and the one with offset 0 at frame 200,
            // so the triggers do not all fall in one frame.
            if (f % 200 == 0) _animator.SetTrigger(CharacterRig.WaveId);
        }
    }

    /// <summary>Raises the side camera above the follow camera for a while every few seconds (brain blends).</summary>
    public sealed class CameraSwitcher : Component
    {
        public VirtualCamera? Side;

        protected override void OnUpdate()
        {
            if (Side is null) return;
            // The follow camera sits at 10, so 5 puts the side camera below it and 20 above.
            // Frames 0 to 149 give 5, 150 to 299 give 20, and so on.
            Side.Priority = (Time.FrameCount / 150) % 2 == 0 ? 5 : 20;
        }
    }

    /// <summary>Updates the fill every frame and the score text only when the number changes.</summary>
    public sealed class Hud : Component
    {
        public Image? Fill;
        public TextLabel? Score;
        public SceneObject? Player;
        /// <summary>
        /// No shown number can be -1, so the first pass always writes the text.
        /// </summary>
        private int _shown = -1;

        protected override void OnLateUpdate()
        {
            // The bar fills in 10 s and jumps back to empty, so the image changes on every frame.
            if (Fill is not null) Fill.FillAmount = Mathf.Repeat(Time.GameTime * 0.1f, 1f);
            if (Score is null || Player is null) return;
            // Whole kilometres: a steady frame keeps the same text.
            int metres = (int)(Player.Position.Z / 1000f);
            // Returning here skips ToString and the label change. The player's Z stays below 400,
            // so the division truncates to 0 and the text is written just once.
            if (metres == _shown) return;
            _shown = metres;
            Score.Text = metres.ToString();
        }
    }
}

/// <summary>A character made of simple parts and its procedural animation.</summary>
public static class CharacterRig
{
    /// <summary>
    /// The names hashed here must match those given to AddParameter in Controller, or RiderBrain
    /// and the transitions would refer to parameters that do not exist.
    /// </summary>
    public static readonly int SpeedId = Animator.StringToHash("Speed");
    public static readonly int CrouchId = Animator.StringToHash("Crouch");
    public static readonly int WaveId = Animator.StringToHash("Wave");

    /// <summary>
    /// The position in this array is the index the pose functions use: 0 is the body, 1 the head, 3
    /// the right arm. The paths must also match the object names and nesting in Build.
    /// </summary>
    private static readonly string[] Parts = { "Body", "Body/Head", "Body/ArmL", "Body/ArmR", "LegL", "LegR" };

    public static SceneObject Build(string name, Vec3 position)
    {
        var root = new SceneObject(name) { LocalPosition = position };
        // Head and arms hang from the body and move with its offsets; the legs hang from the root,
        // so they stay put when the body dips.
        var body = new SceneObject("Body", root) { LocalPosition = new Vec3(0f, 1f, 0f) };
        new SceneObject("Head", body) { LocalPosition = new Vec3(0f, 0.6f, 0f) };
        new SceneObject("ArmL", body) { LocalPosition = new Vec3(-0.4f, 0.3f, 0f) };
        new SceneObject("ArmR", body) { LocalPosition = new Vec3(0.4f, 0.3f, 0f) };
        new SceneObject("LegL", root) { LocalPosition = new Vec3(-0.2f, 0.5f, 0f) };
        new SceneObject("LegR", root) { LocalPosition = new Vec3(0.2f, 0.5f, 0f) };
        return root;
    }

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Rider");
        c.AddParameter("Speed", AnimatorParameterType.Float);
        c.AddParameter("Crouch", AnimatorParameterType.Bool);
        c.AddParameter("Wave", AnimatorParameterType.Trigger);
        var ride = c.AddState("Ride", Clip("Ride", 1f, true, RidePose));
        ride.SpeedParameter = SpeedId;
        var crouch = c.AddState("Crouch", Clip("Crouch", 0.8f, true, CrouchPose));
        var wave = c.AddState("Wave", Clip("Wave", 0.6f, false, WavePose));
        ride.AddTransition(crouch).When(CrouchId, AnimatorConditionMode.If);
        // The opposite condition on the same bool brings the rider back; without it a crouch would
        // end only through a wave.
        crouch.AddTransition(ride).When(CrouchId, AnimatorConditionMode.IfNot);
        c.AddAnyStateTransition(wave).When(WaveId, AnimatorConditionMode.If);
        // Wave leaves by exit time, with no parameter involved, and goes to Ride even if the rider
        // was crouching; the Ride transition then leads back to Crouch while the bool is set.
        wave.AddTransition(ride).WithExitTime(1f);
        return c;
    }

    private static AnimationClip Clip(string name, float length, bool loop, PoseFunction pose)
    {
        var clip = new AnimationClip(name, length, loop, pose);
        foreach (var p in Parts) clip.AddPart(p);
        return clip;
    }

    private static void RidePose(AnimationPose pose, float t)
    {
        // One full sine cycle as t goes from 0 to 1, so the pose at both ends is the same. At t =
        // 0.25, s is 1: the left arm is at 30 and the right at -30, with each leg opposite to the
        // arm on its side.
        float s = MathF.Sin(t * MathF.PI * 2f);
        pose.SetOffset(0, new Vec3(0f, s * 0.05f, 0f), new Vec3(s * 5f, 0f, 0f));
        pose.SetOffset(2, Vec3.Zero, new Vec3(s * 30f, 0f, 0f));
        pose.SetOffset(3, Vec3.Zero, new Vec3(-s * 30f, 0f, 0f));
        pose.SetOffset(4, Vec3.Zero, new Vec3(-s * 20f, 0f, 0f));
        pose.SetOffset(5, Vec3.Zero, new Vec3(s * 20f, 0f, 0f));
    }

    private static void CrouchPose(AnimationPose pose, float t)
    {
        pose.SetOffset(0, new Vec3(0f, -0.3f, 0f), new Vec3(20f, 0f, 0f));
        // The head tilts back between -13 and -7 against the body's forward 20, which partly
        // levels it. Arms and legs get no offset in this pose.
        pose.SetOffset(1, Vec3.Zero, new Vec3(-10f + MathF.Sin(t * MathF.PI * 2f) * 3f, 0f, 0f));
    }

    private static void WavePose(AnimationPose pose, float t)
    {
        // Only the right arm is set. It swings twice as t goes from 0 to 1, between 90 and 150: t
        // = 0.125 gives 150 and t = 0.375 gives 90.
        pose.SetOffset(3, Vec3.Zero, new Vec3(0f, 0f, 120f + MathF.Sin(t * MathF.PI * 4f) * 30f));
    }
}
