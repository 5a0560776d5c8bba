namespace Quillnest.Platform.Cloud;

/// <summary>A desktop build comes from no store.</summary>
internal sealed class NoStoreReview : IStoreReview
{
    public Task<bool> RequestReview() => Task.FromResult(false);
}
