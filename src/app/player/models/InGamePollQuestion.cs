namespace Quillnest.StorySystem;

/// <summary>A question that a character puts to the reader during an episode.</summary>
public sealed record InGamePollQuestion(string PollId, string PollsterName, string Question, IReadOnlyList<string> Answers);
