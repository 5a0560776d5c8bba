using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>The one stream that stays open while somebody is signed in: account changes, push messages and mail.</summary>
internal sealed class DeviceStream(EventSource events, PushClient push, Mailbox mailbox)
{
    private IDisposable? open;

    // The first "ready" of a stream is its opening; any later one follows a lost connection.
    private bool wasReady;

    public event Action<AccountInfo>? AccountChanged;

    public void EnsureOpen() => open ??= events.Open(EventStream.Address([], push.DeviceToken), Dispatch);

    public void Close()
    {
        open?.Dispose();
        (open, wasReady) = (null, false);
    }

    private void Dispatch(string name, byte[] data)
    {
        if (name == EventStream.Ready)
        {
            if (wasReady) push.Resume();
            wasReady = true;
        }
        else if (name == EventStream.Account) AccountChanged?.Invoke(Transport.Parse<AccountInfo>(data));
        else if (name == EventStream.Push) push.Deliver(Transport.Parse<PushMessage>(data));
        else if (name == EventStream.Mail) mailbox.Deliver(Transport.Parse<ShownMail>(data));
    }
}
