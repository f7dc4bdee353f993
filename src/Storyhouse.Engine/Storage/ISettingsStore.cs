namespace Storyhouse.Engine.Storage;

/// <summary>
/// The player's key-value settings store: integer, float and string values by key. A read of a missing key
/// (or of a key stored with another type) returns the default. Every write is durable when it returns.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Flush. Writes are already durable; callers still call it after writing, as the game always has.</summary>
    void Save();
}
