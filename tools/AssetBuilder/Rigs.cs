/*
 * Builds the rigs of the workers, the customers, a cat with two kittens and six cooking machines,
 * each as a chain of Rig calls with hand-set numbers. Creatures share one skeleton from Body and
 * the motions Idle, Move and Happy, which find their bones by a name prefix. The machines share
 * the animation names idle, start, work and finish, and the events cook_start and cook_done. In
 * each builder, bones, slots, attachments and events come before the animations, because Rig
 * checks names when a key is added. Distances are in skeleton units, angles in degrees and times
 * in the same unit as the animation's duration.
 */
namespace AssetBuilder;

/// <summary>The rigs of the worker, the customers, the group customer and the cooking machines.</summary>
public static class Rigs
{
    public static List<Rig> Build(SpriteSet s, Keys keys)
    {
        var rigs = new List<Rig>();
        foreach (var (key, name) in Keys.Workers) rigs.Add(Worker(s, key, name));
        // Only the first three customers become single rigs here; the cat's skeleton key goes to
        // the group rig below.
        foreach (var cu in ArtCharacters.Customers.Take(3))
            rigs.Add(Customer(s, Keys.CustomerSkeleton[cu.Name], cu.Name));
        rigs.Add(GroupCustomer(s, Keys.CustomerSkeleton["Cat"]));
        rigs.Add(Microwave(s));
        rigs.Add(Highlight(s));
        rigs.Add(FryingPan(s));
        rigs.Add(Pot(s));
        rigs.Add(Hands(s));
        rigs.Add(CoffeeMachine(s));
        return rigs;
    }

    // ---- creatures ----------------------------------------------------------------------------------

    /// <summary>Bones and slots of one standing character; every name gets the prefix.</summary>
    private static void Body(Rig r, string p, string parent, double x, double scale, string head, string body,
        string lArm, string rArm, string foot, bool worker)
    {
        // Scale and x sit on the base bone alone, so the offsets below are the same for a
        // full-size character and a kitten.
        r.Bone(p + "base", parent, x, 0, 0, scale, scale);
        r.Bone(p + "hip", p + "base", 0, 0.16);
        r.Bone(p + "body", p + "hip", 0, 0);
        r.Bone(p + "head", p + "body", -0.03, 0.66);
        r.Bone(p + "lArm", p + "body", 0.38, 0.56);
        r.Bone(p + "rArm", p + "body", -0.38, 0.56);
        // The feet hang on base, not on hip, so the sway and hop that Move and Happy give the hip
        // leave them alone. Their own keys lift them.
        r.Bone(p + "lFoot", p + "base", 0.18, 0.09);
        r.Bone(p + "rFoot", p + "base", -0.18, 0.09);
        if (worker)
        {
            // Carrier bones for costume items: one follows the head, the other sits 0.36 down the
            // right arm and swings with it.
            r.Bone(p + "headItem", p + "head", 0, 0);
            r.Bone(p + "rHand", p + "rArm", 0, -0.36);
        }
        // Keeps the slot names of several bodies in one rig apart, such as k1_Head_Slot and
        // k2_Head_Slot. With an empty prefix, customers get the same bare slot names as the
        // worker.
        string Sl(string n) => worker ? n : p + n;
        r.Slot(p + "Shadow", p + "base", "shadow").AttachSprite(p + "Shadow", "shadow", "Creature_Shadow", 0, 0.02);
        r.Slot(Sl("LFoot_Slot"), p + "lFoot", "foot").AttachSprite(Sl("LFoot_Slot"), "foot", foot, 0, 0);
        r.Slot(Sl("RFoot_Slot"), p + "rFoot", "foot").AttachSprite(Sl("RFoot_Slot"), "foot", foot, 0, 0);
        // The trailing 1 and 8 are scale and rotation: the arm picture is turned 8 degrees, and
        // the right arm gets -8 to mirror it.
        r.Slot(Sl("LArm_Slot"), p + "lArm", "LArm").AttachSprite(Sl("LArm_Slot"), "LArm", lArm, 0, -0.19, 1, 8);
        r.Slot(Sl("Body_Slot"), p + "body", "body").AttachSprite(Sl("Body_Slot"), "body", body, 0, 0.36);
        // The head has a fixed size of 0.96 by 0.96, whatever its sprite's pixel size, unlike the
        // parts sized by AttachSprite.
        r.Slot(Sl("Head_Slot"), p + "head", "head").Attach(Sl("Head_Slot"), "head", head, 0, 0.4, 0.96, 0.96);
        // Item slots start empty (null) and sit right after the part they cover. Rig keeps slot
        // order in its output, so moving these lines changes the file's slot order.
        if (worker) r.Slot("Head_Item_Slot", p + "headItem", null);
        r.Slot(Sl("RArm_Slot"), p + "rArm", "RArm").AttachSprite(Sl("RArm_Slot"), "RArm", rArm, 0, -0.19, 1, -8);
        if (worker) r.Slot("RArm_Item_Slot", p + "rHand", null);
    }

    /// <summary>
    /// A breathing loop: each timeline ends on its starting value, so it repeats without a jump.
    /// Only whether phase is zero matters; any other value swaps the direction of the head sway and
    /// shifts nothing in time. With a duration of 1.6 the body is tallest at 0.8 and the head turns
    /// furthest at 0.4 and 1.2.
    /// </summary>
    private static void Idle(Rig.Anim a, string p, double phase = 0)
    {
        double d = a.Duration, h = d / 2;
        a.Scale(p + "body", 0, 1, 1, h, 0.985, 1.035, d, 1, 1);
        a.Rotate(p + "head", 0, 0, d * 0.25, 2.5 * (phase == 0 ? 1 : -1), d * 0.75, -2.5 * (phase == 0 ? 1 : -1), d, 0);
        a.Translate(p + "head", 0, 0, 0, h, 0, 0.015, d, 0, 0);
        a.Rotate(p + "lArm", 0, 0, h, 4, d, 0);
        a.Rotate(p + "rArm", 0, 0, h, -4, d, 0);
    }

    /// <summary>
    /// One walk cycle in four quarters. The left foot lifts at the first quarter and the right at
    /// the third, and the hip rises 0.07 at both. Mirror flips the angles of hip, arms and head but
    /// leaves the feet and the rise unchanged, so mirrored and plain bodies step together while
    /// swaying opposite ways.
    /// </summary>
    private static void Move(Rig.Anim a, string p, bool mirror = false)
    {
        double d = a.Duration, q = d / 4;
        double m = mirror ? -1 : 1;
        a.Rotate(p + "hip", 0, 0, q, 6 * m, 2 * q, 0, 3 * q, -6 * m, d, 0);
        a.Translate(p + "hip", 0, 0, 0, q, 0, 0.07, 2 * q, 0, 0, 3 * q, 0, 0.07, d, 0, 0);
        a.Translate(p + "lFoot", 0, 0, 0, q, 0.04, 0.08, 2 * q, 0, 0, d, 0, 0);
        a.Translate(p + "rFoot", 0, 0, 0, 2 * q, 0, 0, 3 * q, -0.04, 0.08, d, 0, 0);
        a.Rotate(p + "lArm", 0, 0, q, -16 * m, 2 * q, 0, 3 * q, 16 * m, d, 0);
        a.Rotate(p + "rArm", 0, 0, q, -16 * m, 2 * q, 0, 3 * q, 16 * m, d, 0);
        a.Rotate(p + "head", 0, 0, q, -3 * m, 2 * q, 0, 3 * q, 3 * m, d, 0);
    }

    /// <summary>
    /// A jump: crouch at delay + 0.1, highest point at + 0.3, landing at + 0.5, body settled at +
    /// 0.62. The last of these must not pass the duration, or adding the keys throws. A delay of
    /// 0.24 ends at 0.86, which fits a duration of 1.0 but not 0.8.
    /// </summary>
    private static void Happy(Rig.Anim a, string p, double delay = 0)
    {
        double t0 = delay;
        // The first key stays at time 0 whatever the delay, so a delayed body eases into its
        // crouch over a longer stretch instead of standing still first.
        a.Translate(p + "hip", 0, 0, 0, t0 + 0.1, 0, -0.03, t0 + 0.3, 0, 0.38, t0 + 0.5, 0, 0, a.Duration, 0, 0);
        // Width and height change in opposite directions: squashed in the crouch, stretched at the
        // top, squashed again on landing.
        a.Scale(p + "body", 0, 1, 1, t0 + 0.1, 1.1, 0.9, t0 + 0.3, 0.93, 1.08, t0 + 0.5, 1.08, 0.92, t0 + 0.62, 1, 1, a.Duration, 1, 1);
        a.Rotate(p + "lArm", 0, 0, t0 + 0.12, 40, t0 + 0.3, 150, t0 + 0.55, 140, a.Duration, 0);
        a.Rotate(p + "rArm", 0, 0, t0 + 0.12, -40, t0 + 0.3, -150, t0 + 0.55, -140, a.Duration, 0);
        a.Translate(p + "lFoot", 0, 0, 0, t0 + 0.3, 0.03, 0.06, t0 + 0.5, 0, 0, a.Duration, 0, 0);
        a.Translate(p + "rFoot", 0, 0, 0, t0 + 0.3, -0.03, 0.06, t0 + 0.5, 0, 0, a.Duration, 0, 0);
        a.Rotate(p + "head", 0, 0, t0 + 0.3, 6, t0 + 0.55, -4, a.Duration, 0);
    }

    /// <summary>
    /// Costumes are added as extra attachments beside the defaults set by Body. They are not shown
    /// by default; an item slot stays empty and the body keeps its own look until another
    /// attachment is chosen.
    /// </summary>
    private static Rig Worker(SpriteSet s, string key, string bear)
    {
        var r = new Rig(key, s);
        Body(r, "", "root", 0, 1, $"{bear}_Head", $"{bear}_Body", $"{bear}_Arm", $"{bear}_Arm", $"{bear}_Foot", worker: true);
        // Costume attachments, named as the costume table names them.
        foreach (var (name, part, _) in ArtCharacters.Costumes)
        {
            var att = ArtCharacters.Attachment(name, part);
            var icon = ArtCharacters.Icon(name, part);
            switch (part)
            {
                case ArtCharacters.Part.Head:
                    // Glasses sit at 0.42, close to the head picture's own 0.4, while hats go
                    // about half a unit higher. Hats other than RabbitHat are also tilted 6
                    // degrees.
                    if (name is "Glass" or "Sunglass") r.Attach("Head_Item_Slot", att, icon, -0.02, 0.42, 0.66, 0.66);
                    else if (name == "RabbitHat") r.Attach("Head_Item_Slot", att, icon, 0, 0.9, 0.8, 0.8);
                    else r.Attach("Head_Item_Slot", att, icon, 0, 0.84, 0.74, 0.74, 6);
                    break;
                case ArtCharacters.Part.Body:
                    // A body costume needs three attachments, since each arm has its own slot.
                    // Offsets and angles repeat those in Body, so swapping a costume in does not
                    // shift the parts; change both places together.
                    r.AttachSprite("Body_Slot", att, "Worker_Body_" + name, 0, 0.36);
                    r.AttachSprite("LArm_Slot", att + "_LArm", "Worker_LArm_" + name, 0, -0.19, 1, 8);
                    r.AttachSprite("RArm_Slot", att + "_RArm", "Worker_RArm_" + name, 0, -0.19, 1, -8);
                    break;
                case ArtCharacters.Part.Hand:
                    r.Attach("RArm_Item_Slot", att, icon, -0.06, 0.02, 0.44, 0.44, -12);
                    break;
            }
        }
        // Must come before the Fire calls below, which refuse undeclared events.
        r.Event("work_tap");
        Idle(r.Animation("idle", 1.6), "");
        var w = r.Animation("work", 0.6);
        // The right arm swings out at 0.15 and 0.45, the same times at which work_tap fires, while
        // the left arm peaks between them at 0.3.
        w.Rotate("rArm", 0, 0, 0.15, -38, 0.3, -8, 0.45, -32, 0.6, 0);
        w.Rotate("lArm", 0, 0, 0.15, 10, 0.3, 34, 0.45, 8, 0.6, 0);
        w.Translate("body", 0, 0, 0, 0.15, 0, 0.025, 0.3, 0, 0, 0.45, 0, 0.025, 0.6, 0, 0);
        w.Rotate("head", 0, 0, 0.15, -3, 0.45, 3, 0.6, 0);
        w.Scale("body", 0, 1, 1, 0.3, 1.02, 0.98, 0.6, 1, 1);
        // The integer tells the two taps of a cycle apart: 0 for the first, 1 for the second.
        w.Fire(0.15, "work_tap", 0).Fire(0.45, "work_tap", 1);
        return r;
    }

    private static Rig Customer(SpriteSet s, string key, string name)
    {
        var r = new Rig(key, s);
        Body(r, "", "root", 0, 1, $"Customer_{name}_Head", $"Customer_{name}_Body", $"Customer_{name}_Arm",
            $"Customer_{name}_Arm", $"Customer_{name}_Foot", worker: false);
        r.Event("footstep").Event("cheer");
        Idle(r.Animation("idle", 1.6), "");
        var m = r.Animation("move", 0.5);
        Move(m, "");
        // These times are the first and third quarters of the 0.5 cycle, where Move has a foot at
        // its highest. They are fixed numbers, so a new duration needs new event times.
        m.Fire(0.125, "footstep", 0).Fire(0.375, "footstep", 1);
        var h = r.Animation("happy", 0.8);
        Happy(h, "");
        // Matches the top of the jump, which Happy places at 0.3 when there is no delay.
        h.Fire(0.3, "cheer");
        return r;
    }

    /// <summary>A cat with two kittens trailing behind it (facing left, so they stand to the right).</summary>
    private static Rig GroupCustomer(SpriteSet s, string key)
    {
        var r = new Rig(key, s);
        const string head = "Customer_Cat_Head", body = "Customer_Cat_Body", arm = "Customer_Cat_Arm", foot = "Customer_Cat_Foot";
        // The prefixes keep bone names unique, which Rig demands. The smaller, further kitten is
        // added first and the cat last, so the slots are listed from back to front of the group.
        Body(r, "k2_", "root", 1.02, 0.56, head, body, arm, arm, foot, worker: false);
        Body(r, "k1_", "root", 0.6, 0.68, head, body, arm, arm, foot, worker: false);
        Body(r, "", "root", 0, 1, head, body, arm, arm, foot, worker: false);
        r.Event("footstep").Event("cheer");
        var idle = r.Animation("idle", 1.6);
        // Phase 1 makes the middle kitten sway its head against the other two.
        Idle(idle, ""); Idle(idle, "k1_", 1); Idle(idle, "k2_");
        var m = r.Animation("move", 0.5);
        Move(m, ""); Move(m, "k1_", mirror: true); Move(m, "k2_");
        m.Fire(0.125, "footstep", 0).Fire(0.375, "footstep", 1);
        // Longer than the 0.8 of a single customer, to leave room for the delayed kittens. They
        // reach the top at 0.42 and 0.54, after the cat at 0.3; the one cheer goes with the cat.
        var h = r.Animation("happy", 1.0);
        Happy(h, ""); Happy(h, "k1_", 0.12); Happy(h, "k2_", 0.24);
        h.Fire(0.3, "cheer");
        return r;
    }

    // ---- cooking machines -------------------------------------------------------------------------

    private static void CookEvents(Rig r) => r.Event("cook_start").Event("cook_done");

    private static Rig Microwave(SpriteSet s)
    {
        var r = new Rig("microwave_SkeletonData", s);
        // Window hangs on body and food on window, so a squash or shake of the body carries the
        // door, light and food along.
        r.Bone("body", "root", 0, 0.39).Bone("window", "body", -0.11, 0.02).Bone("food", "window", 0, -0.04);
        r.Slot("Body", "body", "body").AttachSprite("Body", "body", "Cook_Microwave_Body", 0, 0);
        r.Slot("Light", "window", null).AttachSprite("Light", "light", "Cook_Microwave_Light", 0, 0);
        r.Slot("Food", "food", "food").Attach("Food", "food", "Cook_Microwave_Food", 0, 0, 0.34, 0.34);
        r.Slot("Glass", "window", "glass").AttachSprite("Glass", "glass", "Cook_Microwave_Glass", 0, 0);
        CookEvents(r); r.Event("ding");
        // The null key hides the light. The scale keys hold the body at its normal size for the
        // whole loop.
        r.Animation("idle", 1.0).Attachment("Light", (0, null)).Scale("body", 0, 1, 1, 1.0, 1, 1);
        r.Animation("start", 0.4).Scale("body", 0, 1, 1, 0.12, 1.04, 0.96, 0.28, 0.98, 1.02, 0.4, 1, 1)
            .Attachment("Light", (0, null), (0.25, "light")).Fire(0.25, "cook_start");
        // The food slides from -0.05 to 0.05 and back, and is narrowest at 0.3 and 0.9, halfway
        // through each slide, which reads as turning on a plate.
        r.Animation("work", 1.2).Attachment("Light", (0, "light"))
            .Translate("food", 0, -0.05, 0, 0.6, 0.05, 0, 1.2, -0.05, 0)
            .Scale("food", 0, 1, 1, 0.3, 0.9, 1, 0.6, 1, 1, 0.9, 0.9, 1, 1.2, 1, 1)
            .Rotate("body", 0, 0, 0.3, 0.8, 0.6, 0, 0.9, -0.8, 1.2, 0)
            .Scale("body", 0, 1, 1, 0.6, 1.015, 0.985, 1.2, 1, 1);
        // The light goes out at 0.1 together with the ding, while cook_done waits for the last
        // moment of the animation, as in the other machines.
        r.Animation("finish", 0.6).Attachment("Light", (0, "light"), (0.1, null))
            .Scale("body", 0, 1, 1, 0.1, 1.06, 0.94, 0.25, 0.96, 1.05, 0.4, 1, 1, 0.6, 1, 1)
            .Fire(0.1, "ding").Fire(0.6, "cook_done");
        return r;
    }

    private static Rig Highlight(SpriteSet s)
    {
        var r = new Rig("Highlight_SkeletonData", s);
        r.Bone("glow", "root", 0, 0.08);
        r.Slot("Glow", "glow", "glow").AttachSprite("Glow", "glow", "Cook_Highlight", 0, 0, 0.9);
        CookEvents(r);
        // The slot's default attachment is the glow itself, so idle has to hide it with a key.
        r.Animation("idle", 1.0).Attachment("Glow", (0, null));
        r.Animation("start", 0.3).Attachment("Glow", (0, "glow")).Scale("glow", 0, 0.2, 0.2, 0.3, 1, 1).Fire(0, "cook_start");
        r.Animation("work", 1.0).Attachment("Glow", (0, "glow")).Scale("glow", 0, 1, 1, 0.5, 1.14, 1.1, 1.0, 1, 1);
        // The glow spreads to 1.4 and is hidden only at 0.4, when the growth is complete.
        r.Animation("finish", 0.4).Attachment("Glow", (0, "glow"), (0.4, null)).Scale("glow", 0, 1, 1, 0.4, 1.4, 1.4).Fire(0.4, "cook_done");
        return r;
    }

    private static Rig FryingPan(SpriteSet s)
    {
        var r = new Rig("Fryingpan_SkeletonData", s);
        // The pan sits just above the stove so the flame shows between them.
        r.Bone("stove", "root", 0, 0.12).Bone("fire", "root", -0.05, 0.2).Bone("pan", "root", 0, 0.42).Bone("food", "pan", -0.08, 0.06);
        r.Slot("Stove", "stove", "stove").AttachSprite("Stove", "stove", "Cook_Stove", 0, 0);
        r.Slot("Fire", "fire", null).Attach("Fire", "fire", "Cook_Fire", 0, 0.1, 0.36, 0.36);
        r.Slot("Pan", "pan", "pan").AttachSprite("Pan", "pan", "Cook_Pan", 0.17, 0);
        r.Slot("Food", "food", "food").AttachSprite("Food", "food", "Cook_Pan_Food", 0, 0, 0.85);
        CookEvents(r); r.Event("flip");
        r.Animation("idle", 1.0).Attachment("Fire", (0, null));
        // The flame appears at 0.1 together with cook_start. Its scale has been growing since 0,
        // so with linear keys it is first seen at about 0.53 of full size, not at 0.3.
        r.Animation("start", 0.3).Attachment("Fire", (0, null), (0.1, "fire")).Scale("fire", 0, 0.3, 0.3, 0.3, 1, 1).Fire(0.1, "cook_start");
        // One toss per cycle: the pan tilts and rises until 0.15, when flip fires. The food flies
        // to 0.3 above its rest at time 0.3, half turned, and lands at 0.5. Food hangs on pan, so
        // its keys add to the pan's own motion. It stays at 360 degrees to the end, which looks
        // the same as the 0 it starts from.
        r.Animation("work", 0.8).Attachment("Fire", (0, "fire"))
            .Rotate("pan", 0, 0, 0.15, 8, 0.3, 0, 0.55, -4, 0.8, 0)
            .Translate("pan", 0, 0, 0, 0.15, 0, 0.06, 0.3, 0, 0, 0.8, 0, 0)
            .Translate("food", 0, 0, 0, 0.15, 0.02, 0.12, 0.3, 0, 0.3, 0.5, 0, 0, 0.8, 0, 0)
            .Rotate("food", 0, 0, 0.3, 180, 0.5, 360, 0.8, 360)
            .Scale("fire", 0, 1, 1, 0.2, 1.15, 1.2, 0.4, 0.95, 0.9, 0.6, 1.1, 1.15, 0.8, 1, 1)
            .Fire(0.15, "flip");
        r.Animation("finish", 0.4).Attachment("Fire", (0, "fire"), (0.3, null)).Scale("fire", 0, 1, 1, 0.3, 0.2, 0.2)
            .Translate("food", 0, 0, 0, 0.2, 0, 0.2, 0.4, 0, 0).Fire(0.4, "cook_done");
        return r;
    }

    private static Rig Pot(SpriteSet s)
    {
        var r = new Rig("Pot_SkeletonData", s);
        // Lid and steam hang on pot, so the pot's gentle squash in work moves them too.
        r.Bone("stove", "root", 0, 0.12).Bone("fire", "root", 0, 0.2).Bone("pot", "root", 0, 0.56)
            .Bone("lid", "pot", 0, 0.38).Bone("steam", "pot", 0.06, 0.72);
        r.Slot("Stove", "stove", "stove").AttachSprite("Stove", "stove", "Cook_Stove", 0, 0);
        r.Slot("Fire", "fire", null).Attach("Fire", "fire", "Cook_Fire", 0, 0.1, 0.36, 0.36);
        r.Slot("Pot", "pot", "pot").AttachSprite("Pot", "pot", "Cook_Pot", 0, 0);
        r.Slot("Lid", "lid", "lid").AttachSprite("Lid", "lid", "Cook_Pot_Lid", 0, 0);
        r.Slot("Steam", "steam", null).AttachSprite("Steam", "steam", "Cook_Steam", 0, 0);
        CookEvents(r); r.Event("bubble");
        r.Animation("idle", 1.0).Attachment("Fire", (0, null)).Attachment("Steam", (0, null));
        r.Animation("start", 0.3).Attachment("Fire", (0, null), (0.1, "fire")).Attachment("Steam", (0, null)).Fire(0.1, "cook_start");
        // The lid rattles early in the cycle and rests from 0.6 on. Steam is the one part that
        // does not return to its start: it ends 0.32 higher and at 1.3 scale, so each repeat
        // begins with a new small puff.
        r.Animation("work", 1.0).Attachment("Fire", (0, "fire")).Attachment("Steam", (0, "steam"))
            .Rotate("lid", 0, 0, 0.15, 5, 0.3, -3, 0.45, 0, 1.0, 0)
            .Translate("lid", 0, 0, 0, 0.15, 0, 0.05, 0.3, 0, 0, 0.45, 0, 0.03, 0.6, 0, 0, 1.0, 0, 0)
            .Translate("steam", 0, 0, 0, 1.0, 0.04, 0.32)
            .Scale("steam", 0, 0.5, 0.5, 0.6, 1.1, 1.1, 1.0, 1.3, 1.3)
            .Scale("pot", 0, 1, 1, 0.5, 1.015, 0.985, 1.0, 1, 1)
            .Scale("fire", 0, 1, 1, 0.25, 1.15, 1.2, 0.5, 0.95, 0.9, 0.75, 1.1, 1.15, 1.0, 1, 1)
            .Fire(0.15, "bubble");
        // The steam outlasts the flame: fire is hidden at 0.3, steam at the very end.
        r.Animation("finish", 0.5).Attachment("Fire", (0, "fire"), (0.3, null)).Attachment("Steam", (0, "steam"), (0.5, null))
            .Translate("lid", 0, 0, 0, 0.2, 0, 0.14, 0.4, 0, 0).Fire(0.5, "cook_done");
        return r;
    }

    private static Rig Hands(SpriteSet s)
    {
        var r = new Rig("Hands_SkeletonData", s);
        // The right hand has scaleX -1, which mirrors the one hand sprite that both slots use.
        r.Bone("bowl", "root", 0, 0.33).Bone("lHand", "root", 0.26, 0.62).Bone("rHand", "root", -0.26, 0.62, 0, -1, 1);
        r.Slot("Bowl", "bowl", "bowl").AttachSprite("Bowl", "bowl", "Cook_Bowl", 0, 0);
        r.Slot("LHand", "lHand", "hand").AttachSprite("LHand", "hand", "Cook_Hand", 0, 0);
        r.Slot("RHand", "rHand", "hand").AttachSprite("RHand", "hand", "Cook_Hand", 0, 0);
        CookEvents(r); r.Event("knead");
        r.Animation("idle", 1.2).Translate("lHand", 0, 0, 0, 0.6, 0, 0.02, 1.2, 0, 0).Translate("rHand", 0, 0, 0, 0.6, 0, 0.02, 1.2, 0, 0);
        // Both hands begin 0.1 above their rest position and come down; cook_start fires as they
        // arrive at 0.3.
        r.Animation("start", 0.3).Translate("lHand", 0, 0, 0.1, 0.3, 0, 0).Translate("rHand", 0, 0, 0.1, 0.3, 0, 0).Fire(0.3, "cook_start");
        // The hands press in turn, left at 0.15 and right at 0.45, each moving 0.02 towards the
        // middle. The bowl squashes and knead fires at both times, with 0 for the left hand and 1
        // for the right.
        r.Animation("work", 0.6)
            .Translate("lHand", 0, 0, 0, 0.15, -0.02, -0.13, 0.3, 0, 0, 0.6, 0, 0)
            .Translate("rHand", 0, 0, 0, 0.3, 0, 0, 0.45, 0.02, -0.13, 0.6, 0, 0)
            .Rotate("lHand", 0, 0, 0.15, -12, 0.3, 0, 0.6, 0)
            .Rotate("rHand", 0, 0, 0.3, 0, 0.45, 12, 0.6, 0)
            .Scale("bowl", 0, 1, 1, 0.15, 1.02, 0.98, 0.3, 1, 1, 0.45, 1.02, 0.98, 0.6, 1, 1)
            .Fire(0.15, "knead", 0).Fire(0.45, "knead", 1);
        r.Animation("finish", 0.5).Translate("lHand", 0, 0, 0, 0.25, 0.06, 0.16, 0.5, 0, 0)
            .Translate("rHand", 0, 0, 0, 0.25, -0.06, 0.16, 0.5, 0, 0).Fire(0.5, "cook_done");
        return r;
    }

    private static Rig CoffeeMachine(SpriteSet s)
    {
        var r = new Rig("Coffeemachine_SkeletonData", s);
        // Steam hangs on cup, so the small hop of the cup in finish lifts the steam as well.
        r.Bone("body", "root", 0, 0.57).Bone("drip", "body", 0, -0.06).Bone("cup", "body", 0, -0.2).Bone("steam", "cup", 0.02, 0.24);
        r.Slot("Body", "body", "body").AttachSprite("Body", "body", "Cook_Coffee_Body", 0, 0);
        r.Slot("Drip", "drip", null).Attach("Drip", "drip", "Cook_Coffee_Drip", 0, 0, 0.06, 0.12);
        r.Slot("Cup", "cup", "cup").AttachSprite("Cup", "cup", "Cook_Coffee_Cup", 0, 0);
        r.Slot("Steam", "steam", null).AttachSprite("Steam", "steam", "Cook_Steam", 0, 0, 0.6);
        CookEvents(r); r.Event("pour");
        r.Animation("idle", 1.0).Attachment("Drip", (0, null)).Attachment("Steam", (0, null));
        // The drip appears with cook_start at 0.3, while steam stays hidden until work.
        r.Animation("start", 0.4).Attachment("Drip", (0, null), (0.3, "drip")).Attachment("Steam", (0, null))
            .Scale("body", 0, 1, 1, 0.15, 1.03, 0.97, 0.4, 1, 1).Fire(0.3, "cook_start");
        // Only the drip's height changes, between 0.8 and 1.1, so it pulses like flowing coffee.
        // Steam rises and grows without returning, as over the pot.
        r.Animation("work", 1.2).Attachment("Drip", (0, "drip")).Attachment("Steam", (0, "steam"))
            .Scale("drip", 0, 1, 0.8, 0.3, 1, 1.1, 0.6, 1, 0.85, 0.9, 1, 1.1, 1.2, 1, 0.8)
            .Translate("steam", 0, 0, 0, 1.2, 0.03, 0.26)
            .Scale("steam", 0, 0.5, 0.5, 1.2, 1.2, 1.2)
            .Rotate("body", 0, 0, 0.3, 0.6, 0.6, 0, 0.9, -0.6, 1.2, 0)
            .Fire(0, "pour");
        // The drip stops at 0.1 but the steam stays visible to the end; idle is what hides it.
        r.Animation("finish", 0.5).Attachment("Drip", (0, "drip"), (0.1, null)).Attachment("Steam", (0, "steam"))
            .Translate("cup", 0, 0, 0, 0.2, 0, 0.05, 0.35, 0, 0).Fire(0.5, "cook_done");
        return r;
    }
}
