/*
 * Stateless helpers through which views look up costume data and write to UI widgets. Lookups go
 * through the static Managers and give null or the id itself when the manager or entry is absent,
 * while the widget setters skip a null target. Tint and SetSprite update the CatalogueImage beside
 * an Image as well as the Image itself.
 */
#nullable enable

using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Ui.Costume;

// Small helpers the costume, store and box views share.
public static class CostumeUi
{
    public static Color FromHex(string hex)
    {
        // White multiplies to no change, so a missing colour leaves a tinted sprite as drawn.
        if (string.IsNullOrEmpty(hex)) return Color.White;
        var c = Util.HexToColor(hex);
        return new Color(c.R, c.G, c.B, c.A);
    }

    /// <summary>
    /// Without a locale manager, or when it returns null, the id itself is shown.
    /// </summary>
    public static string L(string id) => string.IsNullOrEmpty(id) ? "" : Managers.Locale?.GetLocaleString(id) ?? id;

    public static void Sfx(Define.ESoundType type) => Managers.Sound?.PlaySfxWithType(type);

    /// <summary>
    /// Null means either that no data manager exists or that the id is unknown, so callers must
    /// check.
    /// </summary>
    public static CostumeData? Row(int templateId) =>
        Managers.Data != null && Managers.Data.CostumeDic.TryGetValue(templateId, out var row) ? row : null;

    public static CostumeEffectData? Effect(int effectId) =>
        Managers.Data != null && Managers.Data.CostumeEffectDic.TryGetValue(effectId, out var row) ? row : null;

    // The effect a costume row unlocks at its grade (none for Normal, whose only effect is the first).
    public static int UnlockedEffectId(CostumeData row, Define.ECostumeRareType grade) => grade switch
    {
        Define.ECostumeRareType.High => row.SecondEffectId,
        Define.ECostumeRareType.Rare => row.ThirdEffectId,
        Define.ECostumeRareType.Hero => row.FourthEffectId,
        Define.ECostumeRareType.Legend => row.FifthEffectId,
        Define.ECostumeRareType.Mythic => row.SixthEffectId,
        _ => 0,
    };

    /// <summary>
    /// 15 gives "+15%" whatever the device's culture.
    /// </summary>
    public static string Percent(int value) => "+" + value.ToString(CultureInfo.InvariantCulture) + "%";

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static void SetText(Text text, string value)
    {
        if (text != null) text.Value = value ?? "";
    }

    public static void SetActive(SceneObject go, bool active) => go?.SetActive(active);

    public static void Tint(Image image, string hex)
    {
        if (image == null) return;
        var color = FromHex(hex);
        image.Color = color;
        var source = image.SceneObject.GetComponent<CatalogueImage>();
        // Fallback is set too, so copying it into SpriteColor later keeps this tint.
        if (source != null) { source.SpriteColor = color; source.Fallback = color; }
    }

    public static void SetSprite(Image image, string key)
    {
        if (image == null || string.IsNullOrEmpty(key)) return;
        var sprite = Managers.Resource?.Load<Sprite>(key);
        // A failed load returns before anything is changed, keeping the old picture and colour.
        if (sprite == null) return;
        image.Sprite = sprite;
        // A catalogue image that had not resolved yet must not put its own sprite back.
        var source = image.SceneObject.GetComponent<CatalogueImage>();
        if (source != null) { source.Key = key; source.Enabled = false; }
        // This clears any earlier tint, so call Tint after SetSprite, not before.
        image.Color = Color.White;
    }

    public static RectTransform? RectOf(Component c) => c?.SceneObject.Transform as RectTransform;
}
