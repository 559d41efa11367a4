/*
 * Canvas makes a screen-filling layer, and Add hangs one outlined text on it, wired to a
 * WorldLabel component that knows the target and its world offset. Call Canvas first and pass its
 * object to Add.
 */
using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>The canvas that holds labels kept over world points.</summary>
public static class WorldLabels
{
    public static SceneObject Canvas()
    {
        var o = new SceneObject("WorldLabels");
        o.AddComponent<Canvas>().SortOrder = 2;
        o.AddComponent<UiRect>().Stretch();
        return o;
    }

    public static WorldLabel Add(SceneObject canvas, SceneObject target, string text, Vec3 offset, float size, Color color)
    {
        var o = new SceneObject("Label " + text, canvas);
        o.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(400f, size * 1.3f));
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Outline = true;
        label.OutlineColor = new Color(0.1f, 0.1f, 0.15f);
        // The label starts invisible and Add never raises Alpha, so it shows only once something
        // else does.
        label.Alpha = 0f;
        var world = o.AddComponent<WorldLabel>();
        world.target = target;
        world.worldOffset = offset;
        world.label = label;
        return world;
    }
}
