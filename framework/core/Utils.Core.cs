using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;

namespace Morrowick.Orbelin.Common.Utility;

public static partial class Utils
{
    public static string GetFormattedName<T>() => typeof(T).GetFormattedName();

    /// <summary>The one asset of type <typeparamref name="T"/> at <paramref name="path"/> (a file or a folder).</summary>
    public static T LoadSingleResource<T>(string path) where T : Asset
    {
        T? single = null;
        int count = 0;
        var store = EngineHost.Current?.Resources ?? throw new InvalidOperationException("No engine host is running.");
        // The path may name one asset file, a folder of assets, or both.
        if (store.Load<Asset>(path) is T asset) { single = asset; count++; }
        // The first match is kept while counting goes on, so one hit from the file and one from
        // the folder give 2 and fail below.
        foreach (var a in store.LoadAll<T>(path)) { single ??= a; count++; }

        if (count == 0)
            throw new OrbelinCommonException("No instances of " + GetFormattedName<T>() + " found! Make sure an instance exists under the root of a Resources folder.");
        if (count > 1)
            throw new OrbelinCommonException("Multiple instances of " + GetFormattedName<T>() + " found! Make sure there is only one instance under the roots of all Resources folders combined.");
        return single!;
    }
}
