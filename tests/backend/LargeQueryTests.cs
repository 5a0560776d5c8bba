/*
 * Checks that queries over documents of about 900 KB each are answered in bounded batches, in the
 * right order and as of one moment. Some tests run QueryRunner directly on a storage opened beside
 * the back end's own, at times through a recorder that notes the largest read. Others post to the
 * query route over a slow socket, so that the reply is still under way when data changes or reads
 * break. Large and Ranked build a document from its numbers alone, so a test can work out the
 * expected answer again. The nested classes run the inherited tests once for each store.
 */
using System.Net.Sockets;
using System.Text.Json;
using Npgsql;
using Quillnest.Backend.Documents;
using Quillnest.Backend.Events;
using Quillnest.Backend.Storage;
using Quillnest.Protocol;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>Queries over documents near the largest that a reader may write, many more than a query may hold at once.</summary>
public abstract class LargeQueryTests(Store store) : BackendTest(store)
{
    /// <summary>
    /// Indexed by n % 3, so a search for Tags[1..] matches just the documents whose number is not a
    /// multiple of three.
    /// </summary>
    private static readonly string[] Tags = ["Dram", "Macera", "Romantik"];

    [Fact]
    public async Task No_read_of_a_query_hands_out_much_more_than_a_batch_of_bytes_whatever_the_collection_holds()
    {
        // Twelve is also the modulus in Title, and 5 shares no factor with it, so the titles are
        // all different and ordering by them leaves no ties.
        const int Count = 12;
        await Backend.PutManyAsync(Enumerable.Range(0, Count).SelectMany(n => new[]
        {
            ($"News/n{n:00}", Large(n)),
            ($"Stories/s{n:00}", new Fields(Large(n)) { ["isPublished"] = n % 4 != 3, ["tags"] = new[] { Tags[n % 3] } }),
        }));
        await using var storage = await OpenStorageAsync();
        // Passes reads on to the storage and keeps the size of the largest, which the last
        // assertion checks over all the queries above it.
        var recording = new RecordingStorage(storage);

        async Task<string> Ids(QueryRequest query)
        {
            // As the route reads it.
            var json = JsonSerializer.SerializeToUtf8Bytes(query, ProtocolJson.Default.QueryRequest);
            // The trip through JSON gives the filter values the types that parsing yields, not the
            // C# types that the test wrote.
            query = JsonSerializer.Deserialize(json, ProtocolJson.Default.QueryRequest)!;
            QueryRunner.Validate(query);
            return string.Join(' ', (await new QueryRunner(recording, query).RunAsync()).Select(document => document.Id));
        }

        string Expected(string prefix, IEnumerable<int> order) => string.Join(' ', order.Select(n => $"{prefix}{n:00}"));
        // By title the numbers run 0, 5, 10, 3, 8, 1, 6, 11, 4, 9, 2, 7, so an answer left in the
        // order of ids would not pass for a sorted one.
        var byTitle = Enumerable.Range(0, Count).OrderBy(n => Title(n), StringComparer.Ordinal).ToList();
        Assert.Equal(Expected("n", Enumerable.Range(0, Count)), await Ids(new("News")));
        // The highest title is "Defter 11", which belongs to n07 because 7 * 5 % 12 is 11.
        Assert.Equal(
            Expected("n", [byTitle[^1]]), await Ids(new("News", OrderBy: [new("title", Descending: true)], Limit: 1)));
        // Numbers 3, 7 and 11 are unpublished, which leaves s00 s05 s10 s08 s01 s06 s04 s09 s02.
        Assert.Equal(
            Expected("s", byTitle.Where(n => n % 4 != 3)),
            await Ids(new("Stories", [new("isPublished", Filter.EqualTo, true)], [new("title")])));
        // Skipping multiples of three gives s05 s10 s08 s01 s11. The limit has to count matches,
        // not documents looked at, or fewer than five would come back.
        Assert.Equal(
            Expected("s", byTitle.Where(n => n % 3 != 0).Take(5)),
            await Ids(new("Stories", [new("tags", Filter.ArrayContainsAny, Tags[1..])], [new("title")], Limit: 5)));
        // A read may pass the batch size by one document at the most. The lower bound of 1 makes
        // the test fail if the recorder saw no read at all.
        var largest = Enumerable.Range(0, Count).Max(n => ValueCodec.Encode(Large(n)).Length);
        Assert.InRange(recording.LargestRead, 1, QueryRunner.MaxBatchBytes + largest);
    }

    [Fact]
    public async Task A_long_answer_is_written_while_it_is_read_in_the_same_bytes_as_any_reply()
    {
        // About 21 MB in all, far more than the socket's buffer and the first megabyte read below
        // can take up.
        const int Count = 24;
        var reader = await Backend.NewReaderAsync();
        var shelf = $"{reader.UserPath}/Notebooks";
        await Backend.PutManyAsync(Enumerable.Range(0, Count).Select(n => ($"{shelf}/n{n:00}", Large(n))));
        // A fixed receive buffer keeps the back end from sending far ahead of what is read.
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false, ConnectCallback = ConnectSlowlyAsync });

        // Returns once the headers are in. The default would buffer the whole body first, and the
        // delete below would then come too late to test anything.
        using var response = await client.SendAsync(Query(reader, new(shelf)), HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        var reply = new MemoryStream();
        // One megabyte is a little more than one document, so the reply has begun and nearly all
        // of it is still to come.
        var start = new byte[1 << 20];
        await body.ReadExactlyAsync(start);
        reply.Write(start);
        // Gone before the reply reaches it, but the answer is as of its search.
        var expected = await Backend.ListAsync(shelf);
        // The expected list was taken just before this delete and still holds n23, so the
        // comparison of ids fails if the reply looks at the present state instead.
        await Backend.DeleteAsync($"{shelf}/n{Count - 1:00}");
        await body.CopyToAsync(reply);

        Assert.Equal(
            expected.Select(document => document.Id),
            JsonSerializer.Deserialize(reply.ToArray(), ProtocolJson.Default.QueryReply)!.Documents.Select(document => document.Id));
        // Compared as a plain truth value, so that a failure does not try to print megabytes of
        // bytes.
        Assert.True(reply.ToArray().AsSpan().SequenceEqual(Serialized(expected)), "The reply's bytes differ.");
        // No length in the headers shows that the reply was sent before its size was known. The
        // brief reply further down has a length, as it is written whole.
        Assert.Null(response.Content.Headers.ContentLength);

        // Letters outside ASCII, a timestamp and a fraction are values whose encoding could differ
        // between the two ways of writing a reply.
        await Backend.PutAsync($"{shelf}/kısa", new() { ["title"] = "Çığlık", ["at"] = new Timestamp(5), ["n"] = 0.5 });
        using var brief = await TestReader.Http.SendAsync(Query(reader, new(shelf, [new("title", Filter.EqualTo, "Çığlık")])));
        Assert.Equal(Serialized([new("kısa", (await Backend.GetAsync($"{shelf}/kısa"))!)]), await brief.Content.ReadAsByteArrayAsync());
        Assert.NotNull(brief.Content.Headers.ContentLength);
    }

    [Fact]
    public async Task A_long_answer_is_as_of_its_search_however_its_documents_change_while_it_is_taken()
    {
        const string Shelf = "Notebooks";
        await Backend.PutManyAsync(Enumerable.Range(0, 20).Select(n => ($"{Shelf}/n{n:00}", Ranked(n, keep: true, rank: n))));
        var query = new QueryRequest(Shelf, [new("keep", Filter.EqualTo, true)], [new("rank")], Limit: 10);
        await using var storage = await OpenStorageAsync();
        // Taken before anything changes, and so the measure for the streamed answer.
        var expected = Serialized(await new QueryRunner(storage, query).RunAsync());

        var answer = new List<Document>();
        await foreach (var document in new QueryRunner(storage, query).StreamAsync())
        {
            answer.Add(document);
            // The changes below run once only, right after the first document; the later rounds
            // just collect.
            if (answer.Count > 1) continue;
            // After the first document: one leaves the answer, and one moves to its head.
            await Backend.PutAsync($"{Shelf}/n06", Ranked(6, keep: false, rank: 6));
            // Rank -1 sorts before n00. An answer that searched again would now start with n07 and
            // lack n06.
            await Backend.PutAsync($"{Shelf}/n07", Ranked(7, keep: true, rank: -1));
        }

        Assert.Equal(Enumerable.Range(0, 10).Select(n => $"n{n:00}"), answer.Select(document => document.Id));
        Assert.True(Serialized(answer).AsSpan().SequenceEqual(expected), "The answer's documents differ.");
        // A new search still fills its limit, as 19 documents are kept: n07, n00 to n05, then n08
        // to n10.
        Assert.Equal(10, (await new QueryRunner(storage, query).RunAsync()).Count);
    }

    [Fact]
    public async Task A_query_whose_reads_see_changes_between_them_gives_only_what_still_belongs_within_the_bytes_of_a_batch()
    {
        // A transaction's reader on PostgreSQL sees each statement's moment; a storage's plain reader is such a reader.
        const string Shelf = "Notebooks";
        const int Small = 400;
        var small = new Fields { ["keep"] = true, ["Note"] = new string('k', 2000) };
        // Ranks 0 to 4 go to the large documents and 5 to 404 to the small ones, so the order by
        // rank is also the order of ids.
        await Backend.PutManyAsync(
        [
            .. Enumerable.Range(0, 5).Select(n => ($"{Shelf}/a{n:00}", Ranked(n, keep: true, rank: n))),
            .. Enumerable.Range(0, Small).Select(n => ($"{Shelf}/b{n:000}", new Fields(small) { ["rank"] = 5 + n })),
        ]);
        await using var storage = await OpenStorageAsync();
        // Those found first fill what a query keeps, so the rest are read again; ten of those grow, and one leaves.
        var recording = new RecordingStorage(storage, () => Backend.PutManyAsync(
        [
            .. Enumerable.Range(Small - 10, 10).Select(n => ($"{Shelf}/b{n:000}", Ranked(n, keep: true, rank: 5 + n))),
            ($"{Shelf}/b{Small - 20:000}", new Fields(small) { ["keep"] = false, ["rank"] = 5 + Small - 20 }),
        ]));
        var query = new QueryRequest(Shelf, [new("keep", Filter.EqualTo, true)], [new("rank")]);

        // OneReader wraps the reader that ReadAsync hands over, so the query's reads go through
        // that one recorded reader and can see the write made between them.
        var found = await recording.ReadAsync(reader => new QueryRunner(new OneReader(reader), query).RunAsync());

        Assert.Equal(
            [.. Enumerable.Range(0, 5).Select(n => $"a{n:00}"), .. Enumerable.Range(0, Small).Where(n => n != Small - 20).Select(n => $"b{n:000}")],
            found.Select(document => document.Id));
        Assert.All(found, document => Assert.Equal(true, document.Fields["keep"]));
        // The ten grown documents come to about 9 MB together. A read planned by the sizes that
        // they had when first found would go past this bound.
        Assert.InRange(recording.LargestRead, 1, QueryRunner.MaxBatchBytes + ValueCodec.Encode(Ranked(Small, true, Small)).Length);
    }

    [Fact]
    public async Task A_long_answer_that_breaks_off_does_not_end_as_if_it_were_whole()
    {
        var reader = await Backend.NewReaderAsync();
        var shelf = $"{reader.UserPath}/Notebooks";
        await Backend.PutManyAsync(Enumerable.Range(0, 24).Select(n => ($"{shelf}/n{n:00}", Large(n))));
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false, ConnectCallback = ConnectSlowlyAsync });

        using var response = await client.SendAsync(Query(reader, new(shelf)), HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        // Once these bytes are in, the success status has long been sent, so the failure can no
        // longer be told by a status code.
        await body.ReadExactlyAsync(new byte[1 << 20]);
        await BreakReadsAsync();

        // Without a length in the headers, only the missing end of the body tells the client that
        // it was cut short. If the server closed the body properly, the copy would succeed and
        // this would fail.
        await Assert.ThrowsAnyAsync<IOException>(() => body.CopyToAsync(Stream.Null));
    }

    /// <summary>
    /// Scatters titles against numbers: 1 gives "Defter 05" and 7 gives "Defter 11". Numbers twelve
    /// apart share a title.
    /// </summary>
    private static string Title(int n) => $"Defter {n * 5 % 12:00} ğüşiöç";

    /// <summary>
    /// The 300 strings of 3000 letters make about 900,000 bytes of text. The letter moves on with
    /// n, so neighbouring documents differ in content as well as in title.
    /// </summary>
    private static Fields Large(int n) => new()
    {
        ["title"] = Title(n),
        ["written"] = new Timestamp(n),
        ["Lines"] = Enumerable.Range(0, 300).Select(line => new string((char)('a' + ((n + line) % 26)), 3000)).ToList(),
    };

    /// <summary>
    /// The rank is given apart from n, so a test can move a document in the order while its text
    /// stays the same.
    /// </summary>
    private static Fields Ranked(int n, bool keep, int rank) => new(Large(n)) { ["keep"] = keep, ["rank"] = rank };

    /// <summary>
    /// The bytes of a reply written in one go, against which the bytes of a streamed one are held.
    /// </summary>
    private static byte[] Serialized(IReadOnlyList<Document> documents) =>
        PlainJsonEncoder.Serialize(new QueryReply(documents), ProtocolJson.Default.QueryReply);

    private static HttpRequestMessage Query(TestReader reader, QueryRequest query) =>
        new(HttpMethod.Post, new Uri(reader.Server, Routes.Query))
        {
            Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(query, ProtocolJson.Default.QueryRequest)),
            Headers = { Authorization = new("Bearer", reader.Token) },
        };

    private static async ValueTask<Stream> ConnectSlowlyAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        // Set before connecting, so that it already limits the window that TCP offers in the
        // handshake.
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 64 * 1024 };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, cancel);
            // From here the stream owns the socket and closes it; until then, a failure has to
            // dispose of it in the catch below.
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>Makes the reads that the back end has begun fail: its connections end, or its file is damaged.</summary>
    private async Task BreakReadsAsync()
    {
        if (Postgres is { } postgres)
        {
            await using var database = new NpgsqlConnection(postgres);
            await database.OpenAsync();
            await using var end = database.CreateCommand();
            // The process ids leave out the command's own connection, which would otherwise end
            // itself, and the database name spares other databases on the same server.
            end.CommandText =
                "SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = current_database() AND pid <> pg_backend_pid()";
            await end.ExecuteNonQueryAsync();
            return;
        }
        // A read transaction keeps its snapshot of the file, but reads its pages as it needs them. The first page stays.
        await using var file = new FileStream(Path.Combine(Backend.DataDirectory, "backend.db"), FileMode.Open, FileAccess.Write);
        // The file keeps its length, but from the second 4 KB on it holds only zeros, so a page
        // read from now on is no longer a valid one.
        file.Position = 4096;
        file.Write(new byte[file.Length - file.Position]);
    }

    /// <summary>
    /// A storage of the test's own on the data that the back end is using, with its own event hub.
    /// The caller disposes of it.
    /// </summary>
    private async Task<IStorage> OpenStorageAsync() => Postgres is { } postgres
        ? await PostgresStorage.OpenAsync(postgres, new EventHub(), Log.CreateLogger("storage"), 0)
        : new SqliteStorage(Path.Combine(Backend.DataDirectory, "backend.db"), new EventHub(), readers: 4);

    public sealed class OnSqlite() : LargeQueryTests(Store.Sqlite);

    public sealed class OnPostgres() : LargeQueryTests(Store.Postgres);
}
