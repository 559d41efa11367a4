using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.ModuleManagement;

/// <summary>A module type of which any number of instances may be registered; nothing records them.</summary>
public abstract class MultiInstanceModule<T> : Module where T : MultiInstanceModule<T>
{
    public static readonly string FormattedTypeName = typeof(T).GetFormattedName();
}
