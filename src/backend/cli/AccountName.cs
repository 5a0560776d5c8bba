namespace Quillnest.Backend.Cli;

/// <summary>How an operator names an account: by its id or by its username, never by a text that could be either.</summary>
internal sealed record AccountName(string? Id, string? Username);
