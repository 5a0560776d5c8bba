/*
 * Stores a large text in two documents, then fetches it by get, by query and over a stream. The
 * first two are measured in raw bytes before parsing, since escaped and plain text parse to the
 * same string; the stream is checked for its value alone.
 */
using System.Text;
using System.Text.Json;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>A stored value is answered as its own UTF-8, so that an answer costs about what its document holds.</summary>
public sealed class ReplySizeTests : BackendTest
{
    [Theory]
    [InlineData("<")]
    [InlineData("ş")]
    [InlineData("😀")]
    public async Task A_text_of_characters_that_JSON_may_escape_is_answered_at_its_stored_size(string character)
    {
        var (ece, mert) = (await Backend.NewReaderAsync(), await Backend.NewReaderAsync());
        var avatarBytes = 900_000;
        // Divides by the encoded size, so each case stores 900,000 bytes: 900,000 of "<", 450,000
        // of "ş" or 225,000 of "😀".
        var avatar = string.Concat(Enumerable.Repeat(character, avatarBytes / Encoding.UTF8.GetByteCount(character)));
        await Backend.MergeAsync(ece.UserPath, new() { ["Avatar"] = avatar });
        await Backend.PutAsync($"{ece.UserPath}/Notes/n", new() { ["Avatar"] = avatar });
        (TestReader Reader, string Route, object Body)[] reads =
        [
            (ece, Routes.Get, new GetRequest(ece.UserPath)),
            (mert, Routes.Get, new GetRequest(ece.UserPath)),
            (ece, Routes.Query, new QueryRequest($"{ece.UserPath}/Notes")),
        ];

        foreach (var (reader, route, body) in reads)
        {
            // The bodies are typed as object, so the runtime type is passed to select the right
            // contract.
            var sent = JsonSerializer.SerializeToUtf8Bytes(body, body.GetType(), ProtocolJson.Default.Options);
            using var response = await reader.SendAsync(route, new ByteArrayContent(sent));
            var answer = await response.Content.ReadAsByteArrayAsync();

            Assert.InRange(answer.Length, avatarBytes, avatarBytes + 1000);
            using var json = JsonDocument.Parse(answer);
            var fields = route == Routes.Get
                ? json.RootElement.GetProperty("fields")
                : json.RootElement.GetProperty("documents")[0].GetProperty("fields");
            Assert.Equal(avatar, fields.GetProperty("Avatar").GetString());
        }
        using var listener = await TestListener.OpenAsync(mert, ece.UserPath);
        Assert.Equal(avatar, listener.Opening[0].Fields["Avatar"]);
    }
}
