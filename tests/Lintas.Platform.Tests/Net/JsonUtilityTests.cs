/*
 * Pins how JsonUtility maps text to objects and back, and how it reports failure. FromJson and
 * ToJson answer bad input with null or an empty string plus one log line, while TryFromJson hands
 * the error back and logs nothing. LogCapture replaces the log sink for the life of a test, so
 * tests can count those lines, and Dispose puts the old sink back.
 */
using System.Globalization;
using Lintas.Platform.Net;

namespace Lintas.Platform.Tests.Net;

public sealed class JsonUtilityTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    public sealed record FareTable
    {
        /// <summary>
        /// Non-zero defaults let a test tell a field that was left alone from one that was
        /// overwritten.
        /// </summary>
        public int basePrice = 5000;
        public string route = "Jakarta - Bandung";
        public float perKm;
        public List<int> stops = [];
        public Vector3 terminal;
    }

    public sealed record StopInfo(string name, int order);

    [Fact]
    public void FromJson_FillsFieldsByExactName_KeepingDefaultsAndSkippingUnknown()
    {
        // "Route" differs from the field only in case and must not match it, so route keeps its
        // default. "extra" holds a nested object that has to be skipped as a whole.
        var fares = JsonUtility.FromJson<FareTable>(
            "{\"basePrice\":12000,\"perKm\":1.25,\"stops\":[3,1],\"terminal\":{\"X\":1,\"Y\":2,\"Z\":3},\"Route\":\"ignored\",\"extra\":{\"a\":1}}");

        Assert.NotNull(fares);
        Assert.Equal(12000, fares.basePrice);
        Assert.Equal(1.25f, fares.perKm);
        Assert.Equal("Jakarta - Bandung", fares.route);
        Assert.Equal([3, 1], fares.stops);
        Assert.Equal(new Vector3(1, 2, 3), fares.terminal);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void FromJson_FillsPositionalRecords()
    {
        Assert.Equal(new StopInfo("Cirebon", 2), JsonUtility.FromJson<StopInfo>("{\"name\":\"Cirebon\",\"order\":2}"));
    }

    [Fact]
    public void ToJson_RoundTripsInvariantNumbers_UnderIndonesianCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        // Indonesian formatting uses a decimal comma, so culture-bound output would be 1,5 and no
        // longer a JSON number. The finally block restores the culture even when an assertion
        // fails.
        CultureInfo.CurrentCulture = new CultureInfo("id-ID");
        try
        {
            var json = JsonUtility.ToJson(new FareTable { perKm = 1.5f, basePrice = 10000 }, pretty: true);

            Assert.Contains("\"perKm\": 1.5", json);
            Assert.Contains("\"basePrice\": 10000", json);
            Assert.Equal(1.5f, JsonUtility.FromJson<FareTable>(json)!.perKm);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The second case ends on its third line without a closing brace, so the place is where the
    /// text stops. A wrong value type names the field; a wrong root names only the type.
    /// </summary>
    [Theory]
    [InlineData("{\"basePrice\": }", "line 1")]
    [InlineData("{\n  \"basePrice\": 1,\n  \"route\": \"x\"", "line 3")]
    [InlineData("{\"basePrice\":\"mahal\"}", "basePrice")]
    [InlineData("[1,2]", "FareTable")]
    [InlineData("", "empty")]
    public void FromJson_ReturnsNullAndLogsOneLineNamingTypeAndPlace_OnBadText(string json, string where)
    {
        var value = JsonUtility.FromJson<FareTable>(json);

        Assert.Null(value);
        var line = Assert.Single(log.Lines);
        Assert.Contains("FareTable", line.Message);
        Assert.Contains(where, line.Message);
    }

    [Fact]
    public void TryFromJson_ReportsErrorWithoutLogging()
    {
        Assert.False(JsonUtility.TryFromJson<FareTable>("{", out var value, out var error));
        Assert.Null(value);
        Assert.Contains("FareTable", error);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ToJson_LogsAndReturnsEmpty_ForNullAndCycles()
    {
        var loop = new Node();
        loop.next = loop;

        Assert.Equal("", JsonUtility.ToJson(null));
        Assert.Equal("", JsonUtility.ToJson(loop));
        // One line for the null and one for the cycle.
        Assert.Equal(2, log.Count);
    }

    public sealed class Node
    {
        public Node? next;
    }
}
