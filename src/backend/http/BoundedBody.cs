using System.IO.Pipelines;
using Microsoft.AspNetCore.Http.Features;

namespace Quillnest.Backend.Http;

/// <summary>A response body whose writes, files included, all go through one <see cref="BoundedWriter"/>.</summary>
internal sealed class BoundedBody(IHttpResponseBodyFeature inner, BoundedWriter writer) : IHttpResponseBodyFeature
{
    private Stream? stream;

    public Stream Stream => stream ??= writer.AsStream(leaveOpen: true);

    public PipeWriter Writer => writer;

    public void DisableBuffering() => inner.DisableBuffering();

    public Task StartAsync(CancellationToken cancellationToken = default) => inner.StartAsync(cancellationToken);

    // The server's own way would write past the writer, and so past its bound.
    public Task SendFileAsync(string path, long offset, long? count, CancellationToken cancellationToken = default) =>
        SendFileFallback.SendFileAsync(Stream, path, offset, count, cancellationToken);

    public Task CompleteAsync() => inner.CompleteAsync();
}
