/*
 * Checks the text that MyDebugTool produces: colour tags, field dumps, log output and JSON.
 * Payload is the shared sample object, and LogCapture records what DebugPrint writes.
 */
using System.Text.Json.Serialization;
using Roost.Game.App;
using Roost.Platform;

namespace Roost.Tests.App;

public class MyDebugToolTests
{
    /// <summary>
    /// Channels are clamped to 0..1, multiplied by 255 and cut, not rounded: 0.5 gives 127.5, so
    /// 7F, and 0.999 gives 254.7, so FE. Alpha never reaches the tag.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "<color=#FF0000>abc</color>")]
    [InlineData(0.5f, 0f, 0f, 1f, "<color=#7F0000>abc</color>")]
    [InlineData(0f, 1f, 0.2f, 0f, "<color=#00FF33>abc</color>")]
    [InlineData(1.5f, -1f, 0.999f, 1f, "<color=#FF00FE>abc</color>")]
    public void Color_wraps_the_message_in_a_tag_of_cut_byte_digits(float r, float g, float b, float a, string expected) =>
        Assert.Equal(expected, MyDebugTool.Color("abc", new Color(r, g, b, a)));

    /// <summary>
    /// Mixes static, public, private and null fields, since the dump must list them all.
    /// </summary>
    private sealed class Payload
    {
        public static int Shared = 3;
        [JsonPropertyName("lv")] public int level = 4;
        public string? name;
        private readonly bool _hidden = true;

        public bool Hidden => _hidden;
    }

    [Fact]
    public void Inner_data_lists_every_field_with_its_visibility()
    {
        var text = MyDebugTool.GetInnerData(new Payload { name = null });
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Contains("Public level: 4", lines);
        Assert.Contains("Public name: ", lines);
        Assert.Contains("Private _hidden: True", lines);
        Assert.Contains("Public Shared: 3", lines);
        Assert.EndsWith("\n", text);
    }

    [Fact]
    public void Debug_print_writes_the_text_and_the_coloured_dump_as_one_line()
    {
        using var log = new LogCapture();
        MyDebugTool.DebugPrint(new Payload(), Color.Red);

        // Single means that the dump, despite its line breaks, arrives as one log entry.
        var line = Assert.Single(log.Lines).text;
        Assert.StartsWith(typeof(Payload).ToString() + "\n<color=#FF0000>", line);
        Assert.Contains("Public level: 4", line);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Json_round_trips_public_fields_under_their_json_names(bool pretty)
    {
        var json = MyDebugTool.ToJson(new Payload { level = 9, name = "pip" }, pretty);

        Assert.Contains("\"lv\"", json);
        Assert.Equal(pretty, json.Contains('\n'));
        // The first argument still holds the defaults 4 and null, so 9 and "pip" can only come
        // from the JSON.
        var back = MyDebugTool.FromJson(new Payload(), json);
        Assert.NotNull(back);
        Assert.Equal(9, back.level);
        Assert.Equal("pip", back.name);
    }
}
