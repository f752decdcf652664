namespace Lintas.TestSupport.Services;

/// <summary>A request that reached a <see cref="FakeHttpHandler"/>: its headers (content headers included), method and body.</summary>
public sealed record RecordedRequest(string Url, IReadOnlyDictionary<string, string> Headers, string Method = "GET", string Body = "");
