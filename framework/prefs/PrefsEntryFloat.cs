/*
 * Binds a preference key to the store's float calls through non-capturing lambdas.
 */
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.PrefsUtils;

public sealed class PrefsEntryFloat : PrefsEntryBase<float>
{
    public PrefsEntryFloat(string key) : base(key, static k => Prefs.ReadFloat(k), static (k, v) => Prefs.SetFloat(k, v)) { }
}
