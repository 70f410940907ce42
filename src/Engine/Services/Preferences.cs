/*
 * Holds preferences in a dictionary that the constructor fills from disk and the getters read
 * without touching the file. Setters and deletes change the dictionary and set IsDirty;
 * FlushIfDirty calls Save only when that flag is set. Without a folder the same calls work in
 * memory and nothing is written.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace Engine.Services;

/// <summary>
/// Key-value preferences of one client, kept in "prefs.json" in the client's data folder. Changes are written
/// at the end of the frame they were made in (and by <see cref="Save"/>), through a temporary file and a
/// rename, so a crash never leaves a half-written file. A file that cannot be read is kept aside as
/// "prefs.json.bad" and the client starts with empty preferences.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// A JSON null in the file is kept as a null value: HasKey reports the key, while the getters
    /// return their default.
    /// </summary>
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means memory only.
    /// </summary>
    private readonly string? _path;
    private readonly Log _log;

    internal Preferences(string? folder, Log log)
    {
        _log = log;
        if (folder is null)
        {
            return;
        }

        Directory.CreateDirectory(folder);
        _path = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>True when changes wait to be written.</summary>
    public bool IsDirty { get; private set; }

    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        // Deleting an absent key causes no write.
        if (_values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        IsDirty = true;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (_values.TryGetValue(key, out var node) && node is JsonValue v)
        {
            if (v.TryGetValue<int>(out var i))
            {
                return i;
            }

            // Accepts a stored fraction and cuts it toward zero: 2.9 gives 2 and -2.9 gives -2. A
            // value outside the int range, such as 3000000000, gives the default instead of
            // overflowing.
            if (v.TryGetValue<double>(out var d) && d >= int.MinValue && d <= int.MaxValue)
            {
                return (int)d;
            }
        }

        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (_values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue<double>(out var d))
        {
            return (float)d;
        }

        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (_values.TryGetValue(key, out var node) && node is JsonValue v && v.TryGetValue<string>(out var s))
        {
            return s;
        }

        return defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetFloat(string key, float value)
    {
        // JSON has no number form for NaN or infinity, so they are refused here and not at the
        // later write.
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), "Only finite numbers can be stored.");
        }

        // Widening to double loses nothing, so GetFloat's cast gives back the same float.
        Set(key, JsonValue.Create((double)value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, JsonValue.Create(value));
    }

    /// <summary>Writes the preferences now (atomically).</summary>
    public void Save()
    {
        if (_path is null)
        {
            // Cleared although nothing is written, so FlushIfDirty does not come back here each
            // time.
            IsDirty = false;
            return;
        }

        var obj = new JsonObject();
        foreach (var (k, v) in _values)
        {
            // A JsonNode can have only one parent. Cloning leaves the stored nodes free, so the
            // next Save can build a new object from them.
            obj[k] = v?.DeepClone();
        }

        // Sits beside the target, so the move is a rename within one folder.
        var tmp = _path + ".tmp";
        try
        {
            File.WriteAllText(tmp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, _path, overwrite: true);
            // Reached only after the move succeeds; on a caught failure the flag stays set and the
            // next flush tries again.
            IsDirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be saved: {ex.Message}");
        }
    }

    internal void FlushIfDirty()
    {
        if (IsDirty)
        {
            Save();
        }
    }

    private void Set(string key, JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = node;
        IsDirty = true;
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
        {
            return;
        }

        try
        {
            // An array, a plain value or a JSON null at the root takes the same path as malformed
            // text.
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                ?? throw new JsonException("The preferences file is not a JSON object.");
            foreach (var (k, v) in root)
            {
                // Cloned to detach the node from the parsed root, which remains its parent.
                _values[k] = v?.DeepClone();
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException)
        {
            var aside = _path + ".bad";
            _log.Warning(string.Create(CultureInfo.InvariantCulture, $"Preferences file unreadable ({ex.Message}); kept as {Path.GetFileName(aside)}, starting empty."));
            try
            {
                // Replaces an earlier file set aside. IsDirty stays false, so no new preferences
                // file is written until something changes.
                File.Move(_path, aside, overwrite: true);
            }
            catch (IOException)
            {
                // Keeping the bad file is best effort.
            }
        }
    }
}
