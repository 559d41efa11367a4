/*
 * Fetches the value under a key; PrefsEntryBase calls it on every read of Value.
 */
namespace Morrowick.Orbelin.Common.PrefsUtils;

public delegate T PrefsGetter<T>(string key);
