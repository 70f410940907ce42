namespace Rooms.Client;

/// <summary>Custom authentication values: the user id and named parameters ("Signature", "Address").</summary>
public sealed class AuthenticationValues
{
    public string UserId { get; set; } = "";

    public Dictionary<string, string> Parameters { get; } = new(StringComparer.Ordinal);

    public AuthenticationValues AddAuthParameter(string key, string value)
    {
        Parameters[key] = value;
        return this;
    }
}
