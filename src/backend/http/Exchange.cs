using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Quillnest.Backend.Http;

/// <summary>Reading JSON bodies and writing JSON replies.</summary>
internal static class Exchange
{
    public const int MaxBodyBytes = 1024 * 1024;

    public static async Task<T> ReadAsync<T>(this HttpContext http, JsonTypeInfo<T> type)
    {
        try
        {
            return await JsonSerializer.DeserializeAsync(http.Request.Body, type, http.RequestAborted)
                ?? throw Refusal.Malformed("The body is null.");
        }
        catch (JsonException error)
        {
            throw Refusal.Malformed($"The body is malformed: {error.Message}");
        }
    }

    public static async Task ReplyAsync<T>(this HttpContext http, T reply, JsonTypeInfo<T> type)
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(reply, type);
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.ContentLength = json.Length;
        await http.Response.BodyWriter.WriteAsync(json);
    }

    /// <summary>Whether reading a form failed on what was sent. UTF-7 as its character set is "not supported".</summary>
    public static bool IsMalformedForm(this Exception error) =>
        error is InvalidDataException or NotSupportedException or (IOException and not BadHttpRequestException);

    public static string? BearerToken(this HttpContext http) =>
        http.Request.Headers.Authorization.ToString().Split(' ', 2) is [var scheme, var token]
        && scheme.Equals("Bearer", StringComparison.OrdinalIgnoreCase)
            ? token
            : null;
}
