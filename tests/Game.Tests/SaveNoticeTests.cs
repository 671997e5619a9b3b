/*
 * Runs the game's HUD to check the notice shown while progress cannot be saved, and the
 * single-line layout of coin and gem amounts. The notice tests put a real obstacle in the data
 * folder, a held lock file or a folder at the temporary path, and read the text the player would
 * see. The currency tests replace the shared text measurer with a wide one, broadcast an amount
 * and inspect the resulting layout.
 */
using Engine.Rendering;
using Engine.SceneGraph;
using Game.Framework.Utils;
using Game.Logic;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>The lasting in-game notice while progress is not being saved.</summary>
public class SaveNoticeTests : HudTest
{
    /// <summary>
    /// Single throws on none or several, so a missing or duplicated notice fails here. The lookup
    /// also has to find the notice while it is not shown.
    /// </summary>
    private static UI_SaveNotice Notice() =>
        SceneObject.FindObjectsOfType<UI_SaveNotice>(true).Single(n => !n.IsDestroyed);

    [Fact]
    public void A_second_copy_shows_why_it_does_not_save_for_as_long_as_it_runs()
    {
        // Opened with no sharing before the game starts and held until the test ends, so the game
        // cannot take the lock at any point of the run.
        using var otherCopy = new FileStream(Path.Combine(DataFolder, SaveStore.LOCK_FILE_NAME), FileMode.OpenOrCreate,
            FileAccess.ReadWrite, FileShare.None);
        StartGame();
        var notice = Notice();
        Assert.True(notice.IsShown);
        Assert.Equal("Progress is not being saved: another copy of the game is running", notice.ShownText);
        Host.RunFor(30);
        Assert.True(notice.IsShown);
    }

    [Fact]
    public void A_blocked_write_shows_its_own_reason_in_the_players_language_and_the_notice_goes_once_saving_works()
    {
        StartGame();
        var notice = Notice();
        Assert.False(notice.IsShown);

        Game.Language = Define.ELocale.Es;
        // A folder at the temporary file's path makes the write fail with a reason of its own,
        // different from the second-copy text above.
        string tmp = Path.Combine(DataFolder, Define.FILE_NAME + ".tmp");
        Directory.CreateDirectory(tmp);
        Allowed.Add("Could not write the save file");
        Game.AddCoin(5);
        Host.Step();
        Host.Step();
        Assert.True(notice.IsShown);
        Assert.Equal("El progreso no se está guardando: hay una carpeta en el lugar del archivo de guardado", notice.ShownText);

        Directory.Delete(tmp);
        // A failed write is retried only after a delay, so the clock runs one second past it
        // before the notice is expected to go.
        Host.RunFor((float)GameManager.WRITE_RETRY_SECONDS + 1);
        Game.AddCoin(1);
        Host.Step();
        Host.Step();
        Assert.Equal(ESaveProblem.None, Game.SaveProblem);
        Assert.False(notice.IsShown);
    }
}

/// <summary>The HUD's balances always stay on one line, also with a font as wide as the shipped bold one.</summary>
public class CurrencyTextTests : HudTest
{
    private sealed class WideBoldFont : ITextMeasurer
    {
        /// <summary>
        /// Width grows with character count alone: 10 characters at size 20 give 10 * 20 * 0.72 =
        /// 144. Null counts as no characters.
        /// </summary>
        public System.Numerics.Vector2 Measure(string text, int style, float size) =>
            new((text ?? "").Length * size * 0.72f, LineHeight(style, size));

        public float LineHeight(int style, float size) => size * 1.2f;
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the measurer from before
    /// the swap.
    /// </summary>
    private readonly ITextMeasurer _font = Fonts.Measurer;

    public CurrencyTextTests() => Fonts.Measurer = new WideBoldFont();

    public override void Dispose()
    {
        Fonts.Measurer = _font;
        base.Dispose();
    }

    [Theory]
    [InlineData(60529d)]
    [InlineData(999999d)]
    [InlineData(123.45e40)]
    [InlineData(9.99e305)]
    public void The_coin_and_gem_amounts_never_wrap(double amount)
    {
        var hud = StartGame();
        // From a balance of 0, the shown text must equal the broadcast amount exactly.
        Game.Coin = 0;
        Game.Gem = 0;
        Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusCoin, amount);
        Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusGem, amount);
        Host.Step();
        foreach (string name in new[] { nameof(UI_GameScene.Texts.CoinText), nameof(UI_GameScene.Texts.GemText) })
        {
            var text = Child(hud, name).GetComponent<Engine.UI.Text>();
            Assert.Equal(Util.ToCurrencyStringFromDouble(amount), text.Value);
            var layout = text.GetLayout();
            Assert.Equal(1, layout.LineCount);
            Assert.Equal(text.Value, layout.Lines[0]);
            // One line could still stick out of its box, so the width is checked too, with half a
            // unit of tolerance.
            Assert.True(layout.Size.X <= text.RectTransform.Rect.Width + 0.5f, $"{text.Value} is {layout.Size.X} wide in {text.RectTransform.Rect.Width}");
        }
    }
}
