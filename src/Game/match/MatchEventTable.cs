using Gameplay;
using Rooms.Client;

namespace Game.Match;

/// <summary>Reads a match event's payload; false for a payload of the wrong shape.</summary>
public delegate bool PayloadRead<T>(object? payload, out T value);

/// <summary>
/// The match's raised events, one registration each: the payload type and how it is read, the
/// authority check (who may send it) and the handler. An event whose payload does not read,
/// whose sender has no authority, or whose code has no handler is dropped; nothing else changes.
/// </summary>
public sealed class MatchEventTable
{
    private readonly Dictionary<GameEvents, Entry> _entries = [];

    /// <summary>Every code with a registration, handled or deliberately ignored.</summary>
    public IReadOnlyCollection<GameEvents> Codes => _entries.Keys;

    /// <summary>The payload type of a code, or null for a code the match ignores.</summary>
    public Type? PayloadType(GameEvents code) => _entries.TryGetValue(code, out var entry) ? entry.PayloadType : null;

    /// <summary>Registers an event: <paramref name="isAuthorized"/> sees the read payload and the sender, <paramref name="handle"/> runs when it allows.</summary>
    public MatchEventTable On<T>(GameEvents code, PayloadRead<T> read, Func<T, Player?, bool> isAuthorized, Action<T> handle)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(isAuthorized);
        ArgumentNullException.ThrowIfNull(handle);
        Add(code, new Entry(typeof(T), (payload, sender) =>
        {
            if (!read(payload, out var data) || !isAuthorized(data, sender))
            {
                return false;
            }

            handle(data);
            return true;
        }));
        return this;
    }

    /// <summary>Registers a code the match receives but does not act on, with the reason.</summary>
    public MatchEventTable Ignore(GameEvents code, string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        Add(code, new Entry(null, (_, _) => true));
        return this;
    }

    /// <summary>Runs the registration of <paramref name="code"/>; false when the event is dropped.</summary>
    public bool Dispatch(byte code, object? payload, Player? sender) =>
        _entries.TryGetValue((GameEvents)code, out var entry) && entry.Handle(payload, sender);

    private void Add(GameEvents code, Entry entry)
    {
        if (!_entries.TryAdd(code, entry))
        {
            throw new InvalidOperationException($"The match event {code} is registered twice.");
        }
    }

    private sealed record Entry(Type? PayloadType, Func<object?, Player?, bool> Handle);
}
