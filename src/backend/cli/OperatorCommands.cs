using System.Text;
using Quillnest.Backend.Documents;
using Quillnest.Backend.Rules;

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

    public async Task<int> SuspendAsync(AccountName name, int days)
    {
        var (uid, user) = await FindAsync(name);
        var until = Timestamp.FromDateTimeOffset(time.GetUtcNow().AddDays(days));
        // Said before the write, so that an operator who named the wrong account sees whom it was.
        var account = Line(new FieldMap { ["id"] = uid, ["Username"] = user.GetValueOrDefault("Username") });
        Console.WriteLine(days == 0 ? $"Ending the suspension of {account}" : $"Suspending {account} until {until}");
        await office.MergeAsync(Paths.User(uid), new FieldMap { ["SuspendedTill"] = until });
        return 0;
    }

    public async Task<int> MigrateAgainAsync(string name)
    {
        await office.MigrateAgainAsync(name);
        Console.WriteLine($"Migrated {name} again");
        return 0;
    }

    public async Task<int> ShowAsync(string path)
    {
        var documents = DocumentPath.IsCollection(path)
            ? await office.QueryAsync(new QueryRequest(path))
            : [new(DocumentPath.IdOf(path), await office.GetAsync(path) ?? throw Refusal.NotFound($"There is no {path}."))];
        foreach (var (id, fields) in documents) Console.WriteLine(Line(new FieldMap { ["id"] = id, ["fields"] = fields }));
        return 0;
    }

    /// <summary>The one account that the name gives. A username that several accounts hold gives none of them.</summary>
    private async Task<(string Uid, FieldMap User)> FindAsync(AccountName name)
    {
        if (name.Id is { } id)
        {
            var user = DocumentPath.IsSegment(id) ? await office.GetAsync(Paths.User(id)) : null;
            return (id, user ?? throw Refusal.NotFound($"No account has the id {id}."));
        }

        var username = name.Username ?? throw new ArgumentException("Name the account with either --id or --user.");
        // Spellings that draw alike are one name, held by all of their accounts.
        var found = await Usernames.HoldersAsync(
            office.GetAsync, spelling => office.QueryAsync(Usernames.Spelled(spelling)), username);
        return found switch
        {
            [var holder] => (holder.Id, holder.Fields),
            [] => throw Refusal.NotFound($"No account has the username {username}."),
            var holders => throw new ArgumentException(
                $"{holders.Count} accounts have the username {username}: {string.Join(", ", holders.Select(holder => holder.Id))}."
                + " Name one with --id."),
        };
    }

    // As JSON, so that what readers typed cannot steer the terminal.
    private static string Line(FieldMap fields) => Encoding.UTF8.GetString(ValueCodec.Encode(fields));
}
