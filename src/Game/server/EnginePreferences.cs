using Engine.Services;

namespace Game.Server;

/// <summary>The client's engine preferences as the stored identity and the session use them.</summary>
internal sealed class EnginePreferences(Preferences preferences) : IPreferences
{
    public bool HasKey(string key) => preferences.HasKey(key);

    public string GetString(string key, string defaultValue = "") => preferences.GetString(key, defaultValue);

    public void SetString(string key, string value) => preferences.SetString(key, value);

    public void DeleteKey(string key) => preferences.DeleteKey(key);

    public void Save() => preferences.Save();
}
