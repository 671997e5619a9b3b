/*
 * Plays whole games on a manual clock and prints when each milestone is reached, in seconds of
 * play rather than real time. Run picks the players, and the static Play runs each one, turning an
 * exception into a failure count so that the next player still gets its turn. Both players build
 * on TutorialTest, which starts the game and gives them its Host, Game and Hud. They share the
 * Street counter, which has to start watching after StartGame. The greedy player moves the clock
 * in small steps, samples the crowd at each, and about once a second buys what it can and tries to
 * open the next shop.
 */
using System.Globalization;
using Game.Framework;
using Game.Tests;
using Game.Vocabulary;

namespace Bench;

/// <summary>
/// "economy": plays the game headless on its own clock with the shipped tables and prints the
/// milestones. A patient player follows the tutorial's hand from a new game and, at the step that
/// waits for a level, only waits; a greedy player skips the tutorial, buys the cheapest hire or
/// level-up whenever the coins cover it and opens each shop as soon as the game allows.
/// "street" is the greedy player with a purse that never runs dry and the level each shop asks for:
/// the four-shop street, its crowd measured for half an hour. TSS_ECONOMY_HOURS caps the greedy runs
/// (48 hours of play). Arguments: economy [patient|greedy|street] [folder to copy the last run's save to].
/// </summary>
public static class EconomyBench
{
    /// <summary>
    /// Read once, in hours of play: "0.5" gives a cap of 1800 seconds. Text that is not a number
    /// gives 48.
    /// </summary>
    private static readonly double GreedyHours =
        double.TryParse(Environment.GetEnvironmentVariable("TSS_ECONOMY_HOURS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var h) ? h : 48;

    public static int Run(string[] args)
    {
        // The first argument is the mode's own name, so the player's name is the second and the
        // folder the third. With no name, all three players run in turn.
        string only = args.Length > 1 ? args[1] : "";
        string? saveTo = args.Length > 2 ? args[2] : null;
        int failed = 0;
        if (only is "" or "patient") failed += Play(new PatientPlayer());
        if (only is "" or "greedy") failed += Play(new GreedyPlayer(GreedyHours * 3600, saveTo, rich: false));
        // The greedy and the street player get the same folder and copy over files of the same
        // name, so after a full run the street's save is the one left. The patient player saves
        // nothing there.
        if (only is "" or "street") failed += Play(new GreedyPlayer(GreedyHours * 3600, saveTo, rich: true));
        return failed == 0 ? 0 : 1;
    }

    private static int Play(IPlayer player)
    {
        try
        {
            player.Play();
            return 0;
        }
        catch (Exception e)
        {
            Console.WriteLine($"  the run stopped: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        finally
        {
            // An error while cleaning up is printed but does not change the result, so it can't
            // hide how the run itself ended.
            try { player.Dispose(); }
            catch (Exception e) { Console.WriteLine($"  (after the run: {e.Message.Split('\n')[0]})"); }
        }
    }

    /// <summary>
    /// 125 seconds print as "2 m 05 s" and 3725 as "1 h 02 m". The hours come from TotalHours, so
    /// two days show as 48 h instead of wrapping at 24.
    /// </summary>
    internal static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return t.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours} h {t.Minutes:00} m")
            : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes} m {t.Seconds:00} s");
    }

    /// <summary>
    /// Lets the static Play handle both kinds of player alike. Their Dispose comes from
    /// TutorialTest.
    /// </summary>
    private interface IPlayer : IDisposable
    {
        void Play();
    }

    // Counts the customers who paid and, per number of open shops, the customers on the street at
    // once: the most, the mean over the samples, and the same for the most inside one shop's width
    // (what one screen shows at the default zoom).
    private sealed class Street
    {
        public int Paid;
        /// <summary>
        /// Indexed by the number of open shops, 1 to 4, so the length is 5 and slot 0 stays empty.
        /// </summary>
        public readonly int[] MostAtOnce = new int[5], MostInView = new int[5];
        private readonly double[] _sum = new double[5], _sumInView = new double[5];
        private readonly int[] _samples = new int[5];

        /// <summary>
        /// Call it once for each run, after the game has started: a second subscription would count
        /// each payment twice.
        /// </summary>
        public void Watch() => Managers.Game.OnCustomerEvent += s => { if (s == Define.ECustomerState.Paid) Paid++; };

        public void Sample(int shops)
        {
            var customers = Managers.Object?.Customers;
            // Without a customer list there is nothing to sample, and returning here keeps an
            // empty reading out of the mean.
            if (customers == null) return;
            int n = 0;
            Span<int> perShop = stackalloc int[4];
            foreach (var c in customers)
            {
                if (!c.IsSpawned) continue;
                n++;
                float x = c.SceneObject.Transform.Position.X;
                // Turns a position into a shop index, with two shops on either side of x = 0. At
                // -1.5 shop widths the sum is 0.5 and the index 0; at 0 it is 2. Customers beyond
                // two widths either way count for the street but for no shop.
                int shop = (int)MathF.Floor(x / Game.World.StreetLayout.ShopWidth + 2f);
                if (shop >= 0 && shop < 4) perShop[shop]++;
            }
            int inView = 0;
            // The fullest shop stands for the screen, as if the player were looking at the busiest
            // one.
            foreach (int k in perShop) inView = Math.Max(inView, k);
            MostAtOnce[shops] = Math.Max(MostAtOnce[shops], n);
            MostInView[shops] = Math.Max(MostInView[shops], inView);
            _sum[shops] += n;
            _sumInView[shops] += inView;
            _samples[shops]++;
        }

        /// <summary>
        /// Gives empty text for a shop count that was not sampled, which also avoids dividing by
        /// zero. A sum of 300 over 100 samples prints as 3.0 at once.
        /// </summary>
        public string Crowd(int shops) => _samples[shops] == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
            $"on the street {_sum[shops] / _samples[shops]:0.0} at once (at most {MostAtOnce[shops]}), in one shop's screen {_sumInView[shops] / _samples[shops]:0.0} (at most {MostInView[shops]})");
    }

    private sealed class PatientPlayer : TutorialTest, IPlayer
    {
        public void Play()
        {
            Console.WriteLine("economy: the patient player (follows the tutorial's hand, waits when it asks for a level)");
            Allowed.Add("");
            StartGame(tutorial: true);
            var street = new Street();
            street.Watch();
            // The marks are tested in this order, and a later one waits until those before it are
            // reached, so they must stay in the order of play.
            var marks = new (string Name, Func<bool> Reached)[]
            {
                ("first sale (step 108)", () => Step > 108),
                ("\"Your kitchen is open!\" (step 127)", () => Step >= 127),
                ("level 7 reached", () => Game.PlayerLevel >= Define.TUTORIAL_COSTUME_START_PLAYER_LEVEL),
                ("recipe part starts (step 129)", () => Step >= 129),
                ("costume part starts (step 146)", () => Step >= 146),
                ("tutorial finished", () => Game.IsTutorialFinished),
            };
            // Moves forward only, so each mark prints once. The loop below prints several with the
            // same time when one round reaches more than one.
            int next = 0;
            void Check()
            {
                while (next < marks.Length && marks[next].Reached())
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {marks[next].Name,-40} {Clock(Host.ManualClock.ElapsedSeconds),10}   level {Game.PlayerLevel}, {street.Paid} customers paid"));
                    next++;
                }
            }
            // The guard bounds the run at 20000 rounds, so a tutorial that gets stuck ends in the
            // exception below instead of looping for good.
            for (int guard = 0; !Game.IsTutorialFinished && guard < 20000; guard++)
            {
                // While the tutorial waits for the level, the player does nothing but let a second
                // of play pass, so the level comes from the shop's own trade. Once it is reached,
                // PlayStep goes on.
                if (Tutorial.IsWaitingForTargetLevel && Game.PlayerLevel < Define.TUTORIAL_COSTUME_START_PLAYER_LEVEL)
                    Host.RunFor(1f);
                else PlayStep();
                Check();
            }
            // Covers a loop that made no round because the tutorial was already finished.
            Check();
            if (!Game.IsTutorialFinished) throw new InvalidOperationException($"the tutorial did not finish (step {Step})");
        }
    }

    private sealed class GreedyPlayer : TutorialTest, IPlayer
    {
        /// <summary>
        /// The cap in seconds of play, counted from the start of the game's clock.
        /// </summary>
        private readonly double _until;
        private readonly string? _saveTo;
        private readonly bool _rich;
        public GreedyPlayer(double until, string? saveTo, bool rich) { _until = until; _saveTo = saveTo; _rich = rich; }

        /// <summary>
        /// The shops in the order they are opened. The first shop is open from the start and is not
        /// listed, so with n shops open the next one is Shops[n - 1].
        /// </summary>
        private static readonly (Define.EStageType Stage, string Name, int Level, int Staff, int Gem, int FirstNpc)[] Shops =
        {
            (Define.EStageType.Bakery, "bakery", Define.STAGE_BAKERY_OPEN_PLAYER_LEVEL, Define.STAGE_BAKERY_OPEN_NPC_OPEN_NUM, Define.STAGE_BAKERY_OPEN_GEM, Define.BAKERY_COUNTER_ID),
            (Define.EStageType.Wellbing, "wellbeing shop", Define.STAGE_WELLBEING_OPEN_PLAYER_LEVEL, Define.STAGE_WELLBEING_OPEN_NPC_OPEN_NUM, Define.STAGE_WELLBEING_OPEN_GEM, Define.WELLBEING_COUNTER_ID),
            (Define.EStageType.Candy, "candy shop", Define.STAGE_CANDY_OPEN_PLAYER_LEVEL, Define.STAGE_CANDY_OPEN_NPC_OPEN_NUM, Define.STAGE_CANDY_OPEN_GEM, Define.CANDY_JELLY_ID),
        };

        public void Play()
        {
            Console.WriteLine(_rich
                ? "economy: the street (the greedy player with coins, gems and levels enough; four shops, then half an hour)"
                : "economy: the greedy player (no tutorial; the cheapest hire or level-up whenever affordable, each shop opened when allowed)");
            Allowed.Add("");
            StartGame();
            // What the tutorial would have left open: a save of this run starts where it stands.
            Game.IsTutorialFirstStepFinished = true;
            Game.IsDevelopBtnOpened = true;
            Game.IsMarketingBtnOpened = true;
            var street = new Street();
            street.Watch();
            // shops is the number of open shops and also picks the slot for the samples.
            // paidAtLast and lastAt hold the state at the last opening, from which the next rate
            // is worked out.
            int shops = 1, paidAtLast = 0;
            double lastAt = 0;
            const float Dt = 1f / 30f;
            double now = 0, nextBuy = 0;
            // shops stays at 4 once the last one is open, so the run ends at the time cap or at
            // the half-hour break below.
            while (now < _until && shops < 4 + 1)
            {
                Host.Step(Dt);
                now = Host.ManualClock.ElapsedSeconds;
                street.Sample(shops);
                // The crowd is sampled at each step, but buying and opening wait until a second of
                // play has passed since the last try.
                if (now < nextBuy) continue;
                nextBuy = now + 1;
                Managers.UI.CloseAllPopupUI();
                // Raises the purse and the level to what the next shop asks for. With all four
                // open, level 1 asks for no further level-up.
                if (_rich) TopUp(shops < 4 ? Shops[shops - 1].Level : 1);
                // Buys until the cheapest item is refused. Each hire plays 3 more seconds that are
                // not sampled for the crowd, though payments in them still count through the
                // event.
                while (BuyCheapest()) { }
                if (shops < 4 && TryOpen(Shops[shops - 1]))
                {
                    double minutes = (now - lastAt) / 60;
                    // The rate is payments since the last mark over minutes since then: 90
                    // payments in 30 minutes print as 3.0. The tiny lower bound keeps a gap of
                    // zero from dividing by zero.
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {Shops[shops - 1].Name + " opened",-40} {Clock(now),10}   level {Game.PlayerLevel}, {Game.OpenNpcCount} staff, " +
                        $"{(street.Paid - paidAtLast) / Math.Max(minutes, 1e-9):0.0} customers paid a minute since the last mark; {street.Crowd(shops)}"));
                    paidAtLast = street.Paid;
                    lastAt = now;
                    shops++;
                }
                // 1800 seconds are the half hour in which the full street is measured after the
                // last opening.
                if (shops == 4 && now - lastAt >= 1800) break;
            }
            double tail = (now - lastAt) / 60;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {"end of the run",-40} {Clock(now),10}   level {Game.PlayerLevel}, {Game.OpenNpcCount} staff, " +
                $"{(street.Paid - paidAtLast) / Math.Max(tail, 1e-9):0.0} customers paid a minute since the last mark; {street.Crowd(shops)}"));
            // On request, groups the customers at the end by state and target, which shows where a
            // crowd is standing.
            if (Environment.GetEnvironmentVariable("TSS_ECONOMY_STATES") == "1")
                foreach (var g in Managers.Object.Customers.GroupBy(c => c.CreatureState + " " + c.MoveTarget)) Console.WriteLine($"    {g.Key}: {g.Count()}");
            if (_saveTo != null)
            {
                Managers.Game.SaveGame();
                // Lets two seconds of play pass between asking for the save and copying the files.
                Host.RunFor(2f);
                Directory.CreateDirectory(_saveTo);
                // Copies the files at the top of the data folder, replacing older ones, and leaves
                // out the lock files, which belong to the running game.
                foreach (var f in Directory.GetFiles(DataFolder).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal))) File.Copy(f, Path.Combine(_saveTo, Path.GetFileName(f)), true);
                Console.WriteLine($"  the save is copied to {_saveTo}");
            }
        }

        // The cheapest of the next hire of every open shop and the level-ups of the hired staff.
        private bool BuyCheapest()
        {
            var npc = Managers.Npc;
            var data = Managers.Data;
            // 0 means nothing was found, which can't clash with a staff id, as ShopOpen counts
            // those from 300000.
            int best = 0;
            double bestCost = double.MaxValue;
            bool hire = false;
            foreach (var (id, row) in data.NpcDic)
            {
                if (!ShopOpen(id)) continue;
                if (!npc.IsNpcPurchased(id))
                {
                    double c = Money(row.OpenCost);
                    // The jelly and a counter without a price are not bought here: TryOpen creates
                    // the first staff member of a shop it opens. Another hire priced at 0 is still
                    // taken, as the cheapest there is.
                    if (id == Define.CANDY_JELLY_ID || c <= 0 && Counter(id)) continue;
                    // The comparison is strict, so of two equal prices the one met first wins.
                    if (c < bestCost) { best = id; bestCost = c; hire = true; }
                    continue;
                }
                int index = npc.GetNpcCurrentLevelIndex(id);
                // No further level exists when the staff member has no list, stands on its last
                // row (index 9 of 10), or has a row with MaxLevel above 0.
                if (!data.NpcUpgradeLists.TryGetValue(id, out var levels) || index + 1 >= levels.Count || levels[index].MaxLevel > 0) continue;
                double cost = Money(levels[index].LevelUpCost);
                // Unlike a hire, a level-up must cost something, so a price that is 0 or can't be
                // read is passed over.
                if (cost > 0 && cost < bestCost) { best = id; bestCost = cost; hire = false; }
            }
            // If the cheapest item is refused, nothing dearer is tried. A false result here or
            // from the broadcast below ends the caller's loop, with no hire or level-up made.
            if (best == 0 || !Game.TryConsumeCoin(bestCost)) return false;
            if (!Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusCoin, bestCost)) return false;
            if (!hire)
            {
                Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.LevelUpgrade, best);
                return true;
            }
            // As the upgrade menu does: the camera shows the new staff member, which then adds its capacity.
            Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, best);
            Hud.OpenNpcWithTemplateId(best);
            Host.RunFor(3f, 1f / 30f);
            Managers.UI.CloseAllPopupUI();
            return true;
        }

        private void TopUp(int level)
        {
            // Refills in large lumps when the purse runs low: below 1e12 coins it adds 1e15, and
            // below 1000 gems it adds 10000. That way most calls change nothing.
            if (Game.Coin < 1e12) Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusCoin, 1e15);
            if (Game.Gem < 1000) Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusGem, 10000);
            while (Game.PlayerLevel < level) Hud.PlayerLevelUp();
            Managers.UI.CloseAllPopupUI();
        }

        /// <summary>
        /// The candy shop has no counter in this list; its first staff member is the jelly, which
        /// BuyCheapest leaves out by its own test.
        /// </summary>
        private static bool Counter(int id) => id is Define.CONVENIENCE_COUNTER_ID or Define.BAKERY_COUNTER_ID or Define.WELLBEING_COUNTER_ID;

        /// <summary>
        /// Staff ids come in blocks of nine from 300000, and whole-number division gives the block:
        /// 300008 gives 0, the first shop, and 300010 gives 1, the bakery. Block 3 and above fall
        /// to the candy shop.
        /// </summary>
        private bool ShopOpen(int id) => ((id - 300000) / 9) switch
        {
            0 => true,
            1 => Game.IsOpenedBakery,
            2 => Game.IsOpenedWellbeing,
            _ => Game.IsOpenedCandy,
        };

        private bool TryOpen((Define.EStageType Stage, string Name, int Level, int Staff, int Gem, int FirstNpc) shop)
        {
            // The level and staff tests come first, so the gems are not touched while either still
            // falls short.
            if (Game.PlayerLevel < shop.Level || Game.OpenNpcCount < shop.Staff || !Game.TryConsumeGem(shop.Gem)) return false;
            if (!Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusGem, shop.Gem)) return false;
            // ShopOpen reads these flags, so from here on BuyCheapest also considers the new
            // shop's staff.
            switch (shop.Stage)
            {
                case Define.EStageType.Bakery: Game.IsOpenedBakery = true; break;
                case Define.EStageType.Wellbing: Game.IsOpenedWellbeing = true; break;
                case Define.EStageType.Candy: Game.IsOpenedCandy = true; break;
            }
            Managers.UI.CloseAllPopupAndToHome();
            Managers.Map.OpenStage(shop.Stage);
            // Plays 8 seconds, about 240 steps, after the stage opens and before looking for its
            // first staff member, who is created if the game has not done so by then.
            Host.RunFor(8f, 1f / 30f);
            if (!Managers.Npc.IsNpcPurchased(shop.FirstNpc)) Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, shop.FirstNpc);
            return true;
        }

        /// <summary>
        /// Prices are stored as text. "1e6" reads as 1000000, while empty text or "1,500" gives 0,
        /// because this number style takes no thousands separator.
        /// </summary>
        private static double Money(string v) => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;
    }
}
