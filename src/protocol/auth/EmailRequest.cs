namespace Quillnest.Protocol;

/// <summary>Names an account by its address, in any letter case.</summary>
public sealed record EmailRequest(string Email);

/// <summary>The <see cref="ProviderIds"/> linked to an address.</summary>
public sealed record ProvidersReply(IReadOnlyList<string> Providers);
