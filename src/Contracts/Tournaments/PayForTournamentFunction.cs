/*
 * Encodes a tournament payment from a text index, an integer price and a small token number.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts;

/// <summary>The <c>payForTournament(string,uint256,uint8)</c> call.</summary>
public partial class PayForTournamentFunction : PayForTournamentFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>payForTournament</c>.</summary>
[Function("payForTournament")]
public class PayForTournamentFunctionBase : FunctionMessage
{
    [Parameter("string", "tournamentIndex", 1)]
    public virtual string TournamentIndex { get; set; } = string.Empty;

    [Parameter("uint256", "price", 2)]
    public virtual BigInteger Price { get; set; }

    /// <summary>
    /// A byte covers exactly the uint8 range, 0 to 255; the declared type is part of the selector,
    /// so widening it would address another function.
    /// </summary>
    [Parameter("uint8", "token", 3)]
    public virtual byte Token { get; set; }
}
