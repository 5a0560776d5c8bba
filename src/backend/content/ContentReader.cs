/*
 * Turns one JSON document file into a field map fit to publish. Read loads the bytes and hands
 * them to Parse, which decodes them, swaps file references for addresses and validates the
 * outcome. Unreadable files, bad JSON and refused values yield null plus a fault, so the importer
 * can carry on with the next file. Faults and known addresses build up for as long as the reader
 * is used.
 */
using System.Text;
using System.Text.Json;
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Content;

/// <summary>Reads document files, turning each <c>$file</c> into an address.</summary>
internal sealed class ContentReader(FileStore files)
{
    /// <summary>
    /// Finding an address means hashing the whole file, so one named by many documents is hashed
    /// once per reader.
    /// </summary>
    private readonly Dictionary<string, string> addresses = [];

    public List<ContentFault> Faults { get; } = [];

    /// <summary>The file's fields, or null after noting its fault.</summary>
    public FieldMap? Read(string file)
    {
        try
        {
            var json = File.ReadAllBytes(file).AsSpan();
            // Utf8JsonReader rejects a byte order mark, so it is cut off first.
            if (json.StartsWith(Encoding.UTF8.Preamble)) json = json[Encoding.UTF8.Preamble.Length..];
            return Parse(file, json);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Also reached when a file named by $file cannot be opened for hashing; the fault then
            // names the document.
            Faults.Add(new ContentFault(file, 1, error.Message));
            return null;
        }
    }

    private static int LineAt(ReadOnlySpan<byte> json, int offset) => json[..Math.Max(offset, 0)].Count((byte)'\n') + 1;

    private FieldMap? Parse(string file, ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        try
        {
            reader.Read();
            var fields = ValueCodec.ReadFields(ref reader);
            // Throws when anything follows the document.
            reader.Read();
            // Must precede validation, which refuses any name starting with $, and so $file
            // itself.
            fields = ResolveFields(fields);
            FieldValues.Validate(fields, allowInstructions: false);
            return fields;
        }
        catch (JsonException error)
        {
            // LineNumber counts from zero; without one, the line of the current token serves.
            var line = (int?)error.LineNumber + 1 ?? LineAt(json, (int)reader.TokenStartIndex);
            Faults.Add(new ContentFault(file, line, error.Message.Split(" LineNumber:")[0]));
        }
        catch (Mistake mistake)
        {
            var offset = json.IndexOf(Encoding.UTF8.GetBytes($"\"{mistake.Text}\""));
            Faults.Add(new ContentFault(file, LineAt(json, offset), mistake.Message));
        }
        catch (Refusal refusal)
        {
            Faults.Add(new ContentFault(file, 1, refusal.Message));
        }
        return null;
    }

    private FieldMap ResolveFields(FieldMap map) => map.ToDictionary(
        field => FieldValues.IsName(field.Key)
            ? field.Key
            : throw new Mistake(field.Key, $"\"{field.Key}\" cannot name a field."),
        field => Resolve(field.Value));

    /// <summary>
    /// A $file entry beside other keys, or with a value that is not text, stays an ordinary map and
    /// is refused for its name.
    /// </summary>
    private object? Resolve(object? value) => value switch
    {
        FieldMap { Count: 1 } map when map.Value("$file") is string name => AddressOf(name),
        FieldMap map => ResolveFields(map),
        List<object?> list => list.ConvertAll(Resolve),
        _ => value,
    };

    private string AddressOf(string name)
    {
        if (addresses.TryGetValue(name, out var address)) return address;
        var file = files.Find(name) ?? throw new Mistake(name, $"There is no file files/{name}.");
        return addresses[name] = FileStore.AddressOf(name, file);
    }

    /// <summary>
    /// Carries the offending text so that Parse can search the bytes for its line.
    /// </summary>
    private sealed class Mistake(string text, string message) : Exception(message)
    {
        public string Text { get; } = text;
    }
}
