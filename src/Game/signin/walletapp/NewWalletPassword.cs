namespace Game.Signin.Walletapp;

/// <summary>
/// Choosing the password of a new wallet: at least <see cref="MinLength"/> characters, typed twice. A password given
/// on the command line is taken as it is (whoever gives it has chosen it already).
/// </summary>
public sealed class NewWalletPassword
{
    public const int MinLength = 8;

    public const string ChooseText = "A new wallet: choose a password of 8 characters or more";
    public const string TooShortText = "Too short: choose at least 8 characters.";
    public const string ConfirmText = "Type the same password again to confirm it";
    public const string MismatchText = "The two passwords differ. Choose a password again.";

    private string? _first;

    /// <summary>True once the first entry was accepted and the second is awaited.</summary>
    public bool Confirming => _first is not null;

    /// <summary>
    /// Takes one entry: the first is checked for length and kept, the second must match it. Answers the password
    /// once both agree (null meanwhile), and what to tell the player.
    /// </summary>
    public (string? Chosen, string Hint) Enter(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        if (_first is null)
        {
            if (password.Length < MinLength)
            {
                return (null, TooShortText);
            }

            _first = password;
            return (null, ConfirmText);
        }

        var first = _first;
        _first = null;
        return password == first ? (password, string.Empty) : (null, MismatchText);
    }
}
