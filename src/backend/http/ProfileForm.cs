using System.Globalization;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;
using Quillnest.Backend.Documents;

namespace Quillnest.Backend.Http;

/// <summary>The web API's profile update. Its numbered choices are kept beside the user document, which has its own.</summary>
internal static class ProfileForm
{
    public static async Task SaveAsync(HttpContext http, string uid, Database database)
    {
        var fields = new FieldMap();
        var parts = await ReadPartsAsync(http);
        // Counted as a JSON body's values are, before any is built: a part is one, and so is each id of a list.
        if (parts.Sum(part => 1L + (part.Name == "favouriteTagId" ? part.Text.Count(',') + 1 : 0)) > ValueBudget.DocumentValues)
            throw Refusal.Malformed(new TooManyValuesException(ValueBudget.DocumentValues).Message);
        foreach (var (name, text) in parts)
        {
            fields[name] = name switch
            {
                "avatarId" or "genderId" => Number(text),
                "favouriteTagId" => text.Split(',').Select(Number).ToList(),
                _ => throw Refusal.Malformed("The form has a part that is not known."),
            };
        }
        if (fields.Count > 0)
            await database.WriteAsync(transaction => transaction.MergeAsync($"{Paths.User(uid)}/Profile/Web", fields));
    }

    private static object? Number(string text) => int.TryParse(text, CultureInfo.InvariantCulture, out var number)
        ? (long)number
        : throw Refusal.Malformed("An id is a whole number.");

    // The framework's form reader refuses a form without parts, which is a valid update.
    private static async Task<List<(string Name, string Text)>> ReadPartsAsync(HttpContext http)
    {
        if (!MediaTypeHeaderValue.TryParse(http.Request.ContentType, out var type) || type.Boundary.Length is 0 or > 128)
            throw Refusal.Malformed("The body is not a multipart form.");
        var parts = new List<(string, string)>();
        try
        {
            var reader = new MultipartReader(HeaderUtilities.RemoveQuotes(type.Boundary).ToString(), http.Request.Body);
            // HttpClient writes an empty form as one nameless part that never ends.
            while ((await reader.ReadNextSectionAsync(http.RequestAborted))?.AsFormDataSection() is { } part)
                parts.Add((part.Name, await part.GetValueAsync(http.RequestAborted)));
        }
        catch (Exception error) when (error.IsMalformedForm())
        {
            throw Refusal.Malformed("The form is malformed.");
        }
        return parts;
    }
}
