/*
 * Pins down how LocalizationCsv.ReadRows turns table text into rows and fields, and what it
 * reports when a quote stays open. Well-formed text must leave the problem null.
 */
using Roost.Game.App;

namespace Roost.Tests.Localization;

public class LocalizationCsvTests
{
    /// <summary>
    /// A quote delimits a field only as its first character, so ab"c and a quote after a space stay
    /// literal. Inside quotes a doubled quote gives one, and CRLF becomes LF. A typed backslash-n
    /// becomes a line break, and a leading byte order mark is dropped.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", new[] { "a", "b", "c" })]
    [InlineData("\"a,b\",c", new[] { "a,b", "c" })]
    [InlineData("\"say \"\"hi\"\"\",x", new[] { "say \"hi\"", "x" })]
    [InlineData("\"\"\"\"", new[] { "\"" })]
    [InlineData("\"one\ntwo\",x", new[] { "one\ntwo", "x" })]
    [InlineData("\"one\r\ntwo\r\nthree\",x", new[] { "one\ntwo\nthree", "x" })]
    [InlineData("\"one,\n\"\"two\"\"\",x", new[] { "one,\n\"two\"", "x" })]
    [InlineData("plain\\nbreak,x", new[] { "plain\nbreak", "x" })]
    [InlineData("\"Hi, \"\"bird\"\"\\n!\"", new[] { "Hi, \"bird\"\n!" })]
    [InlineData("a,,c", new[] { "a", "", "c" })]
    [InlineData("a,", new[] { "a", "" })]
    [InlineData(",b", new[] { "", "b" })]
    [InlineData("\"\",x", new[] { "", "x" })]
    [InlineData("ab\"c,d", new[] { "ab\"c", "d" })]
    [InlineData(" \"a\",b", new[] { " \"a\"", "b" })]
    [InlineData("\uFEFFkey,x", new[] { "key", "x" })]
    public void First_row_reads_as_its_fields(string csv, string[] expected)
    {
        var rows = LocalizationCsv.ReadRows(csv, out var problem);

        Assert.Null(problem);
        Assert.Equal(expected, rows[0]);
    }

    /// <summary>
    /// A final line break adds no row, but a blank line between rows counts as one, hence 3.
    /// </summary>
    [Theory]
    [InlineData("k,v\nk2,v2", 2)]
    [InlineData("k,v\r\nk2,v2\r\n", 2)]
    [InlineData("k,\"v\nstill v\"\nk2,v2\n", 2)]
    [InlineData("k,v\n\nk2,v2", 3)]
    [InlineData("", 0)]
    public void Lines_split_into_rows_except_inside_quotes(string csv, int rowCount)
    {
        var rows = LocalizationCsv.ReadRows(csv, out var problem);

        Assert.Null(problem);
        Assert.Equal(rowCount, rows.Count);
    }

    [Fact]
    public void A_quote_never_closed_drops_its_row_and_says_where_it_began()
    {
        var rows = LocalizationCsv.ReadRows("Key,English\ns_a,Apple\ns_b,\"Bread\nand more", out var problem);

        // The open quote swallows the rest of the text, so only the header and s_a survive.
        Assert.Equal(2, rows.Count);
        Assert.Equal(new[] { "s_a", "Apple" }, rows[1]);
        Assert.Contains("line 3", problem);
    }
}
