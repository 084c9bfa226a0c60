/*
 * Checks how markup text is split into runs that carry colour, size and link, and how text that is
 * not valid markup survives. Parse returns the runs in reading order, and StripTags returns the
 * text without the tags it recognises.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.UI;

namespace Twinreach.Tests.Engine.UI;

public sealed class RichTextTests
{
    [Fact]
    public void Colour_size_and_link_tags_style_their_runs_and_nest()
    {
        var runs = RichText.Parse("a <color=#FF0000>red <size=40>big</size></color> <link=\"site\">here</link>");

        Assert.Equal(new[] { "a ", "red ", "big", " ", "here" }, runs.Select(r => r.Text));
        Assert.Null(runs[0].Color);
        Assert.Equal(new Rgba(1, 0, 0, 1), runs[1].Color);
        // The inner size tag keeps the colour of the tag around it; the space after both closing
        // tags has neither.
        Assert.Equal(new Rgba(1, 0, 0, 1), runs[2].Color);
        Assert.Equal(40f, runs[2].Size);
        Assert.Null(runs[3].Size);
        Assert.Equal("site", runs[4].Link);
    }

    /// <summary>
    /// In order: a bare less-than sign, digits that are not hexadecimal, a closing tag with nothing
    /// open, and a tag name that is not supported.
    /// </summary>
    [Theory]
    [InlineData("1 < 2 and 3 > 2")]
    [InlineData("<color=#GG0000>x")]
    [InlineData("</color>stray")]
    [InlineData("<b>bold</b>")]
    public void Text_that_is_not_a_known_well_formed_tag_is_shown_as_written(string text) =>
        Assert.Equal(text, RichText.StripTags(text));

    [Fact]
    public void Line_breaks_are_runs_of_their_own()
    {
        var runs = RichText.Parse("one\ntwo");
        Assert.Equal(new[] { "one", "\n", "two" }, runs.Select(r => r.Text));
    }

    [Fact]
    public void The_zero_length_label_text_of_a_spent_arm_shows_a_coloured_zero()
    {
        var runs = RichText.Parse("<color=#FF5959>0</color>");
        var zero = Assert.Single(runs);
        Assert.Equal("0", zero.Text);
        // Each channel must survive the trip from hex to colour and back, and the result has no
        // leading hash.
        Assert.Equal("FF5959", zero.Color!.Value.ToHexRgb());
    }
}
