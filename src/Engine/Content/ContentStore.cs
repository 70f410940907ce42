using System.Numerics;
using System.Text;
using Engine.Audio;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// Content by key for one client: sprites, textures, audio clips and text (data and templates), listed by
/// catalogues. Loads are asynchronous and complete on the client's main thread; a key that is not in any
/// catalogue answers null. A later catalogue overrides keys of an earlier one (remote content over local).
/// Loaded assets are cached per key until <see cref="Release"/>.
/// </summary>
public sealed class ContentStore
{
    private readonly App _app;
    private readonly Dictionary<string, (CatalogEntry Entry, IContentSource Source)> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<object?>> _loading = new(StringComparer.Ordinal);

    internal ContentStore(App app)
    {
        _app = app;
    }

    public IEnumerable<string> Keys => _entries.Keys;

    public int Count => _entries.Count;

    /// <summary>Adds the entries of a catalogue served by <paramref name="source"/>.</summary>
    public void AddCatalog(ContentCatalog catalog, IContentSource source)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(source);
        foreach (var e in catalog.Entries)
        {
            if (_entries.ContainsKey(e.Key))
            {
                _cache.Remove(e.Key);
            }

            _entries[e.Key] = (e, source);
        }
    }

    /// <summary>Reads the catalogue of a source and adds it; false (and a logged error) when it has none or it is broken.</summary>
    public async Task<bool> AddSourceAsync(IContentSource source, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(source);
        ContentCatalog? catalog;
        try
        {
            catalog = await source.LoadCatalogAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException or HttpRequestException or UnauthorizedAccessException)
        {
            await _app.SwitchToMainThread();
            _app.Log.Error($"ContentStore: the catalogue of {source.Description} could not be read: {ex.Message}");
            return false;
        }

        await _app.SwitchToMainThread();
        if (catalog is null)
        {
            _app.Log.Error($"ContentStore: {source.Description} has no catalogue.");
            return false;
        }

        AddCatalog(catalog, source);
        return true;
    }

    public bool Exists(string key) => key is not null && _entries.ContainsKey(key);

    public CatalogEntry? GetEntry(string key) => _entries.TryGetValue(key, out var e) ? e.Entry : null;

    /// <summary>The keys whose entries carry <paramref name="label"/>.</summary>
    public List<string> KeysWithLabel(string label)
    {
        var list = new List<string>();
        foreach (var (key, (entry, _)) in _entries)
        {
            if (entry.Labels is not null && Array.IndexOf(entry.Labels, label) >= 0)
            {
                list.Add(key);
            }
        }

        return list;
    }

    /// <summary>
    /// Loads the asset of <paramref name="key"/> as <typeparamref name="T"/>: <see cref="Sprite"/> or <see cref="Texture2D"/>
    /// for sprites, <see cref="AudioClip"/> for audio, <see cref="TextAsset"/> or <see cref="string"/> for text and templates.
    /// Null for a missing key, a file that cannot be read or a type that does not fit.
    /// </summary>
    public async Task<T?> LoadAsync<T>(string key)
        where T : class
    {
        if (key is null || !_entries.TryGetValue(key, out var found))
        {
            _app.Log.Warning($"ContentStore: no content with the key '{key}'.");
            return null;
        }

        object? asset;
        if (!_cache.TryGetValue(key, out asset))
        {
            if (!_loading.TryGetValue(key, out var pending))
            {
                pending = LoadEntryAsync(key, found.Entry, found.Source);
                _loading[key] = pending;
            }

            asset = await pending;
            await _app.SwitchToMainThread();
        }

        var result = Convert<T>(asset);
        if (asset is not null && result is null)
        {
            _app.Log.Warning($"ContentStore: '{key}' is {found.Entry.Type}, not {typeof(T).Name}.");
        }

        return result;
    }

    /// <summary>Drops the cached asset of a key (textures and clips are freed).</summary>
    public void Release(string key)
    {
        if (_cache.Remove(key, out var asset))
        {
            Free(asset);
        }
    }

    /// <summary>Drops every cached asset.</summary>
    public void ReleaseAll()
    {
        foreach (var a in _cache.Values)
        {
            Free(a);
        }

        _cache.Clear();
    }

    private void Free(object asset)
    {
        switch (asset)
        {
            case Sprite s:
                _app.TextureLoader.UnloadTexture(s.Texture);
                break;
            case AudioClip c:
                c.UnloadAudioData();
                break;
        }
    }

    private async Task<object?> LoadEntryAsync(string key, CatalogEntry entry, IContentSource source)
    {
        try
        {
            byte[]? bytes;
            try
            {
                bytes = await source.ReadAsync(entry.Path).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or HttpRequestException)
            {
                await _app.SwitchToMainThread();
                if (source is RemoteContentSource)
                {
                    // An exception entry keeps the download's own stack trace, so the failure is known as the
                    // remote loader's (a local file that cannot be read is not a network failure).
                    _app.Log.Exception(new ContentDownloadException($"ContentStore: '{key}' could not be read from {source.Description}: {ex.Message}", ex));
                }
                else
                {
                    _app.Log.Error($"ContentStore: '{key}' could not be read from {source.Description}: {ex.Message}");
                }

                return null;
            }

            await _app.SwitchToMainThread();
            if (bytes is null)
            {
                _app.Log.Error($"ContentStore: the file '{entry.Path}' of '{key}' is missing in {source.Description}.");
                return null;
            }

            var asset = Decode(key, entry, bytes);
            if (asset is null)
            {
                _app.Log.Error($"ContentStore: '{key}' ({entry.Type}) could not be decoded.");
                return null;
            }

            _cache[key] = asset;
            return asset;
        }
        finally
        {
            _loading.Remove(key);
        }
    }

    private object? Decode(string key, CatalogEntry entry, byte[] bytes)
    {
        switch (entry.Type)
        {
            case "sprite":
                {
                    var texture = _app.TextureLoader.LoadTexture(key, bytes);
                    if (texture is null)
                    {
                        return null;
                    }

                    var pivot = entry.Pivot is { Length: 2 } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
                    var ppu = entry.PixelsPerUnit > 0 ? entry.PixelsPerUnit : 100f;
                    return Sprite.Create(texture, ppu, pivot, key);
                }

            case "audio":
                return _app.Audio.LoadClip(key, bytes);
            case "text":
            case "template":
                return new TextAsset(key, Encoding.UTF8.GetString(bytes));
            default:
                return null;
        }
    }

    private static T? Convert<T>(object? asset)
        where T : class
        => asset switch
        {
            T t => t,
            Sprite s when typeof(T) == typeof(Texture2D) => s.Texture as T,
            TextAsset text when typeof(T) == typeof(string) => text.Text as T,
            _ => null,
        };
}
