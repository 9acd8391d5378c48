using System.Globalization;
using System.Text.Json;

namespace Herdlands.Engine.Tests.Services;

[Collection(ServiceStatics.Name)]
public class AnalyticsTests : ServiceTest
{
    [Fact]
    public void EventIsOneJsonLineWithParametersInGivenOrder()
    {
        string path = Path.Combine(Dir, "analytics.jsonl");
        Assert.True(Analytics.OpenFile(path));
        var before = DateTime.UtcNow.AddSeconds(-1);

        Analytics.CustomEvent("died", ("mode", "SURVIVLE"), ("animal", "WOLF"), ("location", "HILLS"), ("mission", "3"));
        Analytics.CustomEvent("quote\"d", ("text", "line\nbreak \"q\" \\ Кот 🐺"), ("", ""));
        Analytics.CustomEvent("bare");
        Analytics.CloseFile();

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);

        using (var doc = JsonDocument.Parse(lines[0]))
        {
            var root = doc.RootElement;
            Assert.Equal(new[] { "time", "event", "params" }, root.EnumerateObject().Select(p => p.Name));
            Assert.Equal("died", root.GetProperty("event").GetString());
            var time = DateTime.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
            Assert.InRange(time, before, DateTime.UtcNow.AddSeconds(1));
            Assert.Equal(new[] { ("mode", "SURVIVLE"), ("animal", "WOLF"), ("location", "HILLS"), ("mission", "3") },
                root.GetProperty("params").EnumerateObject().Select(p => (p.Name, p.Value.GetString()!)));
        }
        using (var doc = JsonDocument.Parse(lines[1]))
        {
            Assert.Equal("quote\"d", doc.RootElement.GetProperty("event").GetString());
            Assert.Equal("line\nbreak \"q\" \\ Кот 🐺", doc.RootElement.GetProperty("params").GetProperty("text").GetString());
        }
        using (var doc = JsonDocument.Parse(lines[2]))
            Assert.Empty(doc.RootElement.GetProperty("params").EnumerateObject());
    }

    [Fact]
    public void EventIsRaisedKeptInRecentAndEchoedToTheLog()
    {
        var seen = new List<(string Name, (string Key, string Value)[] Params)>();
        Analytics.EventRecorded += (name, ps) => seen.Add((name, ps.ToArray()));

        var args = new[] { ("animal", "FOX"), ("location", "SAVANNA") };
        Analytics.CustomEvent("start", args);
        args[0] = ("animal", "BEAR"); // the caller reusing its array must not rewrite what was recorded

        var (name, ps) = Assert.Single(seen);
        Assert.Equal("start", name);
        Assert.Equal(new[] { ("animal", "FOX"), ("location", "SAVANNA") }, ps);
        var recent = Assert.Single(Analytics.Recent);
        Assert.Equal("start", recent.Name);
        Assert.Equal(("animal", "FOX"), recent.Parameters[0]);

        var info = Assert.Single(Logged);
        Assert.Equal(LogLevel.Info, info.Level);
        Assert.Contains("start", info.Message);
        Assert.Contains("animal=FOX", info.Message);
    }

    [Fact]
    public void RecentKeepsOnlyTheNewestEvents()
    {
        for (int i = 0; i < Analytics.RecentCapacity + 7; i++)
            Analytics.CustomEvent("e" + i);

        var recent = Analytics.Recent;
        Assert.Equal(Analytics.RecentCapacity, recent.Count);
        Assert.Equal("e7", recent[0].Name);
        Assert.Equal("e" + (Analytics.RecentCapacity + 6), recent[^1].Name);

        Analytics.Reset();
        Assert.Empty(Analytics.Recent);
    }

    [Fact]
    public void BadInputIsHandledWithoutExceptions()
    {
        Analytics.CustomEvent("");
        Analytics.CustomEvent(null!);
        Assert.Empty(Analytics.Recent);
        Assert.Equal(2, Warnings().Length);

        Analytics.CustomEvent("nulls", (null!, null!));
        Assert.Equal(("", ""), Assert.Single(Analytics.Recent).Parameters[0]);

        Analytics.CustomEvent("nullarray", null!);
        Assert.Empty(Analytics.Recent[^1].Parameters);

        // A listener that throws is reported as an error, not passed to the game.
        Analytics.EventRecorded += (_, _) => throw new InvalidOperationException("tool bug");
        Analytics.CustomEvent("still fine");
        Assert.Contains("tool bug", Assert.Single(Errors()));
    }

    [Fact]
    public void OpeningAFileAppendsToWhatIsThere()
    {
        string path = Path.Combine(Dir, "analytics.jsonl");
        Analytics.OpenFile(path);
        Analytics.CustomEvent("one");
        Analytics.CloseFile();
        Analytics.OpenFile(path);
        Analytics.CustomEvent("two");
        Analytics.CloseFile();
        Analytics.CustomEvent("three"); // no file now

        Assert.Equal(new[] { "one", "two" },
            File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
    }
}
