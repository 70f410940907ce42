/*
 * Asks whether a token id exists, declaring a bool answer.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Contracts.Items;

/// <summary>The <c>exists(uint256)</c> call.</summary>
public partial class ExistsFunction : ExistsFunctionBase
{
}

/// <summary>Descriptor and parameters of <c>exists</c>.</summary>
[Function("exists", "bool")]
public class ExistsFunctionBase : FunctionMessage
{
    /// <summary>
    /// An unset id is zero, so forgetting it still asks about token 0.
    /// </summary>
    [Parameter("uint256", "id", 1)]
    public virtual BigInteger Id { get; set; }
}
