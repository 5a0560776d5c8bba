using System.Text.Json.Serialization;

namespace Quillnest.Protocol;

/// <summary>Generated JSON metadata for every body, e.g. <c>ProtocolJson.Default.GetRequest</c>.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    GenerationMode = JsonSourceGenerationMode.Metadata,
    Converters = [typeof(FieldsConverter)])]
[JsonSerializable(typeof(Dictionary<string, object?>), TypeInfoPropertyName = "Fields")]
[JsonSerializable(typeof(Empty))]
[JsonSerializable(typeof(ErrorReply))]
[JsonSerializable(typeof(ConfigReply))]
[JsonSerializable(typeof(GetRequest))]
[JsonSerializable(typeof(GetReply))]
[JsonSerializable(typeof(WriteRequest))]
[JsonSerializable(typeof(WriteReply))]
[JsonSerializable(typeof(QueryRequest))]
[JsonSerializable(typeof(QueryReply))]
[JsonSerializable(typeof(AccountInfo))]
[JsonSerializable(typeof(SessionReply))]
[JsonSerializable(typeof(Credential))]
[JsonSerializable(typeof(EmailRequest))]
[JsonSerializable(typeof(ProvidersReply))]
[JsonSerializable(typeof(VerifyEmailRequest))]
[JsonSerializable(typeof(ResetPasswordRequest))]
[JsonSerializable(typeof(MailboxReply))]
[JsonSerializable(typeof(StandInAccountsRequest))]
[JsonSerializable(typeof(StandInAccountsReply))]
[JsonSerializable(typeof(StandInTokenRequest))]
[JsonSerializable(typeof(StandInTokenReply))]
[JsonSerializable(typeof(DeviceRequest))]
[JsonSerializable(typeof(TopicRequest))]
[JsonSerializable(typeof(DocumentEvent))]
[JsonSerializable(typeof(PushMessage))]
public sealed partial class ProtocolJson : JsonSerializerContext;
