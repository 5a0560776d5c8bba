using Avalonia.LogicalTree;

namespace Quillnest.StorySystem;

/// <summary>A picture that owns its bitmap and frees it when it is replaced or leaves the stage.</summary>
public class StagePicture : Picture
{
    private int request;

    /// <summary>Shows the picture at an address, or nothing when it cannot be had. The last request wins.</summary>
    /// <param name="keepOnFailure">Whether the present picture is better than none.</param>
    public async Task Load(string? url, bool keepOnFailure = false)
    {
        var mine = ++request;
        if (url == RequestedUrl && Source is not null) return;
        var bitmap = await GeneralUtilities.LoadSprite(url);
        if (bitmap is not null && mine == request) await Services.Cloud.Track(Prepare(bitmap));
        if (mine != request)
        {
            bitmap?.Dispose();
        }
        else if (bitmap is not null || !keepOnFailure)
        {
            Release();
            (Source, RequestedUrl) = (bitmap, url);
        }
    }

    public void Release()
    {
        request++;
        var shown = Source as IDisposable;
        Clear();
        shown?.Dispose();
    }

    protected override void OnDetachedFromLogicalTree(LogicalTreeAttachmentEventArgs e)
    {
        base.OnDetachedFromLogicalTree(e);
        Release();
    }
}
