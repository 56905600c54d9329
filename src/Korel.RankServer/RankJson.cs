using System.Text.Json.Serialization;

namespace Korel.RankServer;

public sealed record ErrorAnswer([property: JsonPropertyName("error")] string Error);
public sealed record SaveAnswer([property: JsonPropertyName("openid")] string OpenId, [property: JsonPropertyName("score")] int Score, [property: JsonPropertyName("rank")] long Rank);
public sealed record AddUserAnswer([property: JsonPropertyName("openid")] string OpenId, [property: JsonPropertyName("token")] string Token, [property: JsonPropertyName("jsCode")] string JsCode);
public sealed record OpenIdAnswer([property: JsonPropertyName("openid")] string OpenId);
public sealed record LoginCodeAnswer([property: JsonPropertyName("jsCode")] string JsCode);

[JsonSerializable(typeof(ErrorAnswer))]
[JsonSerializable(typeof(SaveAnswer))]
[JsonSerializable(typeof(AddUserAnswer))]
[JsonSerializable(typeof(OpenIdAnswer))]
[JsonSerializable(typeof(LoginCodeAnswer))]
internal sealed partial class RankJson : JsonSerializerContext;
