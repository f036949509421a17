/*
 * Checks what becomes of logged app events. LocalAppEvents appends each accepted event to a file
 * in the game's data path as one JSON object per line, and the recording double keeps accepted
 * events in memory. Names are checked on the way in, for events and parameters alike.
 */
using System.Text.Json;
using Platform.Store.AppEvents;
using TestSupport;

namespace Platform.Tests.Store;

public class AppEventsTests
{
    [Fact]
    public void A_purchase_event_is_appended_with_its_value_and_parameters()
    {
        using var game = new HeadlessGame();
        using var events = new LocalAppEvents();
        events.LogAppEvent(AppEventNames.Purchased, 0.99f, new Dictionary<string, object>
        {
            [AppEventParameterNames.ImplicitlyLogged] = "0",
            [AppEventParameterNames.Currency] = "USD",
            [AppEventParameterNames.ContentId] = "100_gems",
            ["count"] = 2,
        });
        events.LogAppEvent("level_up");

        // Read while the logger is still open, so an event has to be on disk as soon as
        // LogAppEvent returns.
        var lines = File.ReadAllLines(Path.Combine(game.DataPath, LocalAppEvents.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Equal("fb_mobile_purchase", lines[0].GetProperty("event").GetString());
        Assert.Equal(0.99f, lines[0].GetProperty("valueToSum").GetSingle());
        var parameters = lines[0].GetProperty("parameters");
        Assert.Equal(("0", "USD", "100_gems", 2), (parameters.GetProperty("_implicitlyLogged").GetString(), parameters.GetProperty("fb_currency").GetString(),
            parameters.GetProperty("fb_content_id").GetString(), parameters.GetProperty("count").GetInt32()));
        // An event logged without a value leaves the property out, so a reader can tell "no value"
        // from zero.
        Assert.False(lines[1].TryGetProperty("valueToSum", out _));
    }

    /// <summary>
    /// Spaces and dashes are accepted inside a name but not at its start, and "!" nowhere. The last
    /// name has 43 characters, three over the limit of forty.
    /// </summary>
    [Theory]
    [InlineData("fb_mobile_purchase", true)]
    [InlineData("Level Up-2", true)]
    [InlineData("", false)]
    [InlineData("-starts_with_dash", false)]
    [InlineData(" starts_with_space", false)]
    [InlineData("bad!name", false)]
    [InlineData("a_name_that_is_longer_than_forty_characters", false)]
    public void Names_the_network_would_refuse_are_dropped(string name, bool kept)
    {
        using var game = new HeadlessGame();
        var events = new RecordingAppEvents();
        // The "!" makes the second parameter name invalid. That drops the one parameter, not the
        // event, so a kept event still holds "ok".
        events.LogAppEvent(name, parameters: new Dictionary<string, object> { ["ok"] = "1", ["not ok!"] = "2" });
        Assert.Equal(kept ? 1 : 0, events.Events.Count);
        if (kept) Assert.Equal(["ok"], events.Events[0].Parameters.Keys);
    }
}
