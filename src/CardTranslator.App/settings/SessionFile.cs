using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardTranslator.App.Settings;

/// <summary>
/// The session kept in session.json in the app's data folder. A missing or unreadable file is an
/// empty session (an unreadable one is reported on standard error and replaced at the next save).
/// Saving writes a new file and renames it over the old one, so a crash never leaves half a file.
/// </summary>
public sealed class SessionFile : ISession
{
    public const string FileName = "session.json";

    /// <summary>The most text kept; a longer list is not kept (it is still shown).</summary>
    public const int MaxSavedChars = 2 << 20;

    private readonly string path;
    private string singleCardInput = "";
    private SavedCardList? cardList;
    private bool dirty;
    // Writes asked for by SaveInBackground run one after another on this chain.
    private readonly object writes = new();
    private Task lastWrite = Task.CompletedTask;

    private SessionFile(string path) => this.path = path;

    public string SingleCardInput
    {
        get => singleCardInput;
        set
        {
            if (value == singleCardInput) return;
            singleCardInput = value;
            dirty = true;
        }
    }

    public SavedCardList? CardList
    {
        get => cardList;
        set
        {
            cardList = value is not null && value.Cards.Sum(c => c.Length) > MaxSavedChars ? null : value;
            dirty = true;
        }
    }

    public static SessionFile Load(string path, TextWriter? messages = null)
    {
        messages ??= Console.Error;
        var session = new SessionFile(path);
        if (!File.Exists(path)) return session;
        try
        {
            var root = JsonNode.Parse(RegularFile.ReadAll(path, MaxSavedChars * 4L + (1 << 20)))?.AsObject()
                ?? throw new JsonException("not an object");
            session.singleCardInput = (string?)root["single_card_input"] ?? "";
            if (root["card_list"] is JsonObject list && list["cards"] is JsonArray cards)
                session.cardList = new SavedCardList(cards.Select(c => (string?)c ?? "").Where(c => c.Length > 0).ToList(), (bool?)list["blocks"] ?? false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            messages.WriteLine($"The saved session {path} cannot be read ({e.Message}); starting afresh.");
            session = new SessionFile(path);
        }
        return session;
    }

    /// <summary>
    /// Writes the file when something changed since the last save, after any write still under way
    /// from <see cref="SaveInBackground"/> (so the file ends with what the session holds now).
    /// </summary>
    public void SaveIfChanged(TextWriter? messages = null)
    {
        Task earlier;
        lock (writes) earlier = lastWrite;
        try
        {
            earlier.Wait();
        }
        catch (AggregateException e)
        {
            // A fault no save expects, in an earlier write: said, and this save goes ahead.
            (messages ?? Console.Error).WriteLine($"The session could not be saved to {path}: {e.InnerException?.Message}");
        }
        if (!dirty) return;
        Write(TakeSnapshot(), messages);
    }

    /// <summary>
    /// The same, with the file made and written on a pool thread: a save while the user types does
    /// not hold up a frame for the disk. The session is read here, at the call; the writes land in
    /// the order they were asked for.
    /// </summary>
    public void SaveInBackground(TextWriter? messages = null)
    {
        if (!dirty) return;
        var snapshot = TakeSnapshot();
        lock (writes) lastWrite = lastWrite.ContinueWith(_ => Write(snapshot, messages), TaskScheduler.Default);
    }

    // What a save writes, read at once (the texts are immutable; the list is copied).
    private sealed record Snapshot(string SingleCardInput, string[]? Cards, bool Blocks);

    private Snapshot TakeSnapshot()
    {
        dirty = false;
        return new Snapshot(singleCardInput, cardList?.Cards.ToArray(), cardList?.Blocks ?? false);
    }

    private static string Json(Snapshot snapshot)
    {
        var root = new JsonObject { ["single_card_input"] = snapshot.SingleCardInput };
        if (snapshot.Cards is not null)
            root["card_list"] = new JsonObject
            {
                ["blocks"] = snapshot.Blocks,
                ["cards"] = new JsonArray(snapshot.Cards.Select(c => (JsonNode)c).ToArray()),
            };
        return root.ToJsonString();
    }

    private void Write(Snapshot snapshot, TextWriter? messages)
    {
        string temporary = path + ".new";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(temporary, Json(snapshot));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            (messages ?? Console.Error).WriteLine($"The session could not be saved to {path}: {e.Message}");
        }
    }
}
