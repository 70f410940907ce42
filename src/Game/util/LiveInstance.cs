using Engine;

namespace Game.Util;

/// <summary>
/// The one live copy of a component kept once per client (an object that survives scene loads and removes any later
/// copy of itself): found in the running client's scenes rather than registered, so no component writes itself
/// into the client's services.
/// </summary>
public static class LiveInstance
{
    /// <summary>The running client's live <typeparamref name="T"/>, or null when none is live.</summary>
    public static T? Of<T>()
        where T : Component
        => GameObject.FindObjectsOfType<T>(includeInactive: true).Find(c => !c.IsGoing);

    /// <summary>Whether a live <typeparamref name="T"/> other than <paramref name="self"/> exists (then <paramref name="self"/> is a later copy).</summary>
    public static bool Other<T>(T self)
        where T : Component
        => GameObject.FindObjectsOfType<T>(includeInactive: true).Exists(c => !c.IsGoing && !ReferenceEquals(c, self));
}
