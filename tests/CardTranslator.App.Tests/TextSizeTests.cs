/*
 * Covers the two halves of text sizing: how DisplayScale.From works out a scale from the
 * environment and the DPI, and how SettingWriter puts a chosen size into the settings file. The
 * writer is tested both on strings and on real files in temporary directories.
 */
using CardTranslator.App.Platform;
using CardTranslator.App.Settings;

namespace CardTranslator.App.Tests;

public class TextSizeTests
{
    /// <summary>
    /// Usable variables are multiplied and beat the DPI: 2 * 0.5 gives 1 although 192 DPI alone
    /// gives 2. Values such as "zwei", "-1" and "0" are passed over. The DPI is divided by 96 and
    /// rounded: 110 gives 1, and 200 gives 2, not 2.08.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, 1f)]
    [InlineData("2", null, null, 2f)]
    [InlineData(null, "1.5", null, 1.5f)]
    [InlineData("2", "0.5", 192f, 1f)]
    [InlineData(null, null, 96f, 1f)]
    [InlineData(null, null, 110f, 1f)]
    [InlineData(null, null, 144f, 1.5f)]
    [InlineData(null, null, 200f, 2f)]
    [InlineData("zwei", "-1", 96f, 1f)]
    [InlineData("0", null, 192f, 2f)]
    public void The_display_scale_follows_GDK_SCALE_and_GDK_DPI_SCALE_else_the_displays_DPI(string? scale, string? dpiScale, float? dpi, float expected)
    {
        Assert.Equal(expected, DisplayScale.From(scale, dpiScale, dpi));
    }

    /// <summary>
    /// The hard cases are about comments. An existing trailing comma is not doubled, a comma after
    /// a line comment goes on the new line where the comment cannot swallow it, and "text_size" as
    /// a value is not taken for the key.
    /// </summary>
    [Theory]
    [InlineData("", "{\n  \"text_size\": 1.25\n}\n")]
    [InlineData("{}", "{\n  \"text_size\": 1.25\n}")]
    [InlineData("{ \"text_size\": 2 }", "{ \"text_size\": 1.25 }")]
    [InlineData("{\n  \"font_path\": \"/a.ttf\"\n}\n", "{\n  \"font_path\": \"/a.ttf\",\n  \"text_size\": 1.25\n}\n")]
    [InlineData("{\n  \"font_path\": \"/a.ttf\", // mine\n}", "{\n  \"font_path\": \"/a.ttf\", // mine\n  \"text_size\": 1.25\n}")]
    [InlineData("{\n  \"fixed_tick_rate\": 50 // ticks\n}", "{\n  \"fixed_tick_rate\": 50 // ticks\n  ,\"text_size\": 1.25\n}")]
    [InlineData("{\n  /* size */ \"text_size\": 0.8, \"x\": \"text_size\"\n}", "{\n  /* size */ \"text_size\": 1.25, \"x\": \"text_size\"\n}")]
    public void A_setting_is_written_into_the_users_file_leaving_the_rest_as_written(string file, string expected)
    {
        string? written = SettingWriter.With(file, "text_size", "1.25");
        Assert.Equal(expected, written);
        // What was written is still a settings file that reads.
        string path = Path.Combine(Directory.CreateTempSubdirectory("ct-setting-").FullName, "settings.json");
        File.WriteAllText(path, written);
        var messages = new StringWriter();
        Assert.Equal(1.25, AppSettings.Load(path, messages).TextSize);
    }

    /// <summary>
    /// One input is valid JSON but not an object, the other breaks off in the middle. Both must
    /// give false and a message, with the file's text unchanged.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("{ \"font_path\": ")]
    public void A_file_that_is_not_a_settings_object_is_left_alone(string file)
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("ct-setting-").FullName, "settings.json");
        File.WriteAllText(path, file);
        var messages = new StringWriter();
        Assert.False(SettingWriter.SetNumber(path, "text_size", 1.5, messages));
        Assert.Equal(file, File.ReadAllText(path));
        Assert.Contains("not saved", messages.ToString());
    }
}
