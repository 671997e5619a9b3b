#nullable enable

using System.Globalization;
using Game.Framework.Data;
using Game.Vocabulary;

namespace Game.Framework;

// Texts in the player's language, looked up by text id in the "LocaleData" table.
public class LocaleManager
{
    // Where the table and the current language come from. The managers root wires these to
    // Managers.Data and Managers.Game.Language.
    public Func<DataManager> DataSource { get; set; } = null!;
    public Func<Define.ELocale> LanguageSource { get; set; } = null!;

    public LocaleManager()
    {
    }

    public LocaleManager(Func<DataManager> dataSource, Func<Define.ELocale> languageSource)
    {
        DataSource = dataSource;
        LanguageSource = languageSource;
    }

    public void Init()
    {
    }

    // The text of the id in the current language, as stored (an empty column stays empty).
    // An empty or blank id gives an empty text; an unknown id is an error.
    public string GetLocaleString(string localeTempateId)
    {
        if (string.IsNullOrWhiteSpace(localeTempateId))
            return string.Empty;

        Define.ELocale language = LanguageSource != null ? LanguageSource() : Define.ELocale.En;
        OrderedDictionary<string, LocaleData>? texts = DataSource?.Invoke()?.LocaleDic;
        if (texts == null || !texts.TryGetValue(localeTempateId, out LocaleData? row))
            throw new KeyNotFoundException($"No text with id \"{localeTempateId}\" in LocaleData");

        string text = language switch
        {
            Define.ELocale.Ko => row.Ko,
            Define.ELocale.Jp => row.Jp,
            Define.ELocale.Pt => row.Pt,
            Define.ELocale.Es => row.Es,
            _ => row.En,
        };
        return text ?? string.Empty;
    }

    // The two-letter code of a language (the fonts pick their order by it).
    public static string LanguageCode(Define.ELocale language) => language switch
    {
        Define.ELocale.Ko => "ko",
        Define.ELocale.Jp => "ja",
        Define.ELocale.Pt => "pt",
        Define.ELocale.Es => "es",
        _ => "en",
    };

    // The language a new game starts with, from the device's language: Japanese, Portuguese and
    // Korean have their own; every other language starts in English.
    public static Define.ELocale GetLocaleFromSystemLanguage(CultureInfo culture)
    {
        string language = culture?.TwoLetterISOLanguageName ?? "";
        return language switch
        {
            "ja" => Define.ELocale.Jp,
            "pt" => Define.ELocale.Pt,
            "ko" => Define.ELocale.Ko,
            _ => Define.ELocale.En,
        };
    }
}
