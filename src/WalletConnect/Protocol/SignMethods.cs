namespace WalletConnect.Protocol;

/// <summary>The sign protocol's methods (tags and TTLs in seconds as the relay and peers expect them).</summary>
public static class SignMethods
{
    public const long FiveMinutes = 300;
    public const long OneDay = 86400;
    public const long ThirtySeconds = 30;
    public const long SevenDays = 7 * OneDay;

    /// <summary>
    /// The two reject tags stand apart because a SignMethod has room for one response tag only;
    /// SessionPropose, for example, already holds 1101.
    /// </summary>
    public const int SessionProposeRejectTag = 1120;
    public const int SessionSettleRejectTag = 1121;

    /// <summary>
    /// Arguments run request tag, request TTL, response tag, response TTL. In each entry the
    /// response tag is the request tag plus one, and both TTLs are equal.
    /// </summary>
    public static readonly SignMethod PairingDelete = new("wc_pairingDelete", 1000, OneDay, 1001, OneDay);
    public static readonly SignMethod PairingPing = new("wc_pairingPing", 1002, ThirtySeconds, 1003, ThirtySeconds);
    public static readonly SignMethod SessionPropose = new("wc_sessionPropose", 1100, FiveMinutes, 1101, FiveMinutes);
    public static readonly SignMethod SessionSettle = new("wc_sessionSettle", 1102, FiveMinutes, 1103, FiveMinutes);
    public static readonly SignMethod SessionUpdate = new("wc_sessionUpdate", 1104, OneDay, 1105, OneDay);
    public static readonly SignMethod SessionExtend = new("wc_sessionExtend", 1106, OneDay, 1107, OneDay);
    public static readonly SignMethod SessionRequest = new("wc_sessionRequest", 1108, FiveMinutes, 1109, FiveMinutes);
    public static readonly SignMethod SessionEvent = new("wc_sessionEvent", 1110, FiveMinutes, 1111, FiveMinutes);
    public static readonly SignMethod SessionDelete = new("wc_sessionDelete", 1112, OneDay, 1113, OneDay);
    public static readonly SignMethod SessionPing = new("wc_sessionPing", 1114, ThirtySeconds, 1115, ThirtySeconds);

    /// <summary>The error a wallet answers when its user refuses.</summary>
    public const long UserRejectedCode = 5000;

    public const string UserRejectedMessage = "User rejected.";

    /// <summary>The error a wallet answers when it took a request but could not carry it out (a transaction it could not broadcast).</summary>
    public const long RequestFailedCode = -32000;

    /// <summary>The reason a side gives when it ends a session.</summary>
    public const long UserDisconnectedCode = 6000;

    public const string UserDisconnectedMessage = "User disconnected.";

    /// <summary>
    /// Must stay below the entries: static fields are initialised in textual order, so an entry
    /// declared later would be captured here as null and make Find fail. A new method has to be
    /// added here too, or Find will not see it.
    /// </summary>
    private static readonly SignMethod[] All = [PairingDelete, PairingPing, SessionPropose, SessionSettle, SessionUpdate, SessionExtend, SessionRequest, SessionEvent, SessionDelete, SessionPing];

    /// <summary>
    /// Matches the exact, case-sensitive name; null or an unknown name gives null.
    /// </summary>
    public static SignMethod? Find(string? name) => Array.Find(All, m => m.Name == name);
}
