/*
 * Holds the bytes32 role identifier that BURNER returns.
 */
using Nethereum.ABI.FunctionEncoding.Attributes;

namespace Contracts.Items;

/// <summary>What <c>BURNER()</c> answers.</summary>
public partial class BurnerOutputDTO : BurnerOutputDTOBase
{
}

/// <summary>Decoded result of <c>BURNER()</c>.</summary>
[FunctionOutput]
public class BurnerOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// Raw bytes, in the form the Role parameter of HasRoleFunction takes.
    /// </summary>
    [Parameter("bytes32", "", 1)]
    public virtual byte[] ReturnValue1 { get; set; } = [];
}
