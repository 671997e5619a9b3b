/*
 * Numbers the ingredients and recipes of Content by position and derives text ids and sprite names
 * from those numbers. The two arrays are built once, when Catalog is first used, and a repeated or
 * unknown ingredient key throws there. Inserting an entry in the middle of Content shifts the
 * later ids.
 */
namespace DataBuilder;

// Ids derived from Content: ingredient ids in staff order, recipe and costume ids.
public sealed record IngredientInfo(int Id, IngredientDef Def, StaffDef Owner)
{
    public string NameId => "INGREDIENT_NAME_" + Id;
    public string Icon => "Ingredient_" + Id;
}

public sealed record RecipeInfo(int Id, RecipeDef Def, IngredientInfo[] Ingredients)
{
    public string NameId => "RECIPE_NAME_" + Id;
    public string ResultImage => "Recipe_" + Id;
    public string SlotImage => "RecipeSlot_" + Id;
    /// <summary>
    /// The highest shop among the ingredient owners: owners in shops 0 and 2 put the recipe in shop
    /// 2.
    /// </summary>
    public Shop Shop => Ingredients.Max(i => i.Owner.Shop);
}

public static class Catalog
{
    public static readonly IngredientInfo[] Ingredients = BuildIngredients();
    /// <summary>
    /// Must stay below Ingredients: static fields are initialised in textual order, and
    /// BuildRecipes reads that array.
    /// </summary>
    public static readonly RecipeInfo[] Recipes = BuildRecipes();

    static IngredientInfo[] BuildIngredients()
    {
        var list = new List<IngredientInfo>();
        int id = Content.FirstIngredientId;
        foreach (var s in Content.Staffs)
            foreach (var g in s.Goods)
                list.Add(new IngredientInfo(id++, g, s));
        var dup = list.GroupBy(i => i.Def.Key).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new InvalidOperationException("duplicate ingredient key " + dup.Key);
        return list.ToArray();
    }

    static RecipeInfo[] BuildRecipes()
    {
        var byKey = Ingredients.ToDictionary(i => i.Def.Key);
        var list = new List<RecipeInfo>();
        int id = Content.FirstRecipeId;
        foreach (var r in Content.Recipes)
        {
            var ings = r.Ingredients.Select(k => byKey.TryGetValue(k, out var i) ? i
                : throw new InvalidOperationException($"recipe {r.Key}: unknown ingredient {k}")).ToArray();
            list.Add(new RecipeInfo(id++, r, ings));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Rarities of one design are neighbours: design 3 at rarity 2 is the first id plus 32. Rarity
    /// must stay below 10 to keep designs apart.
    /// </summary>
    public static int CostumeId(int design, int rarity) => Content.FirstCostumeId + design * 10 + rarity;

    public static string CostumeIcon(CostumeDesignDef d) => $"CostumeIcon_{d.Design}_{d.Part}";
    public static string CostumeAttachment(CostumeDesignDef d) => $"Costume_{d.Design}_{d.Part}";
    public static string CostumeLArm(CostumeDesignDef d) => $"Costume_{d.Design}_Body_LArm";
    public static string CostumeRArm(CostumeDesignDef d) => $"Costume_{d.Design}_Body_RArm";
}
