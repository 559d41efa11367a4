using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Morrowick.Game.Tests")]
