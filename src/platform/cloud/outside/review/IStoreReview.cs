namespace Quillnest.Platform.Cloud;

/// <summary>A store's in-app rating dialog.</summary>
public interface IStoreReview
{
    /// <returns>False when the store cannot offer the dialog.</returns>
    Task<bool> RequestReview();
}
