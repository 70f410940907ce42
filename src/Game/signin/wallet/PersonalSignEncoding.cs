using System.Text;
using WalletConnect.Protocol;

namespace Game.Signin.Wallet;

/// <summary>
/// The data parameter of personal_sign: a message already in hexadecimal (after an optional "0x") goes as
/// it is, with "0x"; any other text goes as "0x" and the lowercase hex of its UTF-8 bytes. The game server
/// checks the sign-in message's signature against exactly these bytes.
/// </summary>
public static class PersonalSignEncoding
{
    public static string Encode(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var digits = message.StartsWith("0x", StringComparison.Ordinal) ? message[2..] : message;
        if (digits.Length > 0 && Hex.IsHex(digits))
        {
            return "0x" + digits;
        }

        return "0x" + Convert.ToHexStringLower(Encoding.UTF8.GetBytes(message));
    }
}
