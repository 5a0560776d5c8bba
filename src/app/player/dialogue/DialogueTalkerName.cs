namespace Quillnest.StorySystem;

/// <summary>The name on the dialogue box.</summary>
public sealed class DialogueTalkerName : RichLabel;
