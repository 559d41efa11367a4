using Morrowick.Common.Input;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.LevelManagement;

namespace Morrowick.Game;

/// <summary>
/// On the first level, a hand swinging from side to side under the rider with "drag to steer", from the start of
/// the run until the player first drags sideways (or the run ends). It also steps aside for good once the board
/// has grown so long that its tail reaches down under the hint, so it never covers the riders.
/// </summary>
public sealed class DragHint : Component, ISingleDragInputListener
{
    public const string HintText = "drag to steer";

    public SinglePointerDragHandlerView? dragView;
    /// <summary>The hint's root; shown and hidden as a whole.</summary>
    public SceneObject? hint;
    /// <summary>The hand, swung around its rest place.</summary>
    public UiRect? hand;
    /// <summary>The board's tail end; when it shows on screen below the hint's top, the hint goes.</summary>
    public SceneObject? boardTail;
    /// <summary>Inches of sideways drag that count as having steered.</summary>
    public float dragInches = 0.12f;
    /// <summary>Reference pixels the hand swings to each side.</summary>
    public float swing = 150f;
    public float swingSeconds = 1.4f;
    /// <summary>Only on the level with this virtual index (the first one played).</summary>
    public int levelIndex;

    private EventListener<GameplayStartEvent>? _onStart;
    private EventListener<PlayerReachedFinishLineEvent>? _onFinish;
    private EventListener<PlayerDiedEvent>? _onDied;
    private UiRect? _hintRect;
    private Vec2 _handRest;
    private float _time;
    private bool _listening;

    public bool Showing => hint is not null && hint.ActiveSelf;
    public bool Steered { get; private set; }
    /// <summary>The hint went because the board's tail reached under it.</summary>
    public bool SteppedAside { get; private set; }

    protected override void OnCreate()
    {
        if (hand is not null) _handRest = hand.AnchoredPosition;
        hint?.SetActive(false);
        _onStart = (_, _) => Show();
        _onFinish = (_, _) => Hide();
        _onDied = (_, _) => Hide();
        EventBus<GameplayStartEvent>.AddListener(_onStart);
        EventBus<PlayerReachedFinishLineEvent>.AddListener(_onFinish);
        EventBus<PlayerDiedEvent>.AddListener(_onDied);
    }

    private void Show()
    {
        if (Steered || hint is null) return;
        var loader = LevelServiceLocator.Instance.ActiveLoader;
        if (loader is null || loader.VirtualCurrentLevelIndex != levelIndex) return;
        hint.SetActive(true);
        SteppedAside = false;
        _time = 0f;
        if (dragView is not null && !_listening) { dragView.AddListener(this); _listening = true; }
    }

    private void Hide()
    {
        hint?.SetActive(false);
        if (_listening && IsAlive(dragView)) dragView.RemoveListener(this);
        _listening = false;
    }

    protected override void OnUpdate()
    {
        if (Steered && (Showing || _listening)) Hide();
        if (!Showing || hand is null) return;
        if (TailUnderHint()) { SteppedAside = true; Hide(); return; }
        _time += Time.UnscaledDeltaTime;
        float phase = swingSeconds > 0f ? _time / swingSeconds * 2f * MathF.PI : 0f;
        hand.AnchoredPosition = _handRest + new Vec2(MathF.Sin(phase) * swing, 0f);
    }

    private bool TailUnderHint()
    {
        var cam = Camera.Main;
        // Looked up once, not every frame the hint shows.
        var rect = _hintRect ??= hint?.GetComponent<UiRect>();
        if (cam is null || rect is null || !IsAlive(boardTail) || !boardTail.ActiveInHierarchy) return false;
        Vec3 s = cam.WorldToScreenPoint(boardTail.Position);
        if (s.Z <= cam.NearClip) return false;
        var area = rect.GetScreenRect();
        return s.Y < area.Y + area.Height && s.X > area.X && s.X < area.X + area.Width;
    }

    public void OnInputStart() { }

    public void OnDrag(Vec2 cumulativeDrag)
    {
        if (MathF.Abs(cumulativeDrag.X) < dragInches) return;
        // Hidden at the next frame: leaving the listener list inside its own walk would skip the steering listener.
        Steered = true;
    }

    public void OnInputEnd() { }

    protected override void OnDestroy()
    {
        Hide();
        if (_onStart is not null) EventBus<GameplayStartEvent>.RemoveListener(_onStart);
        if (_onFinish is not null) EventBus<PlayerReachedFinishLineEvent>.RemoveListener(_onFinish);
        if (_onDied is not null) EventBus<PlayerDiedEvent>.RemoveListener(_onDied);
    }
}
