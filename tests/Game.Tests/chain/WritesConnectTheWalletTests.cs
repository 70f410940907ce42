using System.Numerics;
using Contracts;
using Game.Chain;
using Game.Menu.Pages;
using Game.Settings;
using Game.Signin.Wallet;
using Game.Tests.Signin.Wallet;
using Nethereum.Signer;
using Nethereum.Web3;
using UI;
using Utils;
using State = Utils.WalletAuthenticationManager.State;

namespace Game.Tests.Chain;

/// <summary>
/// A write of a signed-in player whose wallet session is gone (deleted from the wallet, expired) opens the wallet
/// connection first, through the sign-in scene's wallet panel, and sends the transaction once the person approved;
/// a refused connection or a session of another account sends nothing and says why on the wallet's banner.
/// </summary>
[Collection(DevnetCollection.Name)]
public sealed class WritesConnectTheWalletTests(DevnetFixture fixture)
{
    public enum Connection
    {
        Approved,
        Declined,
        OtherAccount,
    }

    [Theory]
    [InlineData(Connection.Approved, null)]
    [InlineData(Connection.Declined, "The wallet declined the connection.")]
    [InlineData(Connection.OtherAccount, WalletWaitTexts.OtherAccount)]
    public async Task UseWithoutALiveWalletSessionConnectsFirstThenSends(Connection connection, string? words)
    {
        var key = new EthECKey(DevKeys.Account5);
        var chainWallet = new DevAccountWallet(DevKeys.Account5, fixture.RpcUrl);
        var wallet = new ScriptedWallet { Key = key, ApproveOnOpen = false, Send = t => chainWallet.SendTransactionAsync(t) };
        using var rig = new CryptoLogicRig(
            wallet,
            app =>
            {
                app.Services.Get<ChainStatus>().Set(ChainState.Online, fixture.RpcUrl, embedded: false, string.Empty);
                var session = app.Services.Get<UserManager>();
                session.AccountNumber = key.GetPublicAddress();
                session.Signature = new EthereumMessageSigner().EncodeUTF8AndSign(WalletAuthenticationManager.Greeting, key);
            },
            parts: (_, given) => given with { Settings = GameSettings.Load([], null) with { Chain = fixture.Chain }, ChainMenus = true });
        rig.Step(2);
        Assert.Equal(State.Authenticated, rig.Manager.CurrentState);
        var banner = rig.Parts!.PromptBanner;
        var shields = await Shields(key.GetPublicAddress());

        Task<bool> use;
        using (rig.App.Enter())
        {
            use = rig.App.Services.Get<IMenuContracts>().ActivatePowerUp(Items.WoodenShield);
        }

        // the wallet is opened with a fresh link; the person takes their time, then answers
        Assert.True(rig.RunUntil(() => wallet.Opened.Count == 1));
        rig.Step(600);
        Assert.Equal(WalletWaitTexts.ApproveConnection, banner.Shown);
        Assert.False(use.IsCompleted);
        switch (connection)
        {
            case Connection.Approved:
                wallet.Approve();
                break;
            case Connection.Declined:
                wallet.EndConnectionWait(WalletWaitEnd.Declined);
                break;
            case Connection.OtherAccount:
                wallet.Account = "0x00000000000000000000000000000000000000b2";
                wallet.Approve();
                break;
        }

        Assert.True(rig.RunUntil(() => use.IsCompleted, 60));
        Assert.Equal(connection == Connection.Approved, await use);
        Assert.Equal(connection == Connection.Approved ? 1 : 0, chainWallet.Requests.Count);
        Assert.Equal(connection == Connection.Approved ? shields - 1 : shields, await Shields(key.GetPublicAddress()));
        Assert.Equal(words, banner.Shown);

        // the signed-in identity stays what it was, whatever the wallet connected
        Assert.Equal(State.Authenticated, rig.Manager.CurrentState);
        Assert.Equal(key.GetPublicAddress(), rig.Session.AccountNumber);
    }

    private Task<BigInteger> Shields(string owner) =>
        new Web3(fixture.RpcUrl).Eth.GetContractHandler(fixture.Chain.ItemsContractAddress)
            .QueryAsync<Contracts.Items.BalanceOfFunction, BigInteger>(new Contracts.Items.BalanceOfFunction { Account = owner, Id = (byte)Items.WoodenShield });
}
