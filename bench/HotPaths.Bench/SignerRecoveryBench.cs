/*
 * Times SignatureVerifier.RecoverMessage alone: Setup signs the fixed message once with a fresh
 * key, outside the measurement, and Recover then reuses that signature on every call.
 */
using BenchmarkDotNet.Attributes;
using GameServer.Auth;
using Nethereum.Signer;

namespace HotPaths.Bench;

/// <summary>Who signed a sign-in message: the curve's recovery of the signer from a personal_sign signature.</summary>
[MemoryDiagnoser]
public class SignerRecoveryBench
{
    private const string Message = "127.0.0.1:5080 wants you to sign in with your Ethereum account:\n"
        + "0x79868d30D93AF40c08e65dE914d5B08Aa1D2153A\n\n0x Hi Dovra Birds!\n\nURI: http://127.0.0.1:5080/api/v1/users/user/sign-in\n"
        + "Version: 1\nChain ID: 137\nNonce: 8f2c41d07a9b4e5f\nIssued At: 2027-01-04T00:00:00Z\nExpiration Time: 2027-01-04T00:10:00Z";

    private string _signature = "";

    [GlobalSetup]
    public void Setup() => _signature = new EthereumMessageSigner().EncodeUTF8AndSign(Message, EthECKey.GenerateKey());

    /// <summary>
    /// Returning the result hands it to BenchmarkDotNet, which keeps the JIT from removing the call
    /// as unused.
    /// </summary>
    [Benchmark]
    public string? Recover() => SignatureVerifier.RecoverMessage(Message, _signature);
}
