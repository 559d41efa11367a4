/*
 * Binds a preference key to the store's text calls through non-capturing lambdas.
 */
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.PrefsUtils;

public sealed class PrefsEntryString : PrefsEntryBase<string>
{
    public PrefsEntryString(string key) : base(key, static k => Prefs.GetString(k), static (k, v) => Prefs.SetString(k, v)) { }
}
