using System.Runtime.CompilerServices;

// Test fixtures reset the framework's process-wide registrations between tests.
[assembly: InternalsVisibleTo("Morrowick.Orbelin.Common.Tests")]
[assembly: InternalsVisibleTo("Morrowick.Game.Tests")]
[assembly: InternalsVisibleTo("LongboardRun.Tests")]
[assembly: InternalsVisibleTo("LongboardRun.TestSupport")]
