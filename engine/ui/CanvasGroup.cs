namespace Morrowick.Engine;

/// <summary>
/// Fades and gates a whole sub-tree: alphas multiply down the hierarchy; when
/// <see cref="BlocksPointer"/> is off nothing inside takes presses (they fall through to what lies
/// below); when <see cref="Interactable"/> is off the buttons inside ignore clicks.
/// </summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool BlocksPointer { get; set; } = true;
    public bool Interactable { get; set; } = true;

    /// <summary>Product of the alphas of every enabled group on this object and above it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1f;
        for (var o = obj; o is not null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled) a *= g.Alpha;
        }
        return a;
    }

    /// <summary>False when an enabled group on this object or above it is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>False when an enabled group on this object or above it lets presses through.</summary>
    public static bool AllowsPointer(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.BlocksPointer) return false;
        }
        return true;
    }
}
