/*
 * Lays locale texts into the boxes that show them and scans displayed numbers for float error.
 * Walk drives both tests: for each language it reloads the game scene, opens the menus and popups
 * one by one, and calls the given sweep at each stop. Sweep judges a visible text as it stands,
 * then traces it back to locale ids through Matches, widens them through Family and lets Check try
 * each in the same box. Faults gather in _problems and are asserted after the walk, so one run
 * reports them together.
 */
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Desktop;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>
/// Opens the HUD and every popup of a rich game and lays every text id it finds in a box, in all five
/// languages, into that box, measured with the game's own fonts. A text id of a numbered family
/// (ingredient names, quest texts) brings the whole family into the box that shows one of them.
/// </summary>
public sealed class TextFitTests : CostumeTest
{
    private static readonly Define.ELocale[] Languages =
        { Define.ELocale.En, Define.ELocale.Ko, Define.ELocale.Jp, Define.ELocale.Pt, Define.ELocale.Es };

    private static readonly Regex Tag = new("<[^<>]*>", RegexOptions.Compiled);
    /// <summary>
    /// Marks a member of a numbered family: in "name_12" it matches "_12".
    /// </summary>
    private static readonly Regex TrailingNumber = new(@"_\d+$", RegexOptions.Compiled);

    private readonly List<string> _problems = new();
    /// <summary>
    /// Pairs already tried. The id carries the walked language, as in "name_12@En", so a box is
    /// tried again when the scene is rebuilt in another language.
    /// </summary>
    private readonly HashSet<(string box, string id)> _checked = new();

    [Fact]
    public void Every_text_id_fits_every_box_that_shows_it_in_every_language()
    {
        // The measurer is shared state, so it is kept and put back in the finally block. That
        // happens before the font library is disposed at the end of the method.
        var measurer = Fonts.Measurer;
        using var fonts = new FontLibrary(FontSet.Default(Path.Combine(ShippedTablesTests.AssetsFolder, "fonts")));
        Assert.True(fonts.HasFonts, "the game's fonts did not load");
        try
        {
            Fonts.Measurer = fonts;
            StartShipped();
            RichGame();
            Walk(Languages, Sweep);
        }
        finally
        {
            Fonts.Measurer = measurer;
        }
        // Guards against an empty pass: if the walk found hardly any texts, the problem list would
        // be empty too.
        Assert.True(_checked.Count > 200, $"only {_checked.Count} box and text pairs were found");
        Assert.True(_problems.Count == 0, $"{_problems.Count} texts do not fit:\n" + string.Join("\n", _problems.Take(3000)));
    }

    // Float error (a run of zeros or nines before a last digit), exponents, and values no figure should show.
    private static readonly Regex RawNumber = new(@"\d[.,]\d*(?:0000|9999)\d|\d[.,]\d{6,}|\d[eE][+-]?\d|NaN|Infinity|(?<![\d.])-0(?![\d.])", RegexOptions.Compiled);

    [Fact]
    public void No_shown_number_carries_float_error()
    {
        StartShipped();
        RichGame();
        // Costume effects that turn round figures into floats: tap time, wait time, income.
        Game.ClickCounterBoostSpeedUp = 20;
        Game.ClickMarketingBoostSpeedUp = 15;
        Game.DecreaseWaitNpcTimePer = 7;
        Game.IncreaseIncomePer = 13;
        var shown = new List<string>();
        // English is enough here, as the test looks at figures and not at wording.
        Walk(new[] { Define.ELocale.En }, (_, where) =>
        {
            foreach (var gauge in SceneObject.FindObjectsOfType<UI_CounterBoostGauge>()) gauge.IncreaseCounterBoostGauge();
            Host.Step();
            foreach (var text in SceneObject.FindObjectsOfType<Text>(true))
                if (!text.IsDestroyed && !string.IsNullOrWhiteSpace(text.Value)) shown.Add(where + ":" + PathOf(text.SceneObject) + " = " + Plain(text.Value));
        });
        // Only the part after " = " is searched, because object names in the path may hold digits.
        // A value such as 1.20000005 is caught by its run of zeros before a last digit.
        var raw = shown.Where(t => RawNumber.IsMatch(t[(t.IndexOf(" = ", StringComparison.Ordinal) + 3)..])).Distinct().ToList();
        Assert.True(raw.Count == 0, "numbers printed raw:\n" + string.Join("\n", raw.Take(40)));
        // Proves that a boosted figure really was on screen, so the check above had something to
        // judge.
        Assert.Contains(shown, t => t.EndsWith("+0.96s", StringComparison.Ordinal));
    }

    // The HUD, every menu of the bottom bar and every popup, in each language; the sweep looks at each.
    private void Walk(IEnumerable<Define.ELocale> languages, Action<Define.ELocale, string> sweep)
    {
        foreach (var language in languages)
        {
            // Set before the reload, so the new scene is built in this language.
            Game.Language = language;
            ReloadGameScene();
            SkipTutorial();
            sweep(language, "HUD");
            foreach (var menu in new[] { Define.EGameMenu.StoreMenu, Define.EGameMenu.CostumeMenu, Define.EGameMenu.UpgradeMenu, Define.EGameMenu.DevelopMenu })
            {
                ClickOn(Hud.MenuBtns[(int)menu], "BgBtn");
                Host.Step();
                sweep(language, menu.ToString());
                Managers.UI.CloseAllPopupUI();
                Host.Step();
            }
            // Sorted by name so that the sweeps, and with them the report, keep a stable order.
            foreach (var popup in UIManager.PopupTypes().OrderBy(t => t.Name, StringComparer.Ordinal))
            {
                // A popup class without a loadable template cannot be opened and is passed over.
                if (Managers.Resource.Load<Template>(popup.Name) == null) continue;
                Show(popup);
                Host.Step();
                Host.Step();
                sweep(language, popup.Name);
                Managers.UI.CloseAllPopupUI();
                Host.Step();
            }
        }
    }

    /// <summary>
    /// Unlocks shops and gives gems and costumes, so that more rows are filled and the gem figure
    /// is six digits wide.
    /// </summary>
    private void RichGame()
    {
        Game.IsOpenedBakery = Game.IsOpenedWellbeing = Game.IsOpenedCandy = true;
        SetGems(123456);
        foreach (var id in Managers.Data.CostumeDic.Keys.Take(6)) Own(id, 3);
        Game.SaveGame();
    }

    /// <summary>
    /// The popup type is known only at run time, so the generic method is closed by reflection. The
    /// array holds one null because the method takes one argument.
    /// </summary>
    private static void Show(Type popup)
    {
        var show = typeof(UIManager).GetMethod(nameof(UIManager.ShowPopupUI))!.MakeGenericMethod(popup);
        show.Invoke(Managers.UI, new object[] { null });
    }

    private void Sweep(Define.ELocale language, string where)
    {
        // Brings the layout up to date first, so the rectangles read below are current.
        Canvas.ForceUpdateCanvases();
        var texts = Managers.Data.LocaleDic;
        // Hidden rows and pages too: a list keeps the rows of its other pages filled in.
        foreach (var text in SceneObject.FindObjectsOfType<Text>(true))
        {
            if (text.IsDestroyed || string.IsNullOrWhiteSpace(text.Value)) continue;
            // A fitter sizes the box to its text, so there is no fixed limit to overflow.
            if (text.SceneObject.GetComponent<ContentSizeFitter>() != null) continue;
            var rect = text.RectTransform?.Rect ?? default;
            // A box without area has not been laid out or shows nothing; any text would count as a
            // fault.
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            string shown = Plain(text.Value);
            if (text.SceneObject.ActiveInHierarchy)
            {
                // What is shown now, numbers and composed texts included.
                var now = text.GetLayout();
                string fault = Fault(now, rect, shown);
                if (fault != null)
                    _problems.Add($"{where}:{PathOf(text.SceneObject)} {language}: \"{shown}\" {fault}: {now.Size.X:0}x{now.Size.Y:0} in {rect.Width:0}x{rect.Height:0}");
            }
            foreach (var (id, args) in Matches(shown, language, texts))
            {
                foreach (var member in Family(id, texts))
                {
                    string box = where + ":" + PathOf(text.SceneObject);
                    if (!_checked.Add((box, member + "@" + language))) continue;
                    Check(text, box, member, args, texts[member]);
                }
            }
        }
    }

    /// <summary>
    /// Writes each translation into the live Text, so the box's own font and wrapping settings
    /// apply, then restores the old value for the next check. The args come from the shown text:
    /// with "5" captured, "{0} gems" is measured as "5 gems". Languages without a text are skipped.
    /// </summary>
    private void Check(Text box, string where, string id, string[] args, LocaleData row)
    {
        string before = box.Value;
        var rect = box.RectTransform.Rect;
        foreach (var language in Languages)
        {
            string value = Of(row, language);
            if (string.IsNullOrEmpty(value)) continue;
            for (int i = 0; i < args.Length; i++) value = value.Replace("{" + i + "}", args[i], StringComparison.Ordinal);
            box.Value = value;
            var layout = box.GetLayout();
            string fault = Fault(layout, rect, Plain(value));
            if (fault != null)
                _problems.Add($"{where} {id} {language}: \"{value.Replace("\n", "\\n", StringComparison.Ordinal)}\" " +
                    $"{fault}: {layout.Size.X:0}x{layout.Size.Y:0} at {layout.FontSize:0} in {rect.Width:0}x{rect.Height:0}");
        }
        box.Value = before;
    }

    // Overflowing the box, a word split between two lines, or a text cut short; null when it fits.
    private static string Fault(TextLayout layout, Engine.Core.Rect rect, string plain)
    {
        // One unit of tolerance absorbs rounding: in a box 100 wide, 101 passes and 101.5
        // overflows.
        if (layout.Size.X > rect.Width + 1f || layout.Size.Y > rect.Height + 1f) return "overflows";
        if (layout.Ellipsized) return "is cut";
        var lines = layout.Lines;
        for (int i = 0; i + 1 < lines.Count; i++)
        {
            string a = lines[i], b = lines[i + 1];
            // A break next to a space, hyphen or other punctuation is a legitimate one.
            if (a.Length == 0 || b.Length == 0 || !char.IsLetterOrDigit(a[^1]) || !char.IsLetterOrDigit(b[0])) continue;
            if (IsWide(a[^1]) || IsWide(b[0])) continue;
            // Lines that meet without the space or line break of the text split a word.
            string seam = a[Math.Max(0, a.Length - 3)..] + b[..Math.Min(3, b.Length)];
            // Breaking "overflow" after "over" gives the seam "verflo", which the text contains,
            // so a word was split. Breaking "tap here" at its space gives "tapher", which it does
            // not contain.
            if (plain.Contains(seam, StringComparison.Ordinal)) return "splits a word";
        }
        return null;
    }

    /// <summary>
    /// Ideographs, kana and full-width forms, where a line may break between any two characters.
    /// Hangul syllables lie outside these ranges, so a split Korean word is still reported.
    /// </summary>
    private static bool IsWide(char c) => (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0x3000 && c <= 0x30FF) || (c >= 0xFF00 && c <= 0xFFEF);

    // The ids whose text in the language is the shown text, with the values of its placeholders.
    private static IEnumerable<(string id, string[] args)> Matches(string shown, Define.ELocale language,
        IReadOnlyDictionary<string, LocaleData> texts)
    {
        foreach (var (id, row) in texts)
        {
            string own = Plain(Of(row, language));
            if (string.IsNullOrWhiteSpace(own)) continue;
            if (own == shown) { yield return (id, Array.Empty<string>()); continue; }
            if (!own.Contains('{', StringComparison.Ordinal)) continue;
            // Regex.Escape turns "{0}" into "\{0}", which is then replaced by a named group. "Lv
            // {0}" thus matches "Lv 12" and captures "12" as a0.
            var pattern = "^" + Regex.Replace(Regex.Escape(own), @"\\\{(\d+)}", "(?<a$1>.+?)") + "$";
            Match m;
            try { m = Regex.Match(shown, pattern); }
            catch (ArgumentException) { continue; }
            if (!m.Success) continue;
            var args = new List<string>();
            // Counts up from a0 and stops at the first number without a group, so the args are the
            // unbroken run of placeholders from zero.
            for (int i = 0; m.Groups["a" + i].Success; i++) args.Add(m.Groups["a" + i].Value);
            yield return (id, args.ToArray());
        }
    }

    /// <summary>
    /// "name_3" brings in the ids made of "name" and a number; an id without a trailing number
    /// stands alone.
    /// </summary>
    private static IEnumerable<string> Family(string id, IReadOnlyDictionary<string, LocaleData> texts)
    {
        if (!TrailingNumber.IsMatch(id)) return new[] { id };
        string stem = TrailingNumber.Replace(id, "");
        return texts.Keys.Where(k => TrailingNumber.IsMatch(k) && TrailingNumber.Replace(k, "") == stem);
    }

    private static string Plain(string text) => Tag.Replace(text ?? "", "").Trim();

    private static string Of(LocaleData row, Define.ELocale language) => language switch
    {
        Define.ELocale.Ko => row.Ko,
        Define.ELocale.Jp => row.Jp,
        Define.ELocale.Pt => row.Pt,
        Define.ELocale.Es => row.Es,
        _ => row.En,
    };

    /// <summary>
    /// Joins the names from the root down to the object. Together with the stop's name this
    /// identifies a box in _checked and in the report.
    /// </summary>
    private static string PathOf(SceneObject o)
    {
        var sb = new StringBuilder(o.Name);
        for (var t = o.Transform.Parent; t != null; t = t.Parent) sb.Insert(0, t.SceneObject.Name + "/");
        return sb.ToString();
    }
}
