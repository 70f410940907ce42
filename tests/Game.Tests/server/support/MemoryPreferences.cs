using Game.Server;

namespace Game.Tests.Server.Support;

internal sealed class MemoryPreferences : IPreferences
{
    public Dictionary<string, string> Values { get; } = [];

    public int Saves { get; private set; }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetString(string key, string value) => Values[key] = value;

    public void DeleteKey(string key) => Values.Remove(key);

    public void Save() => Saves++;
}
