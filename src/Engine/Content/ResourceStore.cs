using System.Text.Json;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// Assets by resource path: objects registered by code under a path, and files of the content folder
/// found by the path with any extension ("Stages/1" finds "Stages/1.json"). Files are decoded by the kind
/// asked for: text and bytes, PNG textures and sprites, WAV and Ogg Vorbis clips, fonts and data assets.
/// Decoded files are kept, so a second load returns the same object.
/// </summary>
public sealed class ResourceStore
{
    private readonly string _root;
    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object?> _cache = new();
    private readonly List<Task> _reads = new();

    public ResourceStore(string contentRoot) => _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));

    public string ContentRoot => _root;

    /// <summary>Registers an object (a template, a data asset, a sprite) under a path; later loads of the path return it.</summary>
    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        _registered[Normalize(path)] = asset;
        if (asset is DataAsset d) d.AssetName = path;
    }

    public bool IsRegistered(string path) => _registered.ContainsKey(Normalize(path));

    /// <summary>Loads an asset of type <typeparamref name="T"/>; null when the path holds nothing of that kind.</summary>
    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public object? Load(string path, Type type)
    {
        var key = Normalize(path);
        if (_registered.TryGetValue(key, out var reg)) return type.IsInstanceOfType(reg) ? reg : null;
        if (_cache.TryGetValue((key, type), out var cached)) return cached;
        var file = FindFile(key);
        var asset = file == null ? null : Decode(file, key, type);
        _cache[(key, type)] = asset;
        return asset;
    }

    /// <summary>Starts an asynchronous load; the file is read on a worker and decoded on the main thread.</summary>
    public ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest(path);
        var loop = EngineLoop.Current;
        var key = Normalize(path);
        if (_registered.ContainsKey(key) || _cache.ContainsKey((key, type)))
        {
            loop.Post(() => request.Complete(Load(path, type)));
            return request;
        }
        request.Progress = 0.5f;
        _reads.Add(Task.Run(() =>
        {
            var file = FindFile(key);
            var bytes = file == null ? null : TryRead(file);
            loop.Post(() =>
            {
                object? asset = null;
                if (file != null && bytes != null) asset = DecodeBytes(file, bytes, key, type);
                _cache[(key, type)] = asset;
                request.Complete(asset);
            });
        }));
        return request;
    }

    /// <summary>Drops a decoded file from the cache, so that the next load decodes it again; registered objects stay.</summary>
    public void Unload(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        foreach (var key in _cache.Where(e => ReferenceEquals(e.Value, asset)).Select(e => e.Key).ToList()) _cache.Remove(key);
    }

    /// <summary>
    /// Waits until the worker reads of earlier frames have posted their results, so that a headless frame
    /// loop sees every asynchronous load complete on the frame after it started, however fast it steps.
    /// </summary>
    internal void AwaitReads()
    {
        if (_reads.Count == 0) return;
        Task.WaitAll(_reads);
        _reads.Clear();
    }

    /// <summary>Resolves a path to a content file, refusing paths that would leave the content folder.</summary>
    public string? FindFile(string path)
    {
        var key = Normalize(path);
        var full = Path.GetFullPath(Path.Combine(_root, key));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Debug.LogError($"Resource path '{path}' leaves the content folder and is refused.");
            return null;
        }
        if (File.Exists(full)) return full;
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return null;
        var name = Path.GetFileName(full);
        // Plain '*' matching. The default, Windows' own, turns "name.*" into DOS wildcards and has the system's
        // directory query filter by them, which Wine's does not understand: it would find no file at all there.
        var anyExtension = new EnumerationOptions { MatchType = MatchType.Simple, AttributesToSkip = FileAttributes.None };
        foreach (var candidate in Directory.EnumerateFiles(dir, name + ".*", anyExtension))
            if (Path.GetFileNameWithoutExtension(candidate) == name) return candidate;
        return null;
    }

    private static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/').Trim('/');
    }

    private static object? Decode(string file, string key, Type type)
    {
        var bytes = TryRead(file);
        return bytes == null ? null : DecodeBytes(file, bytes, key, type);
    }

    /// <summary>Reads a content file; a file that cannot be read is reported and counts as absent.</summary>
    private static byte[]? TryRead(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Content file '{file}' could not be read: {ex.Message}");
            return null;
        }
    }

    private static object? ReadData(byte[] bytes, Type type, string key)
    {
        if (!DataContracts.TryGet(type, out var contract))
            throw new NotSupportedException($"data asset '{key}' is a {type.FullName}, and no JSON contract for that class was added to {nameof(DataContracts)}");
        return JsonSerializer.Deserialize(bytes, contract);
    }

    private static object? DecodeBytes(string file, byte[] bytes, string key, Type type)
    {
        var ext = Path.GetExtension(file).ToLowerInvariant();
        try
        {
            if (type == typeof(TextAsset) || type == typeof(object) && ext is ".txt" or ".json" or ".bytes")
                return new TextAsset(key, bytes);
            if (type == typeof(Texture2D)) return ext == ".png" ? Texture2D.Decode(bytes, key) : null;
            if (type == typeof(Sprite)) return ext == ".png" ? Sprite.FromTexture(Texture2D.Decode(bytes, key), name: key) : null;
            // Ogg files (the music) stream as they play; the short WAV sounds are decoded whole.
            if (type == typeof(AudioClip)) return ext switch { ".ogg" => AudioClip.Stream(bytes, key), ".wav" => AudioClip.Decode(bytes, ext, key), _ => null };
            if (type == typeof(Font)) return ext is ".ttf" or ".otf" ? LoadFont(file, bytes, key) : null;
            if (typeof(DataAsset).IsAssignableFrom(type))
            {
                if (ext != ".json") return null;
                var asset = (DataAsset?)ReadData(bytes, type, key)
                    ?? throw new InvalidDataException("the file holds null");
                asset.AssetName = key;
                return asset;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Debug.LogError($"Content file '{file}' could not be read as {type.Name}: {ex.Message}");
            return null;
        }
        return null;
    }

    /// <summary>A font file travels with a ".chars.txt" list of the characters it covers, written by the font tool.</summary>
    private static Font LoadFont(string file, byte[] bytes, string key)
    {
        var charsFile = Path.ChangeExtension(file, ".chars.txt");
        var codepoints = new List<int>();
        if (File.Exists(charsFile))
        {
            var text = File.ReadAllText(charsFile);
            for (var i = 0; i < text.Length; i++)
            {
                var cp = char.ConvertToUtf32(text, i);
                if (char.IsHighSurrogate(text[i])) i++;
                if (cp >= 32) codepoints.Add(cp);
            }
        }
        else
        {
            for (var c = 32; c < 127; c++) codepoints.Add(c);
        }
        return new Font(key, bytes, codepoints.Distinct().ToArray());
    }
}
