namespace Quillnest.Backend.Http;

/// <summary>
/// Marks the routes that serve only a caller with a valid token, so that admission refuses a request without one before its
/// body is read.
/// </summary>
internal static class CallerRequired
{
    private static readonly Mark Marked = new();

    public static TBuilder ForCallers<TBuilder>(this TBuilder route)
        where TBuilder : IEndpointConventionBuilder => route.WithMetadata(Marked);

    public static bool Of(HttpContext http) => http.GetEndpoint()?.Metadata.GetMetadata<Mark>() is not null;

    private sealed class Mark;
}
