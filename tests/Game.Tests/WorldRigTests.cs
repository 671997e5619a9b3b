/*
 * Runs one world with the shipped assets and follows the animated figures through their visible
 * states. A worker goes through idling, putting on and taking off a costume, and a boost; a
 * customer starts walking; a cook zone's machine works and stops. Most changes are made by calling
 * the figure's own handler or setting its target, and the rig is then read back for animation
 * name, attachment, scale or speed.
 */
using Game.Framework;
using Game.Logic;
using Game.Vocabulary;
using Game.World;

namespace Game.Tests;

// With the shipped catalogue: the rigs, their animations and the worker's costume attachments.
public class WorldRigTests : WorldTest
{
    [Fact]
    public void Workers_and_customers_play_their_rigs_and_costumes_change_attachments()
    {
        StartWorld(openCount: 3, cap: 5, shippedAssets: true);
        var worker = Managers.Object.Workers.Single();
        Assert.True(worker.HasRig);
        Assert.Equal("idle", worker.SkeletonAnim.AnimationState.GetCurrent(0)?.Name);

        var customer = Pool.CreateCustomer(Map.GetRandomSpwaningPoint().Position, 0);
        Assert.True(customer.HasRig);
        // Setting the target is what makes the customer walk; a few frames pass before the
        // animation is read.
        customer.MoveTarget = Define.ECreatureMoveTarget.ConvenienceCenterPosition;
        Host.Step(3);
        Assert.Equal("move", customer.SkeletonAnim.AnimationState.GetCurrent(0)?.Name);
        // Walking right flips the rig.
        Assert.Equal(customer.LookLeft ? 1f : -1f, customer.SkeletonAnim.ScaleX);

        // Any body costume from the table will do, since the expected attachment is read from the
        // same row.
        var body = Managers.Data.CostumeDic.Values.First(c => c.PartType == Define.ECostumePartType.Body);
        var save = new CostumeSaveData { TemplateId = body.DataId, PartType = Define.ECostumePartType.Body };
        worker.HandleCostumeBroadcastEvent(Define.ECostumeEventType.Equip, save);
        Assert.Equal(body.SpineName, worker.AttachmentOf(Define.SPINE_BODY_SLOT));
        // Taking off the body costume must leave the body slot and also the left arm slot at their
        // normal attachments.
        worker.HandleCostumeBroadcastEvent(Define.ECostumeEventType.UnEquip, save);
        Assert.Equal(Define.SPINE_BODY_NORMAL, worker.AttachmentOf(Define.SPINE_BODY_SLOT));
        Assert.Equal(Define.SPINE_LARM_NORMAL, worker.AttachmentOf(Define.SPINE_LARM_SLOT));

        // The boost doubles the rig's speed.
        float speed = worker.AnimTimeScale;
        // The normal speed is read before the boost, because the finish must bring back that
        // value, which need not be 1.
        worker.HandleBoostGaugeBroadcastEvent(Define.EBoostGaugeType.ConvenienceBoostGauge, Define.EBoostGaugeState.BoostStart);
        Assert.Equal(2 * speed, worker.SkeletonAnim.TimeScale);
        worker.HandleBoostGaugeBroadcastEvent(Define.EBoostGaugeType.ConvenienceBoostGauge, Define.EBoostGaugeState.BoostFinish);
        Assert.Equal(speed, worker.SkeletonAnim.TimeScale);

        // A cook zone's machine works while its slot serves.
        EquipRecipe(Define.CONVENIENCE_COOK_ZONE_ID, 0, 500001);
        var zone = (NpcCookZone)Managers.Npc.GetTargetNpc(Define.CONVENIENCE_COOK_ZONE_ID);
        var cooker = zone.Slots[0].Cooker;
        Assert.True(cooker.HasRigs);
        zone.StartWork(0);
        // [^1] reads the last rig of the machine, the one expected to switch between work and
        // idle.
        Assert.Equal("work", cooker.SkeletonAnims[^1].AnimationState.GetCurrent(0)?.Name);
        zone.FinishWork(0);
        Assert.Equal("idle", cooker.SkeletonAnims[^1].AnimationState.GetCurrent(0)?.Name);
    }
}
