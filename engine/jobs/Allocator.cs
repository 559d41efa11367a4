namespace Morrowick.Engine;

/// <summary>How long a native container is meant to live. All kinds use the same unmanaged heap;
/// the value documents intent and is kept for readability at the call site.</summary>
public enum Allocator
{
    Temp = 0,
    TempJob = 1,
    Persistent = 2,
}
