/*
 * Lets ObjectSummary keep differently typed member writers in one array.
 */
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Utility;

internal interface IMemberWriter<T>
{
    void Write(LogText text, ref T obj);
}
