/*
 * Turns JSON files under one root folder into Asset objects and keeps each loaded asset, so later
 * requests for the same path get the same instance. Load and LoadAll work out a file and a cache
 * key, and LoadFile parses the bytes twice: ReadType finds the class named by "$type", then the
 * serializer fills an object of that class. Members that refer to other assets get converters that
 * hold this store. The table of type names is static, shared by all stores and guarded by a lock
 * on itself, while the cache belongs to one store. Problems in a file surface as
 * AssetLoadException with its path and, where known, the line.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Morrowick.Engine;

/// <summary>Loads assets from the resources folder: one JSON file per asset, "$type" naming its type.</summary>
public sealed partial class ResourceStore
{
    /// <summary>
    /// Holds both full and simple type names, plus those given to RegisterType. Take the lock on
    /// this dictionary before reading or changing it.
    /// </summary>
    private static readonly Dictionary<string, Type> TypesByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Read and set only under the TypesByName lock; it keeps the AssemblyLoad handler from being
    /// subscribed twice.
    /// </summary>
    private static bool _typesScanned;

    private readonly Dictionary<string, Asset> _cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths whose LoadFile call is still running, used to detect assets that refer to each other
    /// in a circle.
    /// </summary>
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly JsonSerializerOptions _options;

    public ResourceStore(string root)
    {
        Root = Path.GetFullPath(root);
        _options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };
        _options.Converters.Add(new JsonStringEnumConverter());
        _options.Converters.Add(new ColorConverter());
        _options.Converters.Add(new FiniteSingleConverter());
        _options.Converters.Add(new FiniteDoubleConverter());
        // Members typed as assets (or lists of them) hold resource paths; the asset being read itself does not.
        _options.TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { AddAssetReferences } };
    }

    /// <summary>Absolute path of the resources folder.</summary>
    public string Root { get; }

    /// <summary>Registers an asset type under an extra "$type" name.</summary>
    public static void RegisterType(string name, Type type)
    {
        if (!typeof(Asset).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not an asset type.", nameof(type));
        // The indexer replaces an existing entry while Scan uses TryAdd, so a registered name wins
        // whether it comes before or after the scan.
        lock (TypesByName) TypesByName[name] = type;
    }

    public T? Load<T>(string path) where T : Asset
    {
        // A missing file gives null, but a file that is broken or holds another asset type throws,
        // so null means only that nothing is there.
        string file = FileFor(path);
        if (!File.Exists(file)) return null;
        var asset = LoadFile(NormalisePath(path), file);
        if (asset is T t) return t;
        throw new AssetLoadException(Display(file), null, $"the asset is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>Every asset of type T in the folder (recursively), in path order.</summary>
    public T[] LoadAll<T>(string folder = "") where T : Asset
    {
        string dir = ResolveInside(folder);
        if (!Directory.Exists(dir)) return Array.Empty<T>();
        var files = Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var result = new List<T>();
        foreach (var f in files)
        {
            string rel = Path.GetRelativePath(Root, f).Replace('\\', '/');
            rel = rel[..^".json".Length];
            // Each file is read in full before its type is known. Assets of other types are left
            // out but stay cached, and one broken file ends the whole call with its exception.
            if (LoadFile(rel, f) is T t) result.Add(t);
        }
        return result.ToArray();
    }

    public void UnloadUnusedAssets() { }

    private static string NormalisePath(string path) => path.Replace('\\', '/').TrimEnd('/');

    /// <summary>
    /// The extension is optional: "ui/button", "ui\button" and "ui/button.json" lead to the same
    /// file.
    /// </summary>
    private string FileFor(string path)
    {
        path = NormalisePath(path);
        if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) path = path[..^5];
        return ResolveInside(path + ".json");
    }

    private string ResolveInside(string relative)
    {
        // Path.Combine would drop Root if the second path were rooted.
        if (Path.IsPathRooted(relative)) throw new ArgumentException($"Resource path '{relative}' must be relative to the resources folder.");
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        string rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (full != Root && !full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new ArgumentException($"Resource path '{relative}' leaves the resources folder.");
        return full;
    }

    /// <summary>
    /// Starts with the resources folder's own name, for example res/ui/button.json, so messages
    /// stay short.
    /// </summary>
    private string Display(string file) => Path.GetRelativePath(Path.GetDirectoryName(Root) ?? Root, file).Replace('\\', '/');

    private Asset LoadFile(string path, string file)
    {
        if (_cache.TryGetValue(path, out var cached)) return cached;
        // If a refers to b and b back to a, the second request for a finds its path here and
        // throws instead of recursing without end. The check stands outside the try, so the
        // finally cannot remove the entry of the outer call that is still running.
        if (!_loading.Add(path)) throw new AssetLoadException(Display(file), null, "the asset refers to itself through its references.");
        try
        {
            // Editors may save with a byte-order mark, which the JSON reader refuses.
            ReadOnlyMemory<byte> bytes = AtomicFile.WithoutBom(File.ReadAllBytes(file));
            Type type = ReadType(bytes, file);
            Asset asset;
            try
            {
                asset = (Asset)(JsonSerializer.Deserialize(bytes.Span, type, _options)
                    ?? throw new AssetLoadException(Display(file), 1, "the file holds null, expected an object."));
            }
            catch (JsonException e)
            {
                // A path such as $.Items[2].Cost is shown as field 'Items[2].Cost'; an error at
                // the root names no field.
                string field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $"field '{e.Path.TrimStart('$', '.')}': ";
                // The reader counts lines from zero, and people count from one.
                throw new AssetLoadException(Display(file), (e.LineNumber ?? 0) + 1, $"{field}{Trim(e.Message)}", e);
            }
            catch (AssetLoadException) { throw; }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException or FormatException)
            {
                throw new AssetLoadException(Display(file), null, e.Message, e);
            }
            asset.ResourcePath = path;
            if (string.IsNullOrEmpty(asset.Name)) asset.Name = Path.GetFileName(path);
            // Cached before OnLoaded runs, so a request for this path from inside OnLoaded gets
            // this instance and not the self-reference error.
            _cache[path] = asset;
            asset.OnLoaded();
            return asset;
        }
        finally
        {
            // Runs on failure too, so a later call can try the file again.
            _loading.Remove(path);
        }
    }

    // The reader's own position and path suffixes repeat what the message already gives as line and field.
    private static string Trim(string jsonMessage)
    {
        // For "The JSON value could not be converted to System.Int32. Path: $.Cost | LineNumber:
        // 3", the cut at " Path:" leaves the first sentence, and the result is "expected a whole
        // number."
        foreach (var suffix in new[] { " Path:", " LineNumber:" })
        {
            int cut = jsonMessage.IndexOf(suffix, StringComparison.Ordinal);
            if (cut > 0) jsonMessage = jsonMessage[..cut];
        }
        const string notConverted = "The JSON value could not be converted to ";
        if (jsonMessage.StartsWith(notConverted, StringComparison.Ordinal))
            return "expected " + Expected(jsonMessage[notConverted.Length..].TrimEnd('.', ' ')) + ".";
        return jsonMessage.TrimEnd();
    }

    // The reader names .NET types; a content author thinks in numbers, texts and lists.
    private static string Expected(string typeName) => typeName switch
    {
        "System.Int32" or "System.Int64" or "System.Int16" or "System.Byte" => "a whole number",
        "System.Single" or "System.Double" => "a number",
        "System.Boolean" => "true or false",
        "System.String" => "a text",
        _ when typeName.EndsWith("[]", StringComparison.Ordinal) || typeName.StartsWith("System.Collections", StringComparison.Ordinal) => "a list or table of the right entries",
        _ => "a " + typeName[(typeName.LastIndexOf('.') + 1)..].Split('`')[0],
    };

    private Type ReadType(ReadOnlyMemory<byte> bytes, string file)
    {
        try
        {
            // Comments and trailing commas must be allowed here as in _options, or this first pass
            // would refuse files the second one accepts.
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new AssetLoadException(Display(file), 1, $"expected an object, found {doc.RootElement.ValueKind}.");
            if (!doc.RootElement.TryGetProperty("$type", out var t) || t.ValueKind != JsonValueKind.String)
                throw new AssetLoadException(Display(file), 1, "field '$type' is missing: expected the asset's type name.");
            string name;
            try { name = t.GetString()!; }
            catch (InvalidOperationException)
            {
                // Half a surrogate pair ("\ud800") or bytes that are not UTF-8 make no text.
                throw new AssetLoadException(Display(file), LineOf(bytes, "\"$type\""), "field '$type': is not valid text (bytes that are not UTF-8, or half a UTF-16 surrogate pair alone).");
            }
            // FindType gives null for an unknown name, which becomes an error pointing at the line
            // of "$type".
            return FindType(name) ?? throw new AssetLoadException(Display(file), LineOf(bytes, "\"$type\""), $"field '$type': no asset type is called '{name}'.");
        }
        catch (JsonException e)
        {
            throw new AssetLoadException(Display(file), (e.LineNumber ?? 0) + 1, Trim(e.Message), e);
        }
    }

    private static long LineOf(ReadOnlyMemory<byte> bytes, string token)
    {
        string text = System.Text.Encoding.UTF8.GetString(bytes.Span);
        int at = text.IndexOf(token, StringComparison.Ordinal);
        if (at < 0) return 1;
        long line = 1;
        for (int i = 0; i < at; i++) if (text[i] == '\n') line++;
        return line;
    }

    /// <summary>Asset types by full name or simple name, from every loaded assembly.</summary>
    public static Type? FindType(string name)
    {
        // The steps run from cheap to costly and stop at the first match. A thread may take a lock
        // it already holds, which the AssemblyLoad handler needs when LoadReferencedAssemblies
        // loads something on this thread.
        lock (TypesByName)
        {
            if (TypesByName.TryGetValue(name, out var t)) return t;
            if (!_typesScanned)
            {
                _typesScanned = true;
                foreach (var asm in AppDomain.CurrentDomain.GetAssemblies()) Scan(asm);
                AppDomain.CurrentDomain.AssemblyLoad += (_, e) => { lock (TypesByName) Scan(e.LoadedAssembly); };
                if (TypesByName.TryGetValue(name, out t)) return t;
            }
            // Late-loaded assemblies may not have been scanned yet.
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies()) Scan(asm);
            if (TypesByName.TryGetValue(name, out t)) return t;
            // The runtime loads an assembly only once code touches it: an asset type may live in a
            // referenced assembly that nothing has used yet.
            LoadReferencedAssemblies();
            return TypesByName.TryGetValue(name, out t) ? t : null;
        }
    }

    private static void LoadReferencedAssemblies()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
        // Marks what is already loaded, so the walk below loads only new references and visits
        // none twice, even when assemblies refer to each other.
        foreach (var asm in pending) if (asm.FullName is { } n) seen.Add(n);
        while (pending.Count > 0)
        {
            var asm = pending.Dequeue();
            if (asm.IsDynamic) continue;
            foreach (var reference in asm.GetReferencedAssemblies())
            {
                if (!seen.Add(reference.FullName)) continue;
                Assembly loaded;
                // A reference that cannot be found or loaded is passed over; it should not stop
                // the search for a type that may live elsewhere.
                try { loaded = Assembly.Load(reference); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { continue; }
                Scan(loaded);
                pending.Enqueue(loaded);
            }
        }
    }

    // Only the engine and the assemblies that reference it can define an asset type; skipping the others (the
    // runtime's own, thousands of types) took about 100 ms off every start.
    private static bool MayHoldAssets(Assembly asm)
    {
        // The engine does not list itself among its references, so it needs a check of its own.
        if (asm == typeof(Asset).Assembly) return true;
        string? engine = typeof(Asset).Assembly.GetName().Name;
        foreach (var reference in asm.GetReferencedAssemblies())
            if (reference.Name == engine) return true;
        return false;
    }

    /// <summary>
    /// The caller must hold the TypesByName lock. Scanning an assembly again changes nothing,
    /// because TryAdd keeps existing entries.
    /// </summary>
    private static void Scan(Assembly asm)
    {
        if (asm.IsDynamic || !MayHoldAssets(asm)) return;
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x is not null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Asset).IsAssignableFrom(type)) continue;
            if (type.FullName is { } full) TypesByName.TryAdd(full, type);
            // When two types share a simple name, the first one scanned keeps it and the other is
            // reached by its full name.
            TypesByName.TryAdd(type.Name, type);
        }
    }

    /// <summary>
    /// The serializer calls this when it builds the contract of a type, before reading any value of
    /// it. Converters are set on members and not in _options, where they would also catch the asset
    /// being read and take its object for a path.
    /// </summary>
    private void AddAssetReferences(System.Text.Json.Serialization.Metadata.JsonTypeInfo info)
    {
        foreach (var prop in info.Properties)
        {
            Type t = prop.PropertyType;
            if (DefinedEnumSetter(prop) is { } checkedSet) prop.Set = checkedSet;
            // The member's type is known only at run time, so the generic converter is built by
            // reflection and given this store as its constructor argument.
            if (typeof(Asset).IsAssignableFrom(t))
                prop.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(AssetReferenceConverter<>).MakeGenericType(t), this)!;
            else if (ListElement(t) is { } element)
                prop.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(AssetListConverter<,>).MakeGenericType(t, element), this)!;
        }
    }
}
