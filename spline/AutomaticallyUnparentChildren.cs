using Morrowick.Engine;

namespace VantrySpline;

/// <summary>On enable, moves every child to the top level (keeping its world placement) and removes itself.</summary>
public class AutomaticallyUnparentChildren : Component
{
    protected override void OnEnable()
    {
        SceneObject so = SceneObject;
        for (int i = so.ChildCount - 1; i >= 0; i--) so.GetChild(i).SetParent(null, true);
        EngineObject.Destroy(this);
    }
}
