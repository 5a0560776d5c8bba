using Quillnest.Backend.Content;
using Quillnest.Backend.Rules;

namespace Quillnest.Backend.Documents;

/// <summary>The documents as readers reach them: every request is checked for its form and against the rules.</summary>
internal sealed class DocumentService(Database database, FileStore files, TimeProvider time)
{
    /// <summary>
    /// Refuses a path that the user may not read; otherwise gives what turns its fields into the part they see.
    /// </summary>
    public static DocumentView ViewOf(string uid, string path)
    {
        if (!DocumentPath.IsDocument(path)) throw Refusal.Malformed("That is not the path of a document.");
        var segments = path.Split('/');
        return AccessRules.For(segments)?.Read switch
        {
            Readers.Anyone => DocumentView.Whole,
            Readers.Owner or Readers.Profile when segments[1] == uid => DocumentView.Whole,
            Readers.NamedUser when segments[^1] == uid => DocumentView.Whole,
            Readers.Profile => UserRules.Public,
            _ => throw Refusal.Forbidden("You may not read that document."),
        };
    }

    /// <summary>
    /// The stored document, null when there is none, and what the user sees of it. The rules are asked first, and then
    /// <paramref name="beforeRead"/>, which may wait for room to hold the document.
    /// </summary>
    public async Task<(byte[]? Stored, DocumentView View)> GetAsync(string uid, GetRequest request, Func<Task> beforeRead)
    {
        var view = ViewOf(uid, request.Path);
        await beforeRead();
        return (await database.GetStoredAsync(request.Path), view);
    }

    /// <summary>Refuses a query that the user may not run at once; the answer is read as it is taken.</summary>
    public IAsyncEnumerable<Document> QueryAsync(string uid, QueryRequest query, CancellationToken cancel)
    {
        QueryRunner.Validate(query);
        string[] segments = [.. query.Collection.Split('/'), ""];
        var readers = AccessRules.For(segments)?.Read;
        // Filtering or ordering by a private field would give its value away.
        var byUsername = query is { Where: [{ Field: "Username", Op: Filter.EqualTo }], OrderBy: null or [] };
        var allowed = readers switch
        {
            Readers.Anyone => true,
            Readers.Owner => segments[1] == uid,
            Readers.Profile => byUsername,
            _ => false,
        };
        if (!allowed) throw Refusal.Forbidden("You may not run that query.");
        return readers == Readers.Profile ? PublicPartsAsync(uid, HoldersAsync(query)) : database.StreamAsync(query, cancel);
    }

    public async Task<WriteReply> WriteAsync(string uid, WriteRequest request)
    {
        var path = request.Op == WriteOps.Add ? $"{request.Path}/{Secrets.NewId()}" : request.Path;
        var fields = Validate(request, path);
        var segments = path.Split('/');
        var rule = AccessRules.For(segments) is { Write: { } found } row && row.MayTry(request.Op, segments, uid)
            ? found
            : throw Refusal.Forbidden("You may not write that document.");
        await database.WriteAsync(async transaction =>
        {
            var before = await transaction.GetAsync(path);
            var after = Apply(request.Op, before, fields);
            await rule(new ClientWrite(transaction, files, uid, time.Now(), request.Op, segments, fields, before, after));
            // Bounded as it commits, after the rule, so that only a caller who may write there learns how large it is.
            await transaction.PutAsync(path, after);
        });
        return new WriteReply(path);
    }

    // A name is asked for by what it draws as, so that the holders of every spelling of it answer.
    private async IAsyncEnumerable<Document> HoldersAsync(QueryRequest query)
    {
        var holders = query.Where![0].Value is string name
            ? await Usernames.HoldersAsync(database.GetAsync, spelling => database.QueryAsync(Usernames.Spelled(spelling)), name)
            : [];
        foreach (var holder in holders.Take(query.Limit ?? int.MaxValue)) yield return holder;
    }

    private static async IAsyncEnumerable<Document> PublicPartsAsync(string uid, IAsyncEnumerable<Document> users)
    {
        await foreach (var user in users)
            yield return user.Id == uid ? user : user with { Fields = UserRules.PublicPart(user.Fields) };
    }

    private static FieldMap Validate(WriteRequest request, string path)
    {
        if (request.Op is not (WriteOps.Set or WriteOps.Merge or WriteOps.Update or WriteOps.Add or WriteOps.Delete))
            throw Refusal.Malformed("The op is one of set, merge, update, add and delete.");
        if (!DocumentPath.IsDocument(path)) throw Refusal.Malformed("That path does not fit the op.");
        var fields = request.Op == WriteOps.Delete ? [] : request.Fields ?? throw Refusal.Malformed("The write has no fields.");
        FieldValues.Validate(fields, allowInstructions: true);
        return fields;
    }

    private static FieldMap? Apply(string op, FieldMap? before, FieldMap fields) => op switch
    {
        WriteOps.Delete => null,
        WriteOps.Merge => FieldValues.Merge(before, fields),
        WriteOps.Update => FieldValues.Update(before ?? throw Refusal.NotFound("There is no such document to update."), fields),
        _ => FieldValues.Replace(fields),
    };
}
