namespace Quillnest;

/// <summary>A reason not to start that the person at the terminal can mend. It is shown as one line.</summary>
internal sealed class StartException(string message) : Exception(message);
