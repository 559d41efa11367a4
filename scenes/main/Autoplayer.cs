using Morrowick.Common.Input;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Game.Level;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Plays the game through the same input a player uses: taps to start, holds one finger down and drags it
/// sideways towards skaters and coins and away from barriers and slicers, taps on the ramp, and closes the
/// result screens with their button. Lives in the main scene, so it carries on from level to level. It sees
/// only what a player sees (<see cref="AutoplayerSight"/>) and holds nothing for any one level.
/// </summary>
public sealed class Autoplayer : Component
{
    public enum Style
    {
        /// <summary>Collect and dodge, seeing far ahead and never misjudging.</summary>
        Play,
        /// <summary>Plays like a person: reacts late, misjudges now and then, taps the ramp at a human rate.</summary>
        Human,
        /// <summary>Avoid skaters and drive into the first barrier (to test a failing run).</summary>
        CrashIntoBarrier,
        /// <summary>Taps to start and on the ramp, but never steers.</summary>
        NoSteering,
    }

    public const int PointerId = 0;
    private const float EdgeMargin = 24f;

    public Style style = Style.Play;
    /// <summary>Real seconds a screen is shown before the autoplayer answers it.</summary>
    public float reactionTime = 0.6f;
    /// <summary>Stop after this many finished levels (0: never).</summary>
    public int levelsToPlay;
    /// <summary>Taps given on the ramp, the one that starts the run included (a short jump ends on the landmarks).</summary>
    public int rampTaps = int.MaxValue;

    /// <summary>Quit the game once <see cref="levelsToPlay"/> tries are finished (one try per run of the difficulty script).</summary>
    public bool quitWhenDone;

    /// <summary>Seeds the human player's slips, so a long run can be replayed.</summary>
    public int seed = DefaultSeed;

    public const int DefaultSeed = 20261224;

    private LevelParts? _parts;
    private AutoplayerSight? _sight;
    private Random _random = null!;
    private HumanPlayer _human;
    private float _lastForward, _speed;
    private bool _pointerDown;
    private bool _repress;
    private Vec2 _pointer;
    private float _starterShown, _resultShown;
    private bool _tappedStart, _closedResult, _loggedRamp, _loggedFinish;
    private object? _target;
    private PlayerLevelEndController.State _levelEndState;
    // The states' names, made with the player: a name made on first use would allocate in play.
    private readonly string[] _levelEndStateNames = LevelEndStateNames();

    private static string[] LevelEndStateNames()
    {
        var values = Enum.GetValues<PlayerLevelEndController.State>();
        var names = new string[values.Max(v => (int)v) + 1];
        foreach (var v in values) names[(int)v] = v.ToString();
        return names;
    }

    private string NameOf(PlayerLevelEndController.State state) =>
        (uint)state < (uint)_levelEndStateNames.Length && _levelEndStateNames[(int)state] is { } name ? name : state.ToString();
    private int _rampTapsGiven;
    private int _levelsFinished;
    private EventListener<SkaterCountChangedEvent>? _onSkaters;
    private EventListener<GoldCountChange>? _onGold;
    private EventListener<PlayerDiedEvent>? _onDied;
    private EventListener<LevelEndSequenceFinishedEvent>? _onSequence;

    public int LevelsFinished => _levelsFinished;

    protected override void OnCreate()
    {
        _onSkaters = (_, e) => Log.Info($"Autoplay: {e.Count} skater(s) on the board");
        _onGold = (_, e) => Log.Info($"Autoplay: {e.Count} coin(s)");
        _onDied = (_, _) => Log.Info("Autoplay: the board is gone, level failed");
        _onSequence = (_, _) => Log.Info("Autoplay: level-end sequence finished");
        EventBus<SkaterCountChangedEvent>.AddListener(_onSkaters);
        EventBus<GoldCountChange>.AddListener(_onGold);
        EventBus<PlayerDiedEvent>.AddListener(_onDied);
        EventBus<LevelEndSequenceFinishedEvent>.AddListener(_onSequence);
    }

    protected override void OnStart()
    {
        _random = new Random(seed);
        Log.Info($"Autoplay: on ({style})");
        if (style == Style.Human) Log.Info($"Autoplay: slips seeded with {seed}");
        Host.GetSystem<AutoplayerScreens>().Reaction = style == Style.Human ? HumanPlayer.ScreenReaction : reactionTime;
    }

    protected override void OnDestroy()
    {
        if (_onSkaters is not null) EventBus<SkaterCountChangedEvent>.RemoveListener(_onSkaters);
        if (_onGold is not null) EventBus<GoldCountChange>.RemoveListener(_onGold);
        if (_onDied is not null) EventBus<PlayerDiedEvent>.RemoveListener(_onDied);
        if (_onSequence is not null) EventBus<LevelEndSequenceFinishedEvent>.RemoveListener(_onSequence);
    }

    private InputState In => Host.Input;
    private static Vec2 ScreenCenter => new(Screen.Width * 0.5f, Screen.Height * 0.5f);

    protected override void OnUpdate()
    {
        var parts = Host.GetSystem<LevelSession>().Parts;
        if (!ReferenceEquals(parts, _parts))
        {
            _parts = parts;
            ResetForLevel();
            _sight = parts is null ? null : new AutoplayerSight(parts);
            if (parts is not null) Log.Info($"Autoplay: level \"{parts.Level.Name}\" is open");
        }
        if (parts is null || (levelsToPlay > 0 && _levelsFinished >= levelsToPlay)) return;
        float dt = Time.UnscaledDeltaTime;
        _sight!.Watch(Time.GameTime);
        float wait = style == Style.Human ? HumanPlayer.ScreenReaction : reactionTime;

        if (Shown(LevelSuccessMenu.Instance) || Shown(LevelFailMenu.Instance))
        {
            Release();
            // Someone is watching the run again; the screen comes back when it is over.
            if (Watching(LevelSuccessMenu.Instance) || Watching(LevelFailMenu.Instance)) return;
            _resultShown += dt;
            if (!_closedResult && _resultShown >= wait) CloseResult();
            return;
        }

        if (!_tappedStart)
        {
            if (!Shown(LevelStarterMenu.Instance)) return;
            _starterShown += dt;
            if (_starterShown < wait) return;
            In.Tap(ScreenCenter, PointerId);
            _tappedStart = true;
            Log.Info("Autoplay: tap to start");
            return;
        }

        if (parts.Controller.Enabled)
        {
            if (style != Style.NoSteering) Steer(parts);
            return;
        }

        var levelEnd = parts.LevelEndController;
        if (levelEnd.Enabled)
        {
            if (!_loggedFinish) { _loggedFinish = true; Log.Info("Autoplay: crossed the finish line"); }
            RampTaps(levelEnd);
            return;
        }
        Release();
    }

    private void ResetForLevel()
    {
        Release();
        _repress = false;
        _starterShown = _resultShown = 0f;
        _tappedStart = _closedResult = _loggedRamp = _loggedFinish = false;
        _target = null;
        _levelEndState = PlayerLevelEndController.State.Inactive;
        _rampTapsGiven = 0;
        _human = default;
        _lastForward = _speed = 0f;
    }

    private static bool Watching(Component? menu) => Shown(menu) && menu!.SceneObject.GetComponent<ReplayWatch>() is { Watching: true };

    private static bool Shown(Component? menu) => menu is not null && IsAlive(menu) && menu.SceneObject.ActiveInHierarchy;

    private void CloseResult()
    {
        bool success = Shown(LevelSuccessMenu.Instance);
        Component menu = success ? LevelSuccessMenu.Instance! : LevelFailMenu.Instance!;
        var button = menu.SceneObject.GetComponentInChildren<Button>();
        var rect = button?.SceneObject.GetComponent<UiRect>();
        if (rect is null)
        {
            Log.Warning("Autoplay: the result screen has no button to press");
            return;
        }
        var r = rect.GetScreenRect();
        In.Tap(r.Center, PointerId);
        _closedResult = true;
        _levelsFinished++;
        Log.Info(success ? "Autoplay: closing the success screen" : "Autoplay: closing the failure screen");
        if (quitWhenDone && levelsToPlay > 0 && _levelsFinished >= levelsToPlay) Application.Quit();
    }

    private void Press(Vec2 at)
    {
        In.PointerDown(PointerId, at);
        _pointer = at;
        _pointerDown = true;
    }

    private void Release()
    {
        if (!_pointerDown) return;
        In.PointerUp(PointerId, _pointer);
        _pointerDown = false;
    }

    // ---- steering ----

    private void Steer(LevelParts parts)
    {
        if (!_pointerDown)
        {
            Press(ScreenCenter);
            return; // the press reaches the controller next frame; drag from there
        }
        if (_repress)
        {
            _repress = false;
            Release();
            return;
        }
        var motor = parts.Motor;
        float here = motor.HorizontalMovementParent!.LocalPosition.X;
        // The pace the board is seen to go at.
        if (Time.DeltaTime > 0f && _lastForward > 0f)
            _speed = Mathf.Lerp(_speed, (motor.ForwardDistance - _lastForward) / Time.DeltaTime, 0.2f);
        _lastForward = motor.ForwardDistance;
        float wanted;
        if (style == Style.Human)
        {
            // A person decides a few times a second and sees less far; the finger follows the last decision.
            if (!_human.Decide(Time.DeltaTime, _random)) wanted = _human.Lane;
            else
            {
                var judge = _human.Judgement(_random);
                wanted = AutoplayerLanes.Choose(_sight!, motor.ForwardDistance, here, _speed, style, judge, this);
                wanted += judge.LaneError;
                _human.Lane = wanted;
            }
        }
        else wanted = AutoplayerLanes.Choose(_sight!, motor.ForwardDistance, here, _speed, style, AutoplayerLanes.Judgement.Perfect, this);
        float delta = parts.Profile.GetDistance(wanted) - motor.TargetHorizontalDistance;
        float dpi = SinglePointerDragHandlerView.EffectiveDpi(Screen.Dpi);
        float px = delta / parts.Controller.inputSensitivity * dpi;
        if (MathF.Abs(px) < 0.5f) return;
        Vec2 next = _pointer + new Vec2(px, 0f);
        if (next.X < EdgeMargin || next.X > Screen.Width - EdgeMargin)
        {
            // Out of room for the finger: lift it and put it down again in the middle.
            _repress = true;
            next = new Vec2(Mathf.Clamp(next.X, EdgeMargin, Screen.Width - EdgeMargin), next.Y);
        }
        In.PointerMove(PointerId, next);
        _pointer = next;
    }

    /// <summary>Logs a new target once, when the choice of lane turns towards it.</summary>
    internal void Heading(Component? target, float x)
    {
        if (ReferenceEquals(target, _target)) return;
        _target = target;
        if (target is not null)
            Log.Info($"Autoplay: heading for the {(target is Barrier ? "barrier" : "skater")} at x {x:0.0}");
    }

    // ---- level end ----

    private void RampTaps(PlayerLevelEndController levelEnd)
    {
        var state = levelEnd.CurrentState;
        if (state != _levelEndState)
        {
            _levelEndState = state;
            Log.Info($"Autoplay: level end {NameOf(state)}");
        }
        if (state is not (PlayerLevelEndController.State.Positioned or PlayerLevelEndController.State.Running))
        {
            Release();
            return;
        }
        if (!_loggedRamp) { _loggedRamp = true; Log.Info("Autoplay: at the foot of the ramp, tapping"); }
        if (style == Style.Human)
        {
            // A thumb: down for a few frames, up for a few, a little uneven.
            if (!_human.TapTick(Time.UnscaledDeltaTime, _random, _pointerDown)) return;
            if (_pointerDown) Release();
            else if (_rampTapsGiven < rampTaps) { Press(ScreenCenter); _rampTapsGiven++; }
            return;
        }
        // Press on one frame, lift on the next: every press is a tap.
        if (_pointerDown) Release();
        else if (_rampTapsGiven < rampTaps)
        {
            Press(ScreenCenter);
            _rampTapsGiven++;
        }
    }
}
