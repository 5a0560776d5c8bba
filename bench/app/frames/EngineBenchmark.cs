using Avalonia.Controls;
using Quillnest.Platform.Ui;
using Quillnest.Tests.Support;

namespace Quillnest.Bench.App;

/// <summary>A recycling list costs the same however long it is.</summary>
internal sealed class EngineBenchmark : IBenchmark
{
    public string Name => "engine";

    public Task RunAsync(Report report) => HeadlessApp.Run(async app =>
    {
        await app.Start();
        var list = await app.Show(new RecyclingList());
        list.UseCells(() => new TextBlock { Height = 150 }, (cell, index) => cell.Text = Catalogue.Title(index % 100));

        // Taken in turns, so that warming up and other load weigh on both alike.
        var (few, many) = (new Frames(app), new Frames(app));
        for (var turn = 0; turn < 10; turn++)
        {
            await Scroll(few, rows: 100);
            await Scroll(many, rows: 100_000);
        }

        report.Note("Frame while scrolling a recycling list of 100,000 rows, median", many.Median, "ms");
        report.AtMost("The same against a list of 100 rows", many.Median / few.Median, 1.2, "×");

        Task Scroll(Frames frames, int rows)
        {
            list.TotalCount = rows;
            list.Refill(rows / 2);
            return frames.Scroll(list, 40);
        }
    });
}
