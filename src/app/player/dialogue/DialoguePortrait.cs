namespace Quillnest.StorySystem;

/// <summary>The talker's face on the dialogue box.</summary>
public sealed class DialoguePortrait : StagePicture;
