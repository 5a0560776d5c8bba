/*
 * Checks without the app how scenario XML is read into lines, including odd ids and careless
 * values.
 */
using System.Xml.Linq;
using Quillnest.Models;
using static Quillnest.Tests.Support.Scenarios;

namespace Quillnest.Tests.StoryPlayer;

public sealed class ScenarioTests
{
    /// <summary>
    /// Ids are compared as plain text, so a quotation mark has no special meaning and an unknown id
    /// gives null.
    /// </summary>
    [Fact]
    public void Any_text_is_an_id_and_the_first_of_two_lines_counts()
    {
        var scenario = new Scenario(XDocument.Parse(Episode(Line("Ali'nin", "İlk", null), Line("Ali'nin", "İkinci", null))));

        Assert.Equal("İlk", scenario.Find("Ali'nin")?.Text);
        Assert.Null(scenario.Find("x' or '1'='1"));
    }

    /// <summary>
    /// Case does not matter, mail needs a talker to become a letter, an unknown type or number
    /// falls back to the default, and the option count stops at 100.
    /// </summary>
    [Theory]
    [InlineData("line_type=NOT op_count=2", LineType.Note, DialogueType.Default, 2)]
    [InlineData("line_type=MAIL talker=Female", LineType.LetterFemale, DialogueType.Default, 0)]
    [InlineData("line_type=mail", LineType.Phone, DialogueType.Default, 0)]
    [InlineData("line_type=letter op_count=abc", LineType.Default, DialogueType.Default, 0)]
    [InlineData("op_count=2000000000", LineType.Default, DialogueType.Optioned, 100)]
    public void Sloppy_elements_still_make_a_line(string elements, LineType type, DialogueType dialogue, int options)
    {
        var line = new LineData(Line("B01", "", null, elements));

        Assert.Equal((type, dialogue, options), (line.LineType, line.DialogueType, line.Options.Count));
    }
}
