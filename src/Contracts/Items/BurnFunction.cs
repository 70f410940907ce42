/*
 * Carries a collection, a token count and an address to burn; the descriptor declares no return
 * type.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>burn(uint256,uint256,address)</c> call.</summary>
public partial class BurnFunction : BurnFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>burn</c>.</summary>
[Function("burn")]
public class BurnFunctionBase : FunctionMessage
{
    [Parameter("uint256", "collection", 1)]
    public virtual BigInteger Collection { get; set; }

    [Parameter("uint256", "numberOfTokens", 2)]
    public virtual BigInteger NumberOfTokens { get; set; }

    /// <summary>
    /// A call argument, separate from the FromAddress inherited from FunctionMessage, which names
    /// the transaction's sender.
    /// </summary>
    [Parameter("address", "from", 3)]
    public virtual string From { get; set; } = string.Empty;
}
