namespace Game.Settings;

/// <summary>
/// The chain endpoint and the contracts the game reads and writes. The defaults target a local development chain
/// (chain id 137) on 127.0.0.1:8545 on which the game's contracts were deployed by the chain's first funded
/// development account, 0xf39Fd6e51aad88F6F4ce6aB8827279cffFb92266, as its first eight contracts in this order:
/// USDC, WETH, DVX, sDVX, items, price provider, tournaments, power-up activator (the proxied contracts' logic is
/// deployed from another account, so these are the addresses players talk to). A Polygon deployment overrides all
/// nine values.
/// </summary>
public sealed record ChainSettings
{
    /// <summary>JSON-RPC endpoint used for every read and for every wallet request that needs no signature.</summary>
    public string RpcUrl { get; init; } = string.Empty;

    /// <summary>The DVX ERC-20 token.</summary>
    public string DvxTokenContractAddress { get; init; } = string.Empty;

    /// <summary>The sDVX ERC-20 token.</summary>
    public string SDvxTokenContractAddress { get; init; } = string.Empty;

    /// <summary>The tournament payment contract.</summary>
    public string TournamentContractAddress { get; init; } = string.Empty;

    /// <summary>The USDC ERC-20 token.</summary>
    public string UsdcContractAddress { get; init; } = string.Empty;

    /// <summary>The wrapped ether ERC-20 token (the ETH payment token).</summary>
    public string EthContractAddress { get; init; } = string.Empty;

    /// <summary>The price provider.</summary>
    public string PriceProviderContractAddress { get; init; } = string.Empty;

    /// <summary>The ERC-1155 item contract.</summary>
    public string ItemsContractAddress { get; init; } = string.Empty;

    /// <summary>The power-up activator.</summary>
    public string PowerUpActivatorContractAddress { get; init; } = string.Empty;
}
