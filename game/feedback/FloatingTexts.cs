using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// Short texts that pop up over a world point, rise and fade ("+1" when a rider hops on, "−2" when a barrier
/// takes two). A fixed pool of labels is made once; when all are busy the oldest is reused.
/// </summary>
public sealed class FloatingTexts : Component
{
    /// <summary>The pool, made by the scene builder: labels on a screen canvas, anchored at its bottom-left.</summary>
    public TextLabel[] labels = Array.Empty<TextLabel>();
    public float lifetime = 0.9f;
    /// <summary>Reference pixels risen over the lifetime.</summary>
    public float rise = 170f;
    public float popScale = 1.5f;
    /// <summary>Reference pixels kept from the screen edges (the text is narrower than its rectangle).</summary>
    public float margin = 12f;
    /// <summary>Reference pixels between the centres of texts stacked over one place.</summary>
    public float stackStep = 110f;
    /// <summary>Reference pixels at the top of the screen kept clear for the HUD (counters, level, progress bar).</summary>
    public float topBand;

    private Item[] _items = Array.Empty<Item>();
    private float[] _fontSizes = Array.Empty<float>();
    // Looked up once per label: the layout reads them for every pair of texts, every frame.
    private UiRect?[] _rects = Array.Empty<UiRect?>();
    private Canvas?[] _canvases = Array.Empty<Canvas?>();
    private int _shown;

    private struct Item
    {
        public SceneObject? Follow;
        public Vec3 World;
        public float Age;
        /// <summary>Order of showing: a later text never covers an earlier one.</summary>
        public int Order;
        public bool Busy;
        public bool Visible;
        public Vec2 At;
    }

    public int BusyCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _items.Length; i++) if (_items[i].Busy) n++;
            return n;
        }
    }

    protected override void OnCreate() => Prepare();

    private void Prepare()
    {
        if (_items.Length == labels.Length) return;
        _items = new Item[labels.Length];
        _fontSizes = new float[labels.Length];
        _rects = new UiRect?[labels.Length];
        _canvases = new Canvas?[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            _fontSizes[i] = labels[i].FontSize;
            labels[i].Alpha = 0f;
        }
    }

    /// <summary>Shows <paramref name="text"/> over <paramref name="world"/>; pass cached strings (see <see cref="NumberText"/>).</summary>
    public void Show(string text, Vec3 world, Color color) => Show(text, null, world, color);

    /// <summary>Shows <paramref name="text"/> over <paramref name="follow"/> plus <paramref name="offset"/>, moving with it (the board's head).</summary>
    public void Show(string text, SceneObject? follow, Vec3 offset, Color color)
    {
        Prepare();
        if (_items.Length == 0) return;
        int pick = 0;
        float oldest = -1f;
        for (int i = 0; i < _items.Length; i++)
        {
            if (!_items[i].Busy) { pick = i; break; }
            if (_items[i].Age > oldest) { oldest = _items[i].Age; pick = i; }
        }
        _items[pick] = new Item { Follow = follow, World = offset, Age = 0f, Order = ++_shown, Busy = true };
        var label = labels[pick];
        label.Text = text;
        label.Color = color.WithAlpha(1f);
        Layout();
    }

    protected override void OnLateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < _items.Length; i++)
        {
            if (!_items[i].Busy) continue;
            _items[i].Age += dt;
            if (_items[i].Age >= lifetime)
            {
                _items[i].Busy = false;
                labels[i].Alpha = 0f;
            }
        }
        Layout();
    }

    private void Layout()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        for (int i = 0; i < _items.Length; i++)
            if (_items[i].Busy) Place(i, cam);
        Separate();
        for (int i = 0; i < _items.Length; i++)
            if (_items[i].Busy && _items[i].Visible) RectOf(i)!.SetScreenPosition(_items[i].At);
    }

    private void Place(int i, Camera cam)
    {
        var label = labels[i];
        var rect = RectOf(i);
        _items[i].Visible = false;
        if (rect is null) return;
        var follow = _items[i].Follow;
        Vec3 world = IsAlive(follow) ? follow.Position + _items[i].World : _items[i].World;
        Vec3 s = cam.WorldToScreenPoint(world);
        if (s.Z <= cam.NearClip) { label.Alpha = 0f; return; }
        float t = lifetime > 0f ? Mathf.Clamp01(_items[i].Age / lifetime) : 1f;
        float scale = Scale(i);
        // Ease out upwards; pop big, settle, fade in the last third.
        float up = rise * (1f - (1f - t) * (1f - t));
        // A text rising off a far-away head would cover the level label and the progress bar: it stops under them.
        Vec2 room = new(Screen.Size.X, MathF.Max(0f, Screen.Size.Y - topBand * scale));
        _items[i].At = ScreenAnchor.KeepInside(new Vec2(s.X, s.Y + up * scale), rect.SizeDelta * scale * 0.6f, rect.Pivot, margin * scale, room);
        _items[i].Visible = true;
        float pop = t < 0.15f ? Mathf.Lerp(popScale, 1f, t / 0.15f) : 1f;
        label.FontSize = _fontSizes[i] * pop;
        label.Alpha = t < 0.66f ? 1f : 1f - (t - 0.66f) / 0.34f;
    }

    /// <summary>
    /// A later text that would sit on an earlier one ("+1" after "+1" off one head, or one caught under the HUD band)
    /// goes one step below it. Earlier texts have risen further, so this keeps the order they were shown in.
    /// </summary>
    private void Separate()
    {
        for (int pass = 0; pass < _items.Length; pass++)
        {
            bool moved = false;
            for (int i = 0; i < _items.Length; i++)
            {
                if (!_items[i].Busy || !_items[i].Visible) continue;
                var rect = RectOf(i)!;
                float scale = Scale(i);
                float width = rect.SizeDelta.X * scale * 0.6f;
                for (int j = 0; j < _items.Length; j++)
                {
                    if (j == i || !_items[j].Busy || !_items[j].Visible || _items[j].Order > _items[i].Order) continue;
                    // A text still popping is bigger: it needs more room.
                    float step = stackStep * scale * MathF.Max(1f, MathF.Max(Pop(i), Pop(j)));
                    Vec2 a = _items[i].At, b = _items[j].At;
                    if (MathF.Abs(a.X - b.X) >= width || a.Y > b.Y + 0.5f || b.Y - a.Y >= step - 0.01f) continue;
                    _items[i].At = new Vec2(a.X, b.Y - step);
                    moved = true;
                }
            }
            if (!moved) break;
        }
    }

    private float Pop(int i) => _fontSizes[i] > 0f ? labels[i].FontSize / _fontSizes[i] : 1f;

    private UiRect? RectOf(int i) => _rects[i] ??= labels[i].GetComponent<UiRect>();

    private float Scale(int i) => ScreenAnchor.CanvasScale(_canvases[i] ??= labels[i].GetComponentInParent<Canvas>());
}
