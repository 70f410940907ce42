using Game.Signin.Walletapp;

namespace Game.Tests.Signin;

/// <summary>A new wallet's password: long enough, and typed twice the same before the keystore is made.</summary>
public sealed class NewWalletPasswordTests
{
    [Theory]
    [InlineData("ab", null, null, NewWalletPassword.TooShortText)]
    [InlineData("correct horse", "correct horse", "correct horse", "")]
    [InlineData("correct horse", "correct h0rse", null, NewWalletPassword.MismatchText)]
    [InlineData("12345678", "12345678", "12345678", "")]
    public void A_password_is_taken_once_it_is_long_enough_and_confirmed(string first, string? second, string? chosen, string lastHint)
    {
        var rules = new NewWalletPassword();
        var (taken, hint) = rules.Enter(first);
        Assert.Null(taken);
        if (second is null)
        {
            Assert.Equal(lastHint, hint);
            Assert.False(rules.Confirming);
            return;
        }

        Assert.Equal(NewWalletPassword.ConfirmText, hint);
        Assert.True(rules.Confirming);
        (taken, hint) = rules.Enter(second);
        Assert.Equal(chosen, taken);
        Assert.Equal(lastHint, hint);

        // Either way the next entry starts a new choice.
        Assert.False(rules.Confirming);
    }
}
