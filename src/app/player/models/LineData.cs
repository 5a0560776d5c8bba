using System.Xml.Linq;

namespace Quillnest.Models;

/// <summary>One <c>dialogue</c> element of a scenario.</summary>
public sealed class LineData
{
    public const string EndLineId = "99999";

    // Far more than a stage can show, and few enough that a mistyped count costs nothing.
    private const int MaxOptions = 100;

    // Characters 0 and 1 are the narrator and the reader.
    private const int FirstCharacterWithReputation = 2;

    /// <summary>The blank line, which stands for "no previous line".</summary>
    public LineData()
    {
        LineId = "NULL";
        Talker = -1;
        Text = NextLineId = "";
    }

    public LineData(XElement dialogue)
    {
        LineType = GetLineType(dialogue);
        DialogueType = LineType == LineType.Default ? GetDialogueType(dialogue) : DialogueType.Default;
        LineId = dialogue.Attribute("line_id")?.Value.Trim() ?? "";
        Talker = Number(dialogue, "talker");
        Text = Value(dialogue, "text");
        Background = Number(dialogue, "background");
        NextLineId = Value(dialogue, "next_line_id")?.Trim();
        Emotion = Number(dialogue, "emotion");
        Focus = Number(dialogue, "focus");
        IsEvent = Number(dialogue, "is_event") == 1;
        CustomizationOption = Number(dialogue, "customization_op") == 1;
        ReactionReference = Value(dialogue, "react_ref")?.Trim();
        OptionCount = Number(dialogue, "op_count");
        for (var n = 1; n <= Math.Min(OptionCount, MaxOptions); n++) Options.Add(ReadOption(dialogue, "op_" + n.ToText()));
    }

    public int Background { get; }
    public bool CustomizationOption { get; }
    public DialogueType DialogueType { get; }
    public int Emotion { get; }
    public int Focus { get; }
    public bool IsEvent { get; }
    public string LineId { get; }
    public LineType LineType { get; }
    public string? NextLineId { get; }

    /// <summary>The count as the author wrote it, which need not be the length of <see cref="Options"/>.</summary>
    public int OptionCount { get; }

    public List<DialogueOption> Options { get; } = [];
    public string? ReactionReference { get; }
    public int Talker { get; }
    public string? Text { get; }

    /// <summary>Whether the line is typed in the dialogue box: speech and letters are.</summary>
    public bool IsTyped => LineType is LineType.Default or LineType.LetterFemale or LineType.LetterMale;

    /// <summary>Whether the options are for the reader to pick, and not reactions to an earlier choice.</summary>
    public bool OffersChoices => Options.Count > 0 && string.IsNullOrEmpty(ReactionReference);

    private static LineType GetLineType(XElement dialogue) => Keyword(dialogue, "line_type") switch
    {
        "not" => LineType.Note,
        "splash" => LineType.Splash,
        "sms" => LineType.Sms,
        "mail" => Keyword(dialogue, "talker") switch
        {
            "female" => LineType.LetterFemale,
            "male" => LineType.LetterMale,
            _ => LineType.Phone,
        },
        _ => LineType.Default,
    };

    private static DialogueType GetDialogueType(XElement dialogue)
    {
        if (Number(dialogue, "op_count") < 1) return DialogueType.Default;
        if (string.IsNullOrEmpty(Value(dialogue, "react_ref"))) return DialogueType.Optioned;
        return string.IsNullOrEmpty(Value(dialogue, "next_line_id")) ? DialogueType.ReactionJoint : DialogueType.SingleReaction;
    }

    private static DialogueOption ReadOption(XElement dialogue, string option)
    {
        var character = Number(dialogue, option + "_rep_char_name");
        var changesReputation = character >= FirstCharacterWithReputation;
        return new DialogueOption(
            Value(dialogue, option),
            Value(dialogue, option + "_next_line")?.Trim(),
            Value(dialogue, option + "_cost")?.Trim(),
            changesReputation ? character : 0,
            changesReputation ? Number(dialogue, option + "_rep") : 0,
            Number(dialogue, option + "_react_ref_choice"),
            Number(dialogue, option + "_unlock_rep_char"),
            Number(dialogue, option + "_unlock_rep"));
    }

    private static string? Value(XElement dialogue, string name) => dialogue.Element(name)?.Value;

    private static string? Keyword(XElement dialogue, string name) => Value(dialogue, name)?.Trim().ToLowerInvariant();

    private static int Number(XElement dialogue, string name) => FieldValue.ToIntOrZero(Value(dialogue, name));
}
