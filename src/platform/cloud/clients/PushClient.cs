using Quillnest.Protocol;

namespace Quillnest.Platform.Cloud;

/// <summary>Push messages for the signed-in account and for the topics that this device follows.</summary>
public sealed class PushClient
{
    private readonly Transport transport;
    private readonly DeviceIds device;

    internal PushClient(Transport transport, DeviceIds device) => (this.transport, this.device) = (transport, device);

    public event Action<PushMessage>? MessageReceived;

    /// <summary>
    /// Raised when the connection that brings the messages is back after it was lost. What was sent meanwhile never arrives,
    /// so whoever shows it reads it again, as at a start.
    /// </summary>
    public event Action? Resumed;

    /// <summary>Made once for the data folder; it never changes.</summary>
    public string DeviceToken => device.PushToken;

    /// <summary>Binds the device to the signed-in account, whose id this must be.</summary>
    public Task<bool> SetExternalUserId(string userId) =>
        transport.Post<Empty>(Routes.RegisterDevice, new DeviceRequest(DeviceToken, userId)).Succeeds();

    public Task Subscribe(string topic) => Send(Routes.SubscribeToTopic, topic);

    public Task Unsubscribe(string topic) => Send(Routes.UnsubscribeFromTopic, topic);

    internal void Deliver(PushMessage message) => MessageReceived?.Invoke(message);

    internal void Resume() => Resumed?.Invoke();

    private Task<Empty> Send(string route, string topic) =>
        transport.PostInOrder<Empty>(route, new TopicRequest(DeviceToken, topic), transport.Token);
}
