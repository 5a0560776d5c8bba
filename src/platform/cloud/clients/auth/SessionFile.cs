/*
 * Stores one session as JSON so that a restart can take it up again. Load hands back a session
 * only once it passes its checks and moves a damaged file aside; Save replaces the file, or
 * deletes it when given null.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quillnest.Platform.Device;
using Quillnest.Platform.Engine;
using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>Keeps the signed-in session between runs, in a file that only its owner can read.</summary>
internal sealed class SessionFile(string dataFolder, string? server)
{
    /// <summary>
    /// A named server adds 12 hex digits of its SHA-256 hash, which keeps its session apart from
    /// session.json.
    /// </summary>
    private readonly string path =
        Path.Combine(dataFolder, server is null ? "session.json" : $"session-{ShortHash(server)}.json");

    public SessionReply? Load()
    {
        if (!File.Exists(path)) return null;
        try
        {
            var session = Transport.Parse<SessionReply>(File.ReadAllBytes(path));
            // The token must be printable ASCII without spaces; failing this or the id check ends
            // in the catch below, like malformed JSON.
            var usable = session.Token != "" && session.Token.All(c => c is > ' ' and <= '~');
            return usable && session.Uid == session.Account.Uid ? session : throw new JsonException();
        }
        catch (JsonException)
        {
            // With the file moved, the next Load finds none and returns null.
            var aside = $"{path}.{Path.GetRandomFileName()[..8]}.damaged";
            File.Move(path, aside);
            Log.Warning($"The session file is damaged and was kept as {aside}.");
            return null;
        }
    }

    public void Save(SessionReply? session)
    {
        if (session is null)
        {
            File.Delete(path);
            return;
        }

        var json = JsonSerializer.SerializeToUtf8Bytes(session, ProtocolJson.Default.SessionReply);
        AtomicFile.Replace(path, json, ownerOnly: true);
    }

    private static string ShortHash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, 6);
}
