namespace Morrowick.Engine;

/// <summary>
/// The user interface of one host: keeps the enabled canvases, builds the per-frame draw list,
/// and routes this frame's pointer events to the elements under the pointers.
/// A press goes to the topmost pointer target under it (highest canvas sort order, then later in
/// the hierarchy); the handlers are looked up from that element towards its canvas. Drags and the
/// release of that pointer then go to the same handlers wherever the pointer moves.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly List<Canvas> _canvases = new();
    // Room for a screenful of widgets and the mouse's and first touch's tracks from the start: without a
    // window the first layout is the first press, which may come in play.
    private readonly List<UiDrawItem> _items = new(64);
    private readonly List<UiCanvasItem> _canvasItems = new(16);
    private readonly Dictionary<int, PointerTrack> _pointers = new()
    {
        [InputState.MousePointerId] = new PointerTrack(),
        [0] = new PointerTrack(),
    };
    private int _sequence;

    private sealed class PointerTrack
    {
        public readonly PointerEventData Data = new();
        public bool Pressed;
        public SceneObject? Down, Drag, Up, Click;
    }

    /// <summary>How much larger than designed the player wants every canvas drawn (1 = as designed).</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    private float _scale = 1f;

    /// <summary>The host's user interface, if a canvas was ever enabled on it.</summary>
    public static UiSystem? Of(EngineHost host) => host.TryGetSystem<UiSystem>(out var s) ? s : null;

    internal static UiSystem Require() => EngineHost.Require().GetSystem<UiSystem>();

    /// <summary>Visible canvases of the last built draw list, bottom first.</summary>
    public IReadOnlyList<UiCanvasItem> Canvases => _canvasItems;

    /// <summary>The last built draw list.</summary>
    public IReadOnlyList<UiDrawItem> DrawItems => _items;

    internal void Register(Canvas canvas)
    {
        canvas.EnableSequence = ++_sequence;
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Lays out every visible canvas and lists its widgets in draw order.</summary>
    public IReadOnlyList<UiDrawItem> BuildDrawList()
    {
        _items.Clear();
        _canvasItems.Clear();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!EngineObject.IsAlive(canvas) || !canvas.IsActiveAndEnabled) continue;
            var obj = canvas.SceneObject;
            var layout = UiLayout.ForCanvas(canvas);
            int first = _items.Count;
            int index = _canvasItems.Count;
            float alpha = obj.Parent is null ? 1f : CanvasGroup.EffectiveAlpha(obj.Parent);
            bool pointer = obj.Parent is null || CanvasGroup.AllowsPointer(obj.Parent);
            Visit(obj, layout, alpha, pointer, index);
            _canvasItems.Add(new UiCanvasItem(canvas, canvas.ScaleFactor, canvas.PixelRect, first, _items.Count - first));
        }
        return _items;
    }

    // Stable by enable order among equal sort orders; insertion sort allocates nothing.
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSequence.CompareTo(b.EnableSequence);

    private void Visit(SceneObject obj, in UiLayout layout, float alpha, bool pointer, int canvasIndex)
    {
        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            alpha *= group.Alpha;
            if (!group.BlocksPointer) pointer = false;
        }

        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic g || !g.IsActiveAndEnabled) continue;
            Color c = g.Color;
            c.A *= alpha;
            _items.Add(new UiDrawItem(g, layout.ScreenRect, c, alpha, MathF.Abs(layout.Scale.Y), canvasIndex, pointer && g.RaycastTarget));
        }

        for (int i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var nested = child.GetComponent<Canvas>();
            if (nested is not null && nested.Enabled) continue; // drawn as a canvas of its own
            var childLayout = UiLayout.ForChild(layout, child);
            Visit(child, childLayout, alpha, pointer, canvasIndex);
        }
    }

    /// <summary>The topmost element that takes a press at <paramref name="screenPosition"/>, from a fresh layout.</summary>
    public SceneObject? Raycast(Vec2 screenPosition)
    {
        BuildDrawList();
        return HitTest(screenPosition);
    }

    private SceneObject? HitTest(Vec2 p)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.TakesPointer && item.Rect.Contains(p)) return item.Graphic.SceneObject;
        }
        return null;
    }

    // ---- pointer routing ----

    void IFrameSystem.OnInput()
    {
        var host = EngineHost.Current;
        if (host is null) return;
        var events = host.Input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Phase)
            {
                case PointerPhase.Down: Press(e); break;
                case PointerPhase.Move: Move(e); break;
                case PointerPhase.Up: Release(e); break;
            }
        }
    }

    private PointerTrack Track(int id)
    {
        if (!_pointers.TryGetValue(id, out var t)) { t = new PointerTrack(); _pointers[id] = t; }
        return t;
    }

    private static void Fill(PointerTrack t, in PointerEvent e)
    {
        var d = t.Data;
        d.PointerId = e.PointerId;
        d.Position = e.Position;
        d.PressPosition = e.PressPosition;
        d.Delta = e.Delta;
    }

    private void Press(in PointerEvent e)
    {
        var t = Track(e.PointerId);
        BuildDrawList(); // handlers of an earlier event may have changed the screen
        var hit = HitTest(e.Position);
        Fill(t, e);
        t.Data.PressTarget = hit;
        t.Data.CurrentTarget = hit;
        t.Pressed = true;
        t.Down = FindUp<IPointerDownHandler>(hit);
        t.Drag = FindUp<IDragHandler>(hit);
        t.Up = FindUp<IPointerUpHandler>(hit);
        t.Click = FindUp<IPointerClickHandler>(hit);
        if (t.Down is null) return;
        var comps = t.Down.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IPointerDownHandler h || !comps[i].IsActiveAndEnabled) continue;
            try { h.OnPointerDown(t.Data); } catch (Exception ex) { Log.Exception(ex, comps[i]); }
        }
    }

    private void Move(in PointerEvent e)
    {
        if (!_pointers.TryGetValue(e.PointerId, out var t) || !t.Pressed) return;
        Fill(t, e);
        t.Data.CurrentTarget = null;
        if (!IsLive(t.Drag)) return;
        var comps = t.Drag!.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IDragHandler h || !comps[i].IsActiveAndEnabled) continue;
            try { h.OnDrag(t.Data); } catch (Exception ex) { Log.Exception(ex, comps[i]); }
        }
    }

    private void Release(in PointerEvent e)
    {
        if (!_pointers.TryGetValue(e.PointerId, out var t) || !t.Pressed) return;
        t.Pressed = false;
        Fill(t, e);
        BuildDrawList();
        var hit = HitTest(e.Position);
        t.Data.CurrentTarget = hit;
        if (IsLive(t.Up))
        {
            var comps = t.Up!.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IPointerUpHandler h || !comps[i].IsActiveAndEnabled) continue;
                try { h.OnPointerUp(t.Data); } catch (Exception ex) { Log.Exception(ex, comps[i]); }
            }
        }
        if (IsLive(t.Click) && ReferenceEquals(FindUp<IPointerClickHandler>(hit), t.Click))
        {
            var comps = t.Click!.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IPointerClickHandler h || !comps[i].IsActiveAndEnabled) continue;
                try { h.OnPointerClick(t.Data); } catch (Exception ex) { Log.Exception(ex, comps[i]); }
            }
        }
        t.Down = t.Drag = t.Up = t.Click = null;
    }

    private static bool IsLive(SceneObject? o) => o is not null && !o.IsDestroyed && o.ActiveInHierarchy;

    /// <summary>The nearest object from <paramref name="from"/> up to its canvas with an enabled handler of type T.</summary>
    private static SceneObject? FindUp<T>(SceneObject? from) where T : class
    {
        for (var o = from; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            bool isCanvas = false;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is T && c.IsActiveAndEnabled) return o;
                if (c is Canvas) isCanvas = true;
            }
            if (isCanvas) return null;
        }
        return null;
    }

    void IFrameSystem.OnShutdown()
    {
        _pointers.Clear();
        _canvases.Clear();
        _items.Clear();
        _canvasItems.Clear();
    }
}
