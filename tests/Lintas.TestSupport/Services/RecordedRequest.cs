namespace Lintas.TestSupport.Services;

/// <summary>A request that reached a <see cref="FakeHttpHandler"/>.</summary>
public sealed record RecordedRequest(string Url, IReadOnlyDictionary<string, string> Headers);
