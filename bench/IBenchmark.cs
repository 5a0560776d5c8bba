namespace Quillnest.Bench;

/// <summary>A group of measurements. Every implementation in this project is found and run.</summary>
internal interface IBenchmark
{
    /// <summary>Chooses the group on the command line.</summary>
    string Name { get; }

    Task RunAsync(Report report);
}
