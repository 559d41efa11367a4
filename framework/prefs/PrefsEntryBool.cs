using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.PrefsUtils;

/// <summary>A boolean kept as the integer 1 or 0; any stored integer other than 0 reads as true.</summary>
public sealed class PrefsEntryBool : PrefsEntryBase<bool>
{
    public PrefsEntryBool(string key) : base(key, GetBool, SetBool) { }

    public static bool GetBool(string key) => Prefs.ReadInt(key) != 0;

    public static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);
}
