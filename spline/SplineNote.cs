using Morrowick.Engine;

namespace VantrySpline;

/// <summary>An authoring note; no behaviour.</summary>
public class SplineNote : Component
{
    public string Comment = "";
}
