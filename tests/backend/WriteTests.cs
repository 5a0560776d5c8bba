/*
 * Writes documents through a reader's requests and compares what comes back with what each op
 * should leave. The tests sit in an abstract class, and the two nested classes at its end run them
 * all once on SQLite and once on PostgreSQL, so both stores must give the same results.
 */
using Quillnest.Protocol;

namespace Quillnest.Tests.Backend;

/// <summary>What each kind of write does to a stored document.</summary>
public abstract class WriteTests(Store store) : BackendTest(store)
{
    /// <summary>
    /// Holds a number, nested maps and a mixed list, so that one document can show how deep each op
    /// reaches.
    /// </summary>
    private const string Stored = "{'a':1,'m':{'x':1,'y':{'n':5}},'l':[{'id':'p'},{'id':'q'},2]}";

    [Fact]
    public async Task Each_op_combines_the_written_fields_with_the_stored_ones_in_its_own_way()
    {
        var reader = await Backend.NewReaderAsync();
        var path = $"{reader.UserPath}/AdData/AdCooldown";
        (string Op, string Written, string Expected)[] cases =
        [
            ("set", "{'a':{'$increment':2}}", "{'a':2}"),
            ("merge", "{'m':{'z':2},'l':[3]}", "{'a':1,'m':{'x':1,'y':{'n':5},'z':2},'l':[3]}"),
            ("merge", "{'m':{'y':{'n':{'$increment':-7},'o':{'$increment':1}}},'l':0}",
                "{'a':1,'m':{'x':1,'y':{'n':-2,'o':1}},'l':0}"),
            ("merge", "{'m':null,'l':{'$removeWhere':['id','p']}}", "{'a':1,'m':null,'l':[{'id':'q'},2]}"),
            ("update", "{'a':{'$increment':1},'m':{'z':2},'l':[],'m.x':3}", "{'a':2,'m':{'z':2},'l':[],'m.x':3}"),
        ];
        // Storing the same document first keeps the cases independent. Set drops the old fields,
        // so its increment starts from nothing and gives 2. Merge goes down into maps but replaces
        // lists: 5 - 7 gives -2, and the missing 'o' becomes 1. Update replaces whole top-level
        // values and takes 'm.x' as a plain field name, not as a path.
        foreach (var (op, written, expected) in cases)
        {
            await reader.WriteAsync(WriteOps.Set, path, Json(Stored));
            await reader.WriteAsync(op, path, Json(written));
            AssertJson(expected, (await reader.GetAsync(path)).Fields);
        }
    }

    [Fact]
    public async Task A_missing_document_can_be_merged_into_and_deleted_but_not_updated()
    {
        var reader = await Backend.NewReaderAsync();
        var path = $"{reader.UserPath}/AdData/AdCooldown";

        // Deleting what does not exist is no error, whereas the update is refused and must not
        // create the document.
        await reader.WriteAsync(WriteOps.Delete, path);
        Assert.Equal(404, await StatusOf(reader.WriteAsync(WriteOps.Update, path, Json("{'a':1}"))));
        Assert.False((await reader.GetAsync(path)).Exists);

        // Even a merge without fields creates the document.
        await reader.MergeAsync(path, []);
        Assert.True((await reader.GetAsync(path)).Exists);
        await reader.WriteAsync(WriteOps.Delete, path);
        Assert.False((await reader.GetAsync(path)).Exists);
    }

    [Fact]
    public async Task Values_come_back_as_they_were_written_after_a_restart()
    {
        var reader = await Backend.NewReaderAsync();
        // long.MaxValue has no exact double, so it shows whether whole numbers stay whole. The
        // quotes and SQL words in a value, a field name and the collection's name must be treated
        // as data.
        var fields = new Fields
        {
            ["whole"] = long.MaxValue,
            ["real"] = 2.0,
            ["time"] = new Timestamp(1_767_323_045_678),
            ["text"] = "İğ😀\0'); DROP TABLE documents; --",
            ["'; --"] = null,
        };
        var collection = $"{reader.UserPath}/Notes' OR 1=1";
        var id = await reader.WriteAsync(WriteOps.Add, collection, fields);

        // After the restart the values have to come from the database and not from memory.
        await Backend.RestartAsync();

        Assert.Equal(fields, (await reader.GetAsync($"{collection}/{id}")).Fields);
    }

    [Fact]
    public async Task Increments_made_at_the_same_time_all_count_even_on_a_new_document()
    {
        var reader = await Backend.NewReaderAsync();
        var path = $"{reader.UserPath}/AdData/AdCooldown";

        // The 40 merges race to create the document and to raise the same number; one lost update
        // would leave less than 40.
        await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => reader.MergeAsync(path, new() { ["n"] = new Increment(1) })));

        Assert.Equal(40L, await Backend.FieldAsync(path, "n"));
    }

    public sealed class OnSqlite() : WriteTests(Store.Sqlite);

    public sealed class OnPostgres() : WriteTests(Store.Postgres);
}
