/*
 * Imports the sample content into a fresh back end, then checks the import's faults, the stored
 * forums and the two pages as served over HTTP.
 */
using Quillnest.Tests.Support;

namespace Quillnest.Tests.Backend;

/// <summary>The content folder that ships with the app.</summary>
public sealed class SampleContentTests
{
    [Fact]
    public async Task The_sample_content_imports_without_a_fault_and_has_both_legal_pages()
    {
        await using var backend = await TestBackend.StartAsync(TestBackend.SampleContent);

        Assert.Empty((await backend.ImportContentAsync()).Faults);
        // Guards against an import that reports no faults because it found nothing.
        Assert.NotEmpty(await backend.ListAsync("StoryForums"));
        foreach (var page in new[] { Protocol.Routes.UserAgreementPage, Protocol.Routes.PrivacyPolicyPage })
            Assert.Contains("<p>", await TestReader.Http.GetStringAsync(new Uri(backend.BaseAddress, page)));
    }
}
