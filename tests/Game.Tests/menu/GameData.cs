using System.Text.Json;
using Game.Client;
using Utils;
using Utils.Models.Responses;

namespace Game.Tests.Menu;

/// <summary>
/// Game-server bodies for the menu pages, written as the server's models serialise under the API's JSON settings,
/// served through <see cref="FixtureHttp"/>, and a signed-in player for the session.
/// </summary>
internal static class GameData
{
    public const string Account = "0x79868d30D93AF40c08e65dE914d5B08Aa1D2153A";
    public const string Signature = "0xfeed";

    public static string Envelope<T>(T data) => JsonSerializer.Serialize(new ApiResponse<T> { Data = data, IsSuccess = true }, JsonSettings.Api);

    public static string Bare<T>(T data) => JsonSerializer.Serialize(data, JsonSettings.Api);

    public static BirdModel Bird(string id, string name, bool egg = false, double fedDays = 2, EggType? eggType = null, bool mutated = false) => new()
    {
        Id = id,
        Name = name,
        BirdType = 1,
        IsEgg = egg,
        IsMutated = mutated,
        EggTypeByParent = eggType,
        SatietyEndDate = DateTimeOffset.UtcNow.AddDays(fedDays),
        Attributes = new BirdAttributes
        {
            Body = new AttributeModel { Display = "Robin" },
            Wings = new AttributeModel { Display = "Sparrow" },
        },
    };

    /// <summary>Signs the session in (the stored identity a wallet sign-in leaves).</summary>
    public static void SignIn(Engine.App app)
    {
        var session = app.Services.Get<UserManager>();
        session.AccountNumber = Account;
        session.Signature = Signature;
    }

    /// <summary>The client's parts with <paramref name="http"/> answering the game server's reads.</summary>
    public static GameClientParts Over(FixtureHttp http) => new() { Http = http };
}
