/*
 * Lets a simulated reader roam the app at random, once per seed, and fails when the reader gets
 * stuck or progress is lost. The seed is the test's argument, so a failing walk can be asked for
 * again by its number. The walking and checking are the wanderer's; this code picks the seeds and
 * reports.
 */
using System.Globalization;
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Journeys;

public sealed class WanderTests : AppTest
{
    /// <summary>
    /// Covers 1, 2, 3 and 4, as both ends of a range count. A number without a dash is both ends at
    /// once.
    /// </summary>
    private const string FixedSeeds = "1-4";
    private const int Steps = 490;

    /// <summary>QUILLNEST_WANDER_SEEDS names others, such as "7" or "7,100-120".</summary>
    public static TheoryData<int> Seeds => [..
        from range in (Environment.GetEnvironmentVariable("QUILLNEST_WANDER_SEEDS") ?? FixedSeeds).Split(',')
        let ends = Array.ConvertAll(range.Split('-'), end => int.Parse(end, CultureInfo.InvariantCulture))
        from seed in Enumerable.Range(ends[0], ends[^1] - ends[0] + 1)
        select seed];

    [Theory]
    [MemberData(nameof(Seeds))]
    public Task A_reader_who_wanders_on_a_bad_connection_never_gets_stuck_and_loses_nothing(int seed)
    {
        var output = TestContext.Current.TestOutputHelper!;
        return Run(async app =>
        {
            var wanderer = new Wanderer(app, seed);
            try
            {
                await wanderer.Walk(Steps);
            }
            catch (Exception fault)
            {
                // Wraps the fault so that the message carries the seed, the last 60 steps and the
                // last 10 log lines, with the fault itself kept inside.
                throw new InvalidOperationException(
                    $"Seed {seed} failed after:\n{string.Join('\n', wanderer.Trail.TakeLast(60))}\n" +
                    $"Log:\n{string.Join('\n', app.Log.Lines.TakeLast(10))}", fault);
            }
            finally
            {
                output.WriteLine($"Seed {seed}: {wanderer.Summary}");
            }
        }, TestBackend.SampleContent);
    }
}
