/*
 * Checks that LocaleManager returns the text for an id in the current language, and that a device
 * culture maps to a starting language. The text tests build the manager from two delegates, one
 * giving the data table and one the language, so a test can swap either.
 */
using System.Globalization;
using Game.Framework;
using Game.Framework.Data;
using Game.Vocabulary;

namespace Game.Tests;

public class LocaleManagerTests
{
    private static DataManager Texts()
    {
        var data = new DataManager();
        // LocaleData yields one row, whose Jp text is empty; any other table name gets an empty
        // object.
        data.Init(name => name == "LocaleData"
            ? """{"LocaleInfos":[{"DataId":"UI_TOUCH_TO_START","Ko":"화면을 터치","En":"Touch to start","Jp":"","Pt":"Toque","Es":"Toca"}]}"""
            : "{}");
        return data;
    }

    /// <summary>
    /// The empty Jp text must come back empty, not as English. The value 7 matches none of the
    /// languages above and reads the English text.
    /// </summary>
    [Theory]
    [InlineData(Define.ELocale.Ko, "화면을 터치")]
    [InlineData(Define.ELocale.En, "Touch to start")]
    [InlineData(Define.ELocale.Jp, "")]
    [InlineData(Define.ELocale.Pt, "Toque")]
    [InlineData(Define.ELocale.Es, "Toca")]
    [InlineData((Define.ELocale)7, "Touch to start")]
    public void Text_in_the_current_language_without_fallback(Define.ELocale language, string expected)
    {
        DataManager data = Texts();
        var locale = new LocaleManager(() => data, () => language);
        Assert.Equal(expected, locale.GetLocaleString(TextTempateIds.UI_TOUCH_TO_START));
    }

    [Fact]
    public void Language_is_read_on_every_call()
    {
        DataManager data = Texts();
        var language = Define.ELocale.Ko;
        var locale = new LocaleManager(() => data, () => language);

        Assert.Equal("화면을 터치", locale.GetLocaleString("UI_TOUCH_TO_START"));
        // The lambda captures this variable, so the manager already built sees the change; a
        // language cached at construction would fail here.
        language = Define.ELocale.Es;
        Assert.Equal("Toca", locale.GetLocaleString("UI_TOUCH_TO_START"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData(null)]
    public void Blank_id_gives_empty_text_without_a_lookup(string id)
    {
        // The data delegate throws when called, so a blank id has to return before the table is
        // fetched.
        var locale = new LocaleManager(() => throw new InvalidOperationException("table touched"), () => Define.ELocale.En);
        Assert.Equal("", locale.GetLocaleString(id));
    }

    [Fact]
    public void Unknown_id_or_unloaded_table_is_a_lookup_error()
    {
        DataManager data = Texts();
        var locale = new LocaleManager(() => data, () => Define.ELocale.En);
        var error = Assert.Throws<KeyNotFoundException>(() => locale.GetLocaleString("NO_SUCH_TEXT"));
        Assert.Contains("NO_SUCH_TEXT", error.Message);

        // Init was not called here, and the unloaded table must give the same exception type as an
        // unknown id.
        var beforeLoad = new LocaleManager(() => new DataManager(), () => Define.ELocale.En);
        Assert.Throws<KeyNotFoundException>(() => beforeLoad.GetLocaleString("UI_TOUCH_TO_START"));
    }

    /// <summary>
    /// Both Portuguese regions give Pt, es-ES gives En although Es exists, and the empty name is
    /// the invariant culture.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", Define.ELocale.Jp)]
    [InlineData("pt-BR", Define.ELocale.Pt)]
    [InlineData("pt-PT", Define.ELocale.Pt)]
    [InlineData("ko-KR", Define.ELocale.Ko)]
    [InlineData("en-US", Define.ELocale.En)]
    [InlineData("es-ES", Define.ELocale.En)]
    [InlineData("de-DE", Define.ELocale.En)]
    [InlineData("", Define.ELocale.En)]
    public void New_game_language_from_the_device_language(string culture, Define.ELocale expected)
    {
        Assert.Equal(expected, LocaleManager.GetLocaleFromSystemLanguage(CultureInfo.GetCultureInfo(culture)));
    }
}
