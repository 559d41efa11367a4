using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.PrefsUtils;

public delegate T PrefsGetter<T>(string key);
public delegate void PrefsSetter<T>(string key, T value);

/// <summary>One fixed preference key bound to a value type. Caches nothing: every call goes to the store.</summary>
public class PrefsEntryBase<T>
{
    private readonly PrefsGetter<T> _getter;
    private readonly PrefsSetter<T> _setter;

    public PrefsEntryBase(string key, PrefsGetter<T> getter, PrefsSetter<T> setter)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Key = key;
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    public string Key { get; }

    /// <summary>True when the store holds any value under the key.</summary>
    public bool HasValue => Prefs.HasKey(Key);

    public T Value
    {
        get => _getter(Key);
        set => _setter(Key, value);
    }

    public void Delete() => Prefs.DeleteKey(Key);

    public override string ToString() => Key;
}

public sealed class PrefsEntryInt : PrefsEntryBase<int>
{
    public PrefsEntryInt(string key) : base(key, static k => Prefs.GetInt(k), static (k, v) => Prefs.SetInt(k, v)) { }
}

public sealed class PrefsEntryFloat : PrefsEntryBase<float>
{
    public PrefsEntryFloat(string key) : base(key, static k => Prefs.GetFloat(k), static (k, v) => Prefs.SetFloat(k, v)) { }
}

public sealed class PrefsEntryString : PrefsEntryBase<string>
{
    public PrefsEntryString(string key) : base(key, static k => Prefs.GetString(k), static (k, v) => Prefs.SetString(k, v)) { }
}

/// <summary>A boolean kept as the integer 1 or 0; any stored integer other than 0 reads as true.</summary>
public sealed class PrefsEntryBool : PrefsEntryBase<bool>
{
    public PrefsEntryBool(string key) : base(key, GetBool, SetBool) { }

    public static bool GetBool(string key) => Prefs.GetInt(key) != 0;

    public static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);
}
