/*
 * Fixed tables held in static arrays, which the static initialisers fill once and later readers
 * share. The records give each row its shape; the private helpers in Content build the staff rows,
 * setting the kind and goods that go together, and two lookups search them by shop or id. Tables
 * refer to one another by string key, number or array position instead of by object: a recipe
 * names its ingredients by key, and a costume's effects and rarity are positions in other arrays.
 * Row order and exact spelling are therefore part of the data, and changing either can break a
 * link without a compile error.
 */
namespace DataBuilder;

// What the game sells: shops, staff, their goods, recipes and costume designs.
// Numbers live in Economy.cs; texts in sources/*.tsv.

public enum Shop { Convenience = 0, Bakery = 1, Wellbeing = 2, Candy = 3 }

/// <summary>
/// Values follow position here (Counter 0, Cook 1, General 2), unlike Shop and Machine, whose
/// numbers are written out, so a member inserted before the end renumbers those after it. The
/// helpers Counter, Cook and Staff each set one kind, and only General rows carry goods.
/// </summary>
public enum StaffKind { Counter, Cook, General }

// Define.ECookMachineType
public enum Machine { Microwave = 0, FryingPan = 1, Pot = 2, Hand = 3, CoffeeMachine = 4 }

/// <summary>
/// Key is what RecipeDef.Ingredients refers to, so it has to be unique across all shops and not
/// just within one staff member. Recipes do borrow between shops: frenchtoast takes baguette and
/// butter from the bakery and egg from the convenience store. No id is stored. Within one staff
/// member's goods RequireLevel starts at 1 and rises, as in 1, 3, 12 for the Snack Corner.
/// </summary>
public sealed record IngredientDef(string Key, string Name, string Art, int RequireLevel);

/// <summary>
/// Zone is written out per row because it can't be worked out from Shop and Kind: the cook zones
/// are CookZone, BakeryCookZone, WellbeingCookZone and CandyCookZoneObj. Goods is empty, not null,
/// for counters and cooks, so a loop over it needs no check. As it is an array, record equality
/// compares it by reference, so two rows with equal text but separate goods arrays are not equal.
/// </summary>
public sealed record StaffDef(int Id, Shop Shop, StaffKind Kind, string Zone, string Name, string Art,
    IngredientDef[] Goods)
{
    /// <summary>
    /// Built from Id at each read, so it follows a changed id without a second edit: 300001 gives
    /// NPC_NAME_300001. This is the text key, while Name holds the readable text itself.
    /// </summary>
    public string NameId => "NPC_NAME_" + Id;
    /// <summary>
    /// Depends on Id alone, so 300001 gives Npc_300001. Renumbering a staff row therefore also
    /// changes the sprite name it asks for, and anything stored under the old name no longer
    /// matches.
    /// </summary>
    public string SpriteName => "Npc_" + Id;
}

/// <summary>
/// Ingredients holds IngredientDef keys, from two to five per recipe in the current table, and a
/// misspelt key still compiles. No shop or id is stored, so the row's place in Recipes is the only
/// order it has. Machine's number is also the position of the matching row in CookerSkeletons: Pot
/// is 2, and row 2 is Pot_SkeletonData. The sixth row there, the highlight, has no Machine value.
/// </summary>
public sealed record RecipeDef(string Key, string Name, Machine Machine, string Art, string[] Ingredients);

/// <summary>
/// Type equals the row's position in CostumeDesigns, 0 to 20, with seven designs each for Head,
/// Body and Hand. Design repeats between parts (Farmer is on Head and Body, Rabbit on Body and
/// Hand), so only Part and Design together identify a row. TextId is stored because it doesn't
/// always follow Design: WhiteTee uses COSTUME_BODY_WTSHIRTS. ExtraEffects holds four different
/// positions in EffectTextIds, between 1 and 8; the Cap's 1, 7, 3, 6 begins with
/// COSTUME_EFFECT_CLICK_CUSTOMER_GUAGE_SPEED_UP.
/// </summary>
public sealed record CostumeDesignDef(int Type, string Part, string Design, string TextId, string Name, string Art,
    int[] ExtraEffects);

/// <summary>
/// No table's initialiser reads another table, so the fields can be reordered freely; the order of
/// rows inside them can't. The readonly modifier protects the array reference but not its elements,
/// and every reader gets the same arrays, so treat them as read-only: a write to one element would
/// be seen everywhere.
/// </summary>
public static class Content
{
    /// <summary>
    /// Has to stay above EmptyIngredientId, otherwise a real ingredient would read as an empty
    /// slot. The rows in Staffs carry no ingredient id. Counted up from here in table order,
    /// noodles would be 400002 and egg 400003, which is why moving a staff row or a good shifts the
    /// numbers after it.
    /// </summary>
    public const int FirstIngredientId = 400002;   // 400001 and below mark an empty recipe slot
    /// <summary>
    /// The highest value that still means "no ingredient", so a filled slot is one with an id
    /// greater than this; both 0 and 400001 count as empty. It is exactly one below
    /// FirstIngredientId, and the two must move together.
    /// </summary>
    public const int EmptyIngredientId = 400001;
    /// <summary>
    /// RecipeDef has no id field, so numbering rests on the order of Recipes. Counted up by one,
    /// the 25 rows run from 500001 for eggramen to 500025 for candypalace. A row added at the end
    /// leaves the earlier numbers alone, while one inserted in the middle moves all that follow.
    /// </summary>
    public const int FirstRecipeId = 500001;
    /// <summary>
    /// Each design has a block of ten ids, of which the six rarities use the last digits 0 to 5.
    /// The Leather Wallet (design 20) at Mythic (rarity 5) is 10000 + 200 + 5 = 10205. A rarity of
    /// 10 or more would run into the next design's block.
    /// </summary>
    public const int FirstCostumeId = 10000;        // id = 10000 + design * 10 + rarity

    /// <summary>
    /// Shorthand that keeps the goods lists in Staffs readable. The arguments go to IngredientDef
    /// unchanged and in the same order; the first three are all strings, so swapping two of them
    /// still compiles.
    /// </summary>
    static IngredientDef G(string key, string name, string art, int level) => new(key, name, art, level);

    /// <summary>
    /// Fixes the kind and gives an empty goods list, so a counter row can't be given goods by
    /// mistake. It is used once in each shop except Candy, so code that looks for a shop's counter
    /// has to cope with finding none.
    /// </summary>
    static StaffDef Counter(int id, Shop shop, string zone, string name, string art) =>
        new(id, shop, StaffKind.Counter, zone, name, art, Array.Empty<IngredientDef>());

    /// <summary>
    /// Like a counter, a cook has no goods of its own. Each shop has exactly one, but not at a
    /// fixed place: it is the third row in the first three shops (300002, 300011, 300020) and the
    /// second in Candy (300028). Find it by Kind and not by an offset from the shop's first id.
    /// </summary>
    static StaffDef Cook(int id, Shop shop, string zone, string name, string art) =>
        new(id, shop, StaffKind.Cook, zone, name, art, Array.Empty<IngredientDef>());

    /// <summary>
    /// Makes the General rows, despite the broader name. The goods keep the order in which they are
    /// passed, which matters because ingredient order follows from it; each current call passes
    /// three. A call with no goods compiles too and gives an empty array.
    /// </summary>
    static StaffDef Staff(int id, Shop shop, string zone, string name, string art, params IngredientDef[] goods) =>
        new(id, shop, StaffKind.General, zone, name, art, goods);

    // Nine per shop, in id order. The candy shop has no counter.
    public static readonly StaffDef[] Staffs =
    {
        Counter(300000, Shop.Convenience, "ConvenienceCounter", "Store Counter", "convenience store checkout counter with a till"),
        Staff(300001, Shop.Convenience, "CenterZone", "Snack Corner", "shelf of instant noodles, eggs and chips",
            G("noodles", "Instant Noodles", "cup of instant noodles", 1),
            G("egg", "Fresh Egg", "single brown egg", 3),
            G("chips", "Potato Chips", "bag of potato chips", 12)),
        Cook(300002, Shop.Convenience, "CookZone", "Snack Kitchen", "small kitchen corner with a hot plate"),
        Staff(300003, Shop.Convenience, "FreshZone", "Fresh Produce", "crates of fresh vegetables",
            G("lettuce", "Lettuce", "head of green lettuce", 1),
            G("tomato", "Tomato", "ripe red tomato", 6),
            G("onion", "Onion", "yellow onion", 14)),
        Staff(300004, Shop.Convenience, "DrinkZone", "Drink Cooler", "glass-door cooler with bottles",
            G("soda", "Soda Can", "fizzy soda can", 1),
            G("milk", "Milk Carton", "small carton of milk", 7),
            G("coffee", "Coffee Beans", "bag of roasted coffee beans", 15)),
        Staff(300005, Shop.Convenience, "RefrigeratorZone", "Fridge Corner", "open fridge with dairy and meat",
            G("cheese", "Cheese Slice", "wedge of yellow cheese", 1),
            G("sausage", "Sausage", "plump pork sausage", 8),
            G("icecream", "Ice Cream", "tub of vanilla ice cream", 16)),
        Staff(300006, Shop.Convenience, "FuritZone", "Fruit Stand", "stand with fruit baskets",
            G("apple", "Apple", "shiny red apple", 1),
            G("banana", "Banana", "bunch of bananas", 9),
            G("strawberry", "Strawberry", "red strawberry", 17)),
        Staff(300007, Shop.Convenience, "FriedZone", "Fried Snacks", "warm display with fried food",
            G("friedchicken", "Fried Chicken", "crispy fried chicken drumstick", 1),
            G("fries", "French Fries", "red cup of french fries", 10),
            G("corndog", "Corn Dog", "corn dog on a stick", 18)),
        Staff(300008, Shop.Convenience, "LaunchBoxZone", "Lunch Box Shelf", "shelf of packed lunch boxes",
            G("rice", "Rice Bowl", "bowl of white rice", 1),
            G("seaweed", "Seaweed Sheet", "sheet of dried seaweed", 11),
            G("tuna", "Tuna Can", "small can of tuna", 19)),

        Counter(300009, Shop.Bakery, "BakeryCounter", "Bakery Counter", "wooden bakery counter with a bell"),
        Staff(300010, Shop.Bakery, "BakeryCenterZone", "Bread Shelf", "shelf of fresh loaves",
            G("flour", "Flour Sack", "sack of flour", 1),
            G("butter", "Butter", "block of butter", 5),
            G("baguette", "Baguette", "long baguette", 13)),
        Cook(300011, Shop.Bakery, "BakeryCookZone", "Bakery Oven", "bakery kitchen with an oven"),
        Staff(300012, Shop.Bakery, "BakeryRefrigeratorZone", "Cream Fridge", "bakery fridge with creams",
            G("cream", "Fresh Cream", "bottle of fresh cream", 1),
            G("custard", "Custard", "bowl of yellow custard", 7),
            G("creamcheese", "Cream Cheese", "tub of cream cheese", 15)),
        Staff(300013, Shop.Bakery, "BakeryBagelZone", "Bagel Rack", "rack of bagels",
            G("bagel", "Bagel", "plain bagel", 1),
            G("sesame", "Sesame Seeds", "little jar of sesame seeds", 8),
            G("salmon", "Smoked Salmon", "slice of smoked salmon", 16)),
        Staff(300014, Shop.Bakery, "BakeryDonutZone", "Donut Case", "glass case of donuts",
            G("donut", "Ring Donut", "ring donut", 1),
            G("glaze", "Sugar Glaze", "bowl of white sugar glaze", 9),
            G("sprinkles", "Sprinkles", "jar of rainbow sprinkles", 17)),
        Staff(300015, Shop.Bakery, "BakeryCakeZone", "Cake Case", "cake display with slices",
            G("sponge", "Sponge Cake", "round sponge cake", 1),
            G("cherry", "Cherry", "pair of red cherries", 10),
            G("chocosauce", "Chocolate Sauce", "bottle of chocolate sauce", 18)),
        Staff(300016, Shop.Bakery, "BakeryMacaroonZone", "Macaron Table", "table of pastel macarons",
            G("macaron", "Macaron", "pink macaron", 1),
            G("almond", "Almond Flour", "bag of almond flour", 11),
            G("jam", "Raspberry Jam", "jar of raspberry jam", 19)),
        Staff(300017, Shop.Bakery, "BakeryWineZone", "Grape Corner", "corner with grapes and sparkling bottles",
            G("grape", "Grapes", "bunch of purple grapes", 1),
            G("grapejuice", "Sparkling Grape Juice", "bottle of sparkling grape juice", 12),
            G("cider", "Apple Cider", "bottle of apple cider", 20)),

        Counter(300018, Shop.Wellbeing, "WellbeingCounter", "Wellbeing Counter", "light wooden counter with plants"),
        Staff(300019, Shop.Wellbeing, "WellbeingSalad", "Salad Bar", "salad bar with leafy greens",
            G("spinach", "Spinach", "bunch of spinach", 1),
            G("avocado", "Avocado", "halved avocado", 6),
            G("quinoa", "Quinoa", "bowl of quinoa", 14)),
        Cook(300020, Shop.Wellbeing, "WellbeingCookZone", "Healthy Kitchen", "bright kitchen with a steamer"),
        Staff(300021, Shop.Wellbeing, "WellbeingFruit", "Superfruit Stand", "stand with berries and tropical fruit",
            G("blueberry", "Blueberries", "handful of blueberries", 1),
            G("kiwi", "Kiwi", "halved kiwi", 7),
            G("mango", "Mango", "ripe mango", 15)),
        Staff(300022, Shop.Wellbeing, "WellbeingCookie", "Oat Cookie Jar", "big jar of oat cookies",
            G("oatcookie", "Oat Cookie", "oat cookie", 1),
            G("oats", "Rolled Oats", "bag of rolled oats", 8),
            G("honey", "Honey", "jar of honey with a dipper", 16)),
        Staff(300023, Shop.Wellbeing, "WellbeingJuice", "Juice Bar", "juice bar with a press",
            G("orangejuice", "Orange Juice", "glass of orange juice", 1),
            G("carrot", "Carrot", "orange carrot", 9),
            G("matcha", "Matcha Powder", "tin of green matcha powder", 17)),
        Staff(300024, Shop.Wellbeing, "WellbeingYogurt", "Yogurt Bar", "yogurt bar with toppings",
            G("yogurt", "Greek Yogurt", "cup of greek yogurt", 1),
            G("almondmilk", "Almond Milk", "carton of almond milk", 10),
            G("chia", "Chia Seeds", "jar of chia seeds", 18)),
        Staff(300025, Shop.Wellbeing, "WellbeingCereal", "Cereal Shelf", "shelf of cereal boxes",
            G("granola", "Granola", "bowl of granola", 1),
            G("cornflakes", "Corn Flakes", "box of corn flakes", 11),
            G("nuts", "Mixed Nuts", "bowl of mixed nuts", 19)),
        Staff(300026, Shop.Wellbeing, "WellbeingSandwich", "Sandwich Counter", "counter with wrapped sandwiches",
            G("wheatbread", "Whole-Wheat Bread", "loaf of whole-wheat bread", 1),
            G("chickenbreast", "Chicken Breast", "grilled chicken breast", 12),
            G("tofu", "Tofu", "block of white tofu", 20)),

        Staff(300027, Shop.Candy, "CandyJelly", "Jelly Shelf", "shelf of colourful jelly sweets",
            G("gummy", "Gummy Bears", "handful of gummy bears", 1),
            G("fruitjelly", "Fruit Jelly", "wobbly fruit jelly", 7),
            G("sourworm", "Sour Worms", "sour gummy worms", 15)),
        Cook(300028, Shop.Candy, "CandyCookZoneObj", "Candy Kitchen", "candy kitchen with a copper pot"),
        Staff(300029, Shop.Candy, "CandyCandy", "Hard Candy Jars", "row of glass candy jars",
            G("hardcandy", "Hard Candy", "wrapped hard candy", 1),
            G("caramel", "Caramel", "square of caramel", 8),
            G("mint", "Mint Drops", "white mint drops", 16)),
        Staff(300030, Shop.Candy, "CandyChocolate", "Chocolate Case", "case of chocolate bars",
            G("darkchoc", "Dark Chocolate", "bar of dark chocolate", 1),
            G("milkchoc", "Milk Chocolate", "bar of milk chocolate", 9),
            G("cocoa", "Cocoa Powder", "tin of cocoa powder", 17)),
        Staff(300031, Shop.Candy, "CandyBeans", "Jelly Bean Bins", "bins of jelly beans",
            G("jellybeans", "Jelly Beans", "scoop of jelly beans", 1),
            G("chocobeans", "Choco Beans", "coated chocolate beans", 10),
            G("sugarpearls", "Sugar Pearls", "silver sugar pearls", 18)),
        Staff(300032, Shop.Candy, "CandyMarshmallow", "Marshmallow Corner", "corner with fluffy marshmallows",
            G("marshmallow", "Marshmallow", "pink and white marshmallows", 1),
            G("cottoncandy", "Cotton Candy", "cotton candy on a stick", 11),
            G("vanilla", "Vanilla Pod", "vanilla pod", 19)),
        Staff(300033, Shop.Candy, "CandyPack", "Candy Pack Wall", "wall of candy packs",
            G("candypack", "Mixed Candy Pack", "bag of mixed candies", 1),
            G("poprocks", "Popping Candy", "packet of popping candy", 12),
            G("candynecklace", "Candy Necklace", "necklace of candy beads", 20)),
        Staff(300034, Shop.Candy, "CandyBubblegum", "Bubble Gum Machine", "red gumball machine",
            G("bubblegum", "Bubble Gum", "pink bubble gum", 1),
            G("gumball", "Gumballs", "colourful gumballs", 13),
            G("sourgum", "Sour Gum Strip", "strip of sour gum", 21)),
        Staff(300035, Shop.Candy, "CandyLollipop", "Lollipop Stand", "stand of lollipops",
            G("lollipop", "Lollipop", "round lollipop", 1),
            G("swirlpop", "Swirl Pop", "rainbow swirl lollipop", 14),
            G("candycane", "Candy Cane", "striped candy cane", 22)),
    };

    // Recipes in table order; the first one is the tutorial's (its two ingredients come first in the
    // ingredient table and belong to the first staff member the player hires).
    public static readonly RecipeDef[] Recipes =
    {
        new("eggramen", "Egg Ramen", Machine.Pot, "steaming bowl of ramen with a soft egg", new[] { "noodles", "egg" }),
        new("cheesesausage", "Cheesy Sausage", Machine.Microwave, "sausage topped with melted cheese", new[] { "sausage", "cheese" }),
        new("icedlatte", "Iced Latte", Machine.CoffeeMachine, "tall glass of iced latte", new[] { "coffee", "milk" }),
        new("freshsalad", "Garden Salad", Machine.Hand, "bowl of lettuce, tomato and onion", new[] { "lettuce", "tomato", "onion" }),
        new("omurice", "Omelette Rice", Machine.FryingPan, "omelette over fried rice with ketchup", new[] { "rice", "egg", "onion" }),
        new("fruitparfait", "Fruit Parfait", Machine.Hand, "parfait glass with fruit and ice cream", new[] { "apple", "banana", "strawberry", "icecream" }),
        new("lunchset", "Deluxe Lunch Set", Machine.Microwave, "lunch box with rice, chicken and fries", new[] { "rice", "seaweed", "tuna", "friedchicken", "fries" }),

        new("custardbun", "Custard Cream Bun", Machine.Microwave, "soft bun filled with custard", new[] { "flour", "custard" }),
        new("grapecompote", "Grape Compote", Machine.Pot, "small pot of warm grape compote", new[] { "grape", "cider" }),
        new("frenchtoast", "French Toast", Machine.FryingPan, "golden french toast with butter", new[] { "baguette", "butter", "egg" }),
        new("salmonbagel", "Salmon Cream Bagel", Machine.Hand, "bagel with cream cheese and salmon", new[] { "bagel", "creamcheese", "salmon" }),
        new("donutlatte", "Donut and Latte", Machine.CoffeeMachine, "glazed donut with a cup of latte", new[] { "donut", "glaze", "milk", "coffee" }),
        new("macarontower", "Macaron Tower", Machine.Hand, "tower of pastel macarons", new[] { "macaron", "almond", "jam", "cherry", "sprinkles" }),

        new("matchalatte", "Matcha Latte", Machine.CoffeeMachine, "green matcha latte", new[] { "matcha", "almondmilk" }),
        new("avocadotoast", "Avocado Toast", Machine.FryingPan, "toast topped with avocado", new[] { "wheatbread", "avocado" }),
        new("berrybowl", "Berry Yogurt Bowl", Machine.Hand, "yogurt bowl with berries and granola", new[] { "yogurt", "blueberry", "granola" }),
        new("quinoasoup", "Veggie Quinoa Soup", Machine.Pot, "bowl of vegetable quinoa soup", new[] { "quinoa", "carrot", "spinach" }),
        new("tofubowl", "Tofu Chicken Bowl", Machine.Microwave, "warm bowl of tofu, chicken and greens", new[] { "chickenbreast", "tofu", "quinoa", "spinach" }),
        new("tropicalbowl", "Tropical Energy Bowl", Machine.Hand, "bowl of mango, kiwi, nuts and honey", new[] { "mango", "kiwi", "chia", "honey", "nuts" }),

        new("hotchoco", "Hot Chocolate", Machine.CoffeeMachine, "mug of hot chocolate", new[] { "darkchoc", "milk" }),
        new("marshmallowtoast", "Toasted Marshmallow", Machine.FryingPan, "toasted marshmallows with chocolate", new[] { "marshmallow", "milkchoc", "cocoa" }),
        new("caramelfudge", "Caramel Fudge", Machine.Pot, "squares of caramel fudge", new[] { "caramel", "butter", "milkchoc" }),
        new("jellycup", "Rainbow Jelly Cup", Machine.Hand, "cup of mixed jelly sweets", new[] { "gummy", "fruitjelly", "jellybeans", "sourworm" }),
        new("candybark", "Crackling Candy Bark", Machine.Microwave, "chocolate bark with popping candy", new[] { "darkchoc", "poprocks", "mint", "sugarpearls" }),
        new("candypalace", "Candy Palace Sundae", Machine.Hand, "giant sundae crowned with lollipops", new[] { "lollipop", "swirlpop", "candycane", "gumball", "cottoncandy" }),
    };

    // Define.ECostumeType order. ExtraEffects are the second to fifth effect types (the sixth is always
    // IncreaseDoubleIncome, the first always IncreaseIncome).
    public static readonly CostumeDesignDef[] CostumeDesigns =
    {
        new(0, "Head", "Cap", "COSTUME_HEAD_CAP", "Shop Cap", "baseball cap in shop colours", new[] { 1, 7, 3, 6 }),
        new(1, "Head", "Beanie", "COSTUME_HEAD_BEANIE", "Cozy Beanie", "knitted beanie with a pompom", new[] { 2, 4, 7, 5 }),
        new(2, "Head", "Farmer", "COSTUME_HEAD_FARMER", "Straw Hat", "wide straw farmer hat", new[] { 8, 1, 6, 7 }),
        new(3, "Head", "Glass", "COSTUME_HEAD_GLASS", "Round Glasses", "round reading glasses", new[] { 5, 8, 2, 4 }),
        new(4, "Head", "RabbitHat", "COSTUME_HEAD_RABBIT_HAT", "Bunny Hat", "hat with floppy bunny ears", new[] { 4, 2, 8, 1 }),
        new(5, "Head", "JeanHat", "COSTUME_HEAD_JEAN_HAT", "Denim Bucket Hat", "denim bucket hat", new[] { 3, 6, 1, 8 }),
        new(6, "Head", "Sunglass", "COSTUME_HEAD_SUNGLASS", "Cool Sunglasses", "dark sunglasses", new[] { 7, 3, 5, 2 }),
        new(7, "Body", "Cashier", "COSTUME_BODY_CASHIER", "Cashier Apron", "striped cashier apron", new[] { 6, 3, 4, 7 }),
        new(8, "Body", "Farmer", "COSTUME_BODY_FARMER", "Farmer Overalls", "blue farmer overalls", new[] { 8, 7, 2, 5 }),
        new(9, "Body", "Jacket", "COSTUME_BODY_JACKET", "Bomber Jacket", "green bomber jacket", new[] { 1, 5, 6, 3 }),
        new(10, "Body", "Jean", "COSTUME_BODY_JEAN", "Denim Jacket", "light denim jacket", new[] { 3, 1, 7, 8 }),
        new(11, "Body", "PenTee", "COSTUME_BODY_MONAMI", "Ballpoint Tee", "white tee with a big ballpoint pen print", new[] { 5, 6, 8, 4 }),
        new(12, "Body", "Rabbit", "COSTUME_BODY_RABBIT", "Bunny Suit", "fluffy white bunny suit", new[] { 2, 8, 3, 1 }),
        new(13, "Body", "WhiteTee", "COSTUME_BODY_WTSHIRTS", "White T-Shirt", "plain white t-shirt", new[] { 4, 2, 5, 6 }),
        new(14, "Hand", "Flower", "COSTUME_HAND_FLOWER", "Flower Bouquet", "small bouquet of flowers", new[] { 2, 7, 4, 8 }),
        new(15, "Hand", "EnergyDrink", "COSTUME_HAND_HOTSIX", "Energy Drink", "can of energy drink", new[] { 4, 1, 3, 7 }),
        new(16, "Hand", "Note", "COSTUME_HAND_NOTE", "Memo Pad", "spiral memo pad", new[] { 5, 2, 6, 1 }),
        new(17, "Hand", "Pencil", "COSTUME_HAND_PENCIL", "Big Pencil", "oversized yellow pencil", new[] { 6, 5, 8, 3 }),
        new(18, "Hand", "Phone", "COSTUME_HAND_PHONE", "Smartphone", "smartphone with a cute case", new[] { 1, 3, 2, 5 }),
        new(19, "Hand", "Rabbit", "COSTUME_HAND_RABBIT", "Bunny Doll", "plush bunny doll", new[] { 7, 8, 1, 2 }),
        new(20, "Hand", "Wallet", "COSTUME_HAND_WALLET", "Leather Wallet", "brown leather wallet", new[] { 8, 4, 7, 6 }),
    };

    /// <summary>
    /// The position is the rarity number, the same one that forms the last digit of a costume id.
    /// RarityTextIds and RarityColors are read by that same position, so a rarity has to be added
    /// to, removed from or moved in all three together. Rarity 4 is Legend,
    /// COSTUME_RARE_LEGEND_TYPE and the colour row that starts with E08A1E.
    /// </summary>
    public static readonly string[] RarityNames = { "Normal", "High", "Rare", "Hero", "Legend", "Mythic" };
    /// <summary>
    /// RARE after COSTUME_ is part of the common prefix and not the rarity, which is the word after
    /// it. That is why position 2 reads COSTUME_RARE_RARE_TYPE, and Normal also has RARE in its
    /// key.
    /// </summary>
    public static readonly string[] RarityTextIds =
    {
        "COSTUME_RARE_NORMAL_TYPE", "COSTUME_RARE_HIGH_TYPE", "COSTUME_RARE_RARE_TYPE",
        "COSTUME_RARE_HERO_TYPE", "COSTUME_RARE_LEGEND_TYPE", "COSTUME_RARE_MYTHIC_TYPE",
    };

    // Item frame colours per rarity: line, background, ribbon line, ribbon background.
    public static readonly string[][] RarityColors =
    {
        new[] { "8A8A8A", "E6E6E6", "6E6E6E", "B5B5B5" },
        new[] { "4E9A3A", "DDF3D2", "3B7A2B", "8BCB72" },
        new[] { "3A74C9", "D6E6FB", "2B5A9E", "7FAEEB" },
        new[] { "8A4FC7", "EADDF8", "6B3A9C", "B58BE3" },
        new[] { "E08A1E", "FCEBD2", "B26A12", "F2B968" },
        new[] { "D6334A", "FAD7DC", "A82234", "EE7D8D" },
    };

    // Define.ECostumeEffectType order; text ids of the effect names.
    public static readonly string[] EffectTextIds =
    {
        "COSTUME_EFFECT_INCREASE_INCOME",
        "COSTUME_EFFECT_CLICK_CUSTOMER_GUAGE_SPEED_UP",
        "COSTUME_EFFECT_CUSTOMER_GUAGE_SPEED_UP",
        "COSTUME_EFFECT_PAY_SPEED_UP",
        "COSTUME_EFFECT_CLICK_PAY_SPEED_UP",
        "COSTUME_EFFECT_DECREASE_DEVELOP_TIME",
        "COSTUME_EFFECT_DECREASE_NPC_UPGRADE_COST",
        "COSTUME_EFFECT_DECREASE_WAIT_NPC_TIME",
        "COSTUME_EFFECT_INCREASE_RECIPE_INCOME",
        "COSTUME_EFFECT_INCREASE_DOUBLE_INCOME",
    };

    // Creatures: template id, label, skeleton key, description.
    public sealed record CreatureDef(int Id, string Label, string Skeleton, string Art, string DescId);

    /// <summary>
    /// Ids count from 0 while the skeleton and description keys count from 1: 201000 goes with
    /// WorkerBear01 and CREATURE_WORKER_BEAR_1, and 201002 with WorkerBear03 and
    /// CREATURE_WORKER_BEAR_3. Allow for that step of one when adding a row.
    /// </summary>
    public static readonly CreatureDef[] Workers =
    {
        new(201000, "Bear1", "WorkerBear01_SkeletonData", "brown bear cashier (the manager worker)", "CREATURE_WORKER_BEAR_1"),
        new(201001, "Bear2", "WorkerBear02_SkeletonData", "honey-coloured bear cashier (kept in the save; the game spawns 201000 at every counter)", "CREATURE_WORKER_BEAR_2"),
        new(201002, "Bear3", "WorkerBear03_SkeletonData", "panda-like black and white bear cashier (kept in the save; the game spawns 201000 at every counter)", "CREATURE_WORKER_BEAR_3"),
    };

    /// <summary>
    /// Label, Skeleton and DescId repeat the same animal name in three spellings (Frog,
    /// CustomerFrog_SkeletonData, CREATURE_CUSTOMER_FROG). They are stored separately, so renaming
    /// one doesn't change the others. CreatureDef has no field for a group customer; only the Art
    /// text of 202003 says so.
    /// </summary>
    public static readonly CreatureDef[] Customers =
    {
        new(202000, "Frog", "CustomerFrog_SkeletonData", "green frog shopper", "CREATURE_CUSTOMER_FROG"),
        new(202001, "Puppy", "CustomerPuppy_SkeletonData", "beige puppy shopper", "CREATURE_CUSTOMER_PUPPY"),
        new(202002, "Rabbit", "CustomerRabbit_SkeletonData", "white rabbit shopper", "CREATURE_CUSTOMER_RABBIT"),
        new(202003, "Cat", "CustomerCat_SkeletonData", "orange cat in a group of shoppers (group customer)", "CREATURE_CUSTOMER_CAT"),
    };

    // Skeletons the cooking machines load by machine type (fixed keys of the game).
    public static readonly (string Key, string Art)[] CookerSkeletons =
    {
        ("microwave_SkeletonData", "microwave oven cooking machine"),
        ("Fryingpan_SkeletonData", "frying pan on a stove"),
        ("Pot_SkeletonData", "cooking pot on a stove"),
        ("Hands_SkeletonData", "pair of cook's hands assembling food"),
        ("Coffeemachine_SkeletonData", "espresso coffee machine"),
        ("Highlight_SkeletonData", "glow highlight behind the pan and pot"),
    };

    /// <summary>
    /// Filters lazily: the scan of Staffs runs each time the result is enumerated, so call ToList
    /// to keep a snapshot. Table order is preserved, so Shop.Bakery gives 300009 to 300017 in id
    /// order. The first item is the counter in three shops, but for Candy it is the Jelly Shelf
    /// (300027). A Shop value with no rows gives an empty sequence, not null.
    /// </summary>
    public static IEnumerable<StaffDef> ShopStaff(Shop shop) => Staffs.Where(s => s.Shop == shop);

    /// <summary>
    /// Scans from the start and returns the first match, so if two rows shared an id the later one
    /// could not be reached from here. It never returns null: an id outside 300000 to 300035, such
    /// as 300036, makes First throw InvalidOperationException. Callers that are unsure of an id
    /// should search Staffs with FirstOrDefault instead.
    /// </summary>
    public static StaffDef StaffById(int id) => Staffs.First(s => s.Id == id);
}
