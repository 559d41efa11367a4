// Kept while branches written against the old fixture folder are merged; the fixtures now live in
// LongboardRun.TestSupport.
namespace Morrowick.Orbelin.Common.Tests.Fixtures
{
}
