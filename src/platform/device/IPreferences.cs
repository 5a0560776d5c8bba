namespace Quillnest.Platform.Device;

/// <summary>Whole numbers and texts by key, kept on this device.</summary>
public interface IPreferences
{
    /// <summary>Every key that holds a value now.</summary>
    IEnumerable<string> Keys { get; }

    bool HasKey(string key);

    int GetInt(string key, int fallback = 0);

    string GetString(string key, string fallback = "");

    void SetInt(string key, int value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Starts storing the current values and returns at once.</summary>
    void Save();
}
