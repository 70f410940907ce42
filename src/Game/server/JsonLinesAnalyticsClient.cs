using System.Globalization;
using System.Text.Json;

namespace Game.Server;

/// <summary>
/// Analytics written as JSON lines, one event per line, to a file in the user data folder. Each
/// line carries the time (UTC, ISO 8601), the run's session id, the kind of event and its values.
/// A failure to write drops the event and never reaches the game. The file is rotated at
/// <see cref="RotateBytes"/>.
/// </summary>
public sealed class JsonLinesAnalyticsClient : IAnalyticsClient
{
    public const string DefaultFileName = "analytics.jsonl";

    /// <summary>Past this size the file is moved aside (one older generation is kept) and a new one begun.</summary>
    public const long RotateBytes = 4 * 1024 * 1024;

    private readonly string _path;
    private readonly TimeProvider _time;
    private readonly string _sessionId = Guid.NewGuid().ToString("N");

    public JsonLinesAnalyticsClient(string path, TimeProvider? time = null)
    {
        _path = path;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The user data folder's analytics file (for example ~/.local/share/DovraBirds/analytics.jsonl).</summary>
    public static string DefaultPath =>
        Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "DovraBirds",
            DefaultFileName);

    public void DesignEvent(string eventName, IReadOnlyDictionary<string, object>? fields = null)
    {
        Write(writer =>
        {
            writer.WriteString("kind", "design");
            writer.WriteString("event", eventName);
            if (fields is { Count: > 0 })
            {
                writer.WritePropertyName("fields");
                writer.WriteStartObject();
                foreach (var (name, value) in fields)
                {
                    writer.WritePropertyName(name);
                    JsonSerializer.Serialize(writer, value, value.GetType());
                }

                writer.WriteEndObject();
            }
        });
    }

    public void ProgressionEvent(ProgressionStatus status, string progression)
    {
        Write(writer =>
        {
            writer.WriteString("kind", "progression");
            writer.WriteString("status", status.ToString());
            writer.WriteString("progression", progression);
        });
    }

    public void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType)
    {
        Write(writer =>
        {
            writer.WriteString("kind", "business");
            writer.WriteString("currency", currency);
            writer.WriteNumber("amount", amount);
            writer.WriteString("itemType", itemType);
            writer.WriteString("itemId", itemId);
            writer.WriteString("cartType", cartType);
        });
    }

    private void Write(Action<Utf8JsonWriter> body)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("time", _time.GetUtcNow().ToString("O", CultureInfo.InvariantCulture));
                writer.WriteString("session", _sessionId);
                body(writer);
                writer.WriteEndObject();
            }

            buffer.WriteByte((byte)'\n');
            var directory = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            var existing = new FileInfo(_path);
            if (existing.Exists && existing.Length + buffer.Length > RotateBytes)
            {
                File.Move(_path, Path.ChangeExtension(_path, ".1.jsonl"), overwrite: true);
            }

            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Analytics is best effort.
        }
    }
}
