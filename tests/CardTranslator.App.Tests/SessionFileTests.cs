/*
 * Checks that a session survives a save and a load, that unreadable content gives an empty session
 * plus a message, and that background saves keep their order. Each test takes a fresh path from
 * TempFile and gets its session from SessionFile.Load, which has to accept a path where nothing
 * exists yet. The outcome is judged from outside: by loading the same path a second time, or by
 * looking at which files are on disk.
 */
using CardTranslator.App.Settings;

namespace CardTranslator.App.Tests;

public class SessionFileTests
{
    /// <summary>
    /// CreateTempSubdirectory makes the outer folder but not the inner "data" one, so the first
    /// save has to create that folder itself.
    /// </summary>
    private static string TempFile() => Path.Combine(Directory.CreateTempSubdirectory("ct-session-").FullName, "data", SessionFile.FileName);

    [Fact]
    public void A_saved_session_comes_back_as_it_was()
    {
        string path = TempFile();
        var session = SessionFile.Load(path);
        session.SingleCardInput = "Flying\n\"Haste\" — 😀";
        session.CardList = new SavedCardList(["Flying", "Draw a card.\nHaste"], true);
        session.SaveIfChanged();
        var again = SessionFile.Load(path);
        Assert.Equal(session.SingleCardInput, again.SingleCardInput);
        Assert.Equal(["Flying", "Draw a card.\nHaste"], again.CardList!.Cards);
        Assert.True(again.CardList.Blocks);
        // The ".new" name beside the file must be gone once a save has finished.
        Assert.False(File.Exists(path + ".new"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"single_card_input\": 3}")]
    [InlineData("")]
    public void An_unreadable_session_is_an_empty_one_and_is_said_so(string content)
    {
        string path = TempFile();
        // WriteAllText creates no folders, so "data" has to be made before the bad content can be
        // put in place.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        var messages = new StringWriter();
        var session = SessionFile.Load(path, messages);
        Assert.Equal("", session.SingleCardInput);
        Assert.Null(session.CardList);
        Assert.Contains(path, messages.ToString());
        // The next save replaces it.
        session.SingleCardInput = "Flying";
        session.SaveIfChanged();
        Assert.Equal("Flying", SessionFile.Load(path).SingleCardInput);
    }

    [Fact]
    public void A_list_too_long_to_keep_is_not_kept_and_nothing_is_written_without_a_change()
    {
        string path = TempFile();
        var session = SessionFile.Load(path);
        // One character over the limit is enough: the assignment is dropped and the property reads
        // null.
        session.CardList = new SavedCardList([new string('x', SessionFile.MaxSavedChars + 1)], false);
        Assert.Null(session.CardList);
        string other = TempFile();
        SessionFile.Load(other).SaveIfChanged();
        Assert.False(File.Exists(other));
    }

    [Fact]
    public void Saves_in_the_background_land_in_order_and_the_closing_save_waits_for_them()
    {
        string path = TempFile();
        var session = SessionFile.Load(path);
        for (int i = 0; i < 50; i++)
        {
            session.SingleCardInput = $"Flying {i}";
            session.SaveInBackground();
        }
        // Nothing changed since the last background save: the closing save only waits for the writes.
        session.SaveIfChanged();
        Assert.Equal("Flying 49", SessionFile.Load(path).SingleCardInput);
        Assert.False(File.Exists(path + ".new"));

        // "Haste" may still be on its way to the disk when "Reach" is saved; the later value has
        // to win.
        session.SingleCardInput = "Haste";
        session.SaveInBackground();
        session.SingleCardInput = "Reach";
        session.SaveIfChanged();
        Assert.Equal("Reach", SessionFile.Load(path).SingleCardInput);
    }
}
