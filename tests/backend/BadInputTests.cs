/*
 * Sends the back end malformed, oversized and misdirected requests and checks that each is refused
 * with a fitting 4xx status. Most go through a signed-in reader, as tables of bodies written with
 * single quotes that become double ones on sending. The cases that an HTTP client would alter or
 * cut short are written straight to a socket by SendRawAsync. The nested classes run the tests on
 * both databases.
 */
using System.Net.Sockets;
using System.Text;
using Quillnest.Protocol;

namespace Quillnest.Tests.Backend;

/// <summary>Nothing a client sends gets a 500, changes anything, or reaches a file it should not.</summary>
public abstract class BadInputTests(Store store) : BackendTest(store)
{
    [Fact]
    public async Task Malformed_requests_are_refused_with_an_error_and_change_nothing()
    {
        var reader = await Backend.NewReaderAsync();
        // The largest long is stored so that the later increment of "max" by 1 overflows. That
        // merge also sets "fine", which must not be kept.
        await reader.MergeAsync(reader.UserPath, new() { ["max"] = long.MaxValue });
        var before = ValueCodec.Encode(await Backend.GetAsync(reader.UserPath));
        string Merge(string fields) => $"{{'op':'merge','path':'{reader.UserPath}','fields':{fields}}}";
        // Nested(2) gives {'a':{'a':1}}.
        static string Nested(int depth) => string.Concat(Enumerable.Repeat("{'a':", depth)) + "1" + new string('}', depth);
        // These are wrong on any route. The last is 5,000 levels deep and lacks its final brace.
        string[] anyRoute = ["", "{", "null", "[]", "5", "{} x", Nested(5000)[..^1]];
        // The doubled backslashes reach the back end as JSON escapes, so it is the JSON reader
        // that produces the null character and the lone surrogate.
        string[] paths =
        [
            "", "/", "Stories", "Stories//a/b", "Stories/../Users/x", "Stories/a\\u0000", "Stories/\\ud800",
            $"Stories/{new string('x', 500)}",
        ];
        string[] fields =
        [
            "null", "[]", "{'':1}", "{'$x':1}", "{'a\\u0000':1}", "{'a':'\\udc00'}", "{'a':1e999}", "{'a':{'$time':'dün'}}",
            "{'$increment':1}", "{'a':{'$increment':'1'}}", "{'a':[{'$increment':1}]}", "{'a':{'$time':'2026-01-02','b':1}}",
            "{'Username':5}", "{'fine':1,'max':{'$increment':1}}", Nested(30), Nested(5000),
        ];
        // Each clause is set after a valid collection, so the clause alone is at fault.
        string[] clauses =
        [
            "'where':5", "'where':[null]", "'where':[['a','<',1]]", "'where':[['a','==']]",
            "'where':[['a','array-contains-any',[]]]", "'where':[['a','array-contains-any',1]]", "'where':[['$a','==',1]]",
            "'where':[['a','==',{'$increment':1}]]", "'orderBy':[null]", "'orderBy':[['a','up']]", "'limit':0", "'limit':1.5",
            "'limit':99999999999", "'startAfter':'a'", "'startAfter':{'id':'a','fields':null}",
            "'orderBy':[['title','asc']],'endBefore':{'id':'a','fields':{}}",
        ];
        // Each of these seven routes gets the seven bodies above and an empty object, 56 requests
        // in all.
        string[] routes =
        [
            Routes.Get, Routes.Write, Routes.Query, Routes.SignIn, Routes.Link, Routes.SubscribeToTopic,
            Routes.Functions + "likeStory",
        ];
        (string Route, string Body)[] requests =
        [
            .. routes.SelectMany(route => anyRoute.Append("{}").Select(body => (route, body))),
            .. paths.Select(path => (Routes.Get, $"{{'path':'{path}'}}")),
            .. fields.Select(value => (Routes.Write, Merge(value))),
            .. clauses.Select(clause => (Routes.Query, $"{{'collection':'Stories',{clause}}}")),
            (Routes.Get, "{'path':null}"),
            (Routes.Write, Merge("{}").Replace("merge", "drop")),
            (Routes.Write, Merge("{}").Replace("'merge'", "'add'")),
            (Routes.SignIn, "{'provider':'other'}"),
            (Routes.SubscribeToTopic, "{'deviceToken':'d','topic':'a/b/c'}"),
            (Routes.WebApi + "user", "{}"),
        ];

        // The route and body stand on both sides of the comparison only so that a failure names
        // the request.
        foreach (var (route, body) in requests)
            Assert.Equal(
                (route, body, 400),
                (route, body, await StatusOf(reader.SendAsync(route, new StringContent(body.Replace('\'', '"'))))));

        // 0xFF never occurs in UTF-8, and a string could not carry it, so this body is built from
        // bytes.
        Assert.Equal(
            400, await StatusOf(reader.SendAsync(Routes.Get, new ByteArrayContent([.. "{\"path\":\"a/"u8, 0xFF, .. "\"}"u8]))));
        Assert.Equal(404, await StatusOf(reader.CallAsync("unknown", [])));
        Assert.Equal(405, await StatusOf(reader.SendAsync(Routes.Write)));
        // Compares the encoded document with the one from before the requests, which shows that no
        // refused merge was kept even in part.
        Assert.Equal(before, ValueCodec.Encode(await Backend.GetAsync(reader.UserPath)));
    }

    [Theory]
    [InlineData("/account/reset")]
    [InlineData(Routes.WebApi + "user")]
    public async Task A_form_in_an_unsupported_character_set_is_refused(string route)
    {
        var reader = await Backend.NewReaderAsync();
        // Only the part names the character set, so the refusal has to come from reading the
        // form's parts.
        var part = new StringContent("1") { Headers = { ContentType = new("text/plain", "utf-7") } };

        Assert.Equal(400, await StatusOf(reader.SendAsync(route, new MultipartFormDataContent { { part, "avatarId" } })));
    }

    [Fact]
    public async Task Neither_a_body_nor_a_document_may_pass_one_megabyte()
    {
        var reader = await Backend.NewReaderAsync();
        // One half fits in a document, but two make 1,200,000 characters. The second merge has an
        // acceptable body and is refused for the document it would produce.
        var half = new string('x', 600_000);
        await reader.MergeAsync(reader.UserPath, new() { ["a"] = half });

        Assert.Equal(413, await StatusOf(reader.MergeAsync(reader.UserPath, new() { ["b"] = half })));
        // Announces 1,100,000 bytes and sends none, so the 413 has to follow from the header
        // alone.
        var reply = await SendRawAsync(
            $"POST {Routes.Write}", $"Authorization: Bearer {reader.Token}\r\nContent-Length: 1100000\r\n");
        Assert.StartsWith("HTTP/1.1 413", reply);
        Assert.Contains("\"error\":", reply);
    }

    [Fact]
    public async Task No_address_leads_out_of_the_files_folder()
    {
        Backend.AddFile("ay/1.txt", "public");
        await File.WriteAllTextAsync(Path.Combine(Backend.DataDirectory, "secret.txt"), "secret");
        // Plain, encoded and doubly encoded dots, encoded slashes and backslashes, a climb from a
        // real folder, and an absolute path.
        string[] ways = ["../", "%2e%2e/", "..%2f", "..%5c", "ay/../../", "%252e%252e/", $"/{Backend.DataDirectory}/"];

        // Shows that a proper address is served, so the 404s below are not due to the way of
        // asking.
        Assert.EndsWith("public", await SendRawAsync("GET /files/ay/1.txt"));
        // The folder "ay" and the root itself must give 404 too, not a listing.
        foreach (var address in ways.Select(way => $"{way}secret.txt").Concat(["ay", ""]))
            Assert.Matches("(?s)^HTTP/1.1 404.*\"error\":", await SendRawAsync($"GET /files/{address}"));
    }

    // HttpClient would tidy the address, and would fail on a reply that comes before it has sent the whole body.
    private async Task<string> SendRawAsync(string request, string headers = "")
    {
        using var client = new TcpClient();
        await client.ConnectAsync(Backend.BaseAddress.Host, Backend.BaseAddress.Port);
        // Each extra header must end in its own line break, since the last one here closes the
        // head. "Connection: close" makes the server hang up, without which reading to the end
        // would not return.
        await client.GetStream().WriteAsync(
            Encoding.UTF8.GetBytes($"{request} HTTP/1.1\r\nHost: x\r\nConnection: close\r\n{headers}\r\n"));
        using var reply = new StreamReader(client.GetStream());
        return await reply.ReadToEndAsync();
    }

    public sealed class OnSqlite() : BadInputTests(Store.Sqlite);

    public sealed class OnPostgres() : BadInputTests(Store.Postgres);
}
