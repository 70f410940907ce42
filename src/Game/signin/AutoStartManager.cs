using Engine;

namespace Utils;

/// <summary>
/// The start mode carried from the end of a match to the menu: "play again" sets it, the menu reads it once the
/// player is signed in and sets it back to <see cref="AutoStartMode.None"/>. One per client, in memory only.
/// </summary>
public sealed class AutoStartManager
{
    public AutoStartMode Mode { get; set; } = AutoStartMode.None;

    /// <summary>The running client's start mode.</summary>
    public static AutoStartManager Instance => App.Current.Services.Get<AutoStartManager>();

}
