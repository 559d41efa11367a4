/*
 * Stores a value under a key; PrefsEntryBase calls it on every assignment to Value.
 */
namespace Morrowick.Orbelin.Common.PrefsUtils;

public delegate void PrefsSetter<T>(string key, T value);
