namespace Quillnest.Platform.Device;

/// <summary>A WAV file that is opened when it is first played.</summary>
public sealed record AudioClip(string Name, Func<Stream> Open);
