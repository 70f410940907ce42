using System.Text.Json;
using System.Text.Json.Serialization;

namespace Utils;

/// <summary>
/// The two JSON settings of the game-server client, each made once and then read-only.
/// </summary>
public static class JsonSettings
{
    /// <summary>
    /// Every reply body of the game server: camel-case member names (an explicit name such as
    /// "_id" is matched as written), enumerations read from the member name or number, unknown
    /// properties skipped, absent ones left empty.
    /// </summary>
    public static readonly JsonSerializerOptions Api = CreateApi();

    /// <summary>
    /// The client's own files (the stored selected bird): member names as declared, explicit
    /// names as written, enumerations as numbers.
    /// </summary>
    public static readonly JsonSerializerOptions Declared = CreateDeclared();

    private static JsonSerializerOptions CreateApi()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            DictionaryKeyPolicy = null,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.Strict,
        };
        options.Converters.Add(new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: true));
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    private static JsonSerializerOptions CreateDeclared()
    {
        var options = new JsonSerializerOptions();
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
