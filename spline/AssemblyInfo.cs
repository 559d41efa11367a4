[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("VantrySpline.Tests")]
