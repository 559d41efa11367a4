/*
 * Matches a struct's instance getter, which receives its owner by reference.
 */
namespace Morrowick.Orbelin.Common.Utility;

internal delegate TValue RefGetter<TOwner, TValue>(ref TOwner owner);
