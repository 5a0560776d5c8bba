using System.Text;
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Cli;

/// <summary>What an operator does from a shell, beside a running service or without one. Each gives its exit code.</summary>
internal sealed class OperatorCommands(BackOffice office, TimeProvider time)
{
    public async Task<int> ImportAsync()
    {
        var result = await office.ImportContentAsync();
        foreach (var fault in result.Faults) Console.WriteLine(fault);
        Console.WriteLine($"{result.Changed} changed, {result.Faults.Count} skipped");
        return result.Faults.Count == 0 ? 0 : 1;
    }

    public async Task<int> SuspendAsync(string user, int days)
    {
        var uid = DocumentPath.IsSegment(user) && await office.GetAsync(Paths.User(user)) is not null
            ? user
            : (await office.QueryAsync(new(Paths.Users, [new("Username", Filter.EqualTo, user)]))).FirstOrDefault()?.Id
                ?? throw Refusal.NotFound($"No account has the id or username {user}.");
        var until = Timestamp.FromDateTimeOffset(time.GetUtcNow().AddDays(days));
        await office.MergeAsync(Paths.User(uid), new FieldMap { ["SuspendedTill"] = until });
        Console.WriteLine(days == 0 ? $"{uid} is no longer suspended" : $"{uid} is suspended until {until}");
        return 0;
    }

    public async Task<int> ShowAsync(string path)
    {
        var documents = DocumentPath.IsCollection(path)
            ? await office.QueryAsync(new QueryRequest(path))
            : [new(DocumentPath.IdOf(path), await office.GetAsync(path) ?? throw Refusal.NotFound($"There is no {path}."))];
        // As JSON, so that what readers typed cannot steer the terminal.
        foreach (var (id, fields) in documents)
            Console.WriteLine(Encoding.UTF8.GetString(ValueCodec.Encode(new FieldMap { ["id"] = id, ["fields"] = fields })));
        return 0;
    }
}
