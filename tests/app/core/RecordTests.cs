/*
 * Checks how records are built from stored documents and story files, without starting the app.
 * JSON goes through the same codec that decodes fields, and XML fragments are wrapped into a
 * dialogue line, so a test can state just the parts it is about. The cases mark where a missing or
 * odd value gets a default and where it throws a FormatException instead.
 */
using System.Xml.Linq;
using Quillnest.Core;
using Quillnest.LibrarySystem;
using Quillnest.Models;
using Quillnest.Protocol;
using Quillnest.StorySystem;
using Quillnest.Utilities;

namespace Quillnest.Tests.CoreData;

public sealed class RecordTests
{
    /// <summary>
    /// A missing name becomes User plus the id, while a null one becomes Unknown; a missing status
    /// is false and a null one true. Text is trimmed and read without regard to case for Anonymous,
    /// and "12" counts as 12. The one currency exists even when none is stored, and the unknown x
    /// is left out.
    /// </summary>
    [Theory]
    [InlineData("{}", "Useru1", false, true, 0)]
    [InlineData("""{"Username":null,"AccountStatus":null,"Anonymous":null,"UserCurrencies":{}}""", "Unknown", true, true, 0)]
    [InlineData("""{"Username":"ayse","Anonymous":" FALSE ","UserCurrencies":{"ZentraGems":"12","x":1}}""",
        "ayse", false, false, 12)]
    public void A_user_is_complete_whatever_its_document_leaves_out(
        string json, string name, bool status, bool anonymous, int gems)
    {
        var user = new User(Parse(json), "u1");

        Assert.Equal((name, status, anonymous), (user.Username, user.AccountStatus, user.Anonymous));
        Assert.Equal(gems, Assert.Single(user.UserCurrencies).Count);
    }

    /// <summary>
    /// One bad field throws for the whole record: a fraction, a number one above the largest int, a
    /// word for a flag or a date, text for a list, and a list inside the diary covers.
    /// </summary>
    [Theory]
    [InlineData("""{"Karma":1.5}""")]
    [InlineData("""{"Karma":2147483648}""")]
    [InlineData("""{"BetaUser":"yes"}""")]
    [InlineData("""{"SuspendedTill":"tomorrow"}""")]
    [InlineData("""{"FavoriteForums":"a"}""")]
    [InlineData("""{"Inventory":{"CreatorUnlockables":{"DiaryCovers":[]}}}""")]
    public void A_value_of_the_wrong_kind_fails_the_whole_user(string json) =>
        Assert.Throws<FormatException>(() => new User(Parse(json), "u1"));

    [Fact]
    public void A_balance_reports_every_change_and_cannot_be_overspent()
    {
        var (gems, reported) = (new Currency("ZentraGems", 5), new List<int>());
        gems.OnCurrencyCountChange += reported.Add;

        // Setting the same value still reports it. Spending 6 of 5 then returns -1 and reports
        // nothing, and spending 5 returns and reports 0.
        gems.Count = 5;
        Assert.Equal([-1, 0], [gems.SpendCurrency(6), gems.SpendCurrency(5)]);
        Assert.Equal([5, 0], reported);
    }

    [Fact]
    public void The_catalogue_forgives_odd_counts_and_kinds_but_not_an_odd_view_count_or_a_null()
    {
        // The unusable favourite count falls back to 0 and this type to interactive, while "007"
        // is read as 7 and the number among the tags becomes text.
        var story = new LibraryItemBaseData(Parse("""{"type":"Text","favCount":"many","viewCount":"007","tags":["a",2]}"""), "s");

        Assert.Equal((LibraryItemBaseData.LibraryItemType.interactive, 0, 7), (story.Type, story.FavCount, story.ViewCount));
        Assert.Equal(["a", "2"], story.Tags);
        Assert.Throws<FormatException>(() => new LibraryItemBaseData(Parse("""{"viewCount":1.5}"""), "s"));
        Assert.Throws<FormatException>(() => new LibraryItemBaseData(Parse("""{"title":null}"""), "s"));
    }

    [Fact]
    public void A_notification_and_an_unset_date_read_back_as_they_were_written()
    {
        var stored = Parse("""{"NotificationId":"n","NotificationType":2,"Date":{"$time":"2026-03-29T01:30:00.123Z"}}""");
        // Normalize brings the written dictionary into the form of a decoded document, so the two
        // dates can be compared, milliseconds included.
        var rewritten = ValueCodec.Normalize(new NotificationData(stored).ToDictionary());

        Assert.Equal((stored["Date"], 2), (rewritten["Date"], new NotificationData(rewritten).NotificationType));
        Assert.Equal(DateTime.MinValue, ValueCodec.Normalize(new NotificationData(Parse("{}")).ToDictionary()).Date("Date"));
    }

    [Fact]
    public void Text_progress_lengthens_with_zeros()
    {
        var progress = new UserTextStoryData(Parse("""{"TextStoryChapterProgress":[4]}"""), "s");

        // Puts 12 at index 2 and fills the gap at index 1 with 0. Index 3, which is only asked
        // for, gives 0 too.
        progress.UpdateTextStoryProgress(12, 2);
        Assert.Equal(0, progress.GetTextStoryChapterProgress(3));
        Assert.Equal([4, 0, 12, 0], progress.TextStoryChapterProgress);
    }

    /// <summary>
    /// Kinds are trimmed and matched without regard to case. Mail with a female talker is a letter,
    /// without a talker a phone line, and an unknown kind is Default. An option count that is no
    /// number gives 0, and a huge one stops at 100. A reaction reference makes a joint with two
    /// options, but a single reaction with one option and a next line.
    /// </summary>
    [Theory]
    [InlineData("<line_type> NOT </line_type><op_count>2</op_count>", LineType.Note, DialogueType.Default, 2)]
    [InlineData("<line_type>MAIL</line_type><talker>Female </talker>", LineType.LetterFemale, DialogueType.Default, 0)]
    [InlineData("<line_type>mail</line_type>", LineType.Phone, DialogueType.Default, 0)]
    [InlineData("<line_type>letter</line_type><op_count>abc</op_count>", LineType.Default, DialogueType.Default, 0)]
    [InlineData("<op_count>2147483647</op_count>", LineType.Default, DialogueType.Optioned, 100)]
    [InlineData("<op_count>2</op_count><react_ref>3B15</react_ref>", LineType.Default, DialogueType.ReactionJoint, 2)]
    [InlineData(
        "<op_count>1</op_count><react_ref>3B15</react_ref><next_line_id>C</next_line_id>",
        LineType.Default, DialogueType.SingleReaction, 1)]
    public void A_line_takes_its_kind_from_its_elements(string elements, LineType type, DialogueType continuation, int options)
    {
        var line = Line(elements);

        Assert.Equal((type, continuation, options), (line.LineType, line.DialogueType, line.Options.Count));
    }

    /// <summary>
    /// " G50 " is trimmed and costs 50; without the letter or without the number the cost is 0. Of
    /// the characters tried, 2 keeps its change of -3, while 0 and 1 get none.
    /// </summary>
    [Theory]
    [InlineData(" G50 ", 2, 50, -3)]
    [InlineData("50", 1, 0, 0)]
    [InlineData("G", 0, 0, 0)]
    public void A_cost_follows_its_currency_letter_and_only_side_characters_have_a_reputation(
        string cost, int character, int price, int change)
    {
        var option = Line($"""
            <op_count>1</op_count><op_1> Evet </op_1><op_1_cost>{cost}</op_1_cost>
            <op_1_rep_char_name>{character}</op_1_rep_char_name><op_1_rep>-3</op_1_rep>
            """).Options[0];

        Assert.Equal(("Evet", price, change), (option.Text, option.CostAmount, option.Reputation));
    }

    [Fact]
    public void Any_text_can_be_a_line_id_and_the_first_of_two_wins()
    {
        // The apostrophe would end a quoted value in an XPath query, so ids have to be compared as
        // plain text. Lines are found at different depths, and the first in document order wins.
        var scenario = new Scenario(XDocument.Parse("""
            <s><act><dialogue line_id="Ay'a"><text> ilk </text></dialogue></act><dialogue line_id="Ay'a"/></s>
            """));

        Assert.Equal(" ilk ", scenario.Find("Ay'a")?.Text);
        // Pasted into a query, this id would turn into a condition that is true for any line.
        Assert.Null(scenario.Find("x' or '1'='1"));
    }

    [Fact]
    public void An_episode_is_found_by_its_id_when_an_earlier_one_is_unpublished()
    {
        // Chapter 3 stands second in the list, so a search by position would wrongly return it for
        // 2.
        var story = new StoryData(Parse("{}"), "s") { Chapters = [new(Parse("{}"), "1"), new(Parse("""{"isFree":1}"""), "3")] };

        Assert.Null(story.FindChapter(2));
        Assert.True(story.FindChapter(3) is { IsFree: true, FirstLineId: "B01" });
    }

    [Fact]
    public void Comma_separated_text_keeps_quoted_commas_and_reads_numbers()
    {
        // The field beyond the three headers is dropped, and so is the row whose first field is
        // empty. Both kinds of line ending are accepted.
        var row = Assert.Single(CSVReader.Read("name,count,ratio\r\n\"Ay, Güneş\",3,0.5,extra\n,skipped\n"));

        // Unquoted numbers come back as int or float, not as text.
        Assert.Equal(["Ay, Güneş", 3, 0.5f], row.Values);
    }

    private static Fields Parse(string json) =>
        ValueCodec.DecodeFields(System.Text.Encoding.UTF8.GetBytes(json));

    private static LineData Line(string elements) => new(XElement.Parse($"<dialogue line_id='A'>{elements}</dialogue>"));
}
