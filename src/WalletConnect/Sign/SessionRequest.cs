using System.Text.Json.Nodes;

namespace WalletConnect.Sign;

/// <summary>A request of the app on a session (personal_sign, eth_sendTransaction, …) waiting for the wallet's answer.</summary>
public sealed record SessionRequest(string Topic, long Id, string Method, JsonNode? Params, string ChainId, PeerMetadata Peer);
