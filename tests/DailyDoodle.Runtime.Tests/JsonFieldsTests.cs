/*
 * Checks how the JsonFields readers turn the fields of a JSON object into numbers, flags, text and
 * lists, and which values they refuse. Each test hands a raw literal to Object, which parses it
 * with the Lenient options, and then calls one reader on the element that comes back. Spellings
 * with a clear meaning are accepted, while a value of the wrong kind must end in a JsonException.
 */
using System.Text.Json;
using DailyDoodle.Runtime;

namespace DailyDoodle.Runtime.Tests;

[Collection(nameof(JsonFieldsTests))]
public sealed class JsonFieldsTests
{
    private static JsonElement Object(string json)
    {
        // JsonDocument rejects comments and trailing commas by default, so the Lenient options are
        // what lets that row through.
        using var doc = JsonDocument.Parse(json, JsonFields.Lenient);
        // The clone outlives the document. Without it, the using would dispose the memory behind
        // the element and later reads would throw ObjectDisposedException.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// The fallback of -1 appears in none of the literals, so a default cannot pass for a value
    /// that was read.
    /// </summary>
    [Theory]
    [InlineData("""{"count": 3}""", 3)]
    [InlineData("""{"COUNT": 3}""", 3)]              // names in any case
    [InlineData("""{"count": "3"}""", 3)]            // a number written as text
    [InlineData("""{"count": 1, "Count": 2}""", 2)]  // named twice: the last one
    [InlineData("""{"count": null}""", -1)]          // null reads as the default
    [InlineData("""{"other": 3}""", -1)]             // so does a missing field
    [InlineData("""{/* n */ "count": 3,}""", 3)]     // comments and a trailing comma
    public void Whole_numbers_are_read_leniently(string json, int expected) =>
        Assert.Equal(expected, Object(json).Int("count", fallback: -1));

    /// <summary>
    /// 4000000000 is above int.MaxValue (2147483647) and must throw rather than wrap, just as 2.5
    /// must not be rounded. Assert.Throws wants exactly JsonException, so a literal that failed to
    /// parse, which throws a derived type, would not pass.
    /// </summary>
    [Theory]
    [InlineData("""{"count": "three"}""")]
    [InlineData("""{"count": 2.5}""")]
    [InlineData("""{"count": 4000000000}""")]
    [InlineData("""{"count": [3]}""")]
    [InlineData("""{"count": true}""")]
    [InlineData("""{"count": "\ud800"}""")]        // text that is no valid Unicode
    public void A_value_of_the_wrong_kind_damages_the_file(string json) =>
        Assert.Throws<JsonException>(() => Object(json).Int("count"));

    /// <summary>
    /// The largest float is about 3.4e38, so 1e99 would become infinity, whether written as a
    /// number or as text.
    /// </summary>
    [Theory]
    [InlineData("""{"size": "NaN"}""")]
    [InlineData("""{"size": "-Infinity"}""")]
    [InlineData("""{"size": 1e99}""")]              // too large for a float
    [InlineData("""{"size": "1e99"}""")]
    [InlineData("""{"size": "\udc00"}""")]
    public void A_number_that_is_no_finite_float_damages_the_file(string json) =>
        Assert.Throws<JsonException>(() => Object(json).Float("size"));

    /// <summary>
    /// The unreadable name stands first, so the lookup has to get past it to reach count.
    /// </summary>
    [Fact]
    public void A_field_named_with_a_lone_surrogate_is_no_field_the_game_asks_for() =>
        Assert.Equal(7, Object("""{"\ud800": 1, "count": 7}""").Int("count"));

    [Fact]
    public void Fields_of_something_that_is_no_object_damage_the_file() =>
        Assert.Throws<JsonException>(() => Object("[1, 2]").Text("name"));

    [Theory]
    [InlineData("""{"on": true}""", true)]
    [InlineData("""{"on": false}""", false)]
    [InlineData("""{}""", false)]
    public void Flags_are_true_or_false(string json, bool expected) => Assert.Equal(expected, Object(json).Bool("on"));

    [Fact]
    public void A_flag_written_as_text_damages_the_file() => Assert.Throws<JsonException>(() => Object("""{"on": "true"}""").Bool("on"));

    [Fact]
    public void Text_that_cannot_be_a_string_damages_the_file() =>
        Assert.Throws<JsonException>(() => Object("""{"name": "\ud800"}""").Text("name"));

    [Fact]
    public void Lists_keep_their_order_and_their_null_entries()
    {
        var e = Object("""{"sizes": [3, "4"], "parts": [{"n": 1}, null, {"N": 2}], "pivot": [0.5, "0.25"]}""");
        Assert.Equal([3, 4], e.Ints("sizes")!);
        Assert.Equal([0.5f, 0.25f], e.Floats("pivot")!);
        // The null entry must stay null without a result from the callback, which never returns
        // null; dropping it would shift the entries after it.
        Assert.Equal(["1", null, "2"], e.List("parts", p => p.Int("n").ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Null(e.Ints("missing"));
        Assert.Throws<JsonException>(() => Object("""{"sizes": 3}""").Ints("sizes"));
    }
}
