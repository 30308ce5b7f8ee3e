using CardTranslator.App.Settings;
using CardTranslator.App.Translation;
using CardTranslator.Engine;

namespace CardTranslator.App.Tests;

/// <summary>
/// The choice of the printed cards' word order: kept in the settings file (official_style) and
/// handed with each translation through the gate to the engine.
/// </summary>
public class OfficialStyleToggleTests
{
    [Fact]
    public void The_gate_hands_the_style_to_the_engine()
    {
        var gate = new TranslationGate(new EngineTranslator());
        const string card = "Sacrifice a creature: Draw two cards.";
        Assert.Equal(TranslationEngine.TranslateSingleCard(card, true), gate.Translate(card, true));
        Assert.Equal(TranslationEngine.TranslateSingleCard(card, true, TranslationStyle.Official), gate.Translate(card, true, TranslationStyle.Official));
        var request = gate.Submit(card, false, TranslationStyle.Official);
        Assert.True(gate.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(TranslationEngine.TranslateSingleCard(card, false, TranslationStyle.Official), request.Result);
    }

    [Theory]
    [InlineData("{ \"official_style\": true }", true, "")]
    [InlineData("{ \"official_style\": false }", false, "")]
    [InlineData("{ \"official_style\": \"yes\" }", false, "must be true or false")]
    [InlineData("{ \"official_style\": 1 }", false, "must be true or false")]
    public void The_setting_is_read_as_true_or_false(string file, bool expected, string message)
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("ct-style-").FullName, "settings.json");
        File.WriteAllText(path, file);
        var messages = new StringWriter();
        var settings = AppSettings.Load(path, messages);
        Assert.Equal(expected, settings.OfficialStyle);
        Assert.Equal(expected ? TranslationStyle.Official : TranslationStyle.House, settings.Style);
        if (message.Length == 0) Assert.Equal("", messages.ToString());
        else Assert.Contains(message, messages.ToString());
    }

    [Theory]
    [InlineData("", "{\n  \"official_style\": true\n}\n")]
    [InlineData("{ \"text_size\": 1.5 }", "{ \"text_size\": 1.5,\n  \"official_style\": true\n}")]
    [InlineData("{\n  \"official_style\": false, // the printed order\n  \"text_size\": 2\n}", "{\n  \"official_style\": true, // the printed order\n  \"text_size\": 2\n}")]
    public void The_choice_is_written_into_the_users_file_leaving_the_rest_as_written(string file, string expected)
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("ct-style-").FullName, "settings.json");
        if (file.Length > 0) File.WriteAllText(path, file);
        var settings = AppSettings.Load(path, new StringWriter());
        settings.SetOfficialStyle(true, new StringWriter());
        Assert.Equal(expected, File.ReadAllText(path));
        Assert.True(AppSettings.Load(path, new StringWriter()).OfficialStyle);
        settings.SetOfficialStyle(false, new StringWriter());
        Assert.False(AppSettings.Load(path, new StringWriter()).OfficialStyle);
    }

    [Fact]
    public void Settings_made_in_code_keep_the_choice_for_the_run_only()
    {
        var settings = new AppSettings();
        settings.SetOfficialStyle(true, new StringWriter());
        Assert.True(settings.OfficialStyle);
        Assert.Null(settings.SettingsFile);
    }
}
