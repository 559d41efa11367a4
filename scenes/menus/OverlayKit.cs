using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The menus' colours (the result screens, the pause menu and the overlays share them) and the pieces of the
/// full-screen overlays that outlive the levels (level map, shop): a root on its own canvas over a
/// dim that takes every press, a panel under the HUD's band, titles, labels, boxes and buttons.
/// </summary>
public static class OverlayKit
{
    public static readonly Color Ink = new(0.10f, 0.11f, 0.16f, 1f);
    public static readonly Color Cream = new(1f, 0.97f, 0.90f, 1f);
    public static readonly Color Sunny = new(1f, 0.80f, 0.25f, 1f);
    public static readonly Color Calm = new(0.85f, 0.88f, 0.95f, 1f);
    public static readonly Color Panel = new(0.16f, 0.20f, 0.32f, 1f);
    public static readonly Color Card = new(0.24f, 0.29f, 0.44f, 1f);
    public static readonly Color Locked = new(0.18f, 0.2f, 0.26f, 1f);

    /// <summary>The root, kept across level loads, on a canvas above the game's menus, over a dim that takes every press.</summary>
    public static SceneObject Root(string name, int sortOrder, float dim = 0.7f)
    {
        var root = new SceneObject(name);
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        root.AddComponent<UiRect>().Stretch();
        var shade = new SceneObject("Dim", root);
        shade.AddComponent<UiRect>().Stretch();
        shade.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.06f, dim);
        return root;
    }

    /// <summary>A panel <paramref name="height"/> tall, as high as it can stand below the HUD's band, with its title.</summary>
    public static SceneObject Page(SceneObject root, string name, string title, float height)
    {
        var page = new SceneObject(name, root);
        float top = MathF.Min(960f + height * 0.5f, 1920f - GameMenuTemplates.HudBandHeight - 30f);
        page.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.5f), new Vec2(0f, top - height * 0.5f - 960f), new Vec2(1000f, height));
        page.AddComponent<Image>().Color = Panel;
        var t = GameMenuTemplates.Label(page, "Title", title, 100f, Cream, new Vec2(0.5f, 1f), new Vec2(0f, -95f), new Vec2(900f, 130f));
        t.Outline = true;
        t.OutlineColor = Ink;
        return page;
    }

    public static Image Box(SceneObject parent, string name, Color color, Vec2 anchor, Vec2 position, Vec2 size, bool takesPresses = false)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = takesPresses;
        return image;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float size, Color color, Vec2 anchor, Vec2 position, Vec2 box,
        TextAlignment alignment = TextAlignment.MiddleCenter) =>
        GameMenuTemplates.Label(parent, name, text, size, color, anchor, position, box, alignment: alignment);

    /// <summary>A pressable box with a centred caption.</summary>
    public static Button Button(SceneObject parent, string name, string text, float fontSize, Vec2 anchor, Vec2 position, Vec2 size, Action onClick, Color? color = null)
    {
        var box = Box(parent, name, color ?? Calm, anchor, position, size, takesPresses: true);
        var button = box.SceneObject.AddComponent<Button>();
        button.OnClick += onClick;
        Label(box.SceneObject, "Label", text, fontSize, Ink, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(size.X - 20f, size.Y - 10f));
        return button;
    }

    /// <summary>The caption of a button made by <see cref="Button"/>.</summary>
    public static TextLabel Caption(Button button) => button.SceneObject.GetComponentInChildren<TextLabel>()!;

    /// <summary>The button on or under <paramref name="root"/> showing <paramref name="text"/>, if it is shown.</summary>
    public static Button? FindButton(SceneObject root, string text)
    {
        var labels = new List<TextLabel>();
        root.GetComponentsInChildren(labels);
        foreach (var label in labels)
            if (label.Text == text && label.SceneObject.ActiveInHierarchy && label.SceneObject.Parent?.GetComponent<Button>() is { } b) return b;
        return null;
    }
}
