using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// Collected coins pop up on screen where they were taken, then fly along an arc into the coin counter,
/// which punches as each one lands. A fixed pool of coin images is made by the scene builder.
/// </summary>
public sealed class CoinFlyer : Component
{
    public Image[] coins = Array.Empty<Image>();
    /// <summary>Where the coins land (the counter's icon); resolved when a coin starts.</summary>
    public UiRect? target;
    /// <summary>Punched as each coin lands.</summary>
    public UiPunch? landPunch;
    public float popSeconds = 0.12f;
    public float flySeconds = 0.5f;

    private Flight[] _flights = Array.Empty<Flight>();
    private Vec2[] _sizes = Array.Empty<Vec2>();
    // Looked up once: every flying coin is placed every frame.
    private UiRect?[] _rects = Array.Empty<UiRect?>();

    private struct Flight
    {
        public Vec2 From, To;
        public float Age;
        public bool Busy;
    }

    public int InFlight
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _flights.Length; i++) if (_flights[i].Busy) n++;
            return n;
        }
    }

    /// <summary>Coins that landed in the counter so far.</summary>
    public int Landed { get; private set; }

    protected override void OnCreate() => Prepare();

    private void Prepare()
    {
        if (_flights.Length == coins.Length) return;
        _flights = new Flight[coins.Length];
        _sizes = new Vec2[coins.Length];
        _rects = new UiRect?[coins.Length];
        for (int i = 0; i < coins.Length; i++)
        {
            var rect = _rects[i] = coins[i].GetComponent<UiRect>();
            _sizes[i] = rect?.SizeDelta ?? new Vec2(80f, 80f);
            coins[i].Alpha = 0f;
        }
    }

    /// <summary>Starts a coin at the screen point of <paramref name="world"/>; with no free coin image, it lands at once.</summary>
    public void Launch(Vec3 world)
    {
        Prepare();
        var cam = Camera.Main;
        int free = -1;
        for (int i = 0; i < _flights.Length; i++) if (!_flights[i].Busy) { free = i; break; }
        if (cam is null || target is null || free < 0) { Land(); return; }
        Vec3 s = cam.WorldToScreenPoint(world);
        Rect goal = target.GetScreenRect();
        _flights[free] = new Flight { From = new Vec2(s.X, s.Y), To = goal.Center, Age = 0f, Busy = true };
        Place(free);
    }

    protected override void OnLateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < _flights.Length; i++)
        {
            if (!_flights[i].Busy) continue;
            _flights[i].Age += dt;
            if (_flights[i].Age >= popSeconds + flySeconds)
            {
                _flights[i].Busy = false;
                coins[i].Alpha = 0f;
                Land();
                continue;
            }
            Place(i);
        }
    }

    private void Land()
    {
        Landed++;
        landPunch?.Punch();
    }

    private void Place(int i)
    {
        var rect = _rects[i] ??= coins[i].GetComponent<UiRect>();
        if (rect is null) return;
        ref var f = ref _flights[i];
        float size;
        Vec2 at;
        if (f.Age < popSeconds)
        {
            // The pop: grows over the coin's place with a little hop.
            float p = f.Age / popSeconds;
            size = Mathf.Lerp(0.4f, 1.35f, p);
            at = f.From + new Vec2(0f, 40f * p);
        }
        else
        {
            float t = Mathf.Clamp01((f.Age - popSeconds) / flySeconds);
            float e = t * t * (3f - 2f * t);
            Vec2 start = f.From + new Vec2(0f, 40f);
            // Bow the path sideways so coins swoop rather than slide.
            Vec2 d = f.To - start;
            Vec2 bow = new Vec2(-d.Y, d.X) * (0.18f * MathF.Sin(t * MathF.PI));
            at = start + d * e + bow;
            size = Mathf.Lerp(1.35f, 0.7f, e);
        }
        rect.SizeDelta = _sizes[i] * size;
        rect.SetScreenPosition(at);
        coins[i].Alpha = 1f;
    }
}
