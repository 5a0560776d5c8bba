namespace Quillnest.Backend.Storage;

/// <summary>Word of a commit for every instance: the path of a changed document, or a push message for a user id.</summary>
internal readonly record struct Signal(string Subject, string? PushJson = null);

/// <summary>Hears the signals of committed transactions. Never blocks.</summary>
internal interface ISignalSink
{
    void Receive(Signal signal);

    /// <summary>Signals may have been lost, so anything may have changed.</summary>
    void ReceiveGap();
}
