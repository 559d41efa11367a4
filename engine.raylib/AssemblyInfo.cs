[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("LongboardRun.Tests")]

namespace Morrowick.Engine.Raylib;
