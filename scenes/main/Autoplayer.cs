using Morrowick.Common.Input;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Plays the game through the same input a player uses: taps to start, holds one finger down and drags it
/// sideways towards skaters and coins and away from barriers and slicers, taps on the ramp, and closes the
/// result screens with their button. Lives in the main scene, so it carries on from level to level.
/// </summary>
public sealed class Autoplayer : Component
{
    public enum Style
    {
        /// <summary>Collect and dodge.</summary>
        Play,
        /// <summary>Avoid skaters and drive into the first barrier (to test a failing run).</summary>
        CrashIntoBarrier,
    }

    public const int PointerId = 0;
    private const float EdgeMargin = 24f;
    private const float LookAhead = 13f;

    public Style style = Style.Play;
    /// <summary>Real seconds a screen is shown before the autoplayer answers it.</summary>
    public float reactionTime = 0.6f;
    /// <summary>Stop after this many finished levels (0: never).</summary>
    public int levelsToPlay;
    /// <summary>Taps given on the ramp, the one that starts the run included (a short jump ends on the landmarks).</summary>
    public int rampTaps = int.MaxValue;

    private LevelScene.Parts? _parts;
    private bool _pointerDown;
    private bool _repress;
    private Vec2 _pointer;
    private float _starterShown, _resultShown;
    private bool _tappedStart, _closedResult, _loggedRamp, _loggedFinish;
    private object? _target;
    private PlayerLevelEndController.State _levelEndState;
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

    protected override void OnStart() => Log.Info($"Autoplay: on ({style})");

    protected override void OnDestroy()
    {
        if (_onSkaters is not null) EventBus<SkaterCountChangedEvent>.RemoveListener(_onSkaters);
        if (_onGold is not null) EventBus<GoldCountChange>.RemoveListener(_onGold);
        if (_onDied is not null) EventBus<PlayerDiedEvent>.RemoveListener(_onDied);
        if (_onSequence is not null) EventBus<LevelEndSequenceFinishedEvent>.RemoveListener(_onSequence);
    }

    private static InputState In => (EngineHost.Current ?? throw new InvalidOperationException("Autoplayer: no engine host is running.")).Input;
    private static Vec2 ScreenCenter => new(Screen.Width * 0.5f, Screen.Height * 0.5f);

    protected override void OnUpdate()
    {
        var parts = LevelScene.Parts.Current;
        if (!ReferenceEquals(parts, _parts))
        {
            _parts = parts;
            ResetForLevel();
            if (parts is not null) Log.Info($"Autoplay: level \"{parts.Level.Name}\" is open");
        }
        if (parts is null || (levelsToPlay > 0 && _levelsFinished >= levelsToPlay)) return;
        float dt = Time.UnscaledDeltaTime;

        if (Shown(LevelSuccessMenu.Instance) || Shown(LevelFailMenu.Instance))
        {
            Release();
            _resultShown += dt;
            if (!_closedResult && _resultShown >= reactionTime) CloseResult();
            return;
        }

        if (!_tappedStart)
        {
            if (!Shown(LevelStarterMenu.Instance)) return;
            _starterShown += dt;
            if (_starterShown < reactionTime) return;
            In.Tap(ScreenCenter, PointerId);
            _tappedStart = true;
            Log.Info("Autoplay: tap to start");
            return;
        }

        if (parts.Controller.Enabled)
        {
            Steer(parts);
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
    }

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

    private void Steer(LevelScene.Parts parts)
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
        var profile = parts.Profile;
        var shape = parts.Level.Track.Profile;
        float here = motor.HorizontalMovementParent!.LocalPosition.X;
        float wanted = ChooseLane(parts, motor.ForwardDistance, here, shape);
        float delta = profile.GetDistance(wanted) - motor.TargetHorizontalDistance;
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

    private float ChooseLane(LevelScene.Parts parts, float forward, float here, ProfileShape shape)
    {
        var level = parts.Level;
        float limit = shape.HalfWidth - 0.45f;
        float best = here, bestScore = float.NegativeInfinity;
        object? bestTarget = null;
        bool crash = style == Style.CrashIntoBarrier;
        for (float x = -limit; x <= limit + 1e-3f; x += 0.2f)
        {
            float score = -0.12f * MathF.Abs(x - here);
            object? target = null;
            float targetGain = 0f;
            for (int i = 0; i < parts.Skaters.Count; i++)
            {
                var s = parts.Skaters[i];
                if (!IsAlive(s) || s.Interacted) continue;
                float dz = level.Skaters[i].Distance - forward;
                if (dz < 0.3f || dz > LookAhead) continue;
                float g = Gauss(x - level.Skaters[i].Offset, 0.6f) * (1f - 0.5f * dz / LookAhead);
                float gain = crash ? (MathF.Abs(x - level.Skaters[i].Offset) < 1.5f ? -15f : 0f) : 3f * g;
                score += gain;
                if (gain > targetGain) { targetGain = gain; target = s; }
            }
            if (!crash)
            {
                int c = 0;
                foreach (var row in level.Coins)
                    for (int k = 0; k < row.Count; k++, c++)
                    {
                        var coin = parts.Coins[c];
                        if (!IsAlive(coin)) continue;
                        float dz = row.Distance + k * row.Spacing - forward;
                        if (dz < 0.3f || dz > LookAhead) continue;
                        score += 0.8f * Gauss(x - row.Offset, 0.45f) * (1f - 0.5f * dz / LookAhead);
                    }
            }
            for (int i = 0; i < parts.Barriers.Count; i++)
            {
                if (!IsAlive(parts.Barriers[i])) continue;
                var b = level.Barriers[i];
                float dz = b.Distance - forward;
                if (dz < -1f || dz > LookAhead) continue;
                float half = b.Width * 0.5f + 0.75f;
                if (crash)
                {
                    float gain = 25f * Gauss(x - b.Offset, 0.8f);
                    score += gain;
                    if (gain > targetGain) { targetGain = gain; target = parts.Barriers[i]; }
                }
                else if (MathF.Abs(x - b.Offset) < half) score -= 30f * (1.2f - dz / LookAhead);
            }
            for (int i = 0; i < level.Slicers.Count; i++)
            {
                float dz = level.Slicers[i].Distance - forward;
                if (dz < -2f || dz > LookAhead) continue;
                if (MathF.Abs(x - level.Slicers[i].Offset) < TrackObjects.SawRadius + 0.9f) score -= 40f;
            }
            if (score > bestScore) { bestScore = score; best = x; bestTarget = target; }
        }
        if (!ReferenceEquals(bestTarget, _target))
        {
            _target = bestTarget;
            if (bestTarget is Component comp)
                Log.Info($"Autoplay: heading for the {(comp is Barrier ? "barrier" : "skater")} at x {best:0.0}");
        }
        return best;
    }

    private static float Gauss(float d, float width) => MathF.Exp(-d * d / (2f * width * width));

    // ---- level end ----

    private void RampTaps(PlayerLevelEndController levelEnd)
    {
        var state = levelEnd.CurrentState;
        if (state != _levelEndState)
        {
            _levelEndState = state;
            Log.Info($"Autoplay: level end {state}");
        }
        if (state is not (PlayerLevelEndController.State.Positioned or PlayerLevelEndController.State.Running))
        {
            Release();
            return;
        }
        if (!_loggedRamp) { _loggedRamp = true; Log.Info("Autoplay: at the foot of the ramp, tapping"); }
        // Press on one frame, lift on the next: every press is a tap.
        if (_pointerDown) Release();
        else if (_rampTapsGiven < rampTaps)
        {
            Press(ScreenCenter);
            _rampTapsGiven++;
        }
    }
}
