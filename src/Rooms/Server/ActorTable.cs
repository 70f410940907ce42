using System.Diagnostics.CodeAnalysis;

namespace Rooms.Server;

/// <summary>
/// A room's actors by number, in number order. Every state is relayed by walking them, so the walk uses an array kept
/// beside the table (rebuilt only when an actor joins or leaves) rather than the sorted tree itself.
/// </summary>
internal sealed class ActorTable
{
    private readonly SortedDictionary<int, ServerActor> _byNumber = [];
    private ServerActor[]? _inOrder;

    public int Count => _byNumber.Count;

    /// <summary>The actors in number order; a snapshot, so the table may change while it is walked.</summary>
    public ServerActor[] Values => _inOrder ??= [.. _byNumber.Values];

    public ServerActor this[int number]
    {
        set
        {
            _byNumber[number] = value;
            _inOrder = null;
        }
    }

    public bool TryGetValue(int number, [MaybeNullWhen(false)] out ServerActor actor) => _byNumber.TryGetValue(number, out actor);

    public bool Remove(int number)
    {
        if (!_byNumber.Remove(number))
        {
            return false;
        }

        _inOrder = null;
        return true;
    }
}
