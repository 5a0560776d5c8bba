namespace Quillnest.Models;

/// <summary>How a scenario line is presented.</summary>
public enum LineType
{
    Default,
    Note,
    Splash,
    Sms,
    LetterFemale,
    LetterMale,
    Phone,
}
