using System.Numerics;

namespace Contracts;

/// <summary>One tournament's USDC price expressed in each payment token, in the tokens' smallest units.</summary>
public sealed class TournamentPrices
{
    public BigInteger USDC { get; set; }

    public BigInteger SDVX { get; set; }

    public BigInteger ETH { get; set; }
}
