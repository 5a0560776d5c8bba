namespace Quillnest.StorySystem;

public partial class DialogueBoxController
{
    /// <summary>A line's emotion, which picks the box's tint and the talker's portrait.</summary>
    public enum EmotionType
    {
        Default,
        Happy,
        Sad,
    }
}
