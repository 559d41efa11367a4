using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.PrefsUtils;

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
