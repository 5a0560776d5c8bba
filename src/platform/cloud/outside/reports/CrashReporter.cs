namespace Quillnest.Platform.Cloud;

/// <summary>Records exceptions in the data folder. Nothing leaves the machine.</summary>
public sealed class CrashReporter
{
    private readonly JsonLinesFile file;

    internal CrashReporter(JsonLinesFile file) => this.file = file;

    public void Record(Exception error) => file.Append(new() { ["message"] = error.Message, ["details"] = error.ToString() });
}
