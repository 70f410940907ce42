namespace Protocol.SignIn;

/// <summary>The fixed greeting a player's wallet signs with personal_sign to sign in; the game server recovers the signer from it.</summary>
public static class SignInGreeting
{
    public const string Text = "0x Hi Dovra Birds!";
}
