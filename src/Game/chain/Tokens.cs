namespace Contracts;

/// <summary>
/// The payment tokens. The byte travels as the uint8 token of the tournament payment, the price provider's
/// price, payment and token-address functions.
/// </summary>
public enum Tokens : byte
{
    NO_TOKEN = 0,
    USDC = 1,
    DVX = 2,
    sDVX = 3,

    /// <summary>Wrapped ether on Polygon (WETH).</summary>
    ETH = 4,
}
