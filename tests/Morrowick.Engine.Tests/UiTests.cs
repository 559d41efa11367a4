using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

/// <summary>Records every pointer callback it receives.</summary>
public sealed class PointerProbe : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> Calls = new();

    private void Note(string what, PointerEventData e) =>
        Calls.Add(FormattableString.Invariant($"{what} id={e.PointerId} pos={e.Position.X},{e.Position.Y} press={e.PressPosition.X},{e.PressPosition.Y}"));

    public void OnPointerDown(PointerEventData e) => Note("down", e);
    public void OnDrag(PointerEventData e) => Note("drag", e);
    public void OnPointerUp(PointerEventData e) => Note("up", e);
    public void OnPointerClick(PointerEventData e) => Note("click", e);
}

public sealed class UiTests : HostTest
{
    // The default headless screen is 540 x 960: a 1080 x 1920 canvas is drawn at half scale.
    private static Canvas MakeCanvas(string name, int sortOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    private static (SceneObject obj, PointerProbe probe) Element(SceneObject parent, string name, Vec2 anchor, Vec2 size, bool catcher = false)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        if (catcher) rect.Stretch(); else rect.Place(anchor, Vec2.Zero, size);
        var image = obj.AddComponent<Image>();
        if (catcher) image.Color = Color.Clear; // invisible, still takes presses
        return (obj, obj.AddComponent<PointerProbe>());
    }

    private void Press(int id, Vec2 p) { Host.Input.PointerDown(id, p); Host.RunFrame(); }
    private void MoveTo(int id, Vec2 p) { Host.Input.PointerMove(id, p); Host.RunFrame(); }
    private void Release(int id, Vec2 p) { Host.Input.PointerUp(id, p); Host.RunFrame(); }

    [Fact]
    public void Layout_follows_anchors_pivot_scale_and_slider_fill()
    {
        var canvas = MakeCanvas("Canvas");
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);

        var corner = new SceneObject("Corner", canvas.SceneObject).AddComponent<UiRect>();
        corner.Place(new Vec2(1f, 1f), new Vec2(-20f, -20f), new Vec2(200f, 100f), pivot: new Vec2(1f, 1f));
        Assert.Equal(new Rect(430f, 900f, 100f, 50f), corner.GetScreenRect());

        var full = new SceneObject("Full", canvas.SceneObject).AddComponent<UiRect>().Stretch(left: 100f, top: 200f);
        Assert.Equal(new Rect(50f, 0f, 490f, 860f), full.GetScreenRect());

        // Scaling about the pivot also scales the children.
        var box = new SceneObject("Box", canvas.SceneObject).AddComponent<UiRect>().Place(new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(200f, 200f));
        var inner = new SceneObject("Inner", box.SceneObject).AddComponent<UiRect>().Stretch();
        box.SceneObject.LocalScale = new Vec3(2f, 2f, 1f);
        Assert.Equal(new Rect(170f, 380f, 200f, 200f), box.GetScreenRect());
        Assert.Equal(new Rect(170f, 380f, 200f, 200f), inner.GetScreenRect());

        // A marker placed at a screen point has its pivot there, whatever its anchors.
        corner.SetScreenPosition(new Vec2(100f, 200f));
        Assert.Equal(new Rect(0f, 150f, 100f, 50f), corner.GetScreenRect());

        // A slider stretches its fill over the share of the range its value covers.
        var bar = new SceneObject("Bar", canvas.SceneObject);
        bar.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(800f, 40f));
        var fill = new SceneObject("Fill", bar).AddComponent<UiRect>().Stretch();
        var slider = bar.AddComponent<Slider>();
        slider.MinValue = 0f; slider.MaxValue = 4f;
        slider.FillRect = fill;
        float changed = -1f;
        slider.OnValueChanged += v => changed = v;
        slider.Value = 1f;
        Assert.Equal(0.25f, slider.NormalizedValue, 5);
        Assert.Equal(1f, changed);
        Assert.Equal(new Rect(70f, 470f, 100f, 20f), fill.GetScreenRect());
        slider.Value = 9f; // clamped
        Assert.Equal(4f, slider.Value);
        Assert.Equal(400f, fill.GetScreenRect().Width, 3);
    }

    [Fact]
    public void Press_goes_to_the_topmost_target_and_drag_and_release_follow_the_pressed_element()
    {
        var low = MakeCanvas("Low", sortOrder: 0);
        var high = MakeCanvas("High", sortOrder: 5);
        var (_, catcher) = Element(low.SceneObject, "Catcher", default, default, catcher: true);
        var (_, lowButton) = Element(low.SceneObject, "LowButton", new Vec2(0.25f, 0.5f), new Vec2(200f, 200f));
        var (_, below) = Element(high.SceneObject, "Below", new Vec2(0.5f, 0.5f), new Vec2(400f, 400f));
        var (_, above) = Element(high.SceneObject, "Above", new Vec2(0.5f, 0.5f), new Vec2(200f, 200f)); // later sibling, on top
        // A label over the catcher does not swallow presses.
        new SceneObject("Caption", low.SceneObject).AddComponent<TextLabel>().Text = "Drag";

        Press(-1, new Vec2(270f, 480f));
        Assert.Equal(new[] { "down id=-1 pos=270,480 press=270,480" }, above.Calls);
        Assert.Empty(below.Calls);
        Release(-1, new Vec2(270f, 480f));
        Assert.Equal(new[] { "up id=-1 pos=270,480 press=270,480", "click id=-1 pos=270,480 press=270,480" }, above.Calls.Skip(1));

        // On the higher canvas's larger element, but outside the smaller one on top of it.
        Press(3, new Vec2(350f, 480f));
        Assert.Single(below.Calls);

        // The drag leaves the pressed element and the release lands on the catcher: the pressed element
        // still gets them, with its pointer id and press position, and no click.
        Press(7, new Vec2(135f, 480f));
        MoveTo(7, new Vec2(20f, 100f));
        Release(7, new Vec2(10f, 50f));
        Assert.Equal(new[]
        {
            "down id=7 pos=135,480 press=135,480",
            "drag id=7 pos=20,100 press=135,480",
            "up id=7 pos=10,50 press=135,480",
        }, lowButton.Calls);
        Assert.Empty(catcher.Calls);

        // Anywhere else the invisible full-screen catcher takes the gesture.
        Press(-1, new Vec2(500f, 900f));
        MoveTo(-1, new Vec2(420f, 880f));
        Release(-1, new Vec2(420f, 880f));
        Assert.Equal(new[]
        {
            "down id=-1 pos=500,900 press=500,900",
            "drag id=-1 pos=420,880 press=500,900",
            "up id=-1 pos=420,880 press=500,900",
            "click id=-1 pos=420,880 press=500,900",
        }, catcher.Calls);
    }

    [Fact]
    public void Canvas_groups_fade_let_presses_through_and_disable_buttons()
    {
        var canvas = MakeCanvas("Canvas");
        var (_, back) = Element(canvas.SceneObject, "Back", default, default, catcher: true);
        var panel = new SceneObject("Panel", canvas.SceneObject);
        panel.AddComponent<UiRect>().Stretch();
        var group = panel.AddComponent<CanvasGroup>();
        var buttonObj = new SceneObject("Button", panel);
        buttonObj.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(300f, 300f));
        var image = buttonObj.AddComponent<Image>();
        image.Color = new Color(1f, 0f, 0f, 0.5f);
        var button = buttonObj.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;

        void Tap() { Press(-1, new Vec2(270f, 480f)); Release(-1, new Vec2(270f, 480f)); }

        group.Alpha = 0.5f;
        Tap();
        Assert.Equal(1, clicks);
        Assert.Empty(back.Calls);
        var ui = UiSystem.Of(Host)!;
        var item = ui.BuildDrawList().Single(i => i.Graphic == image);
        Assert.Equal(0.25f, item.Color.A, 5);
        Assert.Equal(new Rect(195f, 405f, 150f, 150f), item.Rect);

        group.Interactable = false; // still blocks, but the button ignores it
        Tap();
        Assert.Equal(1, clicks);
        Assert.Empty(back.Calls);

        group.BlocksPointer = false; // presses fall through to what lies below
        Tap();
        Assert.Equal(1, clicks);
        Assert.Equal(3, back.Calls.Count); // down, up, click

        // A hidden panel neither draws nor takes presses.
        group.BlocksPointer = true; group.Interactable = true;
        panel.SetActive(false);
        Tap();
        Assert.Equal(1, clicks);
        Assert.DoesNotContain(ui.BuildDrawList(), i => i.Graphic == image);
    }
}

public sealed class UiHandlerServiceTests : HostTest
{
    [Fact]
    public void A_press_handler_that_brings_up_a_new_service_does_not_break_the_frame()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = new SceneObject("Button", canvas.SceneObject);
        obj.AddComponent<UiRect>().Stretch();
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        float value = 0f;
        // The first tween ever made creates the tween service while the input phase is walking the services.
        button.OnClick += () => Tween.Float(0f, 1f, 0.1f, v => value = v);
        Assert.False(Host.TryGetSystem<TweenSystem>(out _));

        Host.Input.Tap(new Vec2(100f, 100f));
        Host.RunFrames(12);

        Assert.Equal(1f, value);
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }
}
