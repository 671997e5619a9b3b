/*
 * Gathers the art keys from Content and Catalog as rows of key, kind and description, and renders
 * them as tab-separated text. All walks staff, ingredients, recipes, costumes, workers, customers
 * and cooking machines in that order, and Tsv writes the result below a header line. Costume keys
 * come from the same Catalog methods that Tables calls, so both outputs name the same art.
 */
using System.Text;

namespace DataBuilder;

// The list of every sprite, attachment and skeleton key the tables use, for the art pipeline.
public static class SpriteKeys
{
    public static List<(string Key, string Kind, string Description)> All()
    {
        var rows = new List<(string, string, string)>();
        // Counter staff are left out because Tables.Npcs gives them an empty SpriteName.
        foreach (var s in Content.Staffs.Where(s => s.Kind != StaffKind.Counter))
            rows.Add((s.SpriteName, "sprite", $"staff picture for the upgrade menu: {s.Name}, {s.Art}"));
        foreach (var i in Catalog.Ingredients)
            rows.Add((i.Icon, "sprite", $"ingredient icon: {i.Def.Name}, {i.Def.Art}"));
        foreach (var r in Catalog.Recipes)
        {
            rows.Add((r.ResultImage, "sprite", $"finished dish picture (result popup, poster, equip list): {r.Def.Name}, {r.Def.Art}"));
            rows.Add((r.SlotImage, "sprite", $"small recipe icon (develop slot, recipe book, pay gauge): {r.Def.Name}, {r.Def.Art}"));
        }
        foreach (var d in Content.CostumeDesigns)
        {
            rows.Add((Catalog.CostumeIcon(d), "sprite", $"costume icon ({d.Part.ToLowerInvariant()}), same for all six rarities: {d.Name}, {d.Art}"));
            // Any part other than Head or Body falls through to the right-arm item slot.
            string slot = d.Part switch { "Head" => "Head_Item_Slot", "Body" => "Body_Slot", _ => "RArm_Item_Slot" };
            rows.Add((Catalog.CostumeAttachment(d), "attachment", $"worker skeleton attachment for slot {slot}: {d.Name}, {d.Art}"));
            // Only a Body design has sleeves, so it yields four rows where other parts yield two.
            // Tables.Costumes makes the same test for its arm columns, so change both together.
            if (d.Part == "Body")
            {
                rows.Add((Catalog.CostumeLArm(d), "attachment", $"worker skeleton attachment for slot LArm_Slot: left sleeve of the {d.Name}"));
                rows.Add((Catalog.CostumeRArm(d), "attachment", $"worker skeleton attachment for slot RArm_Slot: right sleeve of the {d.Name}"));
            }
        }
        foreach (var w in Content.Workers)
            rows.Add((w.Skeleton, "skeleton", $"worker {w.Id}: {w.Art}; animations idle, work; slots Body_Slot, LArm_Slot, RArm_Slot, Head_Item_Slot, RArm_Item_Slot; default attachments body, LArm, RArm"));
        foreach (var c in Content.Customers)
            rows.Add((c.Skeleton, "skeleton", $"customer {c.Id}: {c.Art}; animations idle, move, happy"));
        foreach (var (key, art) in Content.CookerSkeletons)
            rows.Add((key, "skeleton", $"cooking machine (chosen by a recipe's CookMachineType): {art}; animations idle, start, work, finish"));
        return rows;
    }

    /// <summary>
    /// Values are written without escaping, so names and art texts must hold no tab or line break.
    /// </summary>
    public static string Tsv()
    {
        var sb = new StringBuilder();
        sb.Append("key\tkind\tdescription\n");
        foreach (var (k, kind, d) in All())
            sb.Append(k).Append('\t').Append(kind).Append('\t').Append(d).Append('\n');
        return sb.ToString();
    }
}
