using Microsoft.AspNetCore.StaticFiles;
using Quillnest.Backend.Content;

namespace Quillnest.Backend.Http;

/// <summary>What is served without a token and straight from disk: the content's files and its text pages.</summary>
internal static class FileRoutes
{
    private static readonly Lazy<FileExtensionContentTypeProvider> Types = new();

    public static void Map(IEndpointRouteBuilder routes, FileStore files)
    {
        routes.MapGet(Routes.Files + "{**name}", async http =>
        {
            var file = files.Find(http.GetRouteValue("name") as string ?? "") ?? throw Refusal.NotFound("There is no such file.");
            http.Response.ContentType = Types.Value.TryGetContentType(file.Name, out var type)
                ? type
                : "application/octet-stream";
            http.Response.ContentLength = file.Length;
            // A file is copied a piece at a time.
            await ReplyMemory.ShareOf(http).HoldAsync(Exchange.PieceBytes, http.RequestAborted);
            await http.Response.SendFileAsync(file.FullName, http.RequestAborted);
        });

        foreach (var page in new[] { Routes.UserAgreementPage, Routes.PrivacyPolicyPage, Routes.StorePage })
        {
            routes.MapGet(page, async http =>
            {
                var file = files.Find($"{page.TrimStart('/')}.txt")
                    ?? throw Refusal.NotFound("The content has no text for this page.");
                // Its text, its page and the page's bytes.
                await ReplyMemory.ShareOf(http).HoldAsync(6 * file.Length + Exchange.PieceBytes, http.RequestAborted);
                var paragraphs = (await File.ReadAllTextAsync(file.FullName)).ReplaceLineEndings("\n").Split("\n\n");
                await WebPage.WriteAsync(http, paragraphs[0], string.Concat(paragraphs.Skip(1).Select(WebPage.Paragraph)));
            });
        }
    }
}
