using System.Buffers;
using System.IO.Pipelines;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Http;

/// <summary>Reading JSON bodies and writing JSON replies.</summary>
internal static class Exchange
{
    public const int MaxBodyBytes = 1024 * 1024;

    /// <summary>What a reply puts in the connection's buffer before it waits for the reader to take it.</summary>
    public const int PieceBytes = 64 * 1024;

    /// <summary>
    /// What a query holds at most while it runs and is written: the documents that it keeps from its search, one read's
    /// batch, and the document being written, decoded and encoded.
    /// </summary>
    public const long QueryBytes = QueryRunner.MaxHeldBytes + QueryRunner.MaxBatchBytes + 2L * Transaction.MaxDocumentBytes;
    private const string JsonType = "application/json; charset=utf-8";

    private static readonly JsonEncodedText DocumentsName = JsonEncodedText.Encode("documents");

    /// <summary>
    /// Decodes the body, which <see cref="RequestBodies"/> has read within <see cref="MaxBodyBytes"/>, within a budget of
    /// <see cref="ValueBudget.DocumentValues"/>, so that a body of tiny values is refused as it is decoded, before it is held.
    /// </summary>
    public static async Task<T> ReadAsync<T>(this HttpContext http, JsonTypeInfo<T> type)
    {
        var body = RequestBodies.Of(http) ?? await ReadUncountedAsync(http);
        try
        {
            return Decode(body, type) ?? throw Refusal.Malformed("The body is null.");
        }
        catch (TooManyValuesException error)
        {
            throw Refusal.Malformed(error.Message);
        }
        catch (JsonException error)
        {
            throw Refusal.Malformed($"The body is malformed: {error.Message}");
        }
    }

    /// <summary>
    /// Writes a reply, which holds its own bytes of <see cref="ReplyMemory"/> until they have gone out; unless it is
    /// <paramref name="uncounted"/>, as the health check is, which is answered however full the instance is.
    /// </summary>
    public static async Task ReplyAsync<T>(this HttpContext http, T reply, JsonTypeInfo<T> type, bool uncounted = false)
    {
        var json = PlainJsonEncoder.Serialize(reply, type);
        if (!uncounted) await ReplyMemory.ShareOf(http).HoldAsync(json.Length, http.RequestAborted);
        await http.ReplyAsync([json]);
    }

    /// <summary>
    /// Writes a reply of JSON given in pieces, with its length, a piece of at most <see cref="PieceBytes"/> at a time, so that
    /// what is waiting for the reader is held once rather than copied whole into the connection's buffer.
    /// </summary>
    public static async Task ReplyAsync(this HttpContext http, IReadOnlyList<ReadOnlyMemory<byte>> json)
    {
        http.Response.ContentType = JsonType;
        http.Response.ContentLength = json.Sum(piece => (long)piece.Length);
        await WritePiecesAsync(http.Response.BodyWriter, json, http.RequestAborted);
    }

    /// <summary>Copies the pieces into the writer, flushing whenever a piece's worth of them is waiting.</summary>
    public static async Task WritePiecesAsync(PipeWriter body, IEnumerable<ReadOnlyMemory<byte>> pieces, CancellationToken cancel)
    {
        var unflushed = 0;
        foreach (var whole in pieces)
        {
            for (var rest = whole; !rest.IsEmpty;)
            {
                var piece = rest[..Math.Min(rest.Length, PieceBytes - unflushed)];
                body.Write(piece.Span);
                (rest, unflushed) = (rest[piece.Length..], unflushed + piece.Length);
                if (unflushed < PieceBytes) continue;
                if ((await body.FlushAsync(cancel)).IsCompleted) return;
                unflushed = 0;
            }
        }
        if (unflushed > 0) await body.FlushAsync(cancel);
    }

    /// <summary>
    /// Writes a <see cref="QueryReply"/> as its documents come. A reply that fits in one buffer goes out whole, with its
    /// length, and a failure before then is answered as any other; a longer one goes out in pieces of about that size. It
    /// holds <see cref="QueryBytes"/> of <see cref="ReplyMemory"/> from before the query reads anything.
    /// </summary>
    public static async Task ReplyAsync(this HttpContext http, IAsyncEnumerable<Document> documents)
    {
        await ReplyMemory.ShareOf(http).HoldAsync(QueryBytes, http.RequestAborted);
        var buffer = new ArrayBufferWriter<byte>();
        await using var json = new Utf8JsonWriter(buffer, PlainJsonEncoder.Writing);
        json.WriteStartObject();
        json.WritePropertyName(DocumentsName);
        json.WriteStartArray();
        await foreach (var document in documents)
        {
            JsonSerializer.Serialize(json, document, ProtocolJson.Default.Document);
            await json.FlushAsync();
            if (buffer.WrittenCount < PieceBytes) continue;
            if (!http.Response.HasStarted) http.Response.ContentType = JsonType;
            await WritePiecesAsync(http.Response.BodyWriter, [buffer.WrittenMemory], http.RequestAborted);
            buffer.ResetWrittenCount();
        }
        json.WriteEndArray();
        json.WriteEndObject();
        await json.FlushAsync();
        if (!http.Response.HasStarted) (http.Response.ContentType, http.Response.ContentLength) = (JsonType, buffer.WrittenCount);
        await WritePiecesAsync(http.Response.BodyWriter, [buffer.WrittenMemory], http.RequestAborted);
    }

    // Every route that reads a body has it read before its handler; this is for one that comes without.
    private static async Task<ReadOnlySequence<byte>> ReadUncountedAsync(HttpContext http)
    {
        await new RequestBodies(null, TimeProvider.System).ReadAsync(http, "");
        return RequestBodies.Of(http) ?? ReadOnlySequence<byte>.Empty;
    }

    private static T? Decode<T>(ReadOnlySequence<byte> body, JsonTypeInfo<T> type)
    {
        using var budget = ValueBudget.Within(ValueBudget.DocumentValues);
        // A copy as large as the body while it is decoded: decoding the pieces where they lie would read the
        // whole value before it counts any of it, and so not see the budget first.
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
