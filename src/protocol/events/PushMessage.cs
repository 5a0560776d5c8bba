namespace Quillnest.Protocol;

/// <summary>A notice for the reader, sent after its entry has been added to their notification list.</summary>
public sealed record PushMessage(string Title, string Body);
