namespace DovraBirds.Commands;

/// <summary>Who a play run is signed in as, and the length of their history when the run began.</summary>
internal sealed record SignedInPlayer(string Signature, string Account, Task<int> HistoryBefore);
