using System.Text;
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Migrations;

/// <summary>
/// Brings data stored by an older build to this build's layout, at every start and before anything is served. A record for
/// each migration says how far it got; each step is one transaction that moves its record on, so a start after a kill goes
/// on where the kill stopped it. The step locks the record, so instances that start together take the steps in turns,
/// none twice, and each goes on only once the last is done.
/// </summary>
internal sealed class StoredDataMigrations(Database database, ILogger log)
{
    private const string Done = "done";
    private const string Progress = "progress";

    private static readonly IMigration[] All =
        [new PerStoryFollows(), new UsernameKeys("username-keys"), new UsernameKeys("compatibility-username-keys")];

    private enum Outcome
    {
        Continued,
        Finished,
        FinishedElsewhere,
    }

    public async Task RunAsync()
    {
        var pending = new List<IMigration>();
        foreach (var migration in All)
        {
            if (!(await database.GetAsync(RecordOf(migration))).Flag(Done)) pending.Add(migration);
        }
        if (pending.Count == 0) return;
        log.LogInformation("Migrating stored data: {Migrations}", string.Join(", ", pending.Select(m => m.Name)));
        foreach (var migration in pending)
        {
            var outcome = Outcome.Continued;
            while (outcome == Outcome.Continued) outcome = await database.WriteAsync(
                    transaction => StepAsync(transaction, migration), unbounded: true);
            if (outcome == Outcome.Finished) log.LogInformation("Migrated {Migration}", migration.Name);
        }
    }

    /// <summary>
    /// Runs the named migration once more from the start, over what an older build stored since it last ran, as when instances
    /// of both ran together or the older one came back for a while. A migration does nothing twice to what it has done.
    /// </summary>
    public async Task RunAgainAsync(string name)
    {
        var migration = All.FirstOrDefault(m => m.Name == name) ?? throw new ArgumentException(
            $"There is no migration {name}; there are {string.Join(", ", All.Select(m => m.Name))}.");
        await database.WriteAsync(transaction => transaction.PutAsync(RecordOf(migration), null));
        await RunAsync();
    }

    private static string RecordOf(IMigration migration) => $"_migrations/{migration.Name}";

    private async Task<Outcome> StepAsync(Transaction transaction, IMigration migration)
    {
        var path = RecordOf(migration);
        var record = await transaction.GetAsync(path);
        if (record.Flag(Done)) return Outcome.FinishedElsewhere;
        var progress = record.Map(Progress);
        log.LogDebug(
            "Migrating {Migration} on from {Progress}", migration.Name,
            progress is null ? "the start" : Encoding.UTF8.GetString(ValueCodec.Encode(progress)));
        var next = await migration.StepAsync(transaction, progress);
        await transaction.PutAsync(path, next is null ? new() { [Done] = true } : new() { [Progress] = next });
        return next is null ? Outcome.Finished : Outcome.Continued;
    }
}
