using System.Text.Json;

namespace Quillnest.Core;

/// <summary>A value kept on the device as one JSON text, which another build may have left behind or never written.</summary>
public static class KeptJson
{
    /// <returns>Null for an empty or damaged text.</returns>
    public static T? Read<T>(string json) where T : class
    {
        if (json == "") return null;
        try
        {
            return JsonSerializer.Deserialize<T>(json);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
