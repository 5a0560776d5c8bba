namespace Quillnest.StorySystem;

// An author's mistakes that the reader plays past. Each goes to the log once, in the form the import uses: file, line, fault.
public sealed partial class LineController
{
    private readonly HashSet<string> reportedMistakes = [];

    /// <summary>The scenario as the author names it, under the content folder: "files/ornek/1.xml".</summary>
    private static string ScenarioFile
    {
        get
        {
            var path = (Chapter?.ScenarioUrl ?? "").Split('?')[0];
            if (Uri.TryCreate(path, UriKind.Absolute, out var address) && address.Scheme is "http" or "https") path = address.AbsolutePath;
            return Uri.UnescapeDataString(path).TrimStart('/');
        }
    }

    /// <summary>Notes the characters and the place that the line names and the episode lacks; the line plays without them.</summary>
    private void ReportMissingCast(LineData line)
    {
        var scenario = ScenarioManager.Instance;
        if (line.LineType == LineType.Default && line.Talker != 0 && scenario.FindCharacter(line.Talker) is null)
        {
            ReportMistake(line.LineId, $"talker {line.Talker} is not a character of this episode");
        }

        if (line.LineType == LineType.Default && line.Focus != 0 && scenario.FindCharacter(line.Focus) is null)
        {
            ReportMistake(line.LineId, $"focus {line.Focus} is not a character of this episode");
        }

        if (line.LineType is LineType.Splash or LineType.Sms or LineType.Phone && scenario.FindCharacter(line.Focus) is null)
        {
            ReportMistake(line.LineId, $"phone partner {line.Focus} is not a character of this episode");
        }

        if (line.LineType is LineType.Default or LineType.Note && line.Background != 0
            && scenario.FindBackground(line.Background) is null)
        {
            ReportMistake(line.LineId, $"background {line.Background} is not a background of this episode");
        }
    }

    private void ReportMistake(string lineId, string fault)
    {
        var entry = $"{ScenarioFile}:{lineId}: {fault}";
        if (reportedMistakes.Add(entry)) Log.Error(entry);
    }
}
