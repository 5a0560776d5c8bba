using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Quillnest.Backend.Http;

/// <summary>Reading JSON bodies and writing JSON replies.</summary>
internal static class Exchange
{
    public const int MaxBodyBytes = 1024 * 1024;

    private const int ReplyPieceBytes = 64 * 1024;
    private const string JsonType = "application/json; charset=utf-8";

    private static readonly JsonEncodedText DocumentsName = JsonEncodedText.Encode("documents");

    /// <summary>
    /// Reads the whole body, which Kestrel keeps within <see cref="MaxBodyBytes"/>, and then decodes it within a budget of
    /// <see cref="ValueBudget.DocumentValues"/>, so that a body of tiny values is refused as it is decoded, before it is held.
    /// </summary>
    public static async Task<T> ReadAsync<T>(this HttpContext http, JsonTypeInfo<T> type)
    {
        var body = http.Request.BodyReader;
        var read = await body.ReadAsync(http.RequestAborted);
        while (!read.IsCompleted)
        {
            body.AdvanceTo(read.Buffer.Start, read.Buffer.End);
            read = await body.ReadAsync(http.RequestAborted);
        }
        try
        {
            return Decode(read.Buffer, type) ?? throw Refusal.Malformed("The body is null.");
        }
        catch (TooManyValuesException error)
        {
            throw Refusal.Malformed(error.Message);
        }
        catch (JsonException error)
        {
            throw Refusal.Malformed($"The body is malformed: {error.Message}");
        }
        finally
        {
            body.AdvanceTo(read.Buffer.End);
        }
    }

    public static async Task ReplyAsync<T>(this HttpContext http, T reply, JsonTypeInfo<T> type)
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(reply, type);
        http.Response.ContentType = JsonType;
        http.Response.ContentLength = json.Length;
        await http.Response.BodyWriter.WriteAsync(json);
    }

    /// <summary>
    /// Writes a <see cref="QueryReply"/> as its documents come. A reply that fits in one buffer goes out whole, with its
    /// length, and a failure before then is answered as any other; a longer one goes out in pieces of about that size.
    /// </summary>
    public static async Task ReplyAsync(this HttpContext http, IAsyncEnumerable<Document> documents)
    {
        var buffer = new ArrayBufferWriter<byte>();
        await using var json = new Utf8JsonWriter(buffer);
        json.WriteStartObject();
        json.WritePropertyName(DocumentsName);
        json.WriteStartArray();
        await foreach (var document in documents)
        {
            JsonSerializer.Serialize(json, document, ProtocolJson.Default.Document);
            await json.FlushAsync();
            if (buffer.WrittenCount < ReplyPieceBytes) continue;
            if (!http.Response.HasStarted) http.Response.ContentType = JsonType;
            await http.Response.BodyWriter.WriteAsync(buffer.WrittenMemory, http.RequestAborted);
            buffer.ResetWrittenCount();
        }
        json.WriteEndArray();
        json.WriteEndObject();
        await json.FlushAsync();
        if (!http.Response.HasStarted) (http.Response.ContentType, http.Response.ContentLength) = (JsonType, buffer.WrittenCount);
        await http.Response.BodyWriter.WriteAsync(buffer.WrittenMemory, http.RequestAborted);
    }

    private static T? Decode<T>(ReadOnlySequence<byte> body, JsonTypeInfo<T> type)
    {
        using var budget = ValueBudget.Within(ValueBudget.DocumentValues);
        return JsonSerializer.Deserialize(body.IsSingleSegment ? body.FirstSpan : body.ToArray(), type);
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
