namespace Quillnest;

/// <summary>A reason not to start that the person at the terminal can mend. It is shown as one line.</summary>
/// <param name="cause">What went wrong underneath, which the screen may put in a reader's words.</param>
public sealed class StartException(string message, Exception? cause = null) : Exception(message, cause)
{
    /// <summary>Also shown in a window, for somebody who started the app from a desktop and sees no terminal.</summary>
    public StartNotice? Notice { get; init; }
}
