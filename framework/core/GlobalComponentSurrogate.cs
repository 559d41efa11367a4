using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Utility;

/// <summary>Hosts routines that must outlive scene changes.</summary>
public sealed class GlobalComponentSurrogate : GlobalSingletonComponent<GlobalComponentSurrogate> { }
