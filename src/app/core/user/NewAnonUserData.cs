/*
 * Stores a single StoryDataTemp as JSON in the device preferences, under one fixed key, so saving
 * another story's progress replaces the last.
 */
using System.Text.Json;

namespace Quillnest.Core;

/// <summary>Keeps one story's progress on the device.</summary>
public sealed class NewAnonUserData : Component
{
    private const string Key = "StoryDataKey";

    public void SaveStoryData(StoryDataTemp storyData)
    {
        Services.Preferences.SetString(Key, JsonSerializer.Serialize(storyData));
        Services.Preferences.Save();
    }

    /// <summary>
    /// Null means that nothing has been saved; text that is not valid JSON throws.
    /// </summary>
    public StoryDataTemp? LoadStoryData() =>
        Services.Preferences.HasKey(Key) ? JsonSerializer.Deserialize<StoryDataTemp>(Services.Preferences.GetString(Key)) : null;

    public void DeleteStoryData() => Services.Preferences.DeleteKey(Key);
}
