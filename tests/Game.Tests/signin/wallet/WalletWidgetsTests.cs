/*
 * Checks three separate pieces of wallet sign-in: the phone-wallet panel, the encoding of text for
 * signing, and the link channel between two launches. The panel test drives a CryptoLogicRig by
 * hand, so the panel's state is read only after the rig has stepped or the scripted wallet has
 * approved. The channel test uses a real temporary folder as the meeting point of sender and
 * listener.
 */
using Game.Signin.Wallet;
using Game.Signin.Walletapp;
using Game.Tests.Server.Support;

namespace Game.Tests.Signin.Wallet;

/// <summary>The phone-wallet panel, the personal_sign encoding and the link hand-off to a running wallet window.</summary>
public sealed class WalletWidgetsTests
{
    [Fact]
    public void APhoneWalletAttemptShowsTheLinkAsAQrCodeAndCopiesIt()
    {
        // With ApproveOnOpen off the attempt stays pending, so the panel can be inspected until
        // Approve is called at the end.
        var wallet = new ScriptedWallet { ApproveOnOpen = false, SelectedWallet = WalletEntry.Phone, PairingUri = "wc:" + new string('a', 64) + "@2?relay-protocol=irn&symKey=" + new string('b', 64) };
        using var rig = new CryptoLogicRig(wallet);
        var panel = rig.Parts!.QrPanel;
        rig.Step();
        Assert.False(panel.Panel!.ActiveSelf);
        using (rig.App.Enter())
        {
            _ = rig.Manager.StartConnecting();
        }

        rig.Step(3);
        Assert.True(panel.Panel.ActiveSelf);
        Assert.Equal(wallet.PairingUri, panel.ShownUri);
        Assert.NotNull(panel.Code!.Sprite);
        Assert.Equal([WalletEntry.Phone.Name], wallet.Opened);
        using (rig.App.Enter())
        {
            panel.CopyButton!.Click();
            Assert.Equal(wallet.PairingUri, rig.App.Services.Get<IClipboard>().Text);
            Assert.Equal("COPIED", panel.CopyCaption!.Content);
        }

        wallet.Approve();
        Assert.False(panel.Panel.ActiveSelf);
    }

    /// <summary>
    /// A 0x prefix alone does not make a message hex: "0x Hi Dovra Birds!" holds other characters,
    /// so its own 0 and x are encoded as 30 78. Bare "deadbeef" counts as hex and only gains the
    /// prefix.
    /// </summary>
    [Theory]
    [InlineData("0x Hi Dovra Birds!", "0x307820486920446f76726120426972647321")]
    [InlineData("0xdeadBEEF", "0xdeadBEEF")]
    [InlineData("deadbeef", "0xdeadbeef")]
    [InlineData("Grüße", "0x4772c3bc c39f65")]
    [InlineData("", "0x")]
    public void PersonalSignSendsHexAsItIsAndAnyOtherTextAsTheHexOfItsUtf8Bytes(string message, string expected)
    {
        // The space in the "Grüße" row only helps reading and is removed before comparing.
        Assert.Equal(expected.Replace(" ", string.Empty, StringComparison.Ordinal), PersonalSignEncoding.Encode(message));
    }

    [Fact]
    public async Task ASecondLaunchHandsItsLinkToTheWalletThatRuns()
    {
        using var folder = new TempFolder();
        var received = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var link = "wc:" + new string('c', 64) + "@2?relay-protocol=irn&symKey=" + new string('d', 64);
        Assert.False(WalletLinkChannel.TrySend(folder.Path, link));
        using (var channel = WalletLinkChannel.Listen(folder.Path, l => received.TrySetResult(l)))
        {
            Assert.NotNull(channel);
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder.Path, WalletLinkChannel.FileName)));
            }

            // TrySetResult keeps the first value it gets, so had this text reached the callback,
            // the comparison with the link below would fail.
            Assert.True(WalletLinkChannel.TrySend(folder.Path, "not a link"));
            Assert.True(WalletLinkChannel.TrySend(folder.Path, link));
            Assert.Equal(link, await received.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        }

        Assert.False(WalletLinkChannel.TrySend(folder.Path, link));
    }
}
