/*
 * Pins the values that saved data, settings and the scene rely on. Reflection over the public
 * constants checks the staff ids, their name constants and the text ids, so a constant added later
 * is covered without touching the tests. The enum checks fix the numbers behind move targets and
 * upgrade menus. The settings tests cover null, missing and unknown entries, and tell a missing
 * file from a broken one.
 */
using System.Reflection;
using System.Text.Json;
using Game.Framework;
using Game.Vocabulary;

namespace Game.Tests;

public class VocabularyTests
{
    /// <summary>
    /// IsLiteral keeps const fields and drops static readonly ones, and a const needs no instance,
    /// hence GetValue(null) in the callers.
    /// </summary>
    private static IEnumerable<FieldInfo> Constants(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral);

    [Fact]
    public void Staff_ids_cover_300000_to_300035_and_map_onto_move_targets()
    {
        // Reflection promises no field order, so the ids are sorted first. Comparing with the 36
        // numbers from 300000 then catches a gap as well as two constants sharing one id.
        var staffIds = Constants(typeof(Define))
            .Where(f => f.FieldType == typeof(int) && f.Name.EndsWith("_ID"))
            .Select(f => (int)f.GetValue(null))
            .Where(id => id >= 300000 && id < 301000)
            .OrderBy(id => id)
            .ToList();
        Assert.Equal(Enumerable.Range(300000, 36), staffIds);

        // Each id has a name constant: CONVENIENCE_COUNTER_ID and CONVENIENCE_COUNTER, and so on.
        var names = Constants(typeof(Define)).Where(f => f.FieldType == typeof(string)).Select(f => f.Name).ToHashSet();
        var idNames = Constants(typeof(Define)).Where(f => f.FieldType == typeof(int) && staffIds.Contains((int)f.GetValue(null)));
        // [..^3] cuts the "_ID" ending, so CONVENIENCE_COUNTER_ID must have a string constant
        // named CONVENIENCE_COUNTER.
        Assert.All(idNames, f => Assert.Contains(f.Name[..^3], names));

        Assert.Equal(Define.ECreatureMoveTarget.ConvenienceCounterPayZonePosition, (Define.ECreatureMoveTarget)(4 + Define.CONVENIENCE_COUNTER_ID - 300000));
        Assert.Equal(Define.ECreatureMoveTarget.BakeryCounterPayZonePosition, (Define.ECreatureMoveTarget)(4 + Define.BAKERY_COUNTER_ID - 300000));
        Assert.Equal(Define.ECreatureMoveTarget.WellbeingCounterPayZonePosition, (Define.ECreatureMoveTarget)(4 + Define.WELLBEING_COUNTER_ID - 300000));
        // The last staff id, 300035, lands on 4 + 35 = 39, the highest target checked below.
        Assert.Equal(Define.ECreatureMoveTarget.CandyLollipopZonePosition, (Define.ECreatureMoveTarget)(4 + Define.CANDY_LOLLIPOP_ID - 300000));
        Assert.Equal(39, (int)Enum.GetValues<Define.ECreatureMoveTarget>().Max());
        Assert.Equal(40, Enum.GetValues<Define.ECreatureMoveTarget>().Distinct().Count());
    }

    [Fact]
    public void Every_text_id_equals_its_own_name()
    {
        var ids = Constants(typeof(TextTempateIds)).ToList();
        // A known id is looked up first, because the check over the whole list would also pass on
        // an empty one.
        Assert.Contains(ids, f => f.Name == "UI_DAILY_TITLE_7");
        Assert.All(ids, f => Assert.Equal(f.Name, (string)f.GetValue(null)));
    }

    [Fact]
    public void Upgrade_menu_zero_reads_as_convenience()
    {
        // Zero must stay a real menu: None is 100, so a stored 0 is not read as "no menu".
        Assert.Equal(Define.EUpgradeMenuType.Convenience, JsonSerializer.Deserialize<Define.EUpgradeMenuType>("0"));
        Assert.Equal(100, (int)Define.EUpgradeMenuType.None);
    }

    [Fact]
    public void Web_addresses_come_from_the_settings()
    {
        // Current is static and shared with other tests, so the finally block puts the old
        // settings back even when an assertion fails.
        GameSettings previous = GameSettings.Current;
        try
        {
            Assert.Equal("", new GameSettings().GoogleMarketVersionUrl);
            // The JSON covers a set value, an explicit null, an unknown key and, by leaving it
            // out, a missing PlayStoreUrl. Null and missing both read as "", and the unknown key
            // is ignored.
            GameSettings.Current = GameSettings.FromJson("""
                { "GoogleMarketVersionUrl": "http://127.0.0.1:8080/version.txt", "PrivacyUrl": null,
                  "GroupCustomerAdUnitId": "unit-7", "Unknown": 1 }
                """);

            Assert.Equal("http://127.0.0.1:8080/version.txt", Define.GOOGLE_MARKET_VERSION_URL);
            Assert.Equal("", Define.PRIVACY_URL);
            Assert.Equal("", Define.PLAY_STORE_URL);
            Assert.Equal("unit-7", GameSettings.Current.GetAdUnitId(Define.EAdType.GroupCustomer));
            Assert.Equal("", GameSettings.Current.GetAdUnitId(Define.EAdType.Offline));
        }
        finally
        {
            GameSettings.Current = previous;
        }
    }

    [Fact]
    public void Settings_file_missing_gives_defaults_and_broken_is_an_error()
    {
        string dir = Directory.CreateTempSubdirectory().FullName;
        try
        {
            Assert.Equal("", GameSettings.LoadFile(Path.Combine(dir, "none.json")).PlayStoreUrl);
            // The JSON is cut off after the colon. Such a file must not fall back to defaults as a
            // missing one does, and the error has to name the file.
            string broken = Path.Combine(dir, "settings.json");
            File.WriteAllText(broken, "{ \"PlayStoreUrl\": ");
            var error = Assert.Throws<InvalidDataException>(() => GameSettings.LoadFile(broken));
            Assert.Contains("settings.json", error.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
