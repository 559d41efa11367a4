/*
 * Binds a preference key to the store's integer calls through non-capturing lambdas.
 */
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.PrefsUtils;

public sealed class PrefsEntryInt : PrefsEntryBase<int>
{
    public PrefsEntryInt(string key) : base(key, static k => Prefs.ReadInt(k), static (k, v) => Prefs.SetInt(k, v)) { }
}
