/*
 * Plays the generated tables forward in one-second steps to find when each milestone is reached.
 * Run drives everything and is called once, before Report or When, which only read the Milestones
 * it leaves behind. Inside a session Customers turns the open staff into coins, experience and
 * gems, and every fifth second Develop and Spend turn those into recipes, shops, hires and levels
 * that change what the next customers pay. Offline bridges the gaps between sessions. Nothing is
 * random, so the same tables give the same result.
 */
using System.Globalization;
using System.Text;

namespace DataBuilder;

// A simple deterministic model of a typical player, run on the generated tables: customers arrive at
// the spawner's rate (a quarter of the play time under the customer boost), limited by the customer
// cap; each pays the average sale of the opened staff; coins go to the next hire first and to the
// cheapest level-ups otherwise; gems are kept for the next shop and spent on promotions beyond that.
// Three sessions a day (the first one an hour long), with the offline reward between them.
public sealed class Simulator
{
    // ---- the typical player ----
    const double SpawnInterval = 10, BoostInterval = 2, BoostShare = 0.25;
    const double WalkSec = 9, HappySec = 1;
    const double FirstSessionMin = 60, SessionMin = 20;
    static readonly double[] SessionStartsHour = { 8, 13, 20 };
    const double LevelUpShareOfHire = 0.25;   // level-ups are bought only while cheap next to the next hire
    const int DailyQuestGems = 30;            // watch adverts, level up staff, open boxes

    /// <summary>
    /// The next four arrays are indexed by shop. A shop opens only when player level, open staff
    /// count and gems all reach its entry; index 0 is never tested because the first shop starts
    /// open.
    /// </summary>
    static readonly int[] ShopLevel = { 0, 10, 30, 50 };
    static readonly int[] ShopStaffNeeded = { 0, 9, 18, 27 };
    static readonly int[] ShopGem = { 0, 100, 200, 300 };
    static readonly int[] ShopFirstStaff = { 300000, 300009, 300018, 300027 };

    sealed class Staff
    {
        public Row Data = null!;
        /// <summary>
        /// Upgrade rows in table order. Level indexes them directly, so the table must list a staff
        /// member's levels in ascending order.
        /// </summary>
        public List<Row> Levels = null!;
        public int Id, Shop;
        public StaffKind Kind;
        public bool Open, Promo1, Promo2;
        /// <summary>
        /// Zero-based: 0 is the level the tables call 1.
        /// </summary>
        public int Level;
    }

    readonly List<Staff> _staff = new();
    readonly List<Row> _recipes, _ingredients, _levels;
    readonly float _payTime;
    /// <summary>
    /// Both clocks count seconds: _time is calendar time from midnight of day 0, while _play
    /// advances only inside sessions.
    /// </summary>
    double _coins, _gems, _exp, _time, _play, _developEnd = -1;
    /// <summary>
    /// _level counts from 1, unlike Staff.Level. _developing holds the recipe id in progress, with
    /// 0 for none.
    /// </summary>
    int _level = 1, _openCount = 1, _maxUnit, _developing;
    readonly bool[] _shopOpen = { true, false, false, false };
    readonly HashSet<int> _developed = new();
    readonly int[] _tutorialQuestGems;

    public readonly List<(string Name, double Play, double Time, int Level)> Milestones = new();
    readonly HashSet<string> _seen = new();

    public Simulator(Tables t)
    {
        var levels = t["NpcUpgradeData"].Rows;
        foreach (var r in t["NpcData"].Rows)
        {
            int id = r.Int("DataId");
            var def = Content.StaffById(id);
            _staff.Add(new Staff
            {
                Data = r, Id = id, Shop = (int)def.Shop, Kind = def.Kind,
                Levels = levels.Where(l => l.Int("NpcDataId") == id).ToList(),
            });
        }
        // Set directly and not through Open, because _openCount already starts at 1 for this staff
        // member.
        _staff[0].Open = true;
        _recipes = t["NpcRecipeData"].Rows;
        _ingredients = t["NpcIngredientData"].Rows;
        _levels = t["PlayerLevelData"].Rows;
        _payTime = t["WorkerData"].Rows[0].Float("CalcualteTime");
        _tutorialQuestGems = t["QuestData"].Rows.Where(q => q.Int("QuestConditionType") is 2 or 3 or 4)
            .Select(q => q.Int("RewardAmount")).ToArray();
    }

    /// <summary>
    /// Cooks return 0 because their sales are priced by CookPrices from developed recipes.
    /// </summary>
    double Income(Staff s)
    {
        if (s.Kind == StaffKind.Cook) return 0;
        double v = s.Levels[s.Level].Money("Income");
        return s.Promo2 ? v * 2 : v;
    }

    // The cook zones sell the best developed recipes, one recipe per zone.
    Dictionary<int, double> CookPrices()
    {
        var prices = _developed.Select(id => _recipes.First(r => r.Int("DataId") == id).Money("Price"))
            .OrderByDescending(p => p).ToList();
        var d = new Dictionary<int, double>();
        int n = 0;
        // The open zone of the latest shop gets the dearest recipe. With fewer recipes than zones,
        // the remaining zones get no entry and Customers skips them.
        foreach (var s in _staff.Where(s => s.Open && s.Kind == StaffKind.Cook).OrderByDescending(s => s.Shop))
            if (n < prices.Count) d[s.Id] = prices[n++] * (s.Promo2 ? 2 : 1);
        return d;
    }

    /// <summary>
    /// Every selling staff member is taken to serve an equal share of customers, so prices of 10
    /// and 30 bring 20 per customer.
    /// </summary>
    void Customers(double dt)
    {
        var cook = CookPrices();
        double sum = 0, wait = 0; int n = 0;
        foreach (var s in _staff.Where(s => s.Open && s.Kind != StaffKind.Counter))
        {
            double price;
            if (s.Kind == StaffKind.Cook) { if (!cook.TryGetValue(s.Id, out price)) continue; }
            else price = Income(s);
            sum += price;
            // A first promotion shortens the wait by two seconds, which raises the served rate
            // only while capacity is the limit.
            wait += s.Data.Float("DefaultWaitTime") - (s.Promo1 ? 2 : 0);
            n++;
        }
        if (n == 0) return;
        // Seconds one customer occupies a place, from walking in to leaving.
        double cycle = WalkSec + wait / n + _payTime + HappySec;
        double arrivals = (1 - BoostShare) / SpawnInterval + BoostShare / BoostInterval;
        // Arrivals are 0.75 / 10 + 0.25 / 2 = 0.2 a second. Capacity for 3 customers with a 20
        // second cycle serves 0.15, so there the cap decides; at 6 places it would be 0.3 and
        // arrivals decide.
        double rate = Math.Min(arrivals, _maxUnit / cycle);
        _coins += rate * dt * sum / n;
        _exp += rate * dt;
        // Each customer gives one experience point. Surplus carries over to the next level, and
        // the gems paid are those on the row of the level being left.
        while (_level < Economy.PlayerMaxLevel && _exp >= _levels[_level - 1].Int("MaxExp"))
        {
            _exp -= _levels[_level - 1].Int("MaxExp");
            _gems += _levels[_level - 1].Int("RewardGem");
            _level++;
            foreach (int l in new[] { 10, 20, 30, 40, 50, 60, 70, 80, 90, 100 })
                if (_level == l) Mark($"player level {l}");
        }
    }

    /// <summary>
    /// Hiring follows table order across the open shops. 300027 is left out because opening its
    /// shop already opens it.
    /// </summary>
    Staff? NextHire() => _staff.FirstOrDefault(s => !s.Open && _shopOpen[s.Shop] && s.Kind != StaffKind.Counter && s.Id != 300027);

    bool IngredientReady(int id)
    {
        var ing = _ingredients.First(i => i.Int("DataId") == id);
        var owner = _staff.First(s => s.Id == ing.Int("OwnerTamplateId"));
        // RequireNpcLevel counts from 1, so a requirement of 5 is met at Level 4.
        return owner.Open && owner.Level + 1 >= ing.Int("RequireNpcLevel");
    }

    void Spend()
    {
        // Each pass makes at most one purchase and then starts over, so a new shop or hire is
        // reconsidered before anything of lower priority. The loop ends when nothing is bought, or
        // after 1000 passes.
        for (int guard = 0; guard < 1000; guard++)
        {
            // Open the next shop.
            int next = Array.IndexOf(_shopOpen, false);
            // IndexOf gives -1 once all shops are open, so next > 0 also guards the array lookups.
            if (next > 0 && _level >= ShopLevel[next] && _openCount >= ShopStaffNeeded[next] && _gems >= ShopGem[next])
            {
                _gems -= ShopGem[next];
                _shopOpen[next] = true;
                Open(_staff.First(s => s.Id == ShopFirstStaff[next]));
                Mark($"{(Shop)next} opened");
                continue;
            }
            var hire = NextHire();
            double hireCost = hire?.Data.Money("OpenCost") ?? double.MaxValue;
            if (hire != null && _coins >= hireCost)
            {
                _coins -= hireCost;
                Open(hire);
                continue;
            }
            // Rows with a nonzero MaxLevel are excluded, which keeps Level++ from running past the
            // last upgrade row.
            var up = _staff.Where(s => s.Open && s.Kind == StaffKind.General && s.Levels[s.Level].Int("MaxLevel") == 0)
                .OrderBy(s => s.Levels[s.Level].Money("LevelUpCost")).FirstOrDefault();
            if (up != null)
            {
                double c = up.Levels[up.Level].Money("LevelUpCost");
                // While a hire is pending at 400 coins, only level-ups of up to 100 are bought and
                // the rest is saved. With no hire left, any affordable one goes through.
                if (_coins >= c && (hire == null || c <= LevelUpShareOfHire * hireCost))
                {
                    _coins -= c;
                    up.Level++;
                    _gems += up.Levels[up.Level].Int("Reward");
                    continue;
                }
            }
            // Gems beyond the next shop's price go to promotions, cheapest first.
            double reserve = next > 0 ? ShopGem[next] : 0;
            // Bought promotions get double.MaxValue as cost and are filtered out. If none remain,
            // FirstOrDefault yields a default tuple whose s is null, which the next test relies
            // on.
            var promos = _staff.Where(s => s.Open && s.Kind != StaffKind.Counter)
                .SelectMany(s => new[]
                {
                    (s, first: true, cost: s.Promo1 ? double.MaxValue : s.Data.Money("FirstPromotionGemCost")),
                    (s, first: false, cost: s.Promo2 ? double.MaxValue : s.Data.Money("SecondPromotionGemCost")),
                })
                .Where(p => p.cost < double.MaxValue).OrderBy(p => p.cost).FirstOrDefault();
            if (promos.s != null && _gems - reserve >= promos.cost)
            {
                _gems -= promos.cost;
                if (promos.first) promos.s.Promo1 = true; else promos.s.Promo2 = true;
                continue;
            }
            break;
        }
        // Runs on every call, relying on Mark to ignore repeats. For "maxed", only general staff
        // must be at the top level; the others need only be open.
        for (int shop = 0; shop < 4; shop++)
        {
            var staff = _staff.Where(s => s.Shop == shop).ToList();
            if (staff.All(s => s.Open)) Mark($"{(Shop)shop} all staff hired");
            if (staff.All(s => s.Open && (s.Kind != StaffKind.General || s.Level == Economy.MaxLevel - 1)))
                Mark($"{(Shop)shop} maxed");
        }
    }

    void Open(Staff s)
    {
        s.Open = true;
        _openCount++;
        _maxUnit += s.Data.Int("UnitAddPoint");
    }

    /// <summary>
    /// One recipe is developed at a time. A finished one is noticed only on the next call, so
    /// completion can lag by a few seconds of play.
    /// </summary>
    void Develop()
    {
        if (_developing != 0 && _time >= _developEnd) { _developed.Add(_developing); _developing = 0; }
        if (_developing != 0) return;
        // Picks the dearest undeveloped recipe whose ingredients are all ready. The column name is
        // spelled as in the table and must match it.
        var candidate = _recipes
            .Where(r => !_developed.Contains(r.Int("DataId")))
            .Where(r => Enumerable.Range(1, r.Int("IngredientCount")).All(k => IngredientReady(r.Int($"RecipeTempateId_0{k}"))))
            .OrderByDescending(r => r.Money("Price")).FirstOrDefault();
        if (candidate == null) return;
        _developing = candidate.Int("DataId");
        // The tutorial's first development is finished at once with gems.
        _developEnd = _developed.Count == 0 ? _time : _time + candidate.Int("DevelopDurationSec");
    }

    /// <summary>
    /// Only the first occurrence of a name is stored, so callers may repeat it freely and
    /// Milestones stays in the order reached.
    /// </summary>
    void Mark(string name)
    {
        if (_seen.Add(name)) Milestones.Add((name, _play, _time, _level));
    }

    public void Run(int maxDays = 200)
    {
        // The tutorial hires 300001, levels it to 5 and hires the kitchen; its quests pay gems.
        _gems += _tutorialQuestGems.Sum();
        var center = _staff.First(s => s.Id == 300001);
        Open(center);
        double lastSessionEnd = -1;
        for (int day = 0; day < maxDays; day++)
        {
            _gems += Economy.DailyRewardGems[day % 7] + DailyQuestGems;
            for (int k = 0; k < SessionStartsHour.Length; k++)
            {
                double start = day * 86400 + SessionStartsHour[k] * 3600;
                double minutes = day == 0 && k == 0 ? FirstSessionMin : SessionMin;
                // Skipped before the very first session, when lastSessionEnd is still -1.
                if (lastSessionEnd >= 0) Offline(start - lastSessionEnd);
                _time = start;
                for (int sec = 0; sec < minutes * 60; sec++)
                {
                    Customers(1);
                    _time += 1; _play += 1;
                    // Develop goes first, so ingredients unlocked by this Spend are considered on
                    // the next round.
                    if (sec % 5 == 0) { Develop(); Spend(); }
                }
                lastSessionEnd = _time;
                // The text must equal the name Spend builds from the Shop enum, or the run
                // continues to maxDays.
                if (_level >= Economy.PlayerMaxLevel && _seen.Contains("Candy maxed")) return;
            }
        }
    }

    /// <summary>
    /// Averages half the general staff's income over all open staff, truncates it, and pays it once
    /// per 25 seconds for at most three hours. With a counter and one general staff member earning
    /// 10, that is 5 / 2 = 2.5, cut to 2, times 432 = 864 coins.
    /// </summary>
    void Offline(double away)
    {
        var open = _staff.Where(s => s.Open).ToList();
        double perSec = Math.Truncate(open.Sum(s => s.Kind == StaffKind.General ? Income(s) * 0.5 : 0) / open.Count);
        _coins += perSec * Math.Truncate(Math.Min(away, 10800) / 25);
        // Time must advance before Develop, so that a recipe whose duration ran out while away is
        // completed.
        _time += away;
        Develop();
    }

    /// <summary>
    /// Days fold into hours, so 100000 seconds reads 27h 46m.
    /// </summary>
    static string Clock(double sec)
    {
        var t = TimeSpan.FromSeconds(sec);
        return t.TotalHours >= 1 ? $"{(int)t.TotalHours}h {t.Minutes:00}m" : $"{t.Minutes}m {t.Seconds:00}s";
    }

    public string Report()
    {
        var sb = new StringBuilder();
        sb.Append("Typical player: 3 sessions a day (first one 60 min, then 20 min), customer boost 25% of play,\n");
        sb.Append("offline reward claimed between sessions, coins to hires first, gems to the next shop first.\n\n");
        sb.Append("| Milestone | Play time | Day | Player level |\n|---|---|---|---|\n");
        foreach (var m in Milestones)
            sb.Append(CultureInfo.InvariantCulture, $"| {m.Name} | {Clock(m.Play)} | {(int)(m.Time / 86400) + 1} | {m.Level} |\n");
        sb.Append('\n');
        sb.Append("| Shop | Opening level reached | Opened | All staff hired | Maxed (all staff level 25) |\n|---|---|---|---|---|\n");
        for (int s = 0; s < 4; s++)
        {
            string Find(string n)
            {
                var m = Milestones.FirstOrDefault(x => x.Name == n);
                // A missing milestone comes back as a default tuple, recognised by its null Name.
                return m.Name == null ? "not reached" : $"{Clock(m.Play)} (day {(int)(m.Time / 86400) + 1})";
            }
            string lvl = s == 0 ? "from the start" : Find($"player level {ShopLevel[s]}");
            string opened = s == 0 ? "from the start" : Find($"{(Shop)s} opened");
            sb.Append($"| {(Shop)s} | {lvl} | {opened} | {Find($"{(Shop)s} all staff hired")} | {Find($"{(Shop)s} maxed")} |\n");
        }
        sb.Append('\n');
        sb.Append("| Player level | MaxExp | Experience from level 1 | RewardGem |\n|---|---|---|---|\n");
        int total = 0;
        for (int l = 1; l <= Economy.PlayerMaxLevel; l++)
        {
            var row = _levels[l - 1];
            // Levels 6 and 7 are shown because the experience curve changes at
            // Economy.TutorialWaitLevel.
            if (l == 1 || l == 6 || l == 7 || l % 10 == 0)
                sb.Append(CultureInfo.InvariantCulture, $"| {l} | {row.Int("MaxExp")} | {total} | {row.Int("RewardGem")} |\n");
            // Added after printing, so each row shows the experience needed to arrive at that
            // level, starting with 0 at level 1.
            total += row.Int("MaxExp");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Takes the exact text given to Mark and returns seconds, or null if the milestone was not
    /// reached.
    /// </summary>
    public (double Play, double Time)? When(string name)
    {
        var m = Milestones.FirstOrDefault(x => x.Name == name);
        return m.Name == null ? null : (m.Play, m.Time);
    }
}
