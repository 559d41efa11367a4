/*
 * Passes the job by reference, so compiled container calls work on the caller's struct without
 * copying it.
 */
namespace Morrowick.Engine;

internal delegate void JobRefAction<T>(ref T job);
