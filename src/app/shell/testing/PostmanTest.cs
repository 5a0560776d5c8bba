/*
 * Reads one JSON file from the data directory at the start and logs the collection's name, the
 * request count, and each request's name, address and method.
 */
using System.Text.Json;

namespace Quillnest.Shell;

/// <summary>Logs the requests of an exported API collection, but never its text, which may hold tokens.</summary>
public sealed class PostmanTest : Component
{
    protected override void OnStarted()
    {
        var path = Path.Combine(Services.Settings.DataDirectory, Services.Settings.ApiCollectionFile);
        try
        {
            // A missing, unreadable or malformed file ends in an info line, and start-up goes on.
            Describe(File.ReadAllText(path));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Info($"No API collection was read: {error.Message}");
        }
    }

    private static void Describe(string json)
    {
        var collection = JsonSerializer.Deserialize<Collection>(json);
        // A file holding just null, or one without requests, counts as 0.
        var requests = collection?.requests ?? [];
        Log.Info("Collection Name: " + collection?.name);
        Log.Info("Request Count: " + requests.Count.ToText());
        foreach (var request in requests)
        {
            Log.Info("Request Name: " + request?.name);
            Log.Info("Request Url: " + request?.request?.url);
            Log.Info("Request Method: " + request?.request?.method);
        }
    }

    /// <summary>
    /// The lower-case parameter names must match the JSON keys, since the serializer compares case
    /// by default; a renamed one would stay null.
    /// </summary>
    public sealed record Collection(string? name, List<Request?>? requests);

    public sealed record Request(string? name, RequestData? request);

    public sealed record RequestData(string? url, string? method);
}
