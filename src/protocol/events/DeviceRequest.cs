namespace Quillnest.Protocol;

/// <summary>The device token is made by the client, once per installation: up to 128 random letters and digits.</summary>
public sealed record DeviceRequest(string DeviceToken, string? ExternalUserId = null);

/// <summary>Subscribes a device to a topic, and binds it to the caller as <see cref="DeviceRequest"/> does.</summary>
public sealed record TopicRequest(string DeviceToken, string Topic);
