using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Utility;

/// <summary>Hosts routines that must stop with the active scene.</summary>
public sealed class SceneComponentSurrogate : SceneSingletonComponent<SceneComponentSurrogate> { }
