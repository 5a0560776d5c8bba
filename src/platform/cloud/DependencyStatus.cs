namespace Quillnest.Platform.Cloud;

/// <summary>Whether the device has what the clients need before any request can work.</summary>
public enum DependencyStatus
{
    Available,
    BackEndNotStarted,
    DataFolderNotWritable,
}
