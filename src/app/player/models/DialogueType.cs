namespace Quillnest.Models;

/// <summary>How a scenario line continues.</summary>
public enum DialogueType
{
    Default,

    /// <summary>The line ends in a choice.</summary>
    Optioned,

    /// <summary>The text comes from the option that answers an earlier choice.</summary>
    SingleReaction,

    /// <summary>Both the text and the next line come from the option that answers an earlier choice.</summary>
    ReactionJoint,
}
