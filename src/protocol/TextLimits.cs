namespace Quillnest.Protocol;

/// <summary>
/// The longest text of each kind that a reader writes, in UTF-16 units. The app's fields take no more, and the back end
/// refuses a longer post, feedback or report as <see cref="ErrorCodes.TooLarge"/>.
/// </summary>
public static class TextLimits
{
    /// <summary>
    /// What a reader may pick, counted in the composed spelling that the back end stores. The back end refuses a longer new
    /// name as <see cref="ErrorCodes.Malformed"/>; an account keeps a name that it was given before this limit.
    /// </summary>
    public const int Username = 30;

    public const int Email = 254;
    public const int Password = 256;
    public const int Post = 500;
    public const int Feedback = 5000;
    public const int Report = 5000;
}
