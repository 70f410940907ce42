namespace Gameplay;

/// <summary>
/// One object's state inside a client's state message: each message carries the states of every object the client
/// controls as consecutive triples (view id, sequence, the object's values), on one of those objects' streams.
/// </summary>
public readonly record struct StateBundleEntry(int ViewId, int Sequence, object?[] Values)
{
    /// <summary>Values per entry: view id, sequence, the object's values.</summary>
    public const int Length = 3;

    /// <summary>The well-formed entries of a state message, in order; a malformed entry is skipped.</summary>
    public static IEnumerable<StateBundleEntry> Read(IReadOnlyList<object?>? values)
    {
        if (values is null)
        {
            yield break;
        }

        for (var i = 0; i + Length <= values.Count; i += Length)
        {
            if (PayloadReader.TryInt(values[i], out var viewId) && PayloadReader.TryInt(values[i + 1], out var sequence)
                && values[i + 2] is object?[] entry)
            {
                yield return new StateBundleEntry(viewId, sequence, entry);
            }
        }
    }
}
