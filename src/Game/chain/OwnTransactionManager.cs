using System.Numerics;
using Nethereum.Hex.HexTypes;
using Nethereum.JsonRpc.Client;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.RPC.Eth.Transactions;
using Nethereum.RPC.Fee1559Suggestions;
using Nethereum.RPC.TransactionManagers;

namespace Contracts;

/// <summary>
/// The transaction sender of a wallet-path client: fills in the gas limit and the EIP-1559 fees, offers the whole fee
/// cap as tip, and hands the transaction to the wallet with "eth_sendTransaction". It never signs: the game holds
/// no key.
/// </summary>
public sealed class OwnTransactionManager : TransactionManagerBase
{
    public OwnTransactionManager(IClient client)
    {
        Client = client ?? throw new ArgumentNullException(nameof(client));
        DefaultGas = 100000;
        Fee1559SuggestionStrategy = new TimePreferenceFeeSuggestionStrategy(client);
    }

    /// <summary>The gas limit of a transaction that arrives without one.</summary>
    public override BigInteger DefaultGas { get; set; }

    public override Task<string> SignTransactionAsync(TransactionInput transaction) =>
        throw new InvalidOperationException("Default transaction manager cannot sign offline transactions");

    public override Task<Authorisation> SignAuthorisationAsync(Authorisation authorisation) =>
        throw new InvalidOperationException("Default transaction manager cannot sign offline transactions");

    public override async Task<string> SendTransactionAsync(TransactionInput transactionInput)
    {
        if (Client is null)
        {
#pragma warning disable CA2201 // The sender's contract names this error for a missing client.
            throw new NullReferenceException("Client not configured");
#pragma warning restore CA2201
        }

        ArgumentNullException.ThrowIfNull(transactionInput);
        SetDefaultGasIfNotSet(transactionInput);
        await SetTransactionFeesOrPricingAsync(transactionInput).ConfigureAwait(false);
        if (transactionInput.MaxPriorityFeePerGas is { } tip && transactionInput.MaxFeePerGas is { } cap && tip.Value < cap.Value)
        {
            transactionInput.MaxPriorityFeePerGas = new HexBigInteger(cap.Value);
        }

        return await new EthSendTransaction(Client).SendRequestAsync(transactionInput).ConfigureAwait(false);
    }
}
