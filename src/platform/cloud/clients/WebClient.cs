using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>Plain web requests. An address may be absolute or relative to the back end.</summary>
public sealed class WebClient
{
    private readonly Transport transport;

    internal WebClient(Transport transport) => this.transport = transport;

    /// <summary>The absolute form of an address, for handing to a browser.</summary>
    public Task<Uri> Resolve(string url) => transport.Resolve(url);

    /// <summary>Fails unless a GET of the address succeeds.</summary>
    public Task Ping(string url) => transport.Run(async deadline =>
    {
        using var response = await transport.Send(url, null, null, deadline.Token);
        return true;
    });

    /// <summary>Fetches a file. It may take as long as it needs, so long as it does not stall.</summary>
    public Task<byte[]> Download(string url) => transport.Run(async deadline =>
    {
        using var response = await transport.Send(url, null, null, deadline.Token);
        await using var body = await response.Content.ReadAsStreamAsync(deadline.Token);
        using var file = new MemoryStream();
        var buffer = new byte[64 * 1024];
        while (await body.ReadAsync(buffer, deadline.Token) is > 0 and var count)
        {
            file.Write(buffer, 0, count);
            deadline.CancelAfter(Transport.Patience);
        }

        return file.ToArray();
    });

    /// <summary>Posts text parts to a path below the back end's web API, as the signed-in account.</summary>
    public Task PostForm(string path, IReadOnlyList<(string Name, string Text)> parts)
    {
        var token = transport.Token;
        return transport.Run(async deadline =>
        {
            using var form = new MultipartFormDataContent();
            foreach (var (name, text) in parts) form.Add(new StringContent(text), name);
            using var response = await transport.Send(Routes.WebApi + path, form, token, deadline.Token);
            return true;
        });
    }
}
