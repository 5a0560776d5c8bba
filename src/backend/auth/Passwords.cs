/*
 * Wraps the framework's PasswordHasher, whose output carries its own salt and settings, so that
 * one string is all a caller stores and later gives to Match.
 */
using Microsoft.AspNetCore.Identity;

namespace Quillnest.Backend.Auth;

/// <summary>Hashes and checks passwords. Both are slow on purpose, so neither belongs inside a transaction.</summary>
internal static class Passwords
{
    private const int MinLength = 7;
    private const int MaxLength = TextLimits.Password;

    private static readonly PasswordHasher<string> Hasher = new();

    public static string Hash(string? password) => password is { Length: >= MinLength and <= MaxLength }
        ? Hasher.HashPassword("", password)
        : throw new Refusal(400, ErrorCodes.WeakPassword, $"A password has {MinLength} to {MaxLength} characters.");

    /// <summary>
    /// A missing hash or password is a mismatch, not an error. SuccessRehashNeeded also counts as a
    /// match.
    /// </summary>
    public static bool Match(string? hash, string? password) => hash is not null && password is not null
        && Hasher.VerifyHashedPassword("", hash, password) != PasswordVerificationResult.Failed;
}
