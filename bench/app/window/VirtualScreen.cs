using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Avalonia;
using Microsoft.Win32.SafeHandles;

namespace Quillnest.Bench.App;

/// <summary>A private Xvfb, whose pixels can be watched and whose mouse can be clicked.</summary>
internal sealed class VirtualScreen : IDisposable
{
    private const int Width = 540;
    private const int Height = 1200;
    private const int RowBytes = Width * 4;

    private readonly Process server;
    private readonly SafeFileHandle pixels;
    private readonly long firstRow;

    public VirtualScreen(string folder)
    {
        server = Tools.Start("Xvfb", ["-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-fbdir", folder, "-nocursor", "-noreset"]);
        Display = ":" + (server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not start."));
        pixels = File.OpenHandle(Path.Combine(folder, "Xvfb_screen0"), share: FileShare.ReadWrite);

        // An XWD file: a header that gives its own length, a colour table, and the rows.
        var header = new byte[80];
        RandomAccess.Read(pixels, header, 0);
        firstRow = BinaryPrimitives.ReadInt32BigEndian(header) + (12 * BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(76)));
    }

    public string Display { get; }

    /// <summary>Whether the row through the middle has more colours than the desktop and an empty window.</summary>
    public bool ShowsSomething => MemoryMarshal.Cast<byte, int>(Rows(Height * 2 / 5, 1)).ToArray().Distinct().Count() > 2;

    /// <summary>The moments, in seconds from now, at which the middle of the screen changed.</summary>
    public List<double> Watch(double seconds)
    {
        var (clock, changes, last) = (Stopwatch.StartNew(), new List<double>(), Rows(Height / 2, 1));
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(1);
            var now = Rows(Height / 2, 1);
            if (!now.SequenceEqual(last)) changes.Add(clock.Elapsed.TotalSeconds);
            last = now;
        }

        return changes;
    }

    public void WaitUntilStill()
    {
        var last = Rows(0, Height);
        for (var stillLooks = 0; stillLooks < 4;)
        {
            Thread.Sleep(100);
            var now = Rows(0, Height);
            (stillLooks, last) = (now.SequenceEqual(last) ? stillLooks + 1 : 0, now);
        }
    }

    /// <summary>Clicks a point of the app's window.</summary>
    public void Click(Point at) => Tools.Run(
        "xdotool",
        ["search", "--onlyvisible", "--name", "^Quillnest$", "mousemove", "--window", "%1", $"{(int)at.X}", $"{(int)at.Y}", "click", "1"],
        Display);

    public void Dispose()
    {
        pixels.Dispose();
        Tools.Stop(server);
    }

    private byte[] Rows(int first, int count)
    {
        var rows = new byte[count * RowBytes];
        RandomAccess.Read(pixels, rows, firstRow + ((long)first * RowBytes));
        return rows;
    }
}
