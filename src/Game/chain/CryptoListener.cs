using System.Text.Json;
using Engine;
using Game.Util;

namespace Contracts;

/// <summary>
/// The named receiver of messages from outside the game's code. It keeps one instance that survives scene loads;
/// what it receives is read as a JSON array of texts and dropped, since the game defines no use for it.
/// </summary>
public sealed class CryptoListener : Component
{
    /// <summary>The running client's listener, or null before one started.</summary>
    public static CryptoListener? Instance => LiveInstance.Of<CryptoListener>();

    /// <summary>Reads <paramref name="param"/> as a JSON array of texts and discards it; malformed text is ignored.</summary>
    public void SetResult(string param)
    {
        try
        {
            _ = JsonSerializer.Deserialize<string[]>(param ?? string.Empty);
        }
        catch (JsonException)
        {
            // Nothing depends on the message.
        }
    }

    protected override void Start()
    {
        if (LiveInstance.Other(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        GameObject.DontDestroyOnLoad(this);
    }
}
