using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Content;

/// <summary>
/// The game's data folder: resolves content paths (never outside the folder), loads assets
/// through loaders registered by type and file suffix, and caches what it loaded.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    // One file part may make assets of several kinds (a narrator line's words and its voice).
    private readonly Dictionary<(string Path, Type Type), object> _loaded = [];
    private readonly List<(Type Type, string Suffix, Func<ContentLibrary, string, string, object> Load)> _loaders = [];

    public ContentLibrary(string? root)
    {
        Root = root is null ? null : Path.GetFullPath(root);
    }

    /// <summary>The content folder, or null for a library of in-memory assets only.</summary>
    public string? Root { get; }

    /// <summary>The full path of a content path such as "audio/bell.ogg"; null when it would leave the folder.</summary>
    public string? ResolvePath(string contentPath)
    {
        if (Root is null || string.IsNullOrWhiteSpace(contentPath)) return null;
        if (Path.IsPathRooted(contentPath) || contentPath.Contains('\\') || contentPath.Contains('\0')) return null;
        var full = Path.GetFullPath(Path.Combine(Root, contentPath));
        var rootWithSlash = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSlash, StringComparison.Ordinal) ? full : null;
    }

    public bool Exists(string contentPath) =>
        _cache.ContainsKey(contentPath) || (ResolvePath(FilePart(contentPath)) is { } p && File.Exists(p));

    /// <summary>"audio/main.mixer.json#Music" names a part of a file; this is the file.</summary>
    public static string FilePart(string contentPath)
    {
        var hash = contentPath.IndexOf('#');
        return hash < 0 ? contentPath : contentPath[..hash];
    }

    /// <summary>
    /// Registers how to load assets of a type from files ending in a suffix ("suffix" includes the dot).
    /// The loader gets the whole content path (with any "#part") and the file's full path.
    /// </summary>
    public void RegisterLoader<T>(string suffix, Func<ContentLibrary, string, string, T> load) where T : class =>
        _loaders.Add((typeof(T), suffix, (lib, contentPath, fullPath) => load(lib, contentPath, fullPath)));

    /// <summary>Puts an asset in the library under a content path (tests, generated assets).</summary>
    public void Add(string contentPath, object asset) => _cache[contentPath] = asset;

    public T? Load<T>(string contentPath) where T : class => TryLoad(contentPath, typeof(T), out var asset, out var error) ? (T)asset! : Report<T>(error);

    /// <summary>Loads an asset; on failure the reason is given, and nothing is logged.</summary>
    public bool TryLoad(string contentPath, Type type, out object? asset, out string error)
    {
        asset = null;
        error = "";
        if (_loaded.TryGetValue((contentPath, type), out var loaded))
        {
            asset = loaded;
            return true;
        }
        if (_cache.TryGetValue(contentPath, out var cached))
        {
            if (type.IsInstanceOfType(cached))
            {
                asset = cached;
                return true;
            }
            error = $"'{contentPath}' is a {cached.GetType().Name}, not a {type.Name}";
            return false;
        }
        var filePart = FilePart(contentPath);
        var full = ResolvePath(filePart);
        if (full is null)
        {
            error = $"'{contentPath}' is not a path inside the content folder";
            return false;
        }
        if (!File.Exists(full))
        {
            error = $"'{contentPath}' does not exist";
            return false;
        }
        foreach (var (t, suffix, load) in _loaders)
        {
            if (!type.IsAssignableFrom(t) || !filePart.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) continue;
            try
            {
                asset = load(this, contentPath, full);
                _loaded[(contentPath, type)] = asset;
                return true;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                error = $"'{contentPath}' could not be read: {ex.Message}";
                return false;
            }
        }
        error = $"'{contentPath}' is not a kind of file that makes a {type.Name}";
        return false;
    }

    private static T? Report<T>(string error) where T : class
    {
        Log.Error($"Content: {error}");
        return null;
    }
}
